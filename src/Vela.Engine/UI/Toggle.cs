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
        if (isOn == value)
        {
            return;
        }
        isOn = value;
        ShowCheckmark();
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

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    [KeepOnClone] private bool allowSwitchOff;

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>The toggles that name this group, found in the scene (live ones).</summary>
    public IEnumerable<Toggle> Toggles => Transform.Root.SceneObject.GetComponentsInChildren<Toggle>(true).Where(t => t.Group == this);

    public IEnumerable<Toggle> ActiveToggles() => Toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (Toggle t in Toggles.ToArray())
        {
            t.IsOn = false;
        }
    }

    internal void TurnOthersOff(Toggle on)
    {
        foreach (Toggle t in Toggles.ToArray())
        {
            if (t != on)
            {
                t.IsOn = false;
            }
        }
    }
}
