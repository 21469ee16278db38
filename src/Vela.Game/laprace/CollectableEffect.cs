using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

/// <summary>
/// A pick-up on the circuit, one networked object created by the master client. It is collected on
/// the collector's device (by the car's <see cref="Damage"/>), works on the collector's car or on
/// every other player's car, and tells the master client to let its spawn point spawn again.
/// </summary>
public abstract class CollectableEffect : Behaviour
{
    public enum CollectableType
    {
        PowerUp = 0,
        Ammo = 1,
    }

    public enum ExecutionTarget
    {
        Player = 0,
        Enemy = 1,
    }

    public ExecutionTarget executionTarget;

    public bool executed;

    /// <summary>The point that created it; known only on the master client's copy.</summary>
    [SkipOnClone]
    public CollectableSpawn? spawnPoint;

    private bool finished;

    protected NetworkView? View => GetComponent<NetworkView>();

    public abstract CollectableType GetCollectableType();

    public abstract void Hit(SceneObject car);

    public virtual void Finish()
    {
        finished = true;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Collects the pick-up with <paramref name="car"/>, once.</summary>
    public void EventHit(SceneObject car)
    {
        if (executed)
        {
            return;
        }
        executed = true;
        Hide();
        Send(nameof(ResetSpawn), RemoteCallTarget.MASTER_CLIENT);
        if (executionTarget == ExecutionTarget.Enemy)
        {
            Send(nameof(PreHitOnEnemies), RemoteCallTarget.OTHERS);
            Finish();
        }
        else
        {
            Send(nameof(Finish), RemoteCallTarget.OTHERS);
            Hit(car);
        }
    }

    /// <summary>The effect is over: ends the pick-up here, then on the other devices.</summary>
    public void PreFinish()
    {
        if (finished)
        {
            return;
        }
        Finish();
        Send(nameof(Finish), RemoteCallTarget.OTHERS);
    }

    [RemoteCallable]
    public void ResetSpawn(RemoteCallContext context)
    {
        NetworkSession? s = NetworkSession.CurrentOrNull;
        if (s != null && s.Client.InRoom && !s.Client.IsMasterClient)
        {
            LapRaceTrust.Drop("reset-spawn", $"ResetSpawn from #{context.SenderActorNumber} dropped: only the master client spawns pick-ups");
            return;
        }
        if (spawnPoint.IsAlive())
        {
            spawnPoint!.Reset();
        }
    }

    [RemoteCallable]
    public void PreHitOnEnemies(RemoteCallContext context)
    {
        if (executed || executionTarget != ExecutionTarget.Enemy)
        {
            LapRaceTrust.Drop("prehit:" + Name, $"PreHitOnEnemies on '{Name}' from #{context.SenderActorNumber} dropped: " +
                (executed ? "the pick-up was already collected" : "it works on its collector"));
            return;
        }
        executed = true;
        Hide();
        CarRaceControl? local = NetRaceManager.instance.IsAlive() ? NetRaceManager.instance!.localCar : null;
        if (local.IsAlive())
        {
            Hit(local!.SceneObject);
        }
    }

    [RemoteCallable]
    private void Finish(RemoteCallContext context)
    {
        if (!finished)
        {
            Finish();
        }
    }

    private void Hide()
    {
        foreach (MeshRenderer r in SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.Enabled = false;
        }
        foreach (Collider c in SceneObject.GetComponentsInChildren<Collider>(true))
        {
            c.Enabled = false;
        }
    }

    private void Send(string method, RemoteCallTarget target)
    {
        NetworkView? view = View;
        if (view.IsAlive() && view!.IsBound)
        {
            view.SendRemoteCall(method, target);
        }
    }
}
