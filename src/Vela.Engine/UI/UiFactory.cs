using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>
/// Short ways to build common UI pieces in scene builders and templates. Each returns the main
/// component; its object carries a <see cref="UiRect"/> placed with <see cref="UiRect.Place"/> or
/// <see cref="UiRect.Stretch"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas object in the scene being built (or, with <paramref name="parent"/>, under it: templates).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        SceneObject obj = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        Canvas c = obj.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A canvas as the root of a template (instantiated later).</summary>
    public static Canvas CanvasTemplate(string name, int sortOrder = 0)
    {
        SceneObject obj = SceneObject.CreateTemplate(name);
        obj.AddComponent<UiRect>().Stretch();
        Canvas c = obj.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element (a container), 100 units square at its parent's centre until placed.</summary>
    public static UiRect Rect(Component parent, string name)
    {
        var obj = new SceneObject(name, parent.Transform);
        return obj.AddComponent<UiRect>();
    }

    /// <summary>A plain or rounded panel, 100 units square at its parent's centre until placed.</summary>
    public static Image Panel(Component parent, string name, Color color, float cornerRadius = 0f)
    {
        UiRect r = Rect(parent, name);
        Image img = r.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Text(Component parent, string name, string value, float fontSize = 24f, Color? color = null, TextAlign align = TextAlign.MIDDLE_CENTER)
    {
        UiRect r = Rect(parent, name).Stretch();
        Text t = r.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = align;
        if (color is Color c)
        {
            t.Color = c;
        }
        return t;
    }

    /// <summary>A rounded button with a centred label and, optionally, one click listener.</summary>
    public static Button Button(Component parent, string name, string label, Action? onClick = null, Color? color = null, float fontSize = 24f)
    {
        Image bg = Panel(parent, name, color ?? new Color(0.95f, 0.95f, 0.95f, 1f), 10f);
        Button b = bg.SceneObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            Text(bg, "Label", label, fontSize).Rect.Stretch(6f);
        }
        if (onClick != null)
        {
            b.OnClick.AddListener(onClick);
        }
        return b;
    }

    /// <summary>A horizontal (or vertical) slider with a track, a fill and a handle.</summary>
    public static Slider Slider(Component parent, string name, float min, float max, bool wholeNumbers = false, bool vertical = false)
    {
        Image track = Panel(parent, name, new Color(0.3f, 0.3f, 0.3f, 0.8f), 6f);
        Slider s = track.SceneObject.AddComponent<Slider>();
        Image fill = Panel(track, "Fill", new Color(0.2f, 0.6f, 1f, 1f), 6f);
        fill.Rect.Stretch();
        fill.PointerTarget = false;
        UiRect area = Rect(track, "Handle Area").Stretch();
        UiRect handle = Panel(area, "Handle", Color.white, 12f).Rect;
        s.Direction = vertical ? SliderDirection.BOTTOM_TO_TOP : SliderDirection.LEFT_TO_RIGHT;
        s.FillRect = fill.Rect;
        s.HandleRect = handle;
        handle.SizeDelta = vertical ? new Vector2(0f, 24f) : new Vector2(24f, 0f);
        s.TargetGraphic = handle.SceneObject.GetComponent<Image>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(min);
        return s;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn = false)
    {
        UiRect root = Rect(parent, name);
        // A clear backing so the whole row, label included, takes the tap.
        root.SceneObject.AddComponent<Image>().Color = Color.clear;
        Image box = Panel(root, "Box", Color.white, 4f);
        box.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));
        Image check = Panel(box, "Checkmark", new Color(0.2f, 0.6f, 1f, 1f), 3f);
        check.Rect.Stretch(6f);
        check.PointerTarget = false;
        Text t = Text(root, "Label", label, 22f, null, TextAlign.MIDDLE_LEFT);
        t.Rect.Stretch();
        t.Rect.SizeDelta = new Vector2(-40f, 0f);
        t.Rect.AnchoredPosition = new Vector2(20f, 0f);
        Toggle toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Dropdown Dropdown(Component parent, string name, IEnumerable<string> options, int value = 0)
    {
        Image bg = Panel(parent, name, Color.white, 8f);
        Dropdown d = bg.SceneObject.AddComponent<Dropdown>();
        Text caption = Text(bg, "Caption", string.Empty, 22f, null, TextAlign.MIDDLE_LEFT);
        caption.Rect.Stretch(10f);
        d.AddOptions(options);
        d.CaptionText = caption;
        d.SetValueWithoutNotify(value);
        return d;
    }

    public static TextInput TextInput(Component parent, string name, string placeholder = "", int characterLimit = 0)
    {
        Image bg = Panel(parent, name, Color.white, 8f);
        TextInput input = bg.SceneObject.AddComponent<TextInput>();
        Text hint = Text(bg, "Placeholder", placeholder, 22f, new Color(0.5f, 0.5f, 0.5f, 1f), TextAlign.MIDDLE_LEFT);
        hint.Rect.Stretch(10f);
        Text text = Text(bg, "Text", string.Empty, 22f, null, TextAlign.MIDDLE_LEFT);
        text.Rect.Stretch(10f);
        input.CharacterLimit = characterLimit;
        input.TextComponent = text;
        input.Placeholder = hint;
        return input;
    }

    /// <summary>A vertical scroll view; add items under the returned view's <see cref="ScrollView.Content"/>, which a layout group stacks.</summary>
    public static ScrollView ScrollView(Component parent, string name, float spacing = 8f)
    {
        Image bg = Panel(parent, name, new Color(0f, 0f, 0f, 0.2f), 8f);
        ScrollView view = bg.SceneObject.AddComponent<ScrollView>();
        UiRect content = Rect(bg, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        VerticalLayoutGroup stack = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = spacing;
        stack.Padding = new UiPadding(8f);
        stack.ControlChildCrossSize = true;
        stack.FitToChildren = true;
        view.Content = content;
        return view;
    }
}
