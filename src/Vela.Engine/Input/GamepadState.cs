using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>One gamepad in one frame. Sticks are −1..1 with y up; triggers 0 (released) .. 1.</summary>
public readonly record struct GamepadState(Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, GamepadButton Buttons)
{
    public bool IsHeld(GamepadButton button) => (Buttons & button) == button && button != GamepadButton.NONE;
}
