using Vela.Engine.Audio;

namespace Vela;

/// <summary>
/// The sensors' warning sound: beeps whose interval shortens as the nearest obstacle comes closer,
/// one continuous tone inside <see cref="TONE_DISTANCE"/>. Silent in P and N, while paused and off
/// the driving screen; its sources answer to the effects volume. Times run on the scaled frame clock.
/// </summary>
public class SensorBeeps : Behaviour
{
    /// <summary>Closer than this, metres, the beeps become one tone.</summary>
    public const float TONE_DISTANCE = 0.3f;

    /// <summary>Seconds between beep starts at the edge of range and just outside the tone.</summary>
    public const float SLOWEST = 0.75f;
    public const float FASTEST = 0.12f;

    public ParkingAids? aids;

    private AudioSource? beeps;
    private AudioSource? tone;
    private float sinceBeep = float.PositiveInfinity;

    /// <summary>Beeps started since the scene began.</summary>
    public int BeepCount { get; private set; }

    /// <summary>The continuous tone is sounding.</summary>
    public bool ToneOn => tone.IsAlive() && tone!.IsPlaying;

    /// <summary>The sources the warning plays through (both answer to the effects volume).</summary>
    public IEnumerable<AudioSource> Sources => new[] { beeps, tone }.Where(s => s != null)!;

    /// <summary>
    /// Seconds from one beep to the next for an obstacle <paramref name="distance"/> metres away on a
    /// sensor of <paramref name="range"/> metres: infinity out of range (silent), 0 for the tone,
    /// between <see cref="FASTEST"/> and <see cref="SLOWEST"/> in between, linear in distance.
    /// </summary>
    public static float IntervalFor(float distance, float range)
    {
        if (float.IsNaN(distance) || distance > range)
        {
            return float.PositiveInfinity;
        }
        if (distance < TONE_DISTANCE)
        {
            return 0f;
        }
        float t = range > TONE_DISTANCE ? (distance - TONE_DISTANCE) / (range - TONE_DISTANCE) : 1f;
        return FASTEST + (SLOWEST - FASTEST) * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>The interval the driver hears in <paramref name="gear"/>: the rear and front in R, the front in D, none in P and N.</summary>
    public static float IntervalIn(int gear, ParkingSensors sensors)
    {
        float front = IntervalFor(sensors.NearestFront, ParkingSensors.FRONT_RANGE);
        return gear switch
        {
            (int)VehicleMobileInput.Transmission.R => MathF.Min(front, IntervalFor(sensors.NearestRear, ParkingSensors.REAR_RANGE)),
            (int)VehicleMobileInput.Transmission.D => front,
            _ => float.PositiveInfinity,
        };
    }

    protected override void OnFirstFrame()
    {
        beeps = SceneObject.AddComponent<AudioSource>();
        tone = SceneObject.AddComponent<AudioSource>();
        if (SoundBank.TryGet(SoundBank.SENSOR_TONE, out AudioClip? clip))
        {
            tone.Clip = clip;
            tone.Loop = true;
        }
    }

    protected override void OnFrame()
    {
        float interval = Audible() ? IntervalIn(aids!.Gear, aids.Sensors) : float.PositiveInfinity;
        bool continuous = interval == 0f;
        if (continuous && tone.IsAlive() && tone!.Clip == null && SoundBank.TryGet(SoundBank.SENSOR_TONE, out AudioClip? clip))
        {
            // The bank may be filled after this scene started.
            tone.Clip = clip;
            tone.Loop = true;
        }
        if (tone.IsAlive() && tone!.Clip != null)
        {
            if (continuous && !tone.IsPlaying)
            {
                tone.Play();
            }
            else if (!continuous && tone.IsPlaying)
            {
                tone.Stop();
            }
        }
        if (continuous || float.IsPositiveInfinity(interval))
        {
            sinceBeep = float.PositiveInfinity;
            return;
        }
        sinceBeep += Clock.DeltaTime;
        if (sinceBeep >= interval)
        {
            sinceBeep = 0f;
            BeepCount++;
            if (beeps.IsAlive() && SoundBank.TryGet(SoundBank.SENSOR_BEEP, out AudioClip? beep) && beep != null)
            {
                beeps!.PlayOneShot(beep);
            }
        }
    }

    protected override void OnDisabled()
    {
        if (tone.IsAlive() && tone!.IsPlaying)
        {
            tone.Stop();
        }
    }

    private bool Audible() => aids != null && aids.SensorsActive && AidSettings.Beeps && Clock.TimeScale > 0f && aids.DrivingShown;
}
