namespace Vela;

/// <summary>Builders of the menus' UI pieces in the theme; each places its piece with anchors, offset and size.</summary>
public static class MenuKit
{
    public static Image Panel(Component parent, string name, Color color, float radius = MenuTheme.RADIUS) => UiFactory.Panel(parent, name, color, radius);

    /// <summary>
    /// A panel with a soft shadow under it. Both sit under a plain holder object placed as asked
    /// (the plate's parent), which is the one to show or hide.
    /// </summary>
    public static Image Card(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        UiRect holder = UiFactory.Rect(parent, name).Place(anchor, offset, size);
        Image shadow = UiFactory.Panel(holder, "Shadow", MenuTheme.SHADOW, MenuTheme.RADIUS + 4f);
        shadow.PointerTarget = false;
        shadow.Rect.Stretch(-4f);
        shadow.Rect.AnchoredPosition = new Vector2(0f, -6f);
        Image card = UiFactory.Panel(holder, "Plate", color ?? MenuTheme.PANEL, MenuTheme.RADIUS);
        card.Rect.Stretch();
        return card;
    }

    /// <summary>The object of a <see cref="Card"/> to show or hide.</summary>
    public static SceneObject Holder(Image card) => card.Transform.Parent?.SceneObject ?? card.SceneObject;

    public static Text Label(Component parent, string name, string text, float size, Color color, TextAlign align = TextAlign.MIDDLE_LEFT) =>
        UiFactory.Text(parent, name, text, size, color, align);

    /// <summary>A label placed at an anchor point of its parent.</summary>
    public static Text Label(Component parent, string name, string text, float size, Color color, TextAlign align, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        Text t = UiFactory.Text(parent, name, text, size, color, align);
        t.Rect.Place(anchor, offset, box);
        return t;
    }

    /// <summary>An icon as a tinted raw image (so a tutorial step can tint it).</summary>
    public static RawImage Icon(Component parent, string name, Texture icon, Color color, Vector2 anchor, Vector2 offset, float size)
    {
        UiRect r = UiFactory.Rect(parent, name).Place(anchor, offset, new Vector2(size, size));
        RawImage img = r.SceneObject.AddComponent<RawImage>();
        img.Texture = icon;
        img.Color = color;
        img.PointerTarget = false;
        return img;
    }

    /// <summary>A rounded button with an optional icon before its label.</summary>
    public static Button Button(Component parent, string name, string label, Texture? icon, ButtonStyle style,
        Vector2 anchor, Vector2 offset, Vector2 size, Action? onClick, float fontSize = MenuTheme.BODY)
    {
        (Color plate, Color ink) = Colours(style);
        Image bg = UiFactory.Panel(parent, name, plate, MathF.Min(MenuTheme.BUTTON_RADIUS, size.Y / 2f));
        bg.Rect.Place(anchor, offset, size);
        Button b = bg.SceneObject.AddComponent<Button>();
        b.Colors = Tints(style);
        float pad = MathF.Min(22f, size.Y * 0.32f);
        float iconSize = MathF.Round(size.Y * 0.46f);
        if (icon != null && label.Length == 0)
        {
            Icon(bg, "Icon", icon, ink, new Vector2(0.5f), Vector2.Zero, iconSize);
        }
        else if (icon != null)
        {
            Icon(bg, "Icon", icon, ink, new Vector2(0f, 0.5f), new Vector2(pad, 0f), iconSize);
            Text t = Label(bg, "Label", label, fontSize, ink);
            t.Rect.Stretch();
            t.Rect.SizeDelta = new Vector2(-(pad * 2f + iconSize + 12f), 0f);
            t.Rect.AnchoredPosition = new Vector2((pad + iconSize + 12f) / 2f, 0f);
        }
        else if (label.Length > 0)
        {
            Label(bg, "Label", label, fontSize, ink, TextAlign.MIDDLE_CENTER).Rect.Stretch(6f);
        }
        if (onClick != null)
        {
            b.OnClick.AddListener(onClick);
        }
        return b;
    }

    /// <summary>Plate and ink colours of a button style.</summary>
    public static (Color Plate, Color Ink) Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.PRIMARY => (MenuTheme.ACCENT, MenuTheme.ON_ACCENT),
        ButtonStyle.BLUE => (MenuTheme.BLUE, Color.white),
        ButtonStyle.DANGER => (MenuTheme.DANGER, Color.white),
        ButtonStyle.GHOST => (new Color(1f, 1f, 1f, 0.001f), MenuTheme.TEXT),
        _ => (MenuTheme.RAISED, MenuTheme.TEXT),
    };

    /// <summary>State tints: light plates darken a little when hovered, dark plates brighten.</summary>
    public static ControlColors Tints(ButtonStyle style)
    {
        bool dark = style is ButtonStyle.RAISED;
        if (style == ButtonStyle.GHOST)
        {
            // The plate is nearly clear: hovering lifts its alpha into view.
            return new ControlColors
            {
                normal = Color.white,
                hovered = new Color(0.2f, 0.24f, 0.34f, 160f),
                pressed = new Color(0.16f, 0.19f, 0.28f, 220f),
                focused = new Color(0.2f, 0.24f, 0.34f, 160f),
                disabled = new Color(1f, 1f, 1f, 0.4f),
            };
        }
        return new ControlColors
        {
            normal = Color.white,
            hovered = dark ? new Color(1.35f, 1.35f, 1.35f, 1f) : new Color(1.1f, 1.1f, 1.1f, 1f),
            pressed = dark ? new Color(0.8f, 0.8f, 0.8f, 1f) : new Color(0.82f, 0.82f, 0.82f, 1f),
            focused = dark ? new Color(1.3f, 1.3f, 1.3f, 1f) : new Color(1.08f, 1.08f, 1.08f, 1f),
            disabled = new Color(0.55f, 0.55f, 0.55f, 0.6f),
        };
    }

    /// <summary>The key hints of a screen on a faint plate in its bottom-right corner.</summary>
    public static Text KeyHints(Component parent, string text, float bottom = 18f)
    {
        Vector2 size = UiSystem.MeasureText(text, MenuTheme.SMALL);
        Image plate = UiFactory.Panel(parent, "Key Hints", new Color(0.02f, 0.03f, 0.06f, 0.55f), 14f);
        plate.PointerTarget = false;
        plate.Rect.Place(new Vector2(1f, 0f), new Vector2(-24f, bottom), new Vector2(size.X + 36f, 30f));
        Text label = Label(plate, "Label", text, MenuTheme.SMALL, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_CENTER);
        FitToText fit = plate.SceneObject.AddComponent<FitToText>();
        fit.text = label;
        fit.padding = 36f;
        return label;
    }

    /// <summary>A horizontal line.</summary>
    public static Image Divider(Component parent, string name, Vector2 anchor, Vector2 offset, float width)
    {
        Image line = UiFactory.Panel(parent, name, MenuTheme.LINE, 0f);
        line.PointerTarget = false;
        line.Rect.Place(anchor, offset, new Vector2(width, 2f));
        return line;
    }

    /// <summary>A full-screen dim behind a panel; as a behaviour with an enabled flag it serves as a panel's background effect.</summary>
    public static Image Scrim(Component parent, string name, Color? color = null)
    {
        Image scrim = UiFactory.Panel(parent, name, color ?? MenuTheme.SCRIM, 0f);
        scrim.Rect.Stretch();
        return scrim;
    }
}
