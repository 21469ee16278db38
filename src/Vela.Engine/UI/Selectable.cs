using Vela.Engine.Core;

namespace Vela.Engine.UI;

/// <summary>
/// A control the player can use: it is interactable or not, tints its target graphic by state and
/// can take keyboard / gamepad focus.
/// </summary>
public abstract class Selectable : Behaviour, IPressReceiver, IHoverReceiver
{
    [KeepOnClone] private bool interactable = true;
    [KeepOnClone] private Graphic? targetGraphic;
    [KeepOnClone] private ControlColors colors = new();
    [KeepOnClone] private NavigationMode navigation = NavigationMode.AUTOMATIC;
    private int pressCount;
    private int hoverCount;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic that shows the state; the control's own graphic when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public ControlColors Colors
    {
        get => colors;
        set => colors = value ?? new ControlColors();
    }

    public NavigationMode Navigation
    {
        get => navigation;
        set => navigation = value;
    }

    public bool IsPressed => pressCount > 0;

    public bool IsHovered => hoverCount > 0;

    public bool IsFocused => UiSystem.Focused == this;

    /// <summary>Interactable, enabled, live and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Enter / Space / gamepad A while focused.</summary>
    protected internal virtual void OnConfirm()
    {
    }

    /// <summary>A direction key while focused; true if the control used it (a slider moving its value).</summary>
    protected internal virtual bool OnNavigateKey(System.Numerics.Vector2 direction) => false;

    public virtual void OnPress(UiPointerEvent e) => pressCount++;

    public virtual void OnRelease(UiPointerEvent e) => pressCount = Math.Max(0, pressCount - 1);

    public void OnHoverEnter(UiPointerEvent e) => hoverCount++;

    public void OnHoverExit(UiPointerEvent e) => hoverCount = Math.Max(0, hoverCount - 1);

    internal void RefreshTint()
    {
        Graphic? g = TargetGraphic;
        if (g == null)
        {
            return;
        }
        g.StateTint = !IsInteractable() ? colors.disabled
            : IsPressed ? colors.pressed
            : IsHovered ? colors.hovered
            : IsFocused ? colors.focused
            : colors.normal;
    }

    protected internal override void OnEnabled() => UiSystem.AddSelectable(this);

    protected internal override void OnDisabled()
    {
        pressCount = 0;
        hoverCount = 0;
        UiSystem.RemoveSelectable(this);
    }
}
