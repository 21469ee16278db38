namespace Vela;

/// <summary>The look of the game screen: dark translucent cards, white text, the green accent of the logo.</summary>
public static class HudStyle
{
    public static readonly Color CARD = Palette.CARD;
    public static readonly Color CARD_SOLID = Palette.CARD_SOLID;
    public static readonly Color ACCENT = Palette.ACCENT;
    public static readonly Color DANGER = Palette.DANGER;
    public static readonly Color TEXT = Palette.HUD_TEXT;
    public static readonly Color MUTED = Palette.HUD_MUTED;
    public static readonly Color BUTTON = Palette.BUTTON;
    public static readonly Color DIM = Palette.DIM;
    public static readonly Color GEAR_IDLE = Palette.GEAR_IDLE;
    public static readonly Color STAGE_REACHED = Palette.ACCENT;
    public static readonly Color STAGE_OPEN = Palette.STAGE_OPEN;

    /// <summary>The driving HUD: below the driving controls (10), which must stay reachable.</summary>
    public const int HUD_SORT_ORDER = 5;

    /// <summary>Result and pause panels: above everything of the game, below an advert.</summary>
    public const int PANEL_SORT_ORDER = 20;

    /// <summary>A rounded button of the panels: <paramref name="primary"/> ones in the accent colour.</summary>
    public static Button Button(Component parent, string name, string label, Action onClick, bool primary = false, float fontSize = 26f)
    {
        Button b = UiFactory.Button(parent, name, label, onClick, primary ? ACCENT : BUTTON, fontSize);
        if (b.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Color = TEXT;
        }
        b.Colors = new ControlColors
        {
            normal = Color.white,
            hovered = new Color(1.15f, 1.15f, 1.15f, 1f),
            pressed = new Color(0.8f, 0.8f, 0.8f, 1f),
            focused = new Color(1.1f, 1.1f, 1.1f, 1f),
            disabled = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        };
        return b;
    }

    public static Text Label(Component parent, string name, string value, float size, Color color, TextAlign align = TextAlign.MIDDLE_CENTER)
    {
        Text t = UiFactory.Text(parent, name, value, size, color, align);
        return t;
    }
}
