/*
 * Draws UI rectangles, sprites, text and clip regions with raylib, converting from bottom-left to
 * top-left coordinates. BeginFrame must run before any drawing, because it stores the screen
 * height used by every flip, and EndFrame closes a clip left open. Textures and render targets
 * come from the backend, fonts from the cache. Text that fits on one line is measured and drawn
 * directly, while other text goes through Layout, which remembers its line breaks. Clips form a
 * stack whose top is the active scissor rectangle.
 */
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using EngineColor = Vela.Engine.Mathematics.Color;
using Material = Vela.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// The UI's drawing calls on raylib. Engine rectangles have their origin at the bottom-left; this
/// is the one place that flips them to raylib's top-left. Sprite rectangles are in texture pixels
/// measured from the texture's bottom-left too. Positive rotation turns counter-clockwise.
/// </summary>
public sealed class RaylibCanvasPainter : ICanvasPainter, IDisposable
{
    private readonly RaylibRenderBackend backend;
    private readonly FontCache fonts;
    private readonly Stack<Rect> clips = new();
    /// <summary>
    /// The font is not in the key because this class asks the cache only for the regular weight, so
    /// the size alone decides it.
    /// </summary>
    private readonly Dictionary<(string Text, float Size, float Width), List<string>> layouts = [];
    /// <summary>
    /// Read once a frame, so that all flips within the frame agree.
    /// </summary>
    private int screenHeight;

    internal RaylibCanvasPainter(RaylibRenderBackend backend, FontCache fonts)
    {
        this.backend = backend;
        this.fonts = fonts;
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    internal void BeginFrame()
    {
        screenHeight = Raylib.GetScreenHeight();
        clips.Clear();
    }

    internal void EndFrame()
    {
        // A push without its pop would otherwise leave the scissor on for whatever is drawn next.
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    public void FillRect(Rect rect, EngineColor color)
    {
        if (color.a <= 0f)
        {
            return;
        }
        Raylib.DrawRectangleRec(ToRl(rect), RaylibRenderBackend.ToRl(color));
    }

    public void FillRoundedRect(Rect rect, float radius, EngineColor color)
    {
        if (color.a <= 0f || rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }
        float shortest = MathF.Min(rect.width, rect.height);
        // Raylib wants the radius as a fraction of half the shorter side. A 100x40 rectangle with
        // radius 10 gives 2 * 10 / 40 = 0.5; from radius 20 on it is 1 and the short ends are half
        // circles.
        float roundness = shortest > 0f ? Mathf.Clamp01(2f * radius / shortest) : 0f;
        if (roundness <= 0f)
        {
            FillRect(rect, color);
            return;
        }
        // The corner segments grow with the radius: radius 10 gives 5, and the upper limit of 16
        // is reached at 32.
        Raylib.DrawRectangleRounded(ToRl(rect), roundness, Math.Clamp((int)(radius / 2f), 4, 16), RaylibRenderBackend.ToRl(color));
    }

    public void DrawRectOutline(Rect rect, float thickness, EngineColor color)
    {
        if (color.a <= 0f)
        {
            return;
        }
        Raylib.DrawRectangleLinesEx(ToRl(rect), thickness, RaylibRenderBackend.ToRl(color));
    }

    public void DrawSprite(Sprite sprite, Rect rect, EngineColor tint, float rotationDegrees = 0f)
    {
        Texture2D tex = backend.TextureFor(sprite.Texture);
        Rectangle src = Source(sprite, sprite.Rect);
        Rectangle dst = ToRl(rect);
        if (rotationDegrees == 0f)
        {
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RaylibRenderBackend.ToRl(tint));
            return;
        }
        // Raylib places the origin at the destination's position and turns around it. Moving the
        // position by the same half size keeps the sprite where it was: x = 100 with width 40
        // becomes 120 with origin 20.
        var origin = new Vector2(dst.Width / 2f, dst.Height / 2f);
        dst.X += origin.X;
        dst.Y += origin.Y;
        // Raylib's positive angle turns clockwise on screen, hence the minus sign.
        Raylib.DrawTexturePro(tex, src, dst, origin, -rotationDegrees, RaylibRenderBackend.ToRl(tint));
    }

    public void DrawSpriteSliced(Sprite sprite, Rect rect, EngineColor tint, float borderScale = 1f)
    {
        if (!sprite.HasBorder)
        {
            DrawSprite(sprite, rect, tint);
            return;
        }
        float l = sprite.BorderLeft * borderScale, r = sprite.BorderRight * borderScale;
        float b = sprite.BorderBottom * borderScale, t = sprite.BorderTop * borderScale;
        // Borders wider than the rectangle shrink together, as the corners must still meet.
        float sx = l + r > rect.width && l + r > 0f ? rect.width / (l + r) : 1f;
        // Borders of 30 and 10 in a rectangle 20 high scale by 0.5 to 15 and 5; they meet exactly
        // and the middle row becomes empty.
        float sy = b + t > rect.height && b + t > 0f ? rect.height / (b + t) : 1f;
        l *= sx;
        r *= sx;
        b *= sy;
        t *= sy;
        Rect s = sprite.Rect;
        // Four cut lines per axis bound the nine cells. The destination cuts use the scaled
        // borders and the source cuts the sprite's own, so narrowed corners are squeezed, not
        // cropped.
        Span<float> dx = stackalloc float[] { rect.x, rect.x + l, rect.xMax - r, rect.xMax };
        Span<float> dy = stackalloc float[] { rect.y, rect.y + b, rect.yMax - t, rect.yMax };
        Span<float> tx = stackalloc float[] { s.x, s.x + sprite.BorderLeft, s.xMax - sprite.BorderRight, s.xMax };
        Span<float> ty = stackalloc float[] { s.y, s.y + sprite.BorderBottom, s.yMax - sprite.BorderTop, s.yMax };
        Texture2D tex = backend.TextureFor(sprite.Texture);
        RlColor c = RaylibRenderBackend.ToRl(tint);
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var d = Rect.MinMax(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                var src = Rect.MinMax(tx[i], ty[j], tx[i + 1], ty[j + 1]);
                // A border of zero or a middle squeezed away leaves an empty cell, which is
                // skipped.
                if (d.width <= 0f || d.height <= 0f || src.width <= 0f || src.height <= 0f)
                {
                    continue;
                }
                Raylib.DrawTexturePro(tex, Source(sprite, src), ToRl(d), Vector2.Zero, 0f, c);
            }
        }
    }

    public void DrawSpriteFilled(Sprite sprite, Rect rect, EngineColor tint, FillMethod method, float amount, bool reverse)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f)
        {
            return;
        }
        if (amount >= 1f)
        {
            DrawSprite(sprite, rect, tint);
            return;
        }
        Rect s = sprite.Rect;
        switch (method)
        {
            case FillMethod.HORIZONTAL:
            {
                // Rectangle and source are cut by the same fraction, so the picture is uncovered
                // and not squashed. At width 200 and amount 0.25, 50 pixels show from the left
                // edge, or from x + 150 when reversed.
                float w = rect.width * amount, sw = s.width * amount;
                Rect d = reverse ? new Rect(rect.xMax - w, rect.y, w, rect.height) : new Rect(rect.x, rect.y, w, rect.height);
                Rect src = reverse ? new Rect(s.xMax - sw, s.y, sw, s.height) : new Rect(s.x, s.y, sw, s.height);
                Raylib.DrawTexturePro(backend.TextureFor(sprite.Texture), Source(sprite, src), ToRl(d), Vector2.Zero, 0f, RaylibRenderBackend.ToRl(tint));
                break;
            }
            case FillMethod.VERTICAL:
            {
                // Fills from the bottom up, as engine y points up; reversed, it starts at the top.
                float h = rect.height * amount, sh = s.height * amount;
                Rect d = reverse ? new Rect(rect.x, rect.yMax - h, rect.width, h) : new Rect(rect.x, rect.y, rect.width, h);
                Rect src = reverse ? new Rect(s.x, s.yMax - sh, s.width, sh) : new Rect(s.x, s.y, s.width, sh);
                Raylib.DrawTexturePro(backend.TextureFor(sprite.Texture), Source(sprite, src), ToRl(d), Vector2.Zero, 0f, RaylibRenderBackend.ToRl(tint));
                break;
            }
            default:
                DrawRadial(sprite, rect, tint, amount, reverse);
                break;
        }
    }

    public void DrawRenderTexture(RenderTexture texture, Rect rect, EngineColor tint, bool mirrorX = false)
    {
        Texture2D t = backend.TargetFor(texture);
        // Render targets are stored bottom-up: a negative source height turns them right way up.
        var src = new Rectangle(0, 0, mirrorX ? -t.Width : t.Width, -t.Height);
        Raylib.DrawTexturePro(t, src, ToRl(rect), Vector2.Zero, 0f, RaylibRenderBackend.ToRl(tint));
    }

    public void DrawText(string text, Rect rect, float fontSize, EngineColor color, TextAlign align, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.a <= 0f)
        {
            return;
        }
        Font font = fonts.Get(fontSize);
        // Zero stands for no width limit, here and in SingleLine and Layout.
        float maxWidth = wrap ? rect.width : 0f;
        float lineHeight = fontSize * TextLayout.LINE_SPACING;
        if (SingleLine(font, text, fontSize, maxWidth, out float width))
        {
            // Most texts (and all that change every frame: timers, speeds) take this way, which keeps nothing.
            DrawLine(font, text, width, rect, Top(rect, align, lineHeight), lineHeight, fontSize, align, RaylibRenderBackend.ToRl(color));
            return;
        }
        List<string> lines = Layout(font, text, fontSize, maxWidth);
        // The block is aligned as a whole by its full height; each line then steps down, since y
        // grows downwards in raylib's space.
        float y = Top(rect, align, lines.Count * lineHeight);
        RlColor c = RaylibRenderBackend.ToRl(color);
        foreach (string line in lines)
        {
            DrawLine(font, line, Measure(font, line, fontSize), rect, y, lineHeight, fontSize, align, c);
            y += lineHeight;
        }
    }

    /// <summary>The top of a block of text <paramref name="total"/> high, aligned in the rectangle, in raylib's top-left space.</summary>
    private float Top(Rect rect, TextAlign align, float total)
    {
        // On a screen 720 high, a rectangle whose upper edge is at 700 starts 20 pixels from the
        // top.
        float top = screenHeight - rect.yMax;
        return align switch
        {
            TextAlign.UPPER_LEFT or TextAlign.UPPER_CENTER or TextAlign.UPPER_RIGHT => top,
            TextAlign.MIDDLE_LEFT or TextAlign.MIDDLE_CENTER or TextAlign.MIDDLE_RIGHT => top + (rect.height - total) / 2f,
            _ => top + rect.height - total,
        };
    }

    private static void DrawLine(Font font, string line, float w, Rect rect, float y, float lineHeight, float fontSize, TextAlign align, RlColor c)
    {
        float x = align switch
        {
            TextAlign.UPPER_LEFT or TextAlign.MIDDLE_LEFT or TextAlign.LOWER_LEFT => rect.x,
            TextAlign.UPPER_CENTER or TextAlign.MIDDLE_CENTER or TextAlign.LOWER_CENTER => rect.x + (rect.width - w) / 2f,
            _ => rect.xMax - w,
        };
        // An empty line draws nothing, but the caller still advances by its height.
        if (line.Length > 0)
        {
            // The text is centred in its line height, so 20 px text in a 24 px line moves down by
            // 2. Rounding to whole pixels keeps the glyphs from being blurred across two.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - fontSize) / 2f)), fontSize, 0f, c);
        }
    }

    /// <summary>Whether the text is one line as it stands (no line break, and it fits when wrapping), and its width.</summary>
    private static bool SingleLine(Font font, string text, float size, float maxWidth, out float width)
    {
        // With a line break the method returns false and leaves the width at 0, so callers use the
        // width only on true.
        width = 0f;
        if (text.Contains('\n'))
        {
            return false;
        }
        width = Measure(font, text, size);
        return maxWidth <= 0f || width <= maxWidth;
    }

    /// <summary>
    /// Follows the same route as DrawText, so a measured size matches what is drawn. The height
    /// counts full line heights, and empty text measures zero.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, float maxWidth = 0f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return Vector2.Zero;
        }
        Font font = fonts.Get(fontSize);
        if (SingleLine(font, text, fontSize, maxWidth, out float width))
        {
            return new Vector2(width, fontSize * TextLayout.LINE_SPACING);
        }
        List<string> lines = Layout(font, text, fontSize, maxWidth);
        float w = 0f;
        foreach (string l in lines)
        {
            w = MathF.Max(w, Measure(font, l, fontSize));
        }
        return new Vector2(w, lines.Count * fontSize * TextLayout.LINE_SPACING);
    }

    public void PushClip(Rect rect)
    {
        if (clips.Count > 0)
        {
            Rect p = clips.Peek();
            // Intersecting with the parent keeps a nested clip from drawing outside it.
            rect = Rect.MinMax(MathF.Max(rect.xMin, p.xMin), MathF.Max(rect.yMin, p.yMin), MathF.Min(rect.xMax, p.xMax), MathF.Min(rect.yMax, p.yMax));
            // Clips that do not overlap, such as 0–100 and 150–200, put the right edge at 100 and
            // the left at 150; an empty rectangle replaces that, so nothing shows.
            if (rect.width < 0f || rect.height < 0f)
            {
                rect = new Rect(rect.x, rect.y, 0f, 0f);
            }
        }
        // The stack holds the intersected rectangle, so PopClip can reapply a parent without
        // recomputing it.
        clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }
        clips.Pop();
        if (clips.Count > 0)
        {
            // Ending scissor mode here would lift the parent's clip as well, so the parent is
            // applied again.
            ApplyClip(clips.Peek());
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// The painter disposes the cache it was given, so no other user may need those fonts
    /// afterwards.
    /// </summary>
    public void Dispose() => fonts.Dispose();

    private void ApplyClip(Rect r)
    {
        // BeginScissorMode takes top-left coordinates and flushes the pending batch itself.
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(screenHeight - r.yMax), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }

    /// <summary>Line breaks of a text of several lines, kept while the same texts are drawn frame after frame.</summary>
    private List<string> Layout(Font font, string text, float size, float maxWidth)
    {
        // Every non-positive width becomes 0, so unwrapped copies of a text share one entry.
        var key = (text, size, maxWidth > 0f ? maxWidth : 0f);
        if (layouts.TryGetValue(key, out List<string>? lines))
        {
            return lines;
        }
        // Bounds the memory taken by texts that keep changing: the whole cache is dropped and
        // refills as texts are drawn.
        if (layouts.Count > 2048)
        {
            layouts.Clear();
        }
        lines = BreakLines(font, text, size, key.Item3);
        layouts[key] = lines;
        // The cached list itself is returned, so callers must only read it.
        return lines;
    }

    // Apart from Layout, so the measuring closure is made only when a text is broken anew.
    private static List<string> BreakLines(Font font, string text, float size, float maxWidth) =>
        TextLayout.Lines(text, maxWidth, s => Measure(font, s, size));

    private static float Measure(Font font, string s, float size) => s.Length == 0 ? 0f : Raylib.MeasureTextEx(font, s, size, 0f).X;

    /// <summary>
    /// Raylib's y is the distance down to the upper edge: y = 20 and height 30 on a 720 high screen
    /// give 670.
    /// </summary>
    private Rectangle ToRl(Rect r) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    /// <summary>A sprite's sub-rectangle (bottom-left texture pixels) as raylib's top-left source rectangle.</summary>
    private static Rectangle Source(Sprite sprite, Rect r) => new(r.x, sprite.Texture.Height - r.yMax, r.width, r.height);

    /// <summary>A clockwise sweep from 12 o'clock (counter-clockwise when reversed), as textured triangles.</summary>
    private void DrawRadial(Sprite sprite, Rect rect, EngineColor tint, float amount, bool reverse)
    {
        Texture2D tex = backend.TextureFor(sprite.Texture);
        RlColor c = RaylibRenderBackend.ToRl(tint);
        Rect s = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Vector2 center = rect.center;
        // A full turn takes 64 slices and a quarter 16; a tiny amount still gets 2.
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        // Culling takes effect when a batch is drawn, not when it is queued. Shapes already queued
        // are therefore drawn first, and the sweep itself is drawn below before culling is turned
        // back on.
        Rlgl.DrawRenderBatchActive();
        // Reversing the sweep also reverses the triangles' winding, so with culling on one
        // direction would vanish.
        Rlgl.DisableBackfaceCulling();
        // After Begin: starting a new kind of batch resets the batch's texture.
        Rlgl.Begin(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 prev = EdgePoint(0f);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = EdgePoint(amount * i / steps);
            Emit(center);
            Emit(prev);
            Emit(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Vector2 EdgePoint(float turn)
        {
            // Sine for x and cosine for y start the turn at the top: 0.25 points right, or left
            // when reversed.
            float ang = turn * MathF.Tau * (reverse ? -1f : 1f);
            var dir = new Vector2(MathF.Sin(ang), MathF.Cos(ang));
            float hx = rect.width / 2f, hy = rect.height / 2f;
            // Scales the direction until it meets the nearer side. In a 100x60 rectangle, an
            // eighth of a turn gives k of about 42.4 and the offset (30, 30), on the top edge. The
            // small minimum avoids dividing by a zero size.
            float k = 1f / MathF.Max(MathF.Abs(dir.X) / MathF.Max(hx, 1e-6f), MathF.Abs(dir.Y) / MathF.Max(hy, 1e-6f));
            return center + dir * k;
        }

        void Emit(Vector2 p)
        {
            // The point's fraction of the rectangle picks the same fraction of the sprite, so the
            // picture stays still while the sweep uncovers it.
            float u = (p.X - rect.x) / MathF.Max(rect.width, 1e-6f), v = (p.Y - rect.y) / MathF.Max(rect.height, 1e-6f);
            // The v coordinate is flipped because the sprite's rectangle counts from the texture's
            // bottom; the vertex below is flipped likewise.
            Rlgl.TexCoord2f((s.x + u * s.width) / tw, (th - (s.y + v * s.height)) / th);
            Rlgl.Vertex2f(p.X, screenHeight - p.Y);
        }
    }
}
