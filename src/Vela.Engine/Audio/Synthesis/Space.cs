namespace Vela.Engine.Audio.Synthesis;

/// <summary>Room and echo effects over whole buffers (offline: the music is rendered ahead of play).</summary>
public static class Space
{
    // Freeverb's comb and all-pass lengths at 44.1 kHz, mutually prime so the echoes do not pile up.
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
        int combCount = combs.Length;
        var combBuf = new float[combCount][];
        var combPos = new int[combCount];
        var combStore = new float[combCount];
        for (int c = 0; c < combCount; c++)
        {
            combBuf[c] = new float[Math.Max((int)(combs[c] * scale), 1)];
        }
        var apBuf = new float[allPasses.Length][];
        var apPos = new int[allPasses.Length];
        for (int a = 0; a < allPasses.Length; a++)
        {
            apBuf[a] = new float[Math.Max((int)(allPasses[a] * scale), 1)];
        }
        int pre = Math.Max((int)(preDelay * sampleRate), 0);
        int n = Math.Min(input.Length, output.Length);
        float gain = wet * 0.12f;
        for (int i = 0; i < n; i++)
        {
            float x = i >= pre ? input[i - pre] : 0f;
            float sum = 0f;
            for (int c = 0; c < combCount; c++)
            {
                float[] buf = combBuf[c];
                int p = combPos[c];
                float y = buf[p];
                combStore[c] = y * (1f - damp) + combStore[c] * damp;
                buf[p] = x + combStore[c] * feedback;
                combPos[c] = p + 1 == buf.Length ? 0 : p + 1;
                sum += y;
            }
            for (int a = 0; a < apBuf.Length; a++)
            {
                float[] buf = apBuf[a];
                int p = apPos[a];
                float b = buf[p];
                buf[p] = sum + b * 0.5f;
                sum = b - sum;
                apPos[a] = p + 1 == buf.Length ? 0 : p + 1;
            }
            output[i] += sum * gain;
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
