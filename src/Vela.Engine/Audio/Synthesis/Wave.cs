using System.Runtime.CompilerServices;

namespace Vela.Engine.Audio.Synthesis;

/// <summary>
/// Band-limited waveforms by phase (in cycles, 0..1). Saw and square use a polynomial step
/// correction, so high notes do not alias into harsh whistles; the sine is a table lookup.
/// </summary>
public static class Wave
{
    private const int TABLE_SIZE = 4096;
    private static readonly float[] sine = MakeSine();

    /// <summary>sin(2π·phase) for any phase, to about 1e-6.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        float p = phase - MathF.Floor(phase);
        float x = p * TABLE_SIZE;
        int i = (int)x;
        float f = x - i;
        return sine[i] + (sine[i + 1] - sine[i]) * f;
    }

    /// <summary>
    /// Adds <paramref name="level"/> × <paramref name="shape"/> to every sample of <paramref name="dst"/>,
    /// starting at <paramref name="phase"/> and moving <paramref name="step"/> cycles a sample; returns the phase after.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Run(Waveform shape, Span<float> dst, float phase, float step, float level)
    {
        switch (shape)
        {
            case Waveform.SINE:
                for (int i = 0; i < dst.Length; i++)
                {
                    // The phase stays in 0..1 here, so the table is read without wrapping.
                    float x = phase * TABLE_SIZE;
                    int k = (int)x;
                    dst[i] += level * (sine[k] + (sine[k + 1] - sine[k]) * (x - k));
                    phase += step;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }
                }
                break;
            case Waveform.TRIANGLE:
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += level * (4f * MathF.Abs(phase - 0.5f) - 1f);
                    phase += step;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }
                }
                break;
            case Waveform.SAW:
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += level * (2f * phase - 1f - PolyBlep(phase, step));
                    phase += step;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }
                }
                break;
            default:
                for (int i = 0; i < dst.Length; i++)
                {
                    float half = phase + 0.5f;
                    if (half >= 1f)
                    {
                        half -= 1f;
                    }
                    dst[i] += level * ((phase < 0.5f ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep(half, step));
                    phase += step;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                    }
                }
                break;
        }
        return phase;
    }

    /// <summary>The correction that smooths a unit step at phase 0 over one sample either side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float[] MakeSine()
    {
        var t = new float[TABLE_SIZE + 1];
        for (int i = 0; i <= TABLE_SIZE; i++)
        {
            t[i] = (float)Math.Sin(2.0 * Math.PI * i / TABLE_SIZE);
        }
        return t;
    }
}
