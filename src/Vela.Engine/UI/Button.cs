using Vela.Engine.Core;

namespace Vela.Engine.UI;

/// <summary>A push button: listeners of <see cref="OnClick"/> run on a tap, or on Enter / Space / A while focused.</summary>
public sealed class Button : Selectable, ITapReceiver
{
    [KeepOnClone] private UiEvent onClick = new();

    public UiEvent OnClick => onClick;

    public void OnTap(UiPointerEvent e) => Press();

    /// <summary>Clicks the button if it is interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    protected internal override void OnConfirm() => Press();
}
