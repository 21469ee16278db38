namespace Vela.Engine.Input;

/// <summary>Gamepad buttons by position (south face button = A); combine as flags in <see cref="GamepadState"/>.</summary>
[Flags]
public enum GamepadButton
{
    NONE = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LEFT_BUMPER = 1 << 4,
    RIGHT_BUMPER = 1 << 5,
    BACK = 1 << 6,
    START = 1 << 7,
    LEFT_STICK = 1 << 8,
    RIGHT_STICK = 1 << 9,
    DPAD_UP = 1 << 10,
    DPAD_DOWN = 1 << 11,
    DPAD_LEFT = 1 << 12,
    DPAD_RIGHT = 1 << 13,
}
