using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>The primary pointer (the mouse): screen pixels, origin at the bottom-left, y up.</summary>
public static class Pointer
{
    public static Vector2 Position => InputSystem.State.PointerPosition;

    /// <summary>Movement since the last frame.</summary>
    public static Vector2 Delta => InputSystem.State.PointerDelta;

    public static bool Held(PointerButton button = PointerButton.PRIMARY) => InputSystem.State.IsHeld(button);

    /// <summary>Went down this frame.</summary>
    public static bool Pressed(PointerButton button = PointerButton.PRIMARY) => InputSystem.State.WasPressed(button);

    /// <summary>Went up this frame.</summary>
    public static bool Released(PointerButton button = PointerButton.PRIMARY) => InputSystem.State.WasReleased(button);

    /// <summary>True while the primary press was made up by the host (the wheel pinch); the UI ignores such presses.</summary>
    public static bool PressIsSynthetic => InputSystem.State.PrimaryPressSynthetic;

    /// <summary>Wheel notches this frame; positive away from the user.</summary>
    public static float Wheel => InputSystem.State.WheelDelta;
}
