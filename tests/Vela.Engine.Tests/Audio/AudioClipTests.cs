/*
 * Covers two ways clip data is produced: on demand, where a deferred clip calls its render
 * function once and keeps the samples, and as a 16-bit WAV file in memory.
 */
using Vela.Engine.Audio;

namespace Vela.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void DeferredClipsRenderOnlyWhenNeeded()
    {
        int renders = 0;
        AudioClip clip = AudioClip.Deferred("lazy", 100, 1, 8000, () =>
        {
            // Interlocked keeps the count right even if rendering happens on another thread.
            Interlocked.Increment(ref renders);
            return new float[100];
        });
        Assert.Equal(100f / 8000f, clip.Length);
        Assert.False(clip.IsReady);
        Assert.Equal(0, renders);
        clip.Prepare();
        clip.Prepare();
        Assert.Equal(100, clip.Samples.Length);
        Assert.True(clip.IsReady);
        Assert.Equal(1, renders);

        // Creating the clip succeeds; the mismatch of 99 samples against the declared 100 only
        // throws when the samples are read.
        AudioClip broken = AudioClip.Deferred("short", 100, 1, 8000, () => new float[99]);
        Assert.Throws<InvalidOperationException>(() => broken.Samples.Length);
    }

    [Fact]
    public void WavEncodingWritesAPlayableHeaderAndTheSamples()
    {
        var clip = new AudioClip("pair", [0.5f, -1f, 0f, 2f], 2, 22050);
        byte[] wav = WavFile.Encode16(clip);
        // A 44-byte header plus four samples of two bytes each.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Samples scale by 32767: 0.5 gives 16383.5, rounded to 16384, and 2 is clamped to full
        // scale.
        Assert.Equal([16384, -32767, 0, 32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(wav, 44 + i * 2)));
    }
}
