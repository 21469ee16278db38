/*
 * Keeps an on/off state that taps and confirms reverse through Flip and that code assigns
 * directly. Both routes end in Set, which updates the checkmark, turns off the group's other
 * toggles, then notifies listeners. Only Flip checks interactability and AllowSwitchOff, so code
 * can still switch off a group's last lit toggle.
 */
using Vela.Engine.Core;

namespace Vela.Engine.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, ITapReceiver
{
    [KeepOnClone] private bool isOn;
    [KeepOnClone] private Graphic? checkmark;
    [KeepOnClone] private ToggleGroup? group;
    [KeepOnClone] private UiEvent<bool> onValueChanged = new();

    public UiEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            // The newcomer wins: joining while on switches off whichever toggle the group had on.
            if (isOn && group != null)
            {
                group.TurnOthersOff(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // Assigning the current state ends here, without an event or group pass.
        if (isOn == value)
        {
            return;
        }
        isOn = value;
        ShowCheckmark();
        // The others go off through IsOn, so their listeners fire before this toggle's, even when
        // this change is silent.
        if (value && group != null)
        {
            group.TurnOthersOff(this);
        }
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (checkmark.IsAlive())
        {
            checkmark!.Enabled = isOn;
        }
    }

    public void OnTap(UiPointerEvent e) => Flip();

    protected internal override void OnConfirm() => Flip();

    private void Flip()
    {
        if (!IsInteractable())
        {
            return;
        }
        if (isOn && group != null && !group.AllowSwitchOff)
        {
            return;
        }
        IsOn = !isOn;
    }

    protected internal override void OnCreated() => ShowCheckmark();
}
