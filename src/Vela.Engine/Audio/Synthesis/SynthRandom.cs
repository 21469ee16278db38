namespace Vela.Engine.Audio.Synthesis;

/// <summary>A small, fast, seedable noise source (xorshift32); the same seed always gives the same sound.</summary>
public struct SynthRandom
{
    private uint state;

    public SynthRandom(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in -1..1.</summary>
    public float NextSigned()
    {
        Step();
        return (int)state * (1f / 2147483648f);
    }

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit()
    {
        Step();
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>min..maxExclusive.</summary>
    public int Range(int min, int maxExclusive)
    {
        Step();
        return min + (int)(state % (uint)Math.Max(maxExclusive - min, 1));
    }

    /// <summary>A fresh seed derived from this stream, for a sub-generator.</summary>
    public uint NextSeed()
    {
        Step();
        return state * 2654435761u + 1u;
    }

    private void Step()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
    }
}
