using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>The keyboard, by physical key position.</summary>
public static class Keys
{
    public static bool Held(Key key) => InputSystem.State.IsHeld(key);

    /// <summary>Went down this frame.</summary>
    public static bool Pressed(Key key) => InputSystem.State.WasPressed(key);

    /// <summary>Went up this frame.</summary>
    public static bool Released(Key key) => InputSystem.State.WasReleased(key);

    public static bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (Held(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    public static bool AnyPressed(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (Pressed(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    public static bool ShiftHeld => Held(Key.LEFT_SHIFT) || Held(Key.RIGHT_SHIFT);

    public static bool ControlHeld => Held(Key.LEFT_CONTROL) || Held(Key.RIGHT_CONTROL);
}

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

/// <summary>
/// The fingers on the screen this frame, including those lifted this frame (phase ENDED). Without a
/// touch screen the held primary mouse button is touch 0.
/// </summary>
public static class Touches
{
    public static int Count => InputSystem.State.Touches.Count;

    public static Touch Get(int index) => InputSystem.State.Touches[index];

    public static IReadOnlyList<Touch> All => InputSystem.State.Touches;
}

/// <summary>Up to four gamepads.</summary>
public static class Gamepads
{
    public const int MAX = InputState.MAX_GAMEPADS;

    public static bool IsConnected(int pad = 0) => InputSystem.State.PadConnected(pad);

    public static GamepadState State(int pad = 0) => InputSystem.State.Pad(pad);

    public static bool Held(GamepadButton button, int pad = 0) => InputSystem.State.Pad(pad).IsHeld(button);

    public static bool Pressed(GamepadButton button, int pad = 0) =>
        InputSystem.State.Pad(pad).IsHeld(button) && !InputSystem.State.PreviousPad(pad).IsHeld(button);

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

/// <summary>Characters typed this frame, for text inputs.</summary>
public static class TextEntry
{
    public static string Typed => InputSystem.State.TypedText;
}

/// <summary>
/// The device's tilt (its acceleration vector in g; lying flat it reads about (0, 0, −1)). Without a
/// sensor the x component is eased between −1 and +1 by the player's keys or the first gamepad's left
/// stick, so tilt steering works on a desktop.
/// </summary>
public static class Tilt
{
    public static Vector3 Vector => InputSystem.State.Tilt;

    public static bool HasSensor => InputSystem.State.HasTiltSensor;

    /// <summary>How the tilt is made up on a device without a sensor; the game sets keys and rate from its options.</summary>
    public static TiltEmulation Emulation { get; set; } = new();
}

/// <summary>Settings of the emulated tilt.</summary>
public sealed class TiltEmulation
{
    public IReadOnlyList<Key> LeftKeys { get; set; } = [Key.A, Key.LEFT];

    public IReadOnlyList<Key> RightKeys { get; set; } = [Key.D, Key.RIGHT];

    /// <summary>How fast x moves towards the aim, in units per second (unscaled time).</summary>
    public float Rate { get; set; } = 2f;

    public bool UseGamepad { get; set; } = true;

    public float StickDeadZone { get; set; } = 0.15f;
}
