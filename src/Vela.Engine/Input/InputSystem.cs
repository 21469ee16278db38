using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Input;

/// <summary>
/// Reads the host's input source at frame step 1 and keeps this frame's device state for the
/// facades (<see cref="Keys"/>, <see cref="Pointer"/>, <see cref="Touches"/>, <see cref="Gamepads"/>,
/// <see cref="Tilt"/>, <see cref="TextEntry"/>). With no source attached every device reads idle.
/// </summary>
public static class InputSystem
{
    private static InputState state = new();
    private static Pump? pump;

    internal static InputState State => state;

    public static IInputSource? Source => pump?.Source;

    /// <summary>
    /// Raised at frame step 1 once this frame's devices are read, before the fixed steps: what
    /// reacts to keys here reaches this frame's physics.
    /// </summary>
    public static event Action? Polled;

    /// <summary>Connects a source to a loop (replacing any earlier source); the host calls this once.</summary>
    public static void Attach(EngineLoop loop, IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(source);
        if (pump != null)
        {
            pump.Loop.RemovePump(pump);
        }
        pump = new Pump(loop, source);
        loop.AddPump(pump);
    }

    internal static void Reset()
    {
        if (pump != null)
        {
            pump.Loop.RemovePump(pump);
            pump = null;
        }
        state = new InputState();
        Tilt.Emulation = new TiltEmulation();
        Polled = null;
    }

    private sealed class Pump(EngineLoop loop, IInputSource source) : IFramePump
    {
        public EngineLoop Loop { get; } = loop;

        public IInputSource Source { get; } = source;

        public void BeforeFrame()
        {
            state.BeginFrame();
            try
            {
                Source.Poll(state);
            }
            finally
            {
                state.EndPoll(Clock.UnscaledDeltaTime);
            }
            Polled?.Invoke();
        }

        public void AfterFrame()
        {
        }
    }
}
