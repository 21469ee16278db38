/*
 * Answers gamepad queries from the shared InputSystem.State, storing nothing itself: a press or
 * release is found by comparing a pad's buttons this frame with those of the frame before.
 */
namespace Vela.Engine.Input;

/// <summary>Up to four gamepads.</summary>
public static class Gamepads
{
    public const int MAX = InputState.MAX_GAMEPADS;

    public static bool IsConnected(int pad = 0) => InputSystem.State.PadConnected(pad);

    public static GamepadState State(int pad = 0) => InputSystem.State.Pad(pad);

    public static bool Held(GamepadButton button, int pad = 0) => InputSystem.State.Pad(pad).IsHeld(button);

    /// <summary>
    /// With combined flags this fires when the set becomes complete: A held earlier and B going
    /// down now makes A | B pressed.
    /// </summary>
    public static bool Pressed(GamepadButton button, int pad = 0) =>
        InputSystem.State.Pad(pad).IsHeld(button) && !InputSystem.State.PreviousPad(pad).IsHeld(button);

    /// <summary>
    /// A pad that stops being reported reads as all buttons up, so what it held counts as released.
    /// </summary>
    public static bool Released(GamepadButton button, int pad = 0) =>
        !InputSystem.State.Pad(pad).IsHeld(button) && InputSystem.State.PreviousPad(pad).IsHeld(button);

    /// <summary>Went down this frame on any pad.</summary>
    public static bool AnyPressed(GamepadButton button)
    {
        for (int i = 0; i < MAX; i++)
        {
            if (Pressed(button, i))
            {
                return true;
            }
        }
        return false;
    }

    public static bool AnyHeld(GamepadButton button)
    {
        for (int i = 0; i < MAX; i++)
        {
            if (Held(button, i))
            {
                return true;
            }
        }
        return false;
    }
}
