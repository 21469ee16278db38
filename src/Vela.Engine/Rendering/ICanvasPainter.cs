using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>
/// What the user interface draws with; the window host implements it, the headless host measures
/// only. Rectangles are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public interface ICanvasPainter
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    void FillRect(Rect rect, Color color);

    /// <summary>A rectangle with rounded corners (radius in pixels); panels and buttons.</summary>
    void FillRoundedRect(Rect rect, float radius, Color color);

    void DrawRectOutline(Rect rect, float thickness, Color color);

    /// <summary>Draws a sprite stretched into the rectangle, rotated by degrees about the rectangle's centre.</summary>
    void DrawSprite(Sprite sprite, Rect rect, Color tint, float rotationDegrees = 0f);

    /// <summary>Nine-slice drawing using the sprite's borders (border pixels scaled by <paramref name="borderScale"/>).</summary>
    void DrawSpriteSliced(Sprite sprite, Rect rect, Color tint, float borderScale = 1f);

    /// <summary>Draws the filled part (0..1) of a sprite.</summary>
    void DrawSpriteFilled(Sprite sprite, Rect rect, Color tint, FillMethod method, float amount, bool reverse);

    void DrawRenderTexture(RenderTexture texture, Rect rect, Color tint, bool mirrorX = false);

    /// <summary>Draws text in the rectangle; wraps at its width when asked.</summary>
    void DrawText(string text, Rect rect, float fontSize, Color color, TextAlign align, bool wrap);

    /// <summary>Size in pixels of the text drawn at this size, wrapped at <paramref name="maxWidth"/> when positive.</summary>
    System.Numerics.Vector2 MeasureText(string text, float fontSize, float maxWidth = 0f);

    /// <summary>Clips the following drawing to the rectangle (intersected with the current clip).</summary>
    void PushClip(Rect rect);

    void PopClip();
}
