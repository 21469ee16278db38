/*
 * Mixes one kick hit into the caller's buffer, adding to what is there. Three envelopes start
 * together and shrink by a fixed factor per sample: pitch sweep, body level and click level.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>A sine whose pitch drops fast (the thump) plus a short click.</summary>
public sealed class Kick : Drum
{
    public float StartHz { get; init; } = 150f;
    public float EndHz { get; init; } = 48f;
    public float PitchDecay { get; init; } = 0.035f;
    public float Decay { get; init; } = 0.28f;
    public float Click { get; init; } = 0.3f;
    public float Drive { get; init; } = 1.5f;

    public override float Seconds => Decay * 5f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        float pitchCoef = DecayCoef(PitchDecay, sampleRate);
        float ampCoef = DecayCoef(Decay, sampleRate);
        float clickCoef = DecayCoef(0.0025f, sampleRate);
        var clickTone = new OnePole(3500f, sampleRate);
        float sweep = 1f, amp = 1f, click = Click, phase = 0f;
        // Undoes the level change of the clipper at a peak of 1: with Drive 1.5 SoftClip gives
        // about 0.929, so norm is about 1.077.
        float norm = 1f / Pcm.SoftClip(Drive);
        int n = Math.Min(dst.Length, (int)(Seconds * sampleRate));
        int attack = Math.Max(sampleRate / 2000, 1);
        for (int i = 0; i < n; i++)
        {
            // Halfway through the sweep (0.5) the defaults give 48 + 102 * 0.5 = 99 Hz.
            float hz = EndHz + (StartHz - EndHz) * sweep;
            sweep *= pitchCoef;
            phase += hz / sampleRate;
            float body = Wave.Sine(phase) * amp * (i < attack ? (float)i / attack : 1f);
            amp *= ampCoef;
            float c = clickTone.Low(rng.NextSigned()) * click;
            click *= clickCoef;
            // Velocity multiplies after the clip, so a softer hit keeps the same waveform.
            dst[i] += Pcm.SoftClip((body + c) * Drive) * norm * velocity * Gain;
        }
    }
}
