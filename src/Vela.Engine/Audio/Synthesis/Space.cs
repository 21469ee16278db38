using System.Runtime.CompilerServices;

namespace Vela.Engine.Audio.Synthesis;

/// <summary>Room and echo effects over whole buffers (offline: the music is rendered ahead of play).</summary>
public static class Space
{
    // Freeverb's comb and all-pass lengths at 44.1 kHz: spread so that their echoes rarely coincide.
    private static readonly int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] allPasses = [556, 441, 341, 225];

    /// <summary>
    /// Adds the reverberation of <paramref name="input"/> to <paramref name="output"/> (may be the same
    /// buffer only if the dry sound is not wanted twice). <paramref name="room"/> 0..1 sets the decay,
    /// <paramref name="damping"/> 0..1 darkens it, <paramref name="preDelay"/> in seconds.
    /// </summary>
    public static void Reverb(ReadOnlySpan<float> input, Span<float> output, int sampleRate, float room, float damping, float wet, float preDelay = 0.02f)
    {
        float scale = sampleRate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        int pre = Math.Max((int)(preDelay * sampleRate), 0);
        int n = Math.Min(input.Length, output.Length);
        var x = new float[n];
        if (pre < n)
        {
            input[..(n - pre)].CopyTo(x.AsSpan(pre));
        }
        // The combs are independent of each other, so each runs over the whole buffer on its own:
        // a tight loop per line is several times faster than all lines a sample.
        var sum = new float[n];
        foreach (int length in combs)
        {
            Comb(x, sum, Math.Max((int)(length * scale), 1), feedback, damp);
        }
        foreach (int length in allPasses)
        {
            AllPass(sum, Math.Max((int)(length * scale), 1));
        }
        Pcm.Add(output, sum, wet * 0.12f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Comb(float[] x, float[] sum, int length, float feedback, float damp)
    {
        var line = new float[length];
        float keep = 1f - damp, store = 0f;
        int p = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float y = line[p];
            store = y * keep + store * damp;
            line[p] = x[i] + store * feedback;
            if (++p == length)
            {
                p = 0;
            }
            sum[i] += y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AllPass(float[] buf, int length)
    {
        var line = new float[length];
        int p = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float b = line[p];
            float v = buf[i];
            line[p] = v + b * 0.5f;
            buf[i] = b - v;
            if (++p == length)
            {
                p = 0;
            }
        }
    }

    /// <summary>
    /// Adds echoes of <paramref name="input"/> to <paramref name="output"/>: repeats every
    /// <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last and a little darker.
    /// </summary>
    public static void Echo(ReadOnlySpan<float> input, Span<float> output, int sampleRate, float delay, float feedback, float wet, float tone = 3500f)
    {
        int d = Math.Max((int)(delay * sampleRate), 1);
        var line = new float[d];
        var lp = new OnePole(tone, sampleRate);
        float fb = Math.Clamp(feedback, 0f, 0.95f);
        int n = Math.Min(input.Length, output.Length);
        int p = 0;
        for (int i = 0; i < n; i++)
        {
            float y = line[p];
            line[p] = input[i] + lp.Low(y) * fb;
            p = p + 1 == d ? 0 : p + 1;
            output[i] += y * wet;
        }
    }
}
