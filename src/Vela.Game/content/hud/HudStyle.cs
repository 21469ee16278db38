namespace Vela;

/// <summary>The look of the game screen: dark translucent cards, white text, the green accent of the logo.</summary>
public static class HudStyle
{
    public static readonly Color CARD = new(0.07f, 0.08f, 0.10f, 0.82f);
    public static readonly Color CARD_SOLID = new(0.09f, 0.10f, 0.12f, 0.96f);
    public static readonly Color ACCENT = new(0.30f, 0.78f, 0.45f, 1f);
    public static readonly Color DANGER = new(0.92f, 0.30f, 0.25f, 1f);
    public static readonly Color TEXT = new(1f, 1f, 1f, 0.96f);
    public static readonly Color MUTED = new(1f, 1f, 1f, 0.62f);
    public static readonly Color BUTTON = new(0.22f, 0.24f, 0.28f, 1f);
    public static readonly Color DIM = new(0f, 0f, 0f, 0.55f);
    public static readonly Color GEAR_IDLE = new(1f, 1f, 1f, 0.55f);
    public static readonly Color GEAR_SELECTED = new(0.35f, 1f, 0.5f, 1f);
    public static readonly Color STAGE_REACHED = new(0.30f, 0.90f, 0.45f, 1f);
    public static readonly Color STAGE_OPEN = new(1f, 1f, 1f, 0.28f);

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
