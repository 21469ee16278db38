namespace Vela.Engine.Audio.Synthesis;

/// <summary>
/// A pitched voice. <see cref="Render"/> adds one note to <c>dst</c>, which starts at the note's
/// onset and holds the gate plus up to <see cref="ReleaseSeconds"/> more (less at a buffer's end).
/// Renders are pure: the same arguments give the same samples.
/// </summary>
public abstract class Instrument
{
    /// <summary>Output level multiplier.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>How long a note sounds on after its gate closes.</summary>
    public abstract float ReleaseSeconds { get; }

    public abstract void Render(Span<float> dst, float hz, float velocity, int gateSamples, int sampleRate, uint seed);

    /// <summary>Several notes struck and released together; instruments may share one filter and envelope among them.</summary>
    public virtual void RenderChord(Span<float> dst, ReadOnlySpan<float> hz, float velocity, int gateSamples, int sampleRate, uint seed)
    {
        for (int i = 0; i < hz.Length; i++)
        {
            Render(dst, hz[i], velocity, gateSamples, sampleRate, seed + (uint)i * 7919u);
        }
    }

    /// <summary>Frequency factor of a vibrato that fades in after <paramref name="delay"/> seconds.</summary>
    protected static float Vibrato(float t, float rate, float depthSemitones, float delay)
    {
        if (depthSemitones <= 0f || t < delay)
        {
            return 1f;
        }
        float fadeIn = Math.Min((t - delay) * 2f, 1f);
        return MathF.Pow(2f, depthSemitones * fadeIn * Wave.Sine(t * rate) / 12f);
    }
}
