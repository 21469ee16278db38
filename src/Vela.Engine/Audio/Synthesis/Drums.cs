/*
 * Synthesises percussion hits by adding samples to a caller's buffer, so hits can overlap in one
 * mix. Drum sets the contract and supplies the decay factor; the sealed classes build their sounds
 * from oscillators, filtered noise and per-sample envelopes. Each Render creates its generator,
 * filters and envelopes afresh from the seed and settings, so nothing carries over between hits.
 * Loops stop at Seconds or the buffer's end, whichever comes first.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>A drum sound: <see cref="Render"/> adds one hit to the start of <c>dst</c>.</summary>
public abstract class Drum
{
    public float Gain { get; init; } = 1f;

    /// <summary>How long one hit lasts.</summary>
    public abstract float Seconds { get; }

    /// <summary>
    /// Implementations add to dst rather than overwrite it, so the caller must clear the buffer
    /// before the first hit; samples beyond Seconds stay untouched.
    /// </summary>
    public abstract void Render(Span<float> dst, int sampleRate, float velocity, uint seed);

    /// <summary>exp(-1 / (seconds × rate)): the per-sample factor of an exponential decay.</summary>
    protected static float DecayCoef(float seconds, int sampleRate) => MathF.Exp(-1f / (Math.Max(seconds, 1e-4f) * sampleRate));
}

/// <summary>A sine whose pitch drops fast (the thump) plus a short click.</summary>
public sealed class Kick : Drum
{
    public float StartHz { get; init; } = 150f;
    public float EndHz { get; init; } = 48f;
    public float PitchDecay { get; init; } = 0.035f;
    public float Decay { get; init; } = 0.28f;
    public float Click { get; init; } = 0.3f;
    public float Drive { get; init; } = 1.5f;

    /// <summary>
    /// Five time constants leave about 0.7 % of the amplitude at the cut; the default 0.28 s gives
    /// a 1.4 s hit.
    /// </summary>
    public override float Seconds => Decay * 5f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        float pitchCoef = DecayCoef(PitchDecay, sampleRate);
        float ampCoef = DecayCoef(Decay, sampleRate);
        float clickCoef = DecayCoef(0.0025f, sampleRate);
        var clickTone = new OnePole(3500f, sampleRate);
        float sweep = 1f, amp = 1f, click = Click, phase = 0f;
        // Dividing by the clipper's output for Drive maps an input of 1 back to 1, so changing
        // Drive alters the shape more than the peak level.
        float norm = 1f / Pcm.SoftClip(Drive);
        int n = Math.Min(dst.Length, (int)(Seconds * sampleRate));
        // The body fades in over half a millisecond, 24 samples at 48 kHz, because the phase has
        // already advanced by the first sample and would otherwise start with a step.
        int attack = Math.Max(sampleRate / 2000, 1);
        for (int i = 0; i < n; i++)
        {
            // Sweep falls from 1 towards 0, taking the pitch from StartHz to EndHz; with the
            // defaults it passes about 85.5 Hz after 0.035 s (48 + 102 × 0.37).
            float hz = EndHz + (StartHz - EndHz) * sweep;
            sweep *= pitchCoef;
            // Phase is accumulated in cycles because the frequency changes at each sample. It is
            // not wrapped, so Wave.Sine has to accept values above 1, about 71 by the end of a
            // default hit.
            phase += hz / sampleRate;
            float body = Wave.Sine(phase) * amp * (i < attack ? (float)i / attack : 1f);
            amp *= ampCoef;
            float c = clickTone.Low(rng.NextSigned()) * click;
            click *= clickCoef;
            // Velocity scales the signal after the clipper, so a soft hit is quieter but has the
            // same distortion as a hard one.
            dst[i] += Pcm.SoftClip((body + c) * Drive) * norm * velocity * Gain;
        }
    }
}

/// <summary>Two short tones (the drum shell) and a burst of bright noise (the wires).</summary>
public sealed class Snare : Drum
{
    public float ToneHz { get; init; } = 185f;
    public float ToneDecay { get; init; } = 0.06f;
    public float ToneLevel { get; init; } = 0.6f;
    public float NoiseDecay { get; init; } = 0.14f;
    public float NoiseHz { get; init; } = 3500f;

    /// <summary>
    /// The slower of the two decays sets the length, so neither layer is cut before six time
    /// constants, when about 0.25 % remains.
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
        // ToneLevel is the starting value of the tone envelope, so the mix below needs no separate
        // level factor.
        float tone = ToneLevel, noise = 1f, p1 = 0f, p2 = 0f;
        int n = Math.Min(dst.Length, (int)(Seconds * sampleRate));
        // The second tone sits at 1.78 times the first, not a whole multiple, so the pair does not
        // fuse into one harmonic note: 185 Hz is joined by about 329 Hz.
        float s1 = ToneHz / sampleRate, s2 = ToneHz * 1.78f / sampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = (Wave.Sine(p1) + 0.5f * Wave.Sine(p2)) * tone;
            p1 += s1;
            p2 += s2;
            tone *= toneCoef;
            // The high-pass removes noise below about 600 Hz, leaving room for the tones, and the
            // low-pass output then limits the top near NoiseHz.
            float w = band.Low(hp.High(rng.NextSigned())) * noise;
            noise *= noiseCoef;
            dst[i] += (t + w * 1.4f) * velocity * Gain;
        }
    }
}

/// <summary>A cluster of detuned square waves and noise, high-passed: the metallic tick of a hi-hat.</summary>
public sealed class HiHat : Drum
{
    /// <summary>
    /// Multiples of BaseHz. At 420 Hz the fundamentals reach only about 1119 Hz, far under the
    /// default cutoff, so mainly the squares' upper harmonics get through.
    /// </summary>
    private static readonly float[] partials = [1f, 1.4471f, 1.6170f, 1.9265f, 2.5028f, 2.6637f];

    public float Decay { get; init; } = 0.035f;
    public float BaseHz { get; init; } = 420f;
    public float Cutoff { get; init; } = 7000f;

    /// <summary>0..1: the share of plain noise against the metallic cluster.</summary>
    public float NoiseShare { get; init; } = 0.4f;

    public override float Seconds => Decay * 7f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        Span<float> phase = stackalloc float[partials.Length];
        for (int k = 0; k < phase.Length; k++)
        {
            // Seeded start phases keep the squares from switching in step at the onset. These
            // draws come before the noise draws, so reordering them changes the output for a given
            // seed.
            phase[k] = rng.NextUnit();
        }
        var hp1 = new StateVariableFilter();
        // Capping at 40 % of the sample rate keeps the filter below Nyquist; at 16 kHz the default
        // 7000 becomes 6400.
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
                if (phase[k] >= 1f)
                {
                    phase[k] -= 1f;
                }
                metal += phase[k] < 0.5f ? 1f : -1f;
            }
            // Six squares sum to between -6 and 6, so dividing by their count gives -1..1 before
            // NoiseShare crossfades them with the noise.
            float x = metal * (1f - NoiseShare) / partials.Length + rng.NextSigned() * NoiseShare;
            float y = hp2.High(hp1.High(x));
            dst[i] += y * env * velocity * Gain * 1.8f;
            env *= coef;
        }
    }
}

/// <summary>Hand clap: three quick bursts of band-passed noise and a short tail.</summary>
public sealed class Clap : Drum
{
    public float ToneHz { get; init; } = 1200f;
    public float Tail { get; init; } = 0.12f;

    /// <summary>
    /// The tail starts about 27 ms in, so the fixed 0.03 s covers the bursts and the rest gives the
    /// tail six time constants.
    /// </summary>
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
            // Each restart sets the envelope back to full level, about 9 ms apart, while the 4 ms
            // decay drops it to roughly a tenth in between.
            if (i == 0 || i == gap || i == 2 * gap)
            {
                env = 1f;
            }
            if (i == 3 * gap)
            {
                tailEnv = 0.8f;
            }
            float e = Math.Max(env, tailEnv);
            env *= burst;
            tailEnv *= tail;
            dst[i] += band.Band(rng.NextSigned()) * e * velocity * Gain * 2.2f;
        }
    }
}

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
            // Position is relative to n, which the buffer may have shortened, so a short buffer
            // compresses the swell instead of cutting it off.
            float t = (float)i / n;
            // Rises to 1 at 30 % of the hit and falls to 0 at the end. It is squared below, so
            // halfway up the rise the level is 0.25, not 0.5.
            float e = t < 0.3f ? t / 0.3f : (1f - t) / 0.7f;
            dst[i] += hp.High(rng.NextSigned()) * e * e * velocity * Gain;
        }
    }
}

/// <summary>A rim click: a high, very short tone with a little noise.</summary>
public sealed class Rim : Drum
{
    public float ToneHz { get; init; } = 1650f;

    /// <summary>
    /// A fixed length fits the fixed 9 ms decay: after 60 ms about 0.1 % is left.
    /// </summary>
    public override float Seconds => 0.06f;

    public override void Render(Span<float> dst, int sampleRate, float velocity, uint seed)
    {
        var rng = new SynthRandom(seed);
        float coef = DecayCoef(0.009f, sampleRate);
        var band = new StateVariableFilter();
        // The noise band is centred above the tone, at 2475 Hz for the default 1650, so it adds
        // brightness instead of masking the pitch.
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
