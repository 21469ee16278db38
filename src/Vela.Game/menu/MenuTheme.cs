namespace Vela;

/// <summary>The menus' colours and type sizes: a night-blue scheme with a green accent.</summary>
public static class MenuTheme
{
    public static readonly Color NIGHT = new(0.043f, 0.055f, 0.094f, 1f);
    public static readonly Color SCRIM = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color PANEL = new(0.075f, 0.094f, 0.15f, 0.95f);
    public static readonly Color PANEL_SOLID = new(0.075f, 0.094f, 0.15f, 1f);
    public static readonly Color RAISED = new(0.13f, 0.16f, 0.24f, 1f);
    public static readonly Color SHADOW = new(0f, 0f, 0f, 0.35f);
    public static readonly Color LINE = new(1f, 1f, 1f, 0.08f);
    public static readonly Color TEXT = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color TEXT_MUTED = new(0.68f, 0.73f, 0.82f, 1f);
    public static readonly Color TEXT_FAINT = new(0.5f, 0.55f, 0.65f, 1f);
    public static readonly Color ACCENT = new(0.22f, 0.82f, 0.54f, 1f);
    public static readonly Color ON_ACCENT = new(0.03f, 0.13f, 0.08f, 1f);
    public static readonly Color BLUE = new(0.29f, 0.55f, 1f, 1f);
    public static readonly Color AMBER = new(1f, 0.74f, 0.22f, 1f);
    public static readonly Color DANGER = new(0.93f, 0.34f, 0.36f, 1f);

    public const float TITLE = 64f;
    public const float H1 = 34f;
    public const float H2 = 26f;
    public const float BODY = 21f;
    public const float SMALL = 17f;

    public const float RADIUS = 16f;
    public const float BUTTON_RADIUS = 12f;
}
