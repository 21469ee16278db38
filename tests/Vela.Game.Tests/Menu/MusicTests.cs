/*
 * Checks the background music player by the clips heard while a headless host runs through scenes
 * with and without it. RegisterScenes makes both scenes, the tests load them by name, and Listen
 * steps the host and notes each change of clip.
 */
using Vela.Engine.Audio;
using Vela.Engine.Core;

namespace Vela.Game.Tests.Menu;

public sealed class MusicTests : IDisposable
{
    private readonly MenuFixture menu = new();

    // Three short clips: a tenth, a fifth and three tenths of a second.
    private readonly AudioClip[] clips = Enumerable.Range(1, 3).Select(i => new AudioClip("clip " + (i - 1), new float[800 * i], 1, 8000)).ToArray();

    public void Dispose() => menu.Dispose();

    private void RegisterScenes(bool playOnAwake = true, AudioClip? preset = null, AudioClip[]? playlist = null)
    {
        AudioClip[] list = playlist ?? clips;
        Scenes.Register(-1, "with music", _ =>
        {
            // The player gets its settings straight after being added, before its first frame. The
            // silent scene has no player, so music heard there comes from one that outlived its
            // scene.
            var obj = new SceneObject("Music");
            AudioSource source = obj.AddComponent<AudioSource>();
            source.Clip = preset;
            StatisSoundManager player = obj.AddComponent<StatisSoundManager>();
            player.playOnAwake = playOnAwake;
            player.musicLoop = list;
        });
        Scenes.Register(-1, "silent", _ => new SceneObject("Nothing"));
    }

    /// <summary>The clips heard, in order, while the host runs for <paramref name="seconds"/>.</summary>
    private List<string> Listen(float seconds, List<string>? heard = null)
    {
        // Passing in an earlier list continues the same record across a scene change.
        heard ??= [];
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            menu.Host.Step();
            AudioSource? source = StatisSoundManager.Instance?.Audio;
            // A dash stands for silence: no player, no clip or an idle source.
            string now = source is { IsPlaying: true, Clip: { } c } ? c.Name : "-";
            // Notes changes only, so a clip heard for six frames gives one entry.
            if (heard.Count == 0 || heard[^1] != now)
            {
                heard.Add(now);
            }
        }
        return heard;
    }

    [Fact]
    public void The_playlist_plays_in_order_and_loops_on_across_scene_changes_and_returns()
    {
        RegisterScenes();
        Assert.True(Scenes.Load("with music"));
        // The three runs add up to 1.1 s. One pass takes 0.1 + 0.2 + 0.3 = 0.6 s, so the sixth
        // clip starts at about 0.9 s.
        List<string> heard = Listen(0.15f);
        StatisSoundManager player = StatisSoundManager.Instance!;
        Assert.True(Scenes.Load("silent"));
        Listen(0.3f, heard);
        Assert.True(Scenes.Load("with music"));
        Listen(0.65f, heard);

        // Returning to the scene must keep the first player and not leave a second beside it.
        Assert.Same(player, StatisSoundManager.Instance);
        Assert.Single(SceneObject.FindAllOfType<StatisSoundManager>());
        Assert.Equal(["clip 0", "clip 1", "clip 2", "clip 0", "clip 1", "clip 2"], heard.Where(h => h != "-").Take(6));
    }

    [Fact]
    public void Without_play_on_awake_and_a_preset_clip_nothing_plays()
    {
        RegisterScenes(playOnAwake: false);
        Assert.True(Scenes.Load("with music"));
        Assert.Equal(["-"], Listen(1f));
    }

    [Fact]
    public void A_preset_clip_found_idle_moves_the_playlist_on_so_the_first_clip_is_skipped()
    {
        // An idle source with a clip looks like one that has just finished, so the player moves
        // from index 0 to 1.
        RegisterScenes(playOnAwake: false, preset: clips[0]);
        Assert.True(Scenes.Load("with music"));
        List<string> heard = Listen(0.2f);
        Assert.Equal("clip 1", heard.First(h => h != "-"));
    }

    [Fact]
    public void A_source_stopped_from_outside_moves_on_to_the_next_clip()
    {
        // The long first clip cannot end within one frame, so only Stop explains the move. The
        // first two entries are the same clip, so the index is checked.
        RegisterScenes(playlist: [clips[2], clips[2], clips[1]]);
        Assert.True(Scenes.Load("with music"));
        menu.Host.Step();
        StatisSoundManager.Instance!.Audio!.Stop();
        menu.Host.Step();
        Assert.Equal(1, StatisSoundManager.Instance.CurrentSoundIndex);
        Assert.True(StatisSoundManager.Instance.Audio.IsPlaying);
    }

    [Fact]
    public void An_empty_playlist_plays_nothing_and_does_not_fail()
    {
        // Even with a preset clip and play on awake, an empty list must log no warning.
        RegisterScenes(preset: clips[0], playlist: []);
        using LogCapture log = Log.Capture(LogLevel.WARNING);
        Assert.True(Scenes.Load("with music"));
        Listen(0.5f);
        Assert.Empty(log.Lines);
    }
}
