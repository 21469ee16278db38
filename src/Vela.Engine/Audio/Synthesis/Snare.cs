/*
 * Adds a snare hit to the buffer from two sines sharing one decay and filtered noise with its own.
 * The seed fixes the noise, so equal arguments add the same hit.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>Two short tones (the drum shell) and a burst of bright noise (the wires).</summary>
public sealed class Snare : Drum
{
    public float ToneHz { get; init; } = 185f;
    public float ToneDecay { get; init; } = 0.06f;
    public float ToneLevel { get; init; } = 0.6f;
    public float NoiseDecay { get; init; } = 0.14f;
    public float NoiseHz { get; init; } = 3500f;

    /// <summary>
    /// The longer decay decides the length, so neither part is cut early: 0.14 * 6 = 0.84 s by
    /// default.
    /// </summary>
    public override float Seconds => Math.Max(ToneDecay, NoiseDecay) * 6f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        float toneCoef = DecayCoef(ToneDecay, sampleRate);
        float noiseCoef = DecayCoef(NoiseDecay, sampleRate);
        var band = new StateVariableFilter();
        band.Set(NoiseHz, 0.8f, sampleRate);
        var hp = new OnePole(600f, sampleRate);
        float tone = ToneLevel, noise = 1f, p1 = 0f, p2 = 0f;
        int n = Math.Min(dst.Length, (int)(Seconds * sampleRate));
        // Steps are in cycles per sample; 1.78 is no whole multiple, so the second tone (about 329
        // Hz) is not a harmonic of the first.
        float s1 = ToneHz / sampleRate, s2 = ToneHz * 1.78f / sampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = (Wave.Sine(p1) + 0.5f * Wave.Sine(p2)) * tone;
            p1 += s1;
            p2 += s2;
            tone *= toneCoef;
            float w = band.Low(hp.High(rng.NextSigned())) * noise;
            noise *= noiseCoef;
            dst[i] += (t + w * 1.4f) * velocity * Gain;
        }
    }
}
