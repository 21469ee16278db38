namespace Vela;

/// <summary>
/// The game's colours, in one place: a night-blue scheme with the green accent of the logo for the
/// menus, dark translucent cards over the driving view. The menus' theme and the HUD's style take theirs from here.
/// </summary>
public static class Palette
{
    // Menus.
    public static readonly Color NIGHT = new(0.043f, 0.055f, 0.094f, 1f);
    public static readonly Color SCRIM = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color PANEL = new(0.075f, 0.094f, 0.15f, 0.95f);
    public static readonly Color PANEL_SOLID = new(0.075f, 0.094f, 0.15f, 1f);
    public static readonly Color RAISED = new(0.13f, 0.16f, 0.24f, 1f);
    public static readonly Color SHADOW = new(0f, 0f, 0f, 0.35f);
    public static readonly Color LINE = new(1f, 1f, 1f, 0.08f);
    public static readonly Color OVERLAY = new(0.02f, 0.02f, 0.04f, 0.82f);

    // Text and signals, everywhere.
    public static readonly Color TEXT = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color TEXT_MUTED = new(0.68f, 0.73f, 0.82f, 1f);
    public static readonly Color TEXT_FAINT = new(0.5f, 0.55f, 0.65f, 1f);
    public static readonly Color ACCENT = new(0.22f, 0.82f, 0.54f, 1f);
    public static readonly Color ON_ACCENT = new(0.03f, 0.13f, 0.08f, 1f);
    public static readonly Color BLUE = new(0.29f, 0.55f, 1f, 1f);
    public static readonly Color AMBER = new(1f, 0.74f, 0.22f, 1f);
    public static readonly Color DANGER = new(0.93f, 0.34f, 0.36f, 1f);

    // Over the driving view.
    public static readonly Color CARD = new(0.07f, 0.08f, 0.10f, 0.82f);
    public static readonly Color CARD_SOLID = new(0.09f, 0.10f, 0.12f, 0.96f);
    public static readonly Color BUTTON = new(0.22f, 0.24f, 0.28f, 1f);
    public static readonly Color DIM = new(0f, 0f, 0f, 0.55f);
    public static readonly Color HUD_TEXT = new(1f, 1f, 1f, 0.96f);
    public static readonly Color HUD_MUTED = new(1f, 1f, 1f, 0.62f);
    public static readonly Color GEAR_IDLE = new(1f, 1f, 1f, 0.55f);
    public static readonly Color STAGE_OPEN = new(1f, 1f, 1f, 0.28f);
}
