/*
 * Adds high-passed noise to the buffer, shaped by a swell that depends on position rather than a
 * running decay.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>A soft shaker or brush: high noise with a short swell.</summary>
public sealed class Shaker : Drum
{
    public float Length { get; init; } = 0.07f;
    public float Cutoff { get; init; } = 5000f;

    public override float Seconds => Length;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        var hp = new StateVariableFilter();
        hp.Set(Math.Min(Cutoff, sampleRate * 0.4f), 0.7f, sampleRate);
        int n = Math.Min(dst.Length, (int)(Length * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Peaks at 30% of the hit; at t = 0.65 e is 0.5, and squaring it gives a gain of 0.25.
            float e = t < 0.3f ? t / 0.3f : (1f - t) / 0.7f;
            dst[i] += hp.High(rng.NextSigned()) * e * e * velocity * Gain;
        }
    }
}
