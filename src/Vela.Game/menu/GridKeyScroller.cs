namespace Vela;

/// <summary>
/// Key and gamepad movement through a grid of buttons in a scroll view. The UI's own navigation sees
/// only the buttons in sight, so from a row scrolled away it would jump out of the grid (to the back
/// button) or nowhere: the grid moves the focus itself, a row up or down or a button along its row,
/// and scrolls the focused button into view whenever keys move it. The wheel and drags still scroll
/// freely; the focused button comes back into view with the next key.
/// </summary>
public sealed class GridKeyScroller : Behaviour
{
    public ScrollView? view;
    public int columns = 5;

    /// <summary>Canvas units kept between the focused button and the viewport's edge.</summary>
    public float margin = 12f;

    /// <summary>Canvas units the grid scrolls to show a locked row it cannot focus.</summary>
    public float lockedRowStep = 140f;

    private Selectable? focusBefore;
    private Vector2 stickBefore;

    /// <summary>How far the left stick must be pushed to count as one step, as the UI's own navigation counts it.</summary>
    private const float STICK_FLICK = 0.6f;

    protected override void OnFrame()
    {
        if (!view.IsAlive() || view!.Content is not { } content)
        {
            return;
        }
        Selectable? focused = UiSystem.Focused;
        bool moved = focused != focusBefore;
        Vector2 d = Direction(moved);
        Vector2 stick = Gamepads.IsConnected(0) ? Gamepads.State(0).LeftStick : Vector2.Zero;
        if (d == Vector2.Zero)
        {
            d = Flick(stick, stickBefore);
        }
        stickBefore = stick;
        if (d != Vector2.Zero && InGrid(focusBefore, content))
        {
            Step(focusBefore!, content, d);
        }
        if (UiSystem.Focused is { } f && InGrid(f, content) && (d != Vector2.Zero || f != focusBefore))
        {
            KeepInView(f.Rect);
        }
    }

    protected override void OnAfterFrame() => focusBefore = UiSystem.Focused;

    private static bool InGrid(Selectable? s, UiRect content) => s is { IsDestroyed: false, IsActiveAndEnabled: true } && s.Transform.Parent == content.Transform;

    /// <summary>This frame's key direction: a first press, or a held key whose repeat the UI has just acted on.</summary>
    private static Vector2 Direction(bool uiMoved)
    {
        if (Went(Key.DOWN, GamepadButton.DPAD_DOWN, uiMoved))
        {
            return new Vector2(0f, -1f);
        }
        if (Went(Key.UP, GamepadButton.DPAD_UP, uiMoved))
        {
            return new Vector2(0f, 1f);
        }
        if (Went(Key.LEFT, GamepadButton.DPAD_LEFT, uiMoved))
        {
            return new Vector2(-1f, 0f);
        }
        return Went(Key.RIGHT, GamepadButton.DPAD_RIGHT, uiMoved) ? new Vector2(1f, 0f) : Vector2.Zero;
    }

    private static Vector2 Flick(Vector2 stick, Vector2 before)
    {
        if (MathF.Abs(stick.Y) >= STICK_FLICK && MathF.Abs(before.Y) < STICK_FLICK)
        {
            return new Vector2(0f, MathF.Sign(stick.Y));
        }
        return MathF.Abs(stick.X) >= STICK_FLICK && MathF.Abs(before.X) < STICK_FLICK ? new Vector2(MathF.Sign(stick.X), 0f) : Vector2.Zero;
    }

    private static bool Went(Key key, GamepadButton pad, bool uiMoved) =>
        Keys.Pressed(key) || Gamepads.AnyPressed(pad) || (uiMoved && Keys.Held(key));

    private void Step(Selectable from, UiRect content, Vector2 d)
    {
        int at = from.Transform.GetSiblingIndex();
        int count = content.Transform.ChildCount;
        int target = d.Y != 0f ? at - (int)d.Y * columns : at + (int)d.X;
        bool sameRow = d.Y != 0f || (target >= 0 && target / columns == at / columns);
        if (d.Y > 0f && target < 0)
        {
            // Up from the top row leaves the grid, as the UI chose (to the buttons above it).
            return;
        }
        if (target < 0 || target >= count || !sameRow)
        {
            UiSystem.Focus(from);
            return;
        }
        if (content.Transform.GetChild(target).SceneObject.GetComponent<Selectable>() is { } next && next.IsInteractable())
        {
            UiSystem.Focus(next);
            return;
        }
        UiSystem.Focus(from);
        // A locked level says what opens it, as a click on it would.
        content.Transform.GetChild(target).SceneObject.GetComponent<LockedLevelTile>()?.Tell();
        if (d.Y != 0f)
        {
            // A locked row: show it at least.
            view!.Move(new Vector2(0f, d.Y < 0f ? lockedRowStep : -lockedRowStep));
        }
    }

    private void KeepInView(UiRect item)
    {
        Rect v = view!.Viewport.RectInCanvas;
        Rect r = item.RectInCanvas;
        if (r.y < v.y + margin)
        {
            view.Move(new Vector2(0f, v.y + margin - r.y));
        }
        else if (r.yMax > v.yMax - margin)
        {
            view.Move(new Vector2(0f, -(r.yMax - (v.yMax - margin))));
        }
    }
}
