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
    private static readonly InputState idle = new();
    private static Pump? pump;
    private static int holds;
    private static bool heldThisFrame;
    private static int passes;

    /// <summary>This frame's devices, or idle ones while they are held for an overlay (outside <see cref="Pass"/>).</summary>
    internal static InputState State => (holds > 0 || heldThisFrame) && passes == 0 ? idle : state;

    /// <summary>The devices as polled, held or not: for facts about the machine (a tilt sensor, a touch screen).</summary>
    internal static InputState Devices => state;

    /// <summary>
    /// An overlay has the devices: the game reads them idle until the overlay lets go, and to the end
    /// of the frame it lets go in, so the key that closed it does nothing beneath.
    /// </summary>
    public static bool IsHeld => holds > 0 || heldThisFrame;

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

    /// <summary>Holds the devices for an overlay; each call is undone by one <see cref="Release"/>.</summary>
    internal static void Hold()
    {
        holds++;
        heldThisFrame = true;
    }

    internal static void Release() => holds = Math.Max(0, holds - 1);

    /// <summary>Code in the scope (the overlay itself, the UI's routing) reads the devices while they are held.</summary>
    internal static PassScope Pass()
    {
        passes++;
        return default;
    }

    internal readonly struct PassScope : IDisposable
    {
        public void Dispose() => passes = Math.Max(0, passes - 1);
    }

    internal static void Reset()
    {
        holds = 0;
        heldThisFrame = false;
        passes = 0;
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
            heldThisFrame = holds > 0;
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
