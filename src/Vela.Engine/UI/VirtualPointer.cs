using System.Numerics;

namespace Vela.Engine.UI;

/// <summary>
/// A pointer driven by code rather than a device (a key that presses an on-screen pedal, a stick
/// that turns the steering wheel). The UI routes it like a finger: hit tests, drag threshold and
/// all. Changes made during a frame are routed in the next frame's UI pass.
/// </summary>
public sealed class VirtualPointer
{
    private static int nextId = 1000;

    public VirtualPointer()
    {
        Id = nextId++;
    }

    public int Id { get; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    internal bool PressPending { get; set; }

    internal bool ReleasePending { get; set; }

    public void MoveTo(Vector2 position) => Position = position;

    public void Press(Vector2 position)
    {
        Position = position;
        if (!IsDown)
        {
            IsDown = true;
            PressPending = true;
            UiSystem.AddVirtualPointer(this);
        }
    }

    public void Release()
    {
        if (IsDown)
        {
            IsDown = false;
            ReleasePending = true;
        }
    }

    internal static void ResetIds() => nextId = 1000;
}
