using System.Runtime.CompilerServices;

namespace Vela.Engine.Audio.Synthesis;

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
