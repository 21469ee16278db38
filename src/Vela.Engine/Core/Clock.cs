namespace Vela.Engine.Core;

/// <summary>
/// The engine clock. Game code reads time only from here (never the wall clock), so the headless
/// host's manual clock drives every timer, tween and waiting routine.
/// </summary>
public static class Clock
{
    public const float FIXED_STEP = 0.02f;

    private static float timeScale = 1f;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FIXED_STEP : FrameDelta;

    /// <summary>Scaled seconds of this frame, even inside a fixed step.</summary>
    public static float FrameDelta { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the start; inside a fixed step, the time of that step.</summary>
    public static float Time => InFixedStep ? FixedTime : FrameTime;

    public static float FrameTime { get; internal set; }

    public static float FixedTime { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since the application started (the manual clock in tests).</summary>
    public static float RealTimeSinceStartup { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    /// <summary>0 pauses scaled time (fixed steps, tweens in scaled time, waiting in seconds).</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || !float.IsFinite(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    public static long FrameCount { get; internal set; }

    internal static void Reset()
    {
        FrameDelta = 0f;
        UnscaledDeltaTime = 0f;
        FrameTime = 0f;
        FixedTime = 0f;
        UnscaledTime = 0f;
        RealTimeSinceStartup = 0f;
        InFixedStep = false;
        timeScale = 1f;
        FrameCount = 0;
    }
}
