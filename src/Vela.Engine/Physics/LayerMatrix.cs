namespace Vela.Engine.Physics;

/// <summary>
/// Which layers touch: solid colliders of two layers collide only when their pair is on, a trigger
/// reports only colliders on layers it sees, and rays and wheels take a layer mask. Process-wide
/// (a project setting); every pair starts on.
/// </summary>
public static class LayerMatrix
{
    public const int LAYER_COUNT = 32;
    public const int ALL_LAYERS = -1;

    private static readonly int[] collides = new int[LAYER_COUNT];
    private static readonly int[] triggerSees = new int[LAYER_COUNT];

    static LayerMatrix()
    {
        Reset();
    }

    /// <summary>Whether solid colliders on these two layers collide (symmetric).</summary>
    public static bool Collides(int layerA, int layerB) => (collides[Check(layerA)] & Bit(layerB)) != 0;

    public static void SetCollides(int layerA, int layerB, bool value)
    {
        Set(collides, Check(layerA), Check(layerB), value);
        Set(collides, layerB, layerA, value);
    }

    public static void SetTriggerSees(int triggerLayer, int otherLayer, bool value)
    {
        Set(triggerSees, Check(triggerLayer), Check(otherLayer), value);
    }

    /// <summary>The layers a solid collider on <paramref name="layer"/> collides with, as a mask (bit n = layer n).</summary>
    public static int CollisionMask(int layer) => collides[Check(layer)];

    /// <summary>The layers a trigger on <paramref name="layer"/> sees, as a mask.</summary>
    public static int TriggerMask(int layer) => triggerSees[Check(layer)];

    /// <summary>A mask with the given layers' bits set.</summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers)
        {
            m |= Bit(Check(l));
        }
        return m;
    }

    /// <summary>Every pair on again: solid layers collide, triggers see every layer.</summary>
    public static void Reset()
    {
        Array.Fill(collides, ALL_LAYERS);
        Array.Fill(triggerSees, ALL_LAYERS);
    }

    private static int Bit(int layer) => 1 << (layer & 31);

    private static void Set(int[] rows, int a, int b, bool value)
    {
        if (value)
        {
            rows[a] |= Bit(b);
        }
        else
        {
            rows[a] &= ~Bit(b);
        }
    }

    private static int Check(int layer)
    {
        if ((uint)layer >= LAYER_COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        }
        return layer;
    }
}
