using Vela.Network;

namespace Vela;

/// <summary>
/// A bullet in the lap race, one networked object: a ranged one flies along its forward axis, a
/// fixed one stays. The owner's copy ends it when its lifetime is over; a hit is decided on the
/// device of the car it touches (<see cref="Damage"/>); touching a barrier tagged "World" ends it.
/// </summary>
public class Bullet : Behaviour, INetworkInstantiated
{
    public BulletType type = BulletType.Ranged;

    /// <summary>Units per second.</summary>
    public float projectileSpeed = 100f;

    /// <summary>Seconds until the bullet finishes by itself.</summary>
    public float lifetime = 3f;

    /// <summary>This is the copy on the device of the player who fired it.</summary>
    public bool local;

    public bool wasHitCalled;

    public BulletEffect? bulletEffect;

    private NetworkView? view;

    /// <summary>The player who fired it (0 outside a room).</summary>
    public int OwnerActorNumber => View?.OwnerActorNumber ?? 0;

    public NetworkView? View => view.IsAlive() ? view : view = GetComponent<NetworkView>();

    public void OnNetworkInstantiated(NetworkInstantiation info) => local = info.ByLocalPlayer;

    protected override void OnFirstFrame()
    {
        bulletEffect = GetComponent<BulletEffect>();
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (type == BulletType.Ranged)
        {
            Fly(projectileSpeed * dt);
        }
        if (!local)
        {
            return;
        }
        if (lifetime <= 0f && !wasHitCalled)
        {
            EventWasHit();
            wasHitCalled = true;
        }
        lifetime -= dt;
    }

    /// <summary>
    /// Moves along the forward axis. A frame's flight can be longer than a barrier is thick, so the
    /// way is swept first: a barrier in it stops the bullet there, and it meets it as it would by
    /// contact.
    /// </summary>
    private void Fly(float distance)
    {
        Transform t = Transform;
        Vector3 forward = t.Forward;
        PhysicsWorld? world = PhysicsWorld.Active;
        if (world != null && distance > 0f && world.Raycast(t.Position, forward, distance, out RayHit hit, WORLD_MASK)
            && hit.collider != null && hit.collider.SceneObject.CompareTag(LapRaceLayers.WORLD_TAG))
        {
            t.Position = hit.point;
            MetWorld();
            return;
        }
        t.Position += forward * distance;
    }

    private static readonly int WORLD_MASK = LayerMatrix.Mask(LapRaceLayers.BARRIER, PhysicsLayers.OBSTACLE);

    /// <summary>Applies the effect to <paramref name="car"/> (the car's scene object).</summary>
    public void EventHit(SceneObject car)
    {
        if (bulletEffect.IsAlive())
        {
            bulletEffect!.ApplyHit(car);
        }
    }

    /// <summary>Ends the bullet here and on every other device.</summary>
    public void EventWasHit()
    {
        if (bulletEffect.IsAlive())
        {
            bulletEffect!.PreFinish();
        }
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (other.SceneObject.CompareTag(LapRaceLayers.WORLD_TAG))
        {
            MetWorld();
        }
    }

    private void MetWorld()
    {
        if (!bulletEffect.IsAlive() || bulletEffect!.Finished)
        {
            return;
        }
        // Every device sees the same barrier; only the owner tells the others, so no copy is told twice.
        if (local)
        {
            bulletEffect.PreFinish();
        }
        else
        {
            bulletEffect.Finish();
        }
    }
}
