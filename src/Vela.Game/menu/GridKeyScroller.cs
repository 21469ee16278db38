namespace Vela;

/// <summary>
/// Key and gamepad movement through a grid of buttons in a scroll view: steps a row up or down when
/// the next row is scrolled out of sight (where the UI's own navigation cannot see it), and keeps
/// the focused button in view.
/// </summary>
public sealed class GridKeyScroller : Behaviour
{
    public ScrollView? view;
    public int columns = 5;

    /// <summary>Canvas units kept between the focused button and the viewport's edge.</summary>
    public float margin = 12f;

    private Selectable? focusBefore;

    protected override void OnFrame()
    {
        if (!view.IsAlive() || view!.Content is not { } content)
        {
            return;
        }
        Selectable? focused = UiSystem.Focused;
        if (focused != null && focused == focusBefore && focused.Transform.Parent == content.Transform)
        {
            int step = UiSystem.PressedOrRepeat(Key.DOWN) || Gamepads.AnyPressed(GamepadButton.DPAD_DOWN) ? columns
                : UiSystem.PressedOrRepeat(Key.UP) || Gamepads.AnyPressed(GamepadButton.DPAD_UP) ? -columns : 0;
            if (step != 0)
            {
                StepFrom(focused, content, step);
            }
        }
        if (UiSystem.Focused is { } f && f.Transform.Parent == content.Transform)
        {
            KeepInView(f.Rect, content);
        }
    }

    protected override void OnAfterFrame() => focusBefore = UiSystem.Focused;

    private void StepFrom(Selectable from, UiRect content, int step)
    {
        int i = from.Transform.GetSiblingIndex() + step;
        if (i < 0 || i >= content.Transform.ChildCount)
        {
            return;
        }
        if (content.Transform.GetChild(i).SceneObject.GetComponent<Selectable>() is { } next && next.IsInteractable())
        {
            UiSystem.Focus(next);
        }
        else
        {
            // A locked row: show it at least.
            view!.Move(new Vector2(0f, step > 0 ? 140f : -140f));
        }
    }

    private void KeepInView(UiRect item, UiRect content)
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
