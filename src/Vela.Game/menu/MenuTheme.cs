/*
 * Holds the menus' shared colours, type sizes and corner radii; the colours are read from Palette
 * once, when this class initialises, so a shade is changed there.
 */
namespace Vela;

/// <summary>The menus' colours and type sizes: a night-blue scheme with a green accent.</summary>
public static class MenuTheme
{
    public static readonly Color NIGHT = Palette.NIGHT;
    public static readonly Color SCRIM = Palette.SCRIM;
    public static readonly Color PANEL = Palette.PANEL;
    public static readonly Color PANEL_SOLID = Palette.PANEL_SOLID;
    public static readonly Color RAISED = Palette.RAISED;
    public static readonly Color SHADOW = Palette.SHADOW;
    public static readonly Color LINE = Palette.LINE;
    public static readonly Color TEXT = Palette.TEXT;
    public static readonly Color TEXT_MUTED = Palette.TEXT_MUTED;
    public static readonly Color TEXT_FAINT = Palette.TEXT_FAINT;
    public static readonly Color ACCENT = Palette.ACCENT;
    public static readonly Color ON_ACCENT = Palette.ON_ACCENT;
    public static readonly Color BLUE = Palette.BLUE;
    public static readonly Color AMBER = Palette.AMBER;
    public static readonly Color DANGER = Palette.DANGER;

    /// <summary>
    /// Sizes and radii are const because MenuKit uses BODY and RADIUS as default parameter values,
    /// which C# accepts only as compile-time constants.
    /// </summary>
    public const float TITLE = 64f;
    public const float H1 = 34f;
    public const float H2 = 26f;
    public const float BODY = 21f;
    public const float SMALL = 17f;

    public const float RADIUS = 16f;
    /// <summary>
    /// MenuKit.Button caps this at half the button's height, so a button 20 high gets 10.
    /// </summary>
    public const float BUTTON_RADIUS = 12f;
}
