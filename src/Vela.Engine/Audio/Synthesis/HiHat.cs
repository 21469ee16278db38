/*
 * Mixes one hi-hat hit into a buffer: six square waves at unrelated pitches are averaged, blended
 * with noise, high-passed twice and faded exponentially. Render seeds the start phases and the
 * noise from one generator, phases first, so the order of draws is part of the result. The ratio
 * table is shared but only read, and the remaining state is local to the call.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>A cluster of detuned square waves and noise, high-passed: the metallic tick of a hi-hat.</summary>
public sealed class HiHat : Drum
{
    private static readonly float[] partials = [1f, 1.4471f, 1.6170f, 1.9265f, 2.5028f, 2.6637f];

    public float Decay { get; init; } = 0.035f;
    public float BaseHz { get; init; } = 420f;
    public float Cutoff { get; init; } = 7000f;

    /// <summary>0..1: the share of plain noise against the metallic cluster.</summary>
    public float NoiseShare { get; init; } = 0.4f;

    /// <summary>
    /// Seven time constants leave about 0.1 % of the level; the default decay gives 0.245 s.
    /// </summary>
    public override float Seconds => Decay * 7f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        Span<float> phase = stackalloc float[partials.Length];
        for (int k = 0; k < phase.Length; k++)
        {
            phase[k] = rng.NextUnit();
        }
        var hp1 = new StateVariableFilter();
        hp1.Set(Math.Min(Cutoff, sampleRate * 0.4f), 0.7f, sampleRate);
        var hp2 = new OnePole(Math.Min(Cutoff, sampleRate * 0.4f), sampleRate);
        float coef = DecayCoef(Decay, sampleRate);
        float env = 1f;
        int n = Math.Min(dst.Length, (int)(Seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float metal = 0f;
            for (int k = 0; k < partials.Length; k++)
            {
                phase[k] += BaseHz * partials[k] / sampleRate;
                // One subtraction is enough to wrap the phase as long as each step stays below a
                // full cycle.
                if (phase[k] >= 1f)
                {
                    phase[k] -= 1f;
                }
                metal += phase[k] < 0.5f ? 1f : -1f;
            }
            float x = metal * (1f - NoiseShare) / partials.Length + rng.NextSigned() * NoiseShare;
            float y = hp2.High(hp1.High(x));
            dst[i] += y * env * velocity * Gain * 1.8f;
            env *= coef;
        }
    }
}
