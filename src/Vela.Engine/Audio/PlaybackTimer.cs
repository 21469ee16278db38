namespace Vela.Engine.Audio;

/// <summary>
/// Keeps a voice's time on the engine clock: the position moves by frame seconds × pitch while
/// playing and the voice ends at the clip's length (or wraps when looping). The silent backend is
/// this alone; device backends use it where the device reports no position.
/// </summary>
public struct PlaybackTimer
{
    private double position;

    public PlaybackTimer(float length)
    {
        Length = Math.Max(length, 0f);
    }

    public float Length { get; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool Loop { get; set; }

    public float Position
    {
        readonly get => (float)position;
        set
        {
            if (IsPlaying || IsPaused)
            {
                position = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, Length);
            }
        }
    }

    public void Play()
    {
        position = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Stop()
    {
        position = 0;
        IsPlaying = false;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    /// <summary>Moves on by <paramref name="seconds"/> × <paramref name="pitch"/>; true when the voice ended during it.</summary>
    public bool Advance(float seconds, float pitch)
    {
        if (!IsPlaying || !(seconds > 0f))
        {
            return false;
        }
        position += (double)seconds * pitch;
        if (position < Length)
        {
            return false;
        }
        if (Loop && Length > 0f)
        {
            position %= Length;
            return false;
        }
        Stop();
        return true;
    }
}
