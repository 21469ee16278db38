/*
 * Fulfils the canvas painter contract without showing anything: each drawing call only raises a
 * counter, and text is recorded as well, so a caller can check afterwards what was painted. Text
 * size comes from character counts alone, with no font involved, and longer text goes through the
 * shared line layout. Call Clear before a new round of painting to start the counter and the text
 * list afresh.
 */
namespace Vela.Engine.Rendering;

/// <summary>
/// A painter that draws nothing and measures text with a fixed advance (0.55 × size a character),
/// for the headless host and tests. It remembers the texts painted since <see cref="Clear"/>.
/// </summary>
public sealed class MeasuringPainter : ICanvasPainter
{
    public const float ADVANCE = 0.55f;

    /// <summary>
    /// Clips are only stacked; no drawing call reads them, so shapes and texts outside the clip
    /// still count.
    /// </summary>
    private readonly Stack<Mathematics.Rect> clips = new();

    public MeasuringPainter(int width = 0, int height = 0)
    {
        FixedWidth = width;
        FixedHeight = height;
    }

    private int FixedWidth { get; }

    private int FixedHeight { get; }

    /// <summary>
    /// A fixed size of zero or less means none was given, and the platform's screen is then read on
    /// each access.
    /// </summary>
    public int ScreenWidth => FixedWidth > 0 ? FixedWidth : Platform.Screen.Width;

    public int ScreenHeight => FixedHeight > 0 ? FixedHeight : Platform.Screen.Height;

    /// <summary>Texts passed to <see cref="DrawText"/> since the last <see cref="Clear"/>.</summary>
    public List<string> DrawnTexts { get; } = [];

    /// <summary>Number of drawing calls since the last <see cref="Clear"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Clips still on the stack stay there.
    /// </summary>
    public void Clear()
    {
        DrawnTexts.Clear();
        DrawCalls = 0;
    }

    public void FillRect(Mathematics.Rect rect, Mathematics.Color color) => DrawCalls++;

    public void FillRoundedRect(Mathematics.Rect rect, float radius, Mathematics.Color color) => DrawCalls++;

    public void DrawRectOutline(Mathematics.Rect rect, float thickness, Mathematics.Color color) => DrawCalls++;

    public void DrawSprite(Sprite sprite, Mathematics.Rect rect, Mathematics.Color tint, float rotationDegrees = 0) => DrawCalls++;

    public void DrawSpriteSliced(Sprite sprite, Mathematics.Rect rect, Mathematics.Color tint, float borderScale = 1) => DrawCalls++;

    public void DrawSpriteFilled(Sprite sprite, Mathematics.Rect rect, Mathematics.Color tint, FillMethod method, float amount, bool reverse) => DrawCalls++;

    public void DrawRenderTexture(RenderTexture texture, Mathematics.Rect rect, Mathematics.Color tint, bool mirrorX = false) => DrawCalls++;

    public void DrawText(string text, Mathematics.Rect rect, float fontSize, Mathematics.Color color, TextAlign align, bool wrap)
    {
        DrawCalls++;
        DrawnTexts.Add(text);
    }

    public System.Numerics.Vector2 MeasureText(string text, float fontSize, float maxWidth = 0)
    {
        // Four characters at size 20 give 4 × 0.55 × 20 = 44. Empty text has width 0 but keeps the
        // height of one line.
        float width = text.Length * ADVANCE * fontSize;
        if (!text.Contains('\n') && (maxWidth <= 0f || width <= maxWidth))
        {
            // One line as it stands: no layout to build.
            return new System.Numerics.Vector2(width, fontSize * TextLayout.LINE_SPACING);
        }
        return MeasureLines(text, fontSize, maxWidth);
    }

    private static System.Numerics.Vector2 MeasureLines(string text, float fontSize, float maxWidth)
    {
        // The layout gets the same advance that measures the lines below, so breaks and widths
        // agree.
        List<string> lines = TextLayout.Lines(text, maxWidth, s => s.Length * ADVANCE * fontSize);
        float w = 0f;
        foreach (string l in lines)
        {
            w = MathF.Max(w, l.Length * ADVANCE * fontSize);
        }
        return new System.Numerics.Vector2(w, lines.Count * fontSize * TextLayout.LINE_SPACING);
    }

    public void PushClip(Mathematics.Rect rect) => clips.Push(rect);

    public void PopClip()
    {
        // A pop without a matching push is ignored; Pop on an empty stack would throw.
        if (clips.Count > 0)
        {
            clips.Pop();
        }
    }
}
