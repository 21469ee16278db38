namespace Vela.Engine.Audio.Synthesis;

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
