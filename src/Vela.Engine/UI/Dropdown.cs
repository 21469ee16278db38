/*
 * Builds a temporary popup tree each time the list opens and tears it down when it closes. OnTap
 * and OnConfirm lead to Show, which creates a full-canvas blocker, a scrolling list and one button
 * per option under the root canvas. A button's click goes through Choose, which hides the popup
 * and then sets Value; a press on the blocker calls Hide alone. Set is the one path that changes
 * the selection after construction, and it keeps the caption in step. The popup and items fields
 * hold the open state, which Show fills and Hide resets.
 */
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>
/// Picks one of a list of options. A tap (or Enter while focused) opens the list as a popup above
/// everything else; choosing an item sets <see cref="Value"/>, a tap outside the list (or Escape)
/// closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, ITapReceiver
{
    [KeepOnClone] private List<DropdownOption> options = [];
    /// <summary>
    /// Index into options. Set clamps it, but shortening Options directly can leave it past the
    /// end, so readers check the range first.
    /// </summary>
    [KeepOnClone] private int value;
    [KeepOnClone] private Text? captionText;
    [KeepOnClone] private UiEvent<int> onValueChanged = new();
    [KeepOnClone] private float itemHeight = 40f;
    [KeepOnClone] private int maxVisibleItems = 6;
    [KeepOnClone] private float fontSize = 22f;
    [KeepOnClone] private Color listColor = new(0.97f, 0.97f, 0.97f, 1f);
    [KeepOnClone] private Color itemColor = new(1f, 1f, 1f, 1f);
    [KeepOnClone] private Color selectedItemColor = new(0.8f, 0.9f, 1f, 1f);
    [KeepOnClone] private Color itemTextColor = new(0.1f, 0.1f, 0.1f, 1f);
    private SceneObject? popup;
    /// <summary>
    /// While the list is open, entry i is the button made for option i; OnConfirm and the focus
    /// checks rely on that.
    /// </summary>
    private readonly List<Button> items = [];

    public UiEvent<int> OnValueChanged => onValueChanged;

    /// <summary>
    /// This is the live list: after editing it directly, call RefreshShownValue, since the caption
    /// is not updated by itself.
    /// </summary>
    public List<DropdownOption> Options => options;

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText
    {
        get => captionText;
        set
        {
            captionText = value;
            RefreshShownValue();
        }
    }

    public float ItemHeight
    {
        get => itemHeight;
        set => itemHeight = MathF.Max(8f, value);
    }

    public int MaxVisibleItems
    {
        get => maxVisibleItems;
        set => maxVisibleItems = Math.Max(1, value);
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public Color ListColor
    {
        get => listColor;
        set => listColor = value;
    }

    public Color ItemColor
    {
        get => itemColor;
        set => itemColor = value;
    }

    public Color SelectedItemColor
    {
        get => selectedItemColor;
        set => selectedItemColor = value;
    }

    public Color ItemTextColor
    {
        get => itemTextColor;
        set => itemTextColor = value;
    }

    /// <summary>The chosen option, clamped to the options; notifies when it changes.</summary>
    public int Value
    {
        get => value;
        // Inside the setter, value is the incoming argument and hides the field of the same name.
        // Fill the options first, because with none every index becomes 0.
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public bool IsExpanded => popup.IsAlive();

    /// <summary>The item buttons of the open list (empty when closed).</summary>
    public IReadOnlyList<Button> Items => items;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts)
        {
            options.Add(new DropdownOption(t));
        }
        RefreshShownValue();
    }

    /// <summary>
    /// Blanks the caption when the index has no option, as with an empty list.
    /// </summary>
    public void RefreshShownValue()
    {
        if (captionText.IsAlive())
        {
            captionText!.Value = value >= 0 && value < options.Count ? options[value].text : string.Empty;
        }
    }

    /// <summary>
    /// With three options, 7 is clamped to 2; if 2 was already chosen, nothing is notified. The
    /// caption is refreshed before the event, so listeners find both the value and the text up to
    /// date.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    public void OnTap(UiPointerEvent e)
    {
        if (IsInteractable() && !IsExpanded)
        {
            Show();
        }
    }

    protected internal override void OnConfirm()
    {
        if (IsInteractable() && !IsExpanded)
        {
            Show();
            // Show may return without opening a list, and value may lie past the last option, so
            // the index is checked before use.
            if (value < items.Count)
            {
                UiSystem.Focus(items[value]);
            }
        }
    }

    protected internal override void OnCreated() => RefreshShownValue();

    /// <summary>
    /// The popup hangs under the root canvas, not under this object, so it has to be closed
    /// explicitly here.
    /// </summary>
    protected internal override void OnDisabled()
    {
        Hide();
        base.OnDisabled();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        Canvas? root = Canvas.RootOf(SceneObject);
        if (IsExpanded || root == null || options.Count == 0)
        {
            return;
        }
        Rect r = Rect.RectInCanvas;
        // The 8 extra units leave a 4-unit margin above and below the rows: six rows of 40 give a
        // height of 248.
        int visible = Math.Min(options.Count, maxVisibleItems);
        float height = visible * itemHeight + 8f;
        float canvasHeight = UiSystem.ScreenHeight / root.ScaleFactor;
        // Prefers opening downwards, and opens upwards only if the list misses the bottom edge but
        // fits above. With a height of 248 and a control spanning y 200 to 240 on a canvas 1080
        // high, 200 - 248 is negative and 240 + 248 fits, so it opens above.
        bool below = r.y - height >= 0f || r.yMax + height > canvasHeight;
        items.Clear();
        using (Runtime.Suspend())
        {
            popup = new SceneObject("Dropdown List", root.Transform);
            popup.AddComponent<UiRect>().Stretch();
            Canvas layer = popup.AddComponent<Canvas>();
            layer.OverrideSorting = true;
            layer.SortOrder = root.SortOrder + 30000;

            var blocker = new SceneObject("Blocker", popup.Transform);
            blocker.AddComponent<UiRect>().Stretch();
            // A clear image paints nothing but remains a pointer target, so it can still take the
            // presses that miss the list.
            blocker.AddComponent<Image>().Color = Color.clear;
            blocker.AddComponent<DropdownBlocker>().owner = this;

            var list = new SceneObject("List", popup.Transform);
            UiRect listRect = list.AddComponent<UiRect>();
            listRect.AnchorMin = Vector2.Zero;
            listRect.AnchorMax = Vector2.Zero;
            // Opening below pins the list's top-left corner to the control's bottom edge; opening
            // above pins its bottom-left corner to the control's top edge.
            listRect.Pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
            listRect.AnchoredPosition = below ? new Vector2(r.x, r.y) : new Vector2(r.x, r.yMax);
            listRect.SizeDelta = new Vector2(r.width, height);
            Image listImage = list.AddComponent<Image>();
            listImage.Color = listColor;
            listImage.CornerRadius = 6f;
            ScrollView scroll = list.AddComponent<ScrollView>();

            var content = new SceneObject("Content", list.Transform);
            UiRect contentRect = content.AddComponent<UiRect>();
            contentRect.AnchorMin = new Vector2(0f, 1f);
            contentRect.AnchorMax = new Vector2(1f, 1f);
            contentRect.Pivot = new Vector2(0.5f, 1f);
            contentRect.AnchoredPosition = new Vector2(0f, -4f);
            // Anchored across the list's full width, so -8 makes the content 8 units narrower, 4
            // on each side. Its height covers all options, not just the visible ones.
            contentRect.SizeDelta = new Vector2(-8f, options.Count * itemHeight);
            VerticalLayoutGroup stack = content.AddComponent<VerticalLayoutGroup>();
            stack.ControlChildCrossSize = true;
            stack.FitToChildren = true;
            scroll.Content = contentRect;

            for (int i = 0; i < options.Count; i++)
            {
                items.Add(MakeItem(content.Transform, i));
            }
        }
        // Keep the chosen item in view.
        if (options.Count > visible)
        {
            ScrollTo(value);
        }
        UiSystem.OpenDropdown = this;
    }

    private void ScrollTo(int index)
    {
        // Looks the list up by the name Show gives it, so the two strings must stay the same. Row
        // 7 at height 40 starts 280 units below the first.
        if (popup?.Transform.Find("List")?.SceneObject.GetComponent<ScrollView>() is { } scroll)
        {
            scroll.Move(new Vector2(0f, index * itemHeight));
        }
    }

    private Button MakeItem(Transform parent, int i)
    {
        var item = new SceneObject($"Item {i}: {options[i].text}", parent);
        item.AddComponent<UiRect>().SizeDelta = new Vector2(100f, itemHeight);
        Image bg = item.AddComponent<Image>();
        // The highlight is decided while the list is built; changing Value while it is open does
        // not recolour the rows.
        bg.Color = i == value ? selectedItemColor : itemColor;
        Button b = item.AddComponent<Button>();
        int index = i;
        b.OnClick.AddListener(() => Choose(index));

        var label = new SceneObject("Label", item.Transform);
        label.AddComponent<UiRect>().Stretch(8f);
        Text t = label.AddComponent<Text>();
        t.Value = options[i].text;
        t.FontSize = fontSize;
        t.Alignment = TextAlign.MIDDLE_LEFT;
        t.Color = itemTextColor;
        return b;
    }

    /// <summary>
    /// Focus is read before Hide empties items. Hiding comes before setting the value, so listeners
    /// see a closed list, and focus is requested again once they have run.
    /// </summary>
    private void Choose(int index)
    {
        bool hadFocus = UiSystem.Focused is Button f && items.Contains(f);
        Hide();
        Value = index;
        if (hadFocus)
        {
            UiSystem.Focus(this);
        }
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        // Clears the shared reference only if it still names this dropdown, so another one's entry
        // is left alone.
        if (UiSystem.OpenDropdown == this)
        {
            UiSystem.OpenDropdown = null;
        }
        if (!popup.IsAlive())
        {
            popup = null;
            return;
        }
        // Must be read before items is cleared, or the focused button would no longer be
        // recognised as one of the list's.
        bool hadFocus = UiSystem.Focused is Button f && items.Contains(f);
        items.Clear();
        SceneObject p = popup!;
        // Dropped before the object is deactivated, so a nested Hide call returns early and
        // IsExpanded is already false.
        popup = null;
        p.SetActive(false);
        SceneObject.Destroy(p);
        // Hide also runs from OnDisabled, where this control should not take the focus back.
        if (hadFocus && IsActiveAndEnabled)
        {
            UiSystem.Focus(this);
        }
    }
}

/// <summary>Closes a dropdown's list when the pointer goes down anywhere outside it.</summary>
internal sealed class DropdownBlocker : Behaviour, IPressReceiver
{
    public Dropdown? owner;

    public void OnPress(UiPointerEvent e) => owner?.Hide();

    /// <summary>
    /// Required by IPressReceiver; the press has already closed the list.
    /// </summary>
    public void OnRelease(UiPointerEvent e)
    {
    }
}
