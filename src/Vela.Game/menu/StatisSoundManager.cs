using Vela.Engine.Audio;

namespace Vela;

/// <summary>
/// The background music: plays <see cref="musicLoop"/> clip after clip in list order, back to the
/// first after the last. The first copy lives across scene changes; a copy in a scene entered
/// again removes its own object, so the music runs on without a break. The audio source must not
/// loop its clip, or the playlist never moves on.
/// </summary>
public class StatisSoundManager : Behaviour
{
    private static StatisSoundManager? instance;

    static StatisSoundManager()
    {
        EngineReset.Register(static () => instance = null);
    }

    /// <summary>Start the playlist as soon as the player starts.</summary>
    public bool playOnAwake = true;

    public AudioClip?[] musicLoop = [];

    private int currentSoundIndex;

    /// <summary>The live player, or null.</summary>
    public static StatisSoundManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The audio source on the player's own object; found before the first frame.</summary>
    public AudioSource? Audio { get; set; }

    /// <summary>Index of the clip now playing.</summary>
    internal int CurrentSoundIndex => currentSoundIndex;

    protected override void OnCreated()
    {
        if (Instance != null && instance != this)
        {
            SceneObject.DestroyNow(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnFirstFrame()
    {
        Audio = GetComponent<AudioSource>();
        if (Audio != null && (Audio.Clip != null || musicLoop.Length > 0) && playOnAwake)
        {
            PlayCurrent();
        }
    }

    protected override void OnFrame()
    {
        if (Audio.IsAlive() && !Audio!.IsPlaying && Audio.Clip != null)
        {
            PlayNext();
        }
    }

    private void PlayCurrent()
    {
        // Nothing settles what an empty playlist means: the source's own clip, if any, stays.
        if (musicLoop.Length == 0 || !Audio.IsAlive())
        {
            return;
        }
        currentSoundIndex = Math.Clamp(currentSoundIndex, 0, musicLoop.Length - 1);
        AudioClip? clip = musicLoop[currentSoundIndex];
        if (clip == null)
        {
            return;
        }
        Audio!.Clip = clip;
        Audio.Play();
    }

    private void PlayNext()
    {
        if (musicLoop.Length == 0)
        {
            return;
        }
        currentSoundIndex = (currentSoundIndex + 1) % musicLoop.Length;
        PlayCurrent();
    }
}
