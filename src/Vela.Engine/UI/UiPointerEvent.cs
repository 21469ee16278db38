using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Input;

namespace Vela.Engine.UI;

/// <summary>
/// A pointer event as the UI routes it. One object lives for one press (from press to release);
/// <see cref="Used"/> is a mark receivers may set and read, it does not stop delivery.
/// </summary>
public sealed class UiPointerEvent
{
    internal UiPointerEvent(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
    }

    /// <summary>−1 the mouse, 0.. fingers, 1000.. virtual pointers.</summary>
    public int PointerId { get; }

    public PointerButton Button { get; internal set; } = PointerButton.PRIMARY;

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches for wheel events.</summary>
    public float Wheel { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;
}
