namespace Vela.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="Canvas.ConstantScale"/>.</summary>
    CONSTANT,

    /// <summary>The reference resolution is scaled to the screen, matching width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    SCALE_WITH_SCREEN,
}
