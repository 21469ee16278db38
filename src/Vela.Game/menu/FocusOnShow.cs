namespace Vela;

/// <summary>Gives keyboard and gamepad focus to a panel's main button each time the panel is shown.</summary>
public class FocusOnShow : Behaviour
{
    public Selectable? first;

    protected override void OnEnabled() => UiSystem.Focus(first);

    protected override void OnDisabled()
    {
        if (UiSystem.Focused is { } f && f.Transform.IsChildOf(Transform))
        {
            UiSystem.Focus(null);
        }
    }
}
