namespace Vela.Engine.Core;

/// <summary>
/// Seedable random numbers (xoshiro128**). The shared instance is seeded by the host: a fixed seed
/// in tests, the start time in a real run.
/// </summary>
public sealed class Rng
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public Rng(int seed)
    {
        Seed(seed);
    }

    /// <summary>The engine's shared generator.</summary>
    public static Rng Shared { get; private set; } = new(12345);

    public static void SeedShared(int seed) => Shared = new Rng(seed);

    public void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>0 (inclusive) .. 1 (exclusive).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>min (inclusive) .. max (inclusive for floats, like a slider's range).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>min (inclusive) .. max (exclusive); min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        return min + (int)(NextUInt() % (uint)(max - min));
    }
}
