/*
 * Mixes one clap into a buffer by shaping band-passed noise with two decaying envelopes. Render
 * restarts the fast envelope at three evenly spaced samples, then starts the slow tail one gap
 * later. Generator, filter and envelopes are locals, so no state passes between hits.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>Hand clap: three quick bursts of band-passed noise and a short tail.</summary>
public sealed class Clap : Drum
{
    public float ToneHz { get; init; } = 1200f;
    public float Tail { get; init; } = 0.12f;

    public override float Seconds => 0.03f + Tail * 6f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        var band = new StateVariableFilter();
        band.Set(ToneHz, 1.4f, sampleRate);
        float burst = DecayCoef(0.004f, sampleRate), tail = DecayCoef(Tail, sampleRate);
        int gap = (int)(0.009f * sampleRate);
        float env = 0f, tailEnv = 0f;
        int n = Math.Min(dst.Length, (int)(Seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            if (i == 0 || i == gap || i == 2 * gap)
            {
                env = 1f;
            }
            if (i == 3 * gap)
            {
                tailEnv = 0.8f;
            }
            // The larger envelope wins, so the overlap never exceeds full level; when the tail
            // enters at 0.8, the third burst is down to about 0.1.
            float e = Math.Max(env, tailEnv);
            env *= burst;
            tailEnv *= tail;
            dst[i] += band.Band(rng.NextSigned()) * e * velocity * Gain * 2.2f;
        }
    }
}
