namespace Vela;

/// <summary>
/// Puts the focus on a screen's main control: at the screen's start when the player is using keys,
/// and when the first key press of a pointer player would otherwise focus the top-left control.
/// </summary>
public sealed class FocusOnStart : Behaviour
{
    public Selectable? target;

    private bool hadFocus = true;

    protected override void OnFirstFrame() => MenuKeys.FocusIfKeyboard(target);

    protected override void OnFrame()
    {
        // The UI's routing, earlier in the frame, has just focused its first control for a key press.
        // A key that ended a binding capture focused its own slot on purpose.
        if (!hadFocus && UiSystem.Focused != null && MenuKeys.KeyboardMode && !Pointer.Pressed() && !KeyCapture.Active
            && target.IsAlive() && target!.IsActiveAndEnabled && target.IsInteractable())
        {
            UiSystem.Focus(target);
        }
    }

    protected override void OnAfterFrame() => hadFocus = UiSystem.Focused != null;
}
