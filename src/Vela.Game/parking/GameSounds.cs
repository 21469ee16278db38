/*
 * Polls the driving session each frame and turns changes of state into sounds: the followers
 * compare the present value with the one kept from the frame before, so a one-shot plays on the
 * change and not while the state lasts. One-shots share an audio source on this object, while the
 * hum has its own on the car. Nothing is followed until the session is set and the first frame has
 * supplied the effects source.
 */
using Vela.Engine.Audio;

namespace Vela;

/// <summary>
/// The game screen's sounds, following the game controller's state: a chime for each stage parked,
/// a jingle at completion, a crash and a sting at a failure, a click for each gear change and the
/// engine's hum, its pitch and loudness rising with the car's speed. Silent while paused.
/// </summary>
public class GameSounds : Behaviour
{
    public DrivingSession? session;

    /// <summary>Hum pitch at rest and added per metre a second.</summary>
    public float idlePitch = 0.8f;
    public float pitchPerSpeed = 0.07f;
    public float maxPitch = 2.2f;

    public float idleVolume = 0.25f;
    public float volumePerSpeed = 0.05f;

    private AudioSource? effects;
    private AudioSource? hum;
    private SceneObject? humCar;
    private LevelController? level;
    private int stage;
    private bool complete;
    private bool failed;
    private int gear = -1;

    protected override void OnFirstFrame()
    {
        effects = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        if (session == null || effects == null)
        {
            return;
        }
        FollowLevel();
        FollowGear();
        FollowEngine();
    }

    private void FollowLevel()
    {
        LevelController? now = session!.Level;
        // A new level's own stage index becomes the baseline, so swapping levels gives no chime.
        if (now != level)
        {
            level = now;
            stage = now.IsAlive() ? now!.CurrentStageIndex : 0;
        }
        if (level.IsAlive())
        {
            int s = level!.CurrentStageIndex;
            // Reaching the last stage gives no chime, as the index then equals TotalStages: with 3
            // stages, 0 to 1 and 1 to 2 chime, 2 to 3 does not. A restart lowers the index and
            // stays silent.
            if (s > stage && s < level.TotalStages)
            {
                Play(SoundBank.STAGE_CHIME);
            }
            stage = s;
        }
        bool c = session.parkedPanel.Active;
        if (c && !complete)
        {
            Play(SoundBank.LEVEL_COMPLETE);
        }
        complete = c;
        bool f = session.failedPanel.Active;
        if (f && !failed)
        {
            Play(SoundBank.CRASH);
            Play(SoundBank.LEVEL_FAILED);
        }
        failed = f;
    }

    private void FollowGear()
    {
        int g = session!.Input.IsAlive() ? session.Input!.TransInput : -1;
        // -1 stands for no input, so the first gear read makes no click.
        if (g != gear && gear >= 0 && g >= 0)
        {
            Play(SoundBank.GEAR_CLICK, 0.6f);
        }
        gear = g;
    }

    private void FollowEngine()
    {
        SceneObject? car = session!.Car;
        // The source sits on the car, so another car needs a new one; without a clip the hum stays
        // null until the car changes again.
        if (car != humCar)
        {
            humCar = car;
            hum = null;
            if (car.IsAlive() && SoundBank.TryGet(SoundBank.ENGINE_HUM, out AudioClip? clip))
            {
                hum = car!.AddComponent<AudioSource>();
                hum.Clip = clip;
                hum.Loop = true;
                hum.Volume = idleVolume;
                hum.Play();
            }
        }
        if (!hum.IsAlive())
        {
            return;
        }
        bool running = Clock.TimeScale > 0f && session.DrivingScreenShown;
        if (!running)
        {
            if (hum!.IsPlaying && !hum.IsPaused)
            {
                hum.Pause();
            }
            return;
        }
        if (hum!.IsPaused)
        {
            hum.UnPause();
        }
        float speed = car!.GetComponent<VehiclePhysics>()?.Speed ?? 0f;
        // With the default values pitch reaches its cap at speed 20 (0.8 + 20 * 0.07 = 2.2) and
        // volume at 15 (0.25 + 15 * 0.05 = 1).
        hum.Pitch = MathF.Min(maxPitch, idlePitch + speed * pitchPerSpeed);
        hum.Volume = MathF.Min(1f, idleVolume + speed * volumePerSpeed);
    }

    private void Play(string name, float volume = 1f)
    {
        if (SoundBank.TryGet(name, out AudioClip? clip) && clip != null)
        {
            effects!.PlayOneShot(clip, volume);
        }
    }
}
