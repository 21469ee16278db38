using Vela.Network;
using Vela.Net.Protocol;

namespace Vela;

/// <summary>
/// A pick-up spawn point. On the master client only: it spawns one of its templates at random at
/// once, waits while that pick-up is on the circuit, and after "ResetSpawn" waits the cooldown of the
/// kind just collected before the next.
/// </summary>
public class CollectableSpawn : Behaviour
{
    public const string FOLDER = "Collectable";

    public CollectableEffect[] collectables = [];

    public float cooldownPowerup = 5f;

    public float cooldownAmmo = 3f;

    [SkipOnClone]
    public bool spawnEnabled = true;

    public float currentTime;

    public CollectableEffect? nextCollectable;

    /// <summary>The pick-up this point made last (master client only).</summary>
    public CollectableEffect? Current { get; private set; }

    /// <summary>Picks the template; seeded by the point's place, so a race replays the same order.</summary>
    private readonly Rng random = new(7);

    protected override void OnFirstFrame()
    {
        Vector3 p = Transform.Position;
        random.Seed(7 + (int)MathF.Round(p.X) * 31 + (int)MathF.Round(p.Z) * 977);
        if (GetComponent<MeshRenderer>() is { } r)
        {
            r.Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        NetworkSession? s = NetworkSession.CurrentOrNull;
        if (s == null || !s.Client.IsMasterClient || collectables.Length == 0 || !spawnEnabled)
        {
            return;
        }
        currentTime -= Clock.DeltaTime;
        if (currentTime > 0f)
        {
            return;
        }
        nextCollectable = collectables[random.Range(0, collectables.Length)];
        currentTime = nextCollectable.GetCollectableType() == CollectableEffect.CollectableType.PowerUp ? cooldownPowerup : cooldownAmmo;
        SceneObject? made = s.Instantiate(FOLDER + "/" + nextCollectable.Name, Transform.Position, Transform.Rotation, 0, null, RemoteCallAccess.ROOM);
        if (made?.GetComponent<CollectableEffect>() is { } effect)
        {
            effect.spawnPoint = this;
            Current = effect;
        }
        spawnEnabled = false;
    }

    /// <summary>Lets the point spawn again (a second call changes nothing).</summary>
    [RemoteCallable]
    public void Reset() => spawnEnabled = true;
}
