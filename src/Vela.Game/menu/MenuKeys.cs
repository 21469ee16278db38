using Vela.Engine.Ads;

namespace Vela;

/// <summary>
/// A menu screen's keys beside the UI's own focus navigation (which moves with the arrows, Tab
/// and the D-pad and presses with Enter, Space or A): Escape or gamepad B runs the screen's back
/// action, unless that press closed a dropdown list or an advert. Also notes whether the player is
/// using keys or the pointer, so screens can put the focus on their main control for key players.
/// </summary>
public class MenuKeys : Behaviour
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.NONE).ToArray();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.NONE).ToArray();
    private static readonly InputModeTracker tracker = new();
    private static bool keyboardMode;

    static MenuKeys()
    {
        EngineReset.Register(static () => keyboardMode = false);
    }

    /// <summary>What Escape / B does on this screen.</summary>
    public Action? onBack;

    /// <summary>Extra key actions of the screen, checked every frame in order.</summary>
    public List<KeyAction> actions = [];

    /// <summary>While set and true, keys are left alone (a binding being captured, a dialog of its own).</summary>
    public Func<bool>? suspended;

    private bool dropdownWasOpen;
    private bool advertWasOpen;

    /// <summary>The last input came from the keyboard or a gamepad rather than the pointer.</summary>
    public static bool KeyboardMode => keyboardMode;

    /// <summary>A key or gamepad button and what it does.</summary>
    public sealed record KeyAction(Key[] Keys, GamepadButton Pad, Action Action, bool Repeat = false);

    /// <summary>Puts the focus on <paramref name="control"/> when the player is using keys.</summary>
    public static void FocusIfKeyboard(Selectable? control)
    {
        if (keyboardMode && control.IsAlive() && control!.IsActiveAndEnabled)
        {
            UiSystem.Focus(control);
        }
    }

    public static bool BackKeyPressed() => Keys.Pressed(Key.ESCAPE) || Gamepads.AnyPressed(GamepadButton.B);

    // Before the UI's routing, so a control pressed by the first key already knows keys are in use.
    protected override void OnCreated() => EngineLoop.Current?.AddSystem(tracker);

    protected override void OnFrame()
    {
        if (suspended?.Invoke() == true)
        {
            return;
        }
        bool blocked = dropdownWasOpen || advertWasOpen || AdOverlay.Current != null || UiSystem.OpenDropdown != null;
        if (!blocked && BackKeyPressed())
        {
            onBack?.Invoke();
            return;
        }
        if (blocked || UiSystem.Focused is TextInput { IsEditing: true })
        {
            return;
        }
        foreach (KeyAction a in actions)
        {
            if (Pressed(a))
            {
                a.Action();
            }
        }
    }

    protected override void OnAfterFrame()
    {
        dropdownWasOpen = UiSystem.OpenDropdown != null;
        advertWasOpen = AdOverlay.Current != null;
    }

    private static bool Pressed(KeyAction a)
    {
        foreach (Key k in a.Keys)
        {
            if (a.Repeat ? UiSystem.PressedOrRepeat(k) : Keys.Pressed(k))
            {
                return true;
            }
        }
        return a.Pad != GamepadButton.NONE && Gamepads.AnyPressed(a.Pad);
    }

    private sealed class InputModeTracker : IFrameSystem
    {
        public int Order => UiSystem.ROUTING_ORDER - 10;

        public void Frame()
        {
            if (Pointer.Pressed() || Pointer.Delta.LengthSquared() > 4f)
            {
                keyboardMode = false;
            }
            foreach (Key k in AllKeys)
            {
                if (Keys.Pressed(k))
                {
                    keyboardMode = true;
                    return;
                }
            }
            foreach (GamepadButton b in PadButtons)
            {
                if (Gamepads.AnyPressed(b))
                {
                    keyboardMode = true;
                    return;
                }
            }
            if (Gamepads.State(0).LeftStick.LengthSquared() > 0.36f)
            {
                keyboardMode = true;
            }
        }
    }
}
