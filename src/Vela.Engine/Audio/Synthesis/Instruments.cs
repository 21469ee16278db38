using System.Runtime.CompilerServices;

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

/// <summary>
/// Subtractive synth: up to three detuned copies of one waveform, a second oscillator, a sub
/// sine and noise, through a resonant low-pass opened by its own envelope. Pads, basses, leads
/// and plucks are settings of this one voice.
/// </summary>
public sealed class Synth : Instrument
{
    private const int CONTROL_RATE = 16;

    public Waveform Shape { get; init; } = Waveform.SAW;

    /// <summary>1..3 copies of the main oscillator spread over ±<see cref="Detune"/> cents.</summary>
    public int Unison { get; init; } = 1;

    public float Detune { get; init; }

    public Waveform Shape2 { get; init; } = Waveform.SQUARE;

    /// <summary>Level of the second oscillator (0: off).</summary>
    public float Level2 { get; init; }

    /// <summary>Pitch of the second oscillator in semitones from the note.</summary>
    public float Interval2 { get; init; }

    /// <summary>Level of a sine an octave below.</summary>
    public float Sub { get; init; }

    public float Noise { get; init; }

    /// <summary>Low-pass cutoff in Hz at rest, before key tracking and envelope.</summary>
    public float Cutoff { get; init; } = 8000f;

    /// <summary>0: fixed cutoff; 1: the cutoff moves with the note (relative to middle C).</summary>
    public float KeyTrack { get; init; }

    /// <summary>Octaves the filter envelope opens the cutoff by at its peak.</summary>
    public float FilterEnvOctaves { get; init; }

    /// <summary>Octaves a soft note closes the cutoff by (at velocity 0).</summary>
    public float VelocityOctaves { get; init; } = 1f;

    public float Resonance { get; init; } = 0.707f;

    public Adsr Amp { get; init; } = new(0.005f, 0.2f, 0.8f, 0.2f);

    public Adsr FilterShape { get; init; } = new(0.002f, 0.25f, 0f, 0.25f);

    public float VibratoRate { get; init; } = 5f;

    public float VibratoDepth { get; init; }

    public float VibratoDelay { get; init; } = 0.25f;

    /// <summary>Drive into a soft clipper (0: clean).</summary>
    public float Drive { get; init; }

    public override float ReleaseSeconds => Amp.Release;

    public override void Render(Span<float> dst, float hz, float velocity, int gateSamples, int sampleRate, uint seed) =>
        RenderChord(dst, [hz], velocity, gateSamples, sampleRate, seed);

    /// <summary>Paraphonic: every note's oscillators feed one filter and one envelope, which keeps chords cheap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void RenderChord(Span<float> dst, ReadOnlySpan<float> hz, float velocity, int gateSamples, int sampleRate, uint seed)
    {
        if (hz.Length == 0)
        {
            return;
        }
        var rng = new SynthRandom(seed);
        int unison = Math.Clamp(Unison, 1, 3);
        int perNote = unison + (Level2 > 0f ? 1 : 0) + (Sub > 0f ? 1 : 0);
        var oscillators = new (Waveform Shape, float Hz, float Level)[perNote * hz.Length];
        var phase = new float[oscillators.Length];
        float unisonNorm = 1f / MathF.Sqrt(unison);
        float ratio2 = MathF.Pow(2f, Interval2 / 12f) * (unison == 1 ? MathF.Pow(2f, Detune / 1200f) : 1f);
        int count = 0;
        float lowest = float.MaxValue;
        foreach (float note in hz)
        {
            lowest = Math.Min(lowest, note);
            for (int u = 0; u < unison; u++)
            {
                float spread = unison == 1 ? 0f : Detune * (2f * u / (unison - 1) - 1f);
                phase[count] = rng.NextUnit();
                oscillators[count++] = (Shape, note * MathF.Pow(2f, spread / 1200f), unisonNorm);
            }
            if (Level2 > 0f)
            {
                phase[count] = rng.NextUnit();
                oscillators[count++] = (Shape2, note * ratio2, Level2);
            }
            if (Sub > 0f)
            {
                oscillators[count++] = (Waveform.SINE, note * 0.5f, Sub);
            }
        }

        EnvelopeState amp = Amp.Start(gateSamples, sampleRate);
        // The filter envelope only matters once a control block, so it runs at the control rate.
        EnvelopeState fenv = FilterShape.Start(gateSamples / CONTROL_RATE, (float)sampleRate / CONTROL_RATE);
        var filter = new StateVariableFilter();
        float track = KeyTrack == 0f ? 1f : MathF.Pow(lowest / 261.63f, KeyTrack);
        float baseCut = Cutoff * track * MathF.Pow(2f, -VelocityOctaves * (1f - Math.Clamp(velocity, 0f, 1f)));
        float driveNorm = Drive > 0f ? 1f / Pcm.SoftClip(Drive) : 1f;
        float gain = Gain * velocity;
        float inv = 1f / sampleRate;
        Span<float> block = stackalloc float[CONTROL_RATE];
        for (int start = 0; start < dst.Length; start += CONTROL_RATE)
        {
            int n = Math.Min(CONTROL_RATE, dst.Length - start);
            if (start > gateSamples && amp.Level < 1e-4f)
            {
                break;
            }
            // Pitch and filter move at the control rate; the oscillators run at the audio rate.
            float vib = Vibrato(start * inv, VibratoRate, VibratoDepth, VibratoDelay);
            filter.Set(baseCut * MathF.Pow(2f, FilterEnvOctaves * fenv.Next()), Resonance, sampleRate);
            Span<float> blk = block[..n];
            blk.Clear();
            for (int o = 0; o < count; o++)
            {
                (Waveform w, float f, float l) = oscillators[o];
                phase[o] = Wave.Run(w, blk, phase[o], Math.Clamp(f * vib * inv, 1e-6f, 0.49f), l);
            }
            for (int j = 0; j < n; j++)
            {
                float e = amp.Next();
                float x = blk[j];
                if (Noise > 0f)
                {
                    x += Noise * rng.NextSigned();
                }
                x = filter.Low(x);
                if (Drive > 0f)
                {
                    x = Pcm.SoftClip(x * Drive) * driveNorm;
                }
                dst[start + j] += x * e * gain;
            }
        }
    }
}

/// <summary>
/// Two-operator FM: a sine carrier phase-modulated by a sine whose depth decays, the classic
/// recipe for electric pianos (ratio 1) and bells (ratio 3.5), plus an optional fast "tine" partial.
/// </summary>
public sealed class FmSynth : Instrument
{
    public float Ratio { get; init; } = 1f;

    /// <summary>Modulation depth in radians at the note's start.</summary>
    public float Index { get; init; } = 2f;

    /// <summary>Seconds for the depth to fall by about 63 %.</summary>
    public float IndexDecay { get; init; } = 0.5f;

    /// <summary>The share of <see cref="Index"/> that stays.</summary>
    public float IndexSustain { get; init; } = 0.1f;

    /// <summary>A second, fast-decaying modulator for the attack (0: off).</summary>
    public float TineRatio { get; init; }

    public float TineIndex { get; init; }

    public float TineDecay { get; init; } = 0.03f;

    public Adsr Amp { get; init; } = new(0.002f, 1.5f, 0.2f, 0.4f);

    public float TremoloRate { get; init; } = 4f;

    public float TremoloDepth { get; init; }

    /// <summary>A second carrier detuned by this many cents, for width (0: off).</summary>
    public float Chorus { get; init; }

    public override float ReleaseSeconds => Amp.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> dst, float hz, float velocity, int gateSamples, int sampleRate, uint seed)
    {
        const float TWO_PI_INV = 1f / (2f * MathF.PI);
        const int BLOCK = 16;
        var rng = new SynthRandom(seed);
        float pc = rng.NextUnit(), pc2 = rng.NextUnit(), pm = 0f, pt = 0f;
        float sc = hz / sampleRate;
        float sc2 = sc * MathF.Pow(2f, Chorus / 1200f);
        float sm = Math.Min(sc * Ratio, 0.49f);
        float st = Math.Min(sc * TineRatio, 0.49f);
        float vel = Math.Clamp(velocity, 0f, 1f);
        float idx = Index * (0.4f + 0.6f * vel) * TWO_PI_INV;
        float idxCoef = MathF.Exp(-1f / (Math.Max(IndexDecay, 1e-4f) * sampleRate));
        float idxVar = 1f;
        float tine = TineIndex * vel * TWO_PI_INV;
        float tineCoef = MathF.Exp(-1f / (Math.Max(TineDecay, 1e-4f) * sampleRate));
        EnvelopeState amp = Amp.Start(gateSamples, sampleRate);
        float gain = Gain * velocity * (Chorus != 0f ? 0.7f : 1f);
        float inv = 1f / sampleRate;
        bool chorus = Chorus != 0f;
        for (int start = 0; start < dst.Length; start += BLOCK)
        {
            if (start > gateSamples && amp.Level < 1e-4f)
            {
                break;
            }
            float trem = TremoloDepth > 0f ? 1f - TremoloDepth * (0.5f + 0.5f * Wave.Sine(start * inv * TremoloRate)) : 1f;
            float g = gain * trem;
            int end = Math.Min(start + BLOCK, dst.Length);
            for (int i = start; i < end; i++)
            {
                float e = amp.Next();
                // Modulation in cycles: depth (radians) / 2π, folded into idx and tine above.
                float m = idx * (IndexSustain + (1f - IndexSustain) * idxVar) * Wave.Sine(pm);
                idxVar *= idxCoef;
                if (tine > 1e-5f)
                {
                    m += tine * Wave.Sine(pt);
                    tine *= tineCoef;
                    pt += st;
                    if (pt >= 1f)
                    {
                        pt -= 1f;
                    }
                }
                float s = Wave.Sine(pc + m);
                if (chorus)
                {
                    s += Wave.Sine(pc2 + m);
                    pc2 += sc2;
                    if (pc2 >= 1f)
                    {
                        pc2 -= 1f;
                    }
                }
                pc += sc;
                pm += sm;
                if (pc >= 1f)
                {
                    pc -= 1f;
                }
                if (pm >= 1f)
                {
                    pm -= 1f;
                }
                dst[i] += s * e * g;
            }
        }
    }
}

/// <summary>A plucked string (Karplus-Strong): a burst of noise circulating in a tuned, slowly losing delay line.</summary>
public sealed class Pluck : Instrument
{
    /// <summary>0..1: how bright the pluck's attack is.</summary>
    public float Brightness { get; init; } = 0.5f;

    /// <summary>Seconds to fall by 60 dB while held.</summary>
    public float Sustain { get; init; } = 2f;

    /// <summary>Seconds to fall silent after the gate.</summary>
    public float Release { get; init; } = 0.15f;

    public override float ReleaseSeconds => Release;

    public override void Render(Span<float> dst, float hz, float velocity, int gateSamples, int sampleRate, uint seed)
    {
        var rng = new SynthRandom(seed);
        // The two-point average adds half a sample of delay.
        float period = Math.Max(sampleRate / hz - 0.5f, 2f);
        int size = (int)period + 3;
        var line = new float[size];
        var lp = new OnePole(300f + 9000f * Brightness * Brightness * (0.5f + 0.5f * velocity), sampleRate);
        float mean = 0f;
        for (int i = 0; i < size; i++)
        {
            line[i] = lp.Low(rng.NextSigned());
            mean += line[i];
        }
        mean /= size;
        for (int i = 0; i < size; i++)
        {
            line[i] -= mean;
        }
        float held = MathF.Pow(10f, -3f / (Math.Max(Sustain, 0.05f) * hz));
        float released = MathF.Pow(10f, -3f / (Math.Max(Release, 0.01f) * hz));
        float gain = Gain * velocity * 1.6f;
        int write = 0;
        float prev = 0f;
        for (int i = 0; i < dst.Length; i++)
        {
            float readPos = write - period;
            if (readPos < 0f)
            {
                readPos += size;
            }
            int r0 = (int)readPos;
            float fr = readPos - r0;
            int r1 = r0 + 1 == size ? 0 : r0 + 1;
            float y = line[r0] + (line[r1] - line[r0]) * fr;
            float avg = 0.5f * (y + prev);
            prev = y;
            line[write] = avg * (i < gateSamples ? held : released);
            write = write + 1 == size ? 0 : write + 1;
            dst[i] += avg * gain;
        }
    }
}
