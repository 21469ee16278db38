namespace Vela;

/// <summary>Keeps keyboard and gamepad focus inside a dialog while it is up, so Enter cannot press a button under it.</summary>
public sealed class ModalFocus : Behaviour
{
    public Selectable? first;

    // Its one answer has focus from the start, whatever the player used last: Enter, A or a click.
    protected override void OnAfterFrame()
    {
        if (first.IsAlive() && (UiSystem.Focused is not { } f || !f.Transform.IsChildOf(Transform)))
        {
            UiSystem.Focus(first);
        }
    }
}
