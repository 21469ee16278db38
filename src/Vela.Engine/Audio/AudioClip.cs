using Vela.Engine.Core;

namespace Vela.Engine.Audio;

/// <summary>
/// A piece of sound: 32-bit float PCM in -1..1, mono or interleaved stereo. The samples may be
/// made on demand (<see cref="Deferred"/>): the length is known at once, the PCM is rendered on
/// first need, or ahead of time on a worker thread with <see cref="Prepare"/>. Immutable once made.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;
    private int prepareStarted;

    /// <summary>A clip over samples already made; <paramref name="samples"/> is kept, not copied.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, Check(samples, channels), channels, sampleRate, new Lazy<float[]>(samples))
    {
    }

    private AudioClip(string name, int frameCount, int channels, int sampleRate, Lazy<float[]> samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        this.samples = samples;
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes when first needed, possibly on a worker
    /// thread: it must be pure (no shared state) and return exactly
    /// <paramref name="frameCount"/> × <paramref name="channels"/> samples.
    /// </summary>
    public static AudioClip Deferred(string name, int frameCount, int channels, int sampleRate, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        AudioClip? clip = null;
        clip = new AudioClip(name, frameCount, channels, sampleRate,
            new Lazy<float[]>(() => clip!.Checked(render()), LazyThreadSafetyMode.ExecutionAndPublication));
        return clip;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    /// <summary>True when the samples can be read without rendering or waiting.</summary>
    public bool IsReady => samples.IsValueCreated;

    /// <summary>
    /// The PCM, interleaved by channel. On a deferred clip the first read renders it on the calling
    /// thread (or waits for a render already running): main-thread code checks <see cref="IsReady"/> first.
    /// </summary>
    public ReadOnlySpan<float> Samples => samples.Value;

    /// <summary>Starts rendering a deferred clip on a worker thread and returns at once; no-op when ready or started.</summary>
    public void Prepare()
    {
        if (samples.IsValueCreated || Interlocked.Exchange(ref prepareStarted, 1) != 0)
        {
            return;
        }
        Task.Run(() =>
        {
            try
            {
                _ = samples.Value;
            }
            catch (Exception e)
            {
                Log.Error($"Audio clip '{Name}' could not be made: {e}");
            }
        });
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";

    private static int Check(float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is (1 or 2) && samples.Length % channels != 0)
        {
            throw new ArgumentException("the sample count must be a whole number of frames", nameof(samples));
        }
        return samples.Length / Math.Max(channels, 1);
    }

    private float[] Checked(float[] made)
    {
        if (made == null || made.Length != FrameCount * Channels)
        {
            throw new InvalidOperationException($"Audio clip '{Name}': the renderer returned {made?.Length ?? 0} samples, {FrameCount * Channels} were promised");
        }
        return made;
    }
}
