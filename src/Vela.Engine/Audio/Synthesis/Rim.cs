/*
 * Adds a sine and band-filtered noise to the buffer under one shared decay, so both fade together.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>A rim click: a high, very short tone with a little noise.</summary>
public sealed class Rim : Drum
{
    public float ToneHz { get; init; } = 1650f;

    public override float Seconds => 0.06f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        float coef = DecayCoef(0.009f, sampleRate);
        var band = new StateVariableFilter();
        // The noise is tuned above the tone, at 2475 Hz by default, so the two do not sit on the
        // same pitch.
        band.Set(ToneHz * 1.5f, 2f, sampleRate);
        float env = 1f, p = 0f;
        int n = Math.Min(dst.Length, (int)(Seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float s = Wave.Sine(p) * 0.7f + band.Band(rng.NextSigned()) * 0.8f;
            p += ToneHz / sampleRate;
            dst[i] += s * env * velocity * Gain;
            env *= coef;
        }
    }
}
