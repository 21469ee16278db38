/*
 * Turns the keyboard, mouse and gamepad state that Raylib holds for the current frame into calls
 * on an IInputSink. Poll drives it all: it sends the screen size, then keys, pointer, wheel, typed
 * text, pads and tilt, in that order. Static tables pair engine keys and buttons with Raylib's,
 * and a set of held keys carries over from one poll to the next so that key changes can be told
 * from key state. Reading keys and characters empties Raylib's queues, so a second reader in the
 * same frame would miss them.
 */
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Input;
using RlGamepadButton = Raylib_cs.GamepadButton;
using VelaGamepadButton = Vela.Engine.Input.GamepadButton;

namespace Vela.Engine.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and gamepads, read from Raylib once a frame (after the window
/// polled its events). Converts the drawing library's top-left origin to the engine's bottom-left.
/// Raylib key codes are physical key positions, so layouts other than US keep WASD in place.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Must stay above byRaylib, because static fields are initialised in textual order and
    /// byRaylib is built from this array.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    /// <summary>
    /// Finds the engine key for a code from the pressed queue. ToDictionary throws on a repeated
    /// key, so a Raylib key listed twice in the map would stop the type from initialising.
    /// </summary>
    private static readonly Dictionary<int, Key> byRaylib = keyMap.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>
    /// Face buttons are paired by position, so A is the lower one. The analogue triggers are
    /// missing here because ReadPad reads them as axes; LeftTrigger1 and RightTrigger1 are the
    /// bumpers.
    /// </summary>
    private static readonly (VelaGamepadButton Button, RlGamepadButton Raylib)[] padMap =
    [
        (VelaGamepadButton.A, RlGamepadButton.RightFaceDown),
        (VelaGamepadButton.B, RlGamepadButton.RightFaceRight),
        (VelaGamepadButton.X, RlGamepadButton.RightFaceLeft),
        (VelaGamepadButton.Y, RlGamepadButton.RightFaceUp),
        (VelaGamepadButton.LEFT_BUMPER, RlGamepadButton.LeftTrigger1),
        (VelaGamepadButton.RIGHT_BUMPER, RlGamepadButton.RightTrigger1),
        (VelaGamepadButton.BACK, RlGamepadButton.MiddleLeft),
        (VelaGamepadButton.START, RlGamepadButton.MiddleRight),
        (VelaGamepadButton.LEFT_STICK, RlGamepadButton.LeftThumb),
        (VelaGamepadButton.RIGHT_STICK, RlGamepadButton.RightThumb),
        (VelaGamepadButton.DPAD_UP, RlGamepadButton.LeftFaceUp),
        (VelaGamepadButton.DPAD_DOWN, RlGamepadButton.LeftFaceDown),
        (VelaGamepadButton.DPAD_LEFT, RlGamepadButton.LeftFaceLeft),
        (VelaGamepadButton.DPAD_RIGHT, RlGamepadButton.LeftFaceRight),
    ];

    private static readonly (PointerButton Button, MouseButton Raylib)[] mouseMap =
    [
        (PointerButton.PRIMARY, MouseButton.Left),
        (PointerButton.SECONDARY, MouseButton.Right),
        (PointerButton.MIDDLE, MouseButton.Middle),
    ];

    /// <summary>
    /// Keys whose KeyDown was sent and whose KeyUp is still due.
    /// </summary>
    private readonly HashSet<Key> down = [];

    /// <summary>The mouse wheel as a two-finger pinch (see <see cref="Engine.Input.WheelPinch"/>); null switches it off.</summary>
    public WheelPinch? WheelPinch { get; set; } = new();

    public void Poll(IInputSink sink)
    {
        // Read once so that the size sent to the sink and the flip of the pointer's y use the same
        // height.
        int height = Raylib.GetScreenHeight();
        sink.ScreenSize(Raylib.GetScreenWidth(), height);
        PollKeys(sink);

        Vector2 m = Raylib.GetMousePosition();
        // In a window 720 high, a mouse y of 700 becomes 20.
        var pointer = new Vector2(m.X, height - m.Y);
        sink.PointerMoved(pointer);
        foreach ((PointerButton b, MouseButton rl) in mouseMap)
        {
            // Raylib itself tracks these changes per frame, so no held set is needed as for keys,
            // but polling twice in one frame would report a press twice.
            if (Raylib.IsMouseButtonPressed(rl))
            {
                sink.PointerDown(b);
            }
            if (Raylib.IsMouseButtonReleased(rl))
            {
                sink.PointerUp(b);
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        // The sink hears only of real wheel movement, while WheelPinch is also called with 0.
        if (wheel != 0f)
        {
            sink.Wheel(wheel);
        }
        // Raylib reports no touch points on the desktop; the engine makes the mouse touch 0.
        WheelPinch?.Apply(sink, pointer, wheel, Raylib.IsMouseButtonDown(MouseButton.Left));

        // Several characters may arrive in one frame; the queue is read until it returns 0.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are
            // dropped first.
            if (c is > 0 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF))
            {
                // A code point above 0xFFFF arrives as two Typed calls: U+1F600 gives 0xD83D, then
                // 0xDE00.
                foreach (char ch in char.ConvertFromUtf32(c))
                {
                    sink.Typed(ch);
                }
            }
        }

        for (int i = 0; i < 4; i++)
        {
            // An empty slot sends nothing, not even a neutral state.
            if (Raylib.IsGamepadAvailable(i))
            {
                sink.Gamepad(i, ReadPad(i));
            }
        }
        sink.DeviceTilt(null);
    }

    private void PollKeys(IInputSink sink)
    {
        foreach ((Key key, KeyboardKey rl) in keyMap)
        {
            bool isDown = Raylib.IsKeyDown(rl);
            // Add returns true only for a key not yet in the set, so a key held for many frames
            // sends one KeyDown.
            if (isDown && down.Add(key))
            {
                sink.KeyDown(key);
            }
            else if (!isDown && down.Remove(key))
            {
                sink.KeyUp(key);
            }
        }
        // A key pressed and released between two frames is only in the pressed queue: report a tap.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // Keys still held were reported by the loop above, which must run first or they would
            // get a false tap here.
            if (byRaylib.TryGetValue(k, out Key key) && !down.Contains(key))
            {
                sink.KeyDown(key);
                sink.KeyUp(key);
            }
        }
    }

    private static GamepadState ReadPad(int i)
    {
        VelaGamepadButton buttons = VelaGamepadButton.NONE;
        foreach ((VelaGamepadButton b, RlGamepadButton rl) in padMap)
        {
            if (Raylib.IsGamepadButtonDown(i, rl))
            {
                // Buttons combine as bit flags, so A and START held together give A | START.
                buttons |= b;
            }
        }
        // Raylib's stick y grows downwards and its triggers rest at −1.
        var left = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightY));
        float lt = Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger));
        float rt = Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger));
        return new GamepadState(left, right, lt, rt, buttons);
    }

    /// <summary>
    /// Maps −1..1 to 0..1: −1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp catches readings
    /// slightly outside the range.
    /// </summary>
    private static float Trigger(float axis) => Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            // Adding i relies on both enums numbering their letters in the same unbroken order; i
            // = 2 pairs C with C. The digit and function key loops rely on the same.
            map.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.DIGIT_0 + i, KeyboardKey.Zero + i));
            map.Add((Key.KEYPAD_0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        // These keys are paired by name, as they form no common run to count through. A key left
        // out of the map is never reported as down, up or tapped, though its characters still
        // reach Typed.
        map.AddRange(
        [
            (Key.SPACE, KeyboardKey.Space), (Key.ENTER, KeyboardKey.Enter), (Key.ESCAPE, KeyboardKey.Escape),
            (Key.TAB, KeyboardKey.Tab), (Key.BACKSPACE, KeyboardKey.Backspace), (Key.INSERT, KeyboardKey.Insert),
            (Key.DELETE, KeyboardKey.Delete), (Key.UP, KeyboardKey.Up), (Key.DOWN, KeyboardKey.Down),
            (Key.LEFT, KeyboardKey.Left), (Key.RIGHT, KeyboardKey.Right), (Key.PAGE_UP, KeyboardKey.PageUp),
            (Key.PAGE_DOWN, KeyboardKey.PageDown), (Key.HOME, KeyboardKey.Home), (Key.END, KeyboardKey.End),
            (Key.APOSTROPHE, KeyboardKey.Apostrophe), (Key.COMMA, KeyboardKey.Comma), (Key.MINUS, KeyboardKey.Minus),
            (Key.PERIOD, KeyboardKey.Period), (Key.SLASH, KeyboardKey.Slash), (Key.SEMICOLON, KeyboardKey.Semicolon),
            (Key.EQUAL, KeyboardKey.Equal), (Key.LEFT_BRACKET, KeyboardKey.LeftBracket), (Key.BACKSLASH, KeyboardKey.Backslash),
            (Key.RIGHT_BRACKET, KeyboardKey.RightBracket), (Key.GRAVE, KeyboardKey.Grave), (Key.CAPS_LOCK, KeyboardKey.CapsLock),
            (Key.LEFT_SHIFT, KeyboardKey.LeftShift), (Key.LEFT_CONTROL, KeyboardKey.LeftControl), (Key.LEFT_ALT, KeyboardKey.LeftAlt),
            (Key.LEFT_SUPER, KeyboardKey.LeftSuper), (Key.RIGHT_SHIFT, KeyboardKey.RightShift), (Key.RIGHT_CONTROL, KeyboardKey.RightControl),
            (Key.RIGHT_ALT, KeyboardKey.RightAlt), (Key.RIGHT_SUPER, KeyboardKey.RightSuper),
            (Key.KEYPAD_DECIMAL, KeyboardKey.KpDecimal), (Key.KEYPAD_DIVIDE, KeyboardKey.KpDivide),
            (Key.KEYPAD_MULTIPLY, KeyboardKey.KpMultiply), (Key.KEYPAD_SUBTRACT, KeyboardKey.KpSubtract),
            (Key.KEYPAD_ADD, KeyboardKey.KpAdd), (Key.KEYPAD_ENTER, KeyboardKey.KpEnter),
        ]);
        return map.ToArray();
    }
}
