using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

/// <summary>
/// What a bullet does to the car it hits, and its end. The base does nothing to the car and ends
/// by removing the bullet. "Finish" is also a remote call: it is taken from the bullet's owner, or
/// from a player whose car is near the bullet here (the hit car's device ends the bullet for all).
/// </summary>
public class BulletEffect : Behaviour
{
    /// <summary>How far, metres, the car of a player other than the owner may be from the bullet when that player ends it.</summary>
    public const float HIT_REACH = 15f;

    private bool finished;

    public bool Finished => finished;

    protected NetworkView? View => GetComponent<NetworkView>();

    /// <summary>Applies the effect once: a bullet that has ended hits nothing more.</summary>
    public void ApplyHit(SceneObject car)
    {
        if (!finished)
        {
            Hit(car);
        }
    }

    public virtual void Hit(SceneObject car)
    {
    }

    public virtual void Finish()
    {
        finished = true;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Ends the bullet here, then on the other devices.</summary>
    public void PreFinish()
    {
        if (finished)
        {
            return;
        }
        Finish();
        NetworkView? view = View;
        if (view.IsAlive() && view!.IsBound)
        {
            view.SendRemoteCall(nameof(Finish), RemoteCallTarget.OTHERS);
        }
    }

    [RemoteCallable]
    private void Finish(RemoteCallContext context)
    {
        if (finished)
        {
            return;
        }
        if (!context.IsLocal && !MayEnd(context.SenderActorNumber))
        {
            LapRaceTrust.Drop("bullet-finish", $"Finish of a bullet of #{GetComponent<Bullet>()?.OwnerActorNumber} from #{context.SenderActorNumber} dropped: neither its owner nor near it");
            return;
        }
        Finish();
    }

    /// <summary>The owner, or a player whose car is within <see cref="HIT_REACH"/> of the bullet on this device.</summary>
    internal bool MayEnd(int actor)
    {
        Bullet? bullet = GetComponent<Bullet>();
        if (bullet == null || actor == bullet.OwnerActorNumber)
        {
            return true;
        }
        SceneObject? car = LapRaceTrust.CarOf(actor);
        return car != null && Vector3.Distance(car.Transform.Position, Transform.Position) <= HIT_REACH;
    }

    /// <summary>The shared end of both effects: an explosion where the bullet is, then the bullet goes.</summary>
    protected void Explode()
    {
        SceneObject? explosion = ResourceStore.Load<SceneObject>(LapRaceResources.EXPLOSION);
        if (explosion != null)
        {
            SceneObject.Instantiate(explosion, Transform.Position, Transform.Rotation);
        }
    }
}
