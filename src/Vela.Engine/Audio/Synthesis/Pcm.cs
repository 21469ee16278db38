namespace Vela.Engine.Audio.Synthesis;

/// <summary>Level tools over PCM buffers: mixing, fades, limiting, normalising, measuring.</summary>
public static class Pcm
{
    /// <summary>-1 dBFS as a linear peak.</summary>
    public const float PEAK_MINUS_1_DB = 0.891251f;

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    public static void Add(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int n = Math.Min(dst.Length, src.Length);
        for (int i = 0; i < n; i++)
        {
            dst[i] += src[i] * gain;
        }
    }

    public static void Scale(Span<float> buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= gain;
        }
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float p = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > p)
            {
                p = a;
            }
        }
        return p;
    }

    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0)
        {
            return 0f;
        }
        double sum = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            sum += (double)buf[i] * buf[i];
        }
        return (float)Math.Sqrt(sum / buf.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> buf, float peak = PEAK_MINUS_1_DB)
    {
        float p = Peak(buf);
        if (p > 1e-9f)
        {
            Scale(buf, peak / p);
        }
    }

    /// <summary>Linear fade from silence over the first <paramref name="frames"/>.</summary>
    public static void FadeIn(Span<float> buf, int frames)
    {
        int n = Math.Min(frames, buf.Length);
        for (int i = 0; i < n; i++)
        {
            buf[i] *= (float)i / n;
        }
    }

    /// <summary>Fade to silence over the last <paramref name="frames"/> (a squared curve, which sounds even).</summary>
    public static void FadeOut(Span<float> buf, int frames)
    {
        int n = Math.Min(frames, buf.Length);
        int start = buf.Length - n;
        for (int i = 0; i < n; i++)
        {
            float t = 1f - (float)(i + 1) / n;
            buf[start + i] *= t * t;
        }
    }

    /// <summary>
    /// A look-ahead peak limiter for rendered sound: no sample exceeds <paramref name="ceiling"/>;
    /// the gain dips <paramref name="attack"/> seconds ahead of a peak and recovers over
    /// <paramref name="release"/> seconds, so transients lose level without clicks.
    /// </summary>
    public static void Limit(Span<float> buf, float ceiling, int sampleRate, float attack = 0.002f, float release = 0.12f)
    {
        int n = buf.Length;
        if (n == 0 || !(ceiling > 0f))
        {
            return;
        }
        var gain = new float[n];
        float rel = 1f - MathF.Exp(-1f / (Math.Max(release, 1e-4f) * sampleRate));
        float g = 1f;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Abs(buf[i]);
            float need = a > ceiling ? ceiling / a : 1f;
            g += (1f - g) * rel;
            if (need < g)
            {
                g = need;
            }
            gain[i] = g;
        }
        float atk = 1f - MathF.Exp(-1f / (Math.Max(attack, 1e-4f) * sampleRate));
        g = 1f;
        for (int i = n - 1; i >= 0; i--)
        {
            g += (1f - g) * atk;
            if (gain[i] < g)
            {
                g = gain[i];
            }
            buf[i] *= g;
        }
    }

    /// <summary>Rounded clipping curve (tanh-like, cheap).</summary>
    public static float SoftClip(float x)
    {
        if (x > 3f)
        {
            return 1f;
        }
        if (x < -3f)
        {
            return -1f;
        }
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
