using Vela.Engine.Core;

namespace Vela.Engine.UI;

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
