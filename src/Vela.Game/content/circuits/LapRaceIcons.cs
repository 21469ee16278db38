namespace Vela;

/// <summary>The weapon icons, painted at start-up: a blue shot with a trail, a red mine with its ring.</summary>
public static class LapRaceIcons
{
    public const int SIZE = 64;

    public static Sprite SlowShot() => Paint("slow shot icon", (x, y) =>
    {
        float dx = x - 40f, dy = y - 32f;
        if (dx * dx + dy * dy <= 12f * 12f)
        {
            return new Color32(90, 190, 255, 255);
        }
        bool trail = x >= 8 && x < 30 && MathF.Abs(y - 32f) <= (x - 8) * 0.3f;
        return trail ? new Color32(200, 235, 255, 255) : new Color32(0, 0, 0, 0);
    });

    public static Sprite SpinMine() => Paint("spin mine icon", (x, y) =>
    {
        float dx = x - 32f, dy = y - 32f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d <= 12f)
        {
            return new Color32(230, 40, 40, 255);
        }
        return d is >= 18f and <= 24f && (((int)(MathF.Atan2(dy, dx) * 3f) & 1) == 0) ? new Color32(250, 240, 230, 255) : new Color32(0, 0, 0, 0);
    });

    /// <summary>What an empty row of the player panels shows: nothing.</summary>
    public static Sprite NoCar() => Paint("no car", (_, _) => new Color32(0, 0, 0, 0));

    private static Sprite Paint(string name, Func<int, int, Color32> pixel)
    {
        var tex = new Texture(SIZE, SIZE) { Name = name };
        for (int x = 0; x < SIZE; x++)
        {
            for (int y = 0; y < SIZE; y++)
            {
                tex.SetPixel(x, y, pixel(x, y));
            }
        }
        tex.Apply();
        return new Sprite(tex) { Name = name };
    }
}

/// <summary>Turns a pick-up's look about the vertical axis.</summary>
public class Spinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 120f;

    protected override void OnFrame() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.Time * speed * MathF.PI / 180f);
}

/// <summary>An explosion's ball grows from a third of its size to its full size as it lives.</summary>
public class ExplosionPuff : Behaviour
{
    public float growSeconds = 0.35f;
    public float fullSize = 3f;
    private float age;

    protected override void OnFrame()
    {
        age += Clock.DeltaTime;
        float s = fullSize * (0.35f + 0.65f * Math.Clamp(age / growSeconds, 0f, 1f));
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>
/// Other players' copies of lap-race cars go to the opponent layer (they touch only the ground
/// here: their owner decides what they hit); the owner's car keeps its own layers.
/// </summary>
public class LapRaceCarLook : Behaviour, Vela.Network.INetworkInstantiated
{
    public void OnNetworkInstantiated(Vela.Network.NetworkInstantiation info)
    {
        if (!info.ByLocalPlayer)
        {
            PhysicsLayers.SetLayerRecursively(SceneObject, PhysicsLayers.OPPONENT_CAR);
        }
    }
}
