/*
 * Exercises AudioSource on the silent backend, where nothing is heard but playback time advances
 * with the host's frames. Tests build a source with a clip of known length, step the host, and
 * compare the play state, the position or the number of live voices. Frames last 1/60 s, so
 * expected times carry a tolerance of about one frame. The later tests cover when voices are
 * freed, what is refused or clamped, what a clone inherits, and a playlist driven by polling
 * IsPlaying.
 */
using Vela.Engine.Audio;
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float FRAME = 1f / 60f;
    private readonly HeadlessHost host = new(FRAME);

    public void Dispose() => host.Dispose();

    private static AudioClip Clip(float seconds, string name = "tone") =>
        new(name, new float[(int)(seconds * 8000)], 1, 8000);

    private static AudioSource Source(AudioClip? clip = null)
    {
        AudioSource s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>Frames until the source stops playing, in seconds.</summary>
    private float SecondsUntilSilent(AudioSource s, float limit = 30f)
    {
        int frames = 0;
        // The limit ends the loop for a source that never stops; the returned time is then about
        // the limit and fails the caller's range check.
        while (s.IsPlaying && frames * FRAME < limit)
        {
            host.Step();
            frames++;
        }
        return frames * FRAME;
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(2f, 0.75f)]
    [InlineData(0.5f, 3f)]
    public void SilentPlaybackLastsTheClipLengthOverPitchThenEnds(float pitch, float expected)
    {
        AudioSource s = Source(Clip(1.5f));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        float took = SecondsUntilSilent(s);
        // A clip can only be seen to end on a frame boundary, so the result may be off by one
        // frame; the extra 1 percent absorbs float rounding. At pitch 2 the 1.5 s clip should take
        // 0.75 s.
        Assert.InRange(took, expected - FRAME * 1.01f, expected + FRAME * 1.01f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        AudioSource s = Source(Clip(2f));
        s.Play();
        host.RunFor(0.5f);
        s.Pause();
        float held = s.Time;
        Assert.InRange(held, 0.49f, 0.52f);
        // Three seconds is longer than the 1.5 s left in the clip, so a pause that failed to hold
        // would have run to the end.
        host.RunFor(3f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(held, s.Time);

        s.UnPause();
        Assert.True(s.IsPlaying);
        float rest = SecondsUntilSilent(s);
        Assert.InRange(rest, 2f - held - FRAME * 1.01f, 2f - held + FRAME * 1.01f);
    }

    [Fact]
    public void PlayRestartsStopRewindsAndTimeSeeks()
    {
        AudioSource s = Source(Clip(2f));
        s.Play();
        host.RunFor(1f);
        // Play on a source that is already playing starts again from 0 and does not carry on from
        // 1 s.
        s.Play();
        Assert.Equal(0f, s.Time);
        host.RunFor(0.5f);
        // Seeking to 1.8 s of 2 leaves 0.2 s, so the 0.25 s that follow reach the end.
        s.Time = 1.8f;
        host.RunFor(0.25f);
        Assert.False(s.IsPlaying);
        s.Play();
        host.RunFor(0.5f);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void LoopingPlaysOnAndWraps()
    {
        AudioSource s = Source(Clip(1f));
        Assert.False(s.Loop);
        s.Loop = true;
        s.Play();
        host.RunFor(2.5f);
        Assert.True(s.IsPlaying);
        // 2.5 s through a 1 s clip is two full rounds and a half, so the position is about 0.5 s.
        Assert.InRange(s.Time, 0.48f, 0.52f);
        // Turning the loop off during a round lets that round finish: about 0.5 s remains.
        s.Loop = false;
        Assert.InRange(SecondsUntilSilent(s), 0.48f, 0.52f);
    }

    [Fact]
    public void DisablingChangingTheClipAndDestroyingStopIt()
    {
        AudioSource s = Source(Clip(5f));
        s.Play();
        host.Step();
        s.Enabled = false;
        Assert.False(s.IsPlaying);

        s.Enabled = true;
        s.Play();
        // Assigning another clip stops playback, so a caller must call Play again after a change.
        s.Clip = Clip(5f, "other");
        Assert.False(s.IsPlaying);

        s.Play();
        var silent = (SilentAudioBackend)AudioSystem.Backend;
        // Playback was started three times, yet only one voice is alive: disabling the source and
        // changing its clip freed the earlier ones.
        Assert.Equal(1, silent.VoiceCount);
        SceneObject.DestroyNow(s.SceneObject);
        Assert.Equal(0, silent.VoiceCount);
    }

    [Fact]
    public void PlayOnEnableStartsTheClipEachTimeTheSourceWakes()
    {
        AudioSource s = Source(Clip(1f));
        s.PlayOnEnable = true;
        // Setting the flag on a source that is already enabled starts nothing; it acts when the
        // object is switched off and on again.
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void NothingToPlayOrNowhereToPlayIsLoggedAndSkipped()
    {
        using LogCapture log = Log.Capture();
        AudioSource empty = Source();
        empty.Play();
        Assert.False(empty.IsPlaying);

        AudioSource off = Source(Clip(1f));
        off.SceneObject.SetActive(false);
        off.Play();
        Assert.False(off.IsPlaying);
        // One line for the source without a clip and one for the inactive object; neither call
        // throws.
        Assert.Equal(2, log.Count("Audio source 'speaker'"));
    }

    [Fact]
    public void OneShotsPlayBesideTheClipAndAreFreedWhenDone()
    {
        AudioSource s = Source(Clip(3f, "music"));
        s.Play();
        s.PlayOneShot(Clip(0.25f, "click"));
        s.PlayOneShot(Clip(0.5f, "beep"), 0.5f);
        var silent = (SilentAudioBackend)AudioSystem.Backend;
        // One voice for the clip and one for each one-shot; the source's own clip stays "music".
        Assert.Equal(3, silent.VoiceCount);
        Assert.Equal("music", s.Clip!.Name);
        // 0.6 s outlasts both one-shots (0.25 s and 0.5 s) but not the 3 s clip, so one voice is
        // left.
        host.RunFor(0.6f);
        Assert.Equal(1, silent.VoiceCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void WrongArgumentsThrowAndOutOfRangeValuesClamp()
    {
        AudioSource s = Source(Clip(1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Pitch = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSettings.MusicVolume = float.NaN);
        // NaN and infinity throw above, while finite values are moved to the nearest limit: a
        // volume of 3 becomes 1 and a master volume of -1 becomes 0.
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Pitch = 0f;
        Assert.Equal(AudioSource.MIN_PITCH, s.Pitch);
        AudioSettings.MasterVolume = -1f;
        Assert.Equal(0f, AudioSettings.MasterVolume);
    }

    [Fact]
    public void ClonesCarryTheSettingsButNotThePlayback()
    {
        SceneObject template = SceneObject.CreateTemplate("speaker");
        AudioSource t = template.AddComponent<AudioSource>();
        t.Clip = Clip(1f);
        t.Volume = 0.4f;
        t.Pitch = 1.25f;
        t.Loop = true;
        t.Category = AudioCategory.MUSIC;

        AudioSource a = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        AudioSource b = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        // Only one clone is played, so the other shows that playback state is not shared even
        // though both refer to the same clip object.
        a.Play();
        Assert.Same(t.Clip, b.Clip);
        Assert.Equal((0.4f, 1.25f, true, AudioCategory.MUSIC), (b.Volume, b.Pitch, b.Loop, b.Category));
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void APlaylistThatWaitsForEachClipToEndCyclesInOrder()
    {
        AudioClip[] list = [Clip(0.5f, "a"), Clip(0.75f, "b"), Clip(0.25f, "c")];
        AudioSource s = Source();
        var played = new List<string>();
        // Starts one before the first entry, because Next advances the index before it uses it.
        int index = -1;
        void Next()
        {
            index = (index + 1) % list.Length;
            // The clip must be set before Play, since changing it stops the source.
            s.Clip = list[index];
            s.Play();
            played.Add(list[index].Name);
        }
        Next();
        // The eighth clip starts after 0.5 + 0.75 + 0.25 + 0.5 + 0.75 + 0.25 + 0.5 = 3.5 s plus
        // seven switches, which fits into the 250 frames.
        for (int f = 0; f < 250; f++)
        {
            host.Step();
            if (!s.IsPlaying)
            {
                Next();
            }
        }
        // 250 frames ≈ 4.17 s; one round of the list lasts 1.5 s plus one frame per switch.
        Assert.Equal(["a", "b", "c", "a", "b", "c", "a", "b"], played.Take(8));
    }
}
