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
