namespace Vela.Engine.Audio.Synthesis;

/// <summary>The last stage of every track: tame the drum peaks, set the level to -1 dBFS, fade the ends.</summary>
public static class Mastering
{
    /// <param name="limitDb">How far below the final peak the limiter holds the loudest moments.</param>
    public static float[] Finish(float[] mix, int sampleRate, float limitDb, float fadeOutSeconds)
    {
        // Below hearing but not below a speaker's travel: off it goes, with any offset the drums left.
        var dc = new OnePole(22f, sampleRate);
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = dc.High(mix[i]);
        }
        Pcm.Normalize(mix, 1f);
        Pcm.Limit(mix, Pcm.DbToGain(-limitDb), sampleRate);
        Pcm.FadeIn(mix, sampleRate / 200);
        Pcm.FadeOut(mix, (int)(fadeOutSeconds * sampleRate));
        Pcm.Normalize(mix, Pcm.PEAK_MINUS_1_DB);
        return mix;
    }

    /// <summary>Sums buses into a new buffer with their gains.</summary>
    public static float[] Sum(int frames, params (float[] Bus, float Gain)[] buses)
    {
        var mix = new float[frames];
        foreach ((float[] bus, float gain) in buses)
        {
            Pcm.Add(mix, bus, gain);
        }
        return mix;
    }
}
