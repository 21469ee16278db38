using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>
/// A keyboard key by its physical position, named after the US layout: <see cref="W"/> is the key
/// left of E on every layout, so WASD stays a diamond on AZERTY or Dvorak keyboards.
/// </summary>
public enum Key
{
    NONE = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    DIGIT_0, DIGIT_1, DIGIT_2, DIGIT_3, DIGIT_4, DIGIT_5, DIGIT_6, DIGIT_7, DIGIT_8, DIGIT_9,
    SPACE, ENTER, ESCAPE, TAB, BACKSPACE, INSERT, DELETE,
    UP, DOWN, LEFT, RIGHT, PAGE_UP, PAGE_DOWN, HOME, END,
    APOSTROPHE, COMMA, MINUS, PERIOD, SLASH, SEMICOLON, EQUAL, LEFT_BRACKET, BACKSLASH, RIGHT_BRACKET, GRAVE,
    CAPS_LOCK, LEFT_SHIFT, LEFT_CONTROL, LEFT_ALT, LEFT_SUPER, RIGHT_SHIFT, RIGHT_CONTROL, RIGHT_ALT, RIGHT_SUPER,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KEYPAD_0, KEYPAD_1, KEYPAD_2, KEYPAD_3, KEYPAD_4, KEYPAD_5, KEYPAD_6, KEYPAD_7, KEYPAD_8, KEYPAD_9,
    KEYPAD_DECIMAL, KEYPAD_DIVIDE, KEYPAD_MULTIPLY, KEYPAD_SUBTRACT, KEYPAD_ADD, KEYPAD_ENTER,
}

public enum PointerButton
{
    PRIMARY = 0,
    SECONDARY = 1,
    MIDDLE = 2,
}

public enum TouchPhase
{
    BEGAN,
    MOVED,
    STATIONARY,
    ENDED,
}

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

/// <summary>One gamepad in one frame. Sticks are −1..1 with y up; triggers 0 (released) .. 1.</summary>
public readonly record struct GamepadState(Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, GamepadButton Buttons)
{
    public bool IsHeld(GamepadButton button) => (Buttons & button) == button && button != GamepadButton.NONE;
}

/// <summary>One finger this frame: screen pixels (origin bottom-left), movement since the last frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase, bool Synthetic = false);
