using Vela.Engine.Core;
using Vela.Engine.Input;

namespace Vela.Engine.Hosting;

/// <summary>
/// The engine loop with no window, no drawing, silent audio and a manual clock: time moves only
/// when the caller steps it, a fixed amount a frame. Every gameplay test runs on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameSeconds = 1f / 60f, int seed = 12345)
    {
        if (!(frameSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        }
        EngineReset.All(seed);
        FrameSeconds = frameSeconds;
        Loop = new EngineLoop();
        Input = new ScriptedInput();
        InputSystem.Attach(Loop, Input);
        HostSetup?.Invoke(this);
    }

    /// <summary>Called for every new host, after the reset: facilities (input, UI, tweens) attach themselves here.</summary>
    public static event Action<HeadlessHost>? HostSetup;

    public EngineLoop Loop { get; }

    /// <summary>The host's devices: keys, pointer, touches, gamepads, tilt, typed text.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Seconds each frame lasts on the manual clock.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Loop.RunFrame(FrameSeconds);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of manual-clock time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) or the time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int maxFrames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        EngineReset.All(12345);
    }
}
