/*
 * Chooses one painter call per Paint from the sprite, the type and the fill settings. Without a
 * sprite it fills a plain or rounded rectangle, which FilledPart first trims for horizontal and
 * vertical fills. With a sprite, the type selects the sliced, filled or simple drawing call.
 * Nothing is cached, so property changes show at the next Paint.
 */
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>A sprite (simple, nine-sliced or partly filled) or, without a sprite, a plain or rounded rectangle.</summary>
public sealed class Image : Graphic
{
    [KeepOnClone] private Sprite? sprite;
    [KeepOnClone] private ImageType type;
    [KeepOnClone] private FillMethod fillMethod = FillMethod.HORIZONTAL;
    [KeepOnClone] private float fillAmount = 1f;
    [KeepOnClone] private bool fillReverse;
    [KeepOnClone] private float cornerRadius;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>0..1, for <see cref="ImageType.FILLED"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }

    public bool FillReverse
    {
        get => fillReverse;
        set => fillReverse = value;
    }

    /// <summary>Corner radius in canvas units of a sprite-less panel; 0 draws a plain rectangle.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    protected internal override void Paint(in UiPaintArgs args)
    {
        Color c = PaintColor(args);
        if (c.a <= 0f)
        {
            return;
        }
        ICanvasPainter p = args.Painter;
        if (sprite == null)
        {
            Rect r = args.Rect;
            // A radial fill cannot be expressed as a smaller rectangle, so without a sprite it is
            // drawn whole.
            if (type == ImageType.FILLED && fillMethod != FillMethod.RADIAL_360)
            {
                r = FilledPart(r);
            }
            if (cornerRadius > 0f)
            {
                p.FillRoundedRect(r, cornerRadius * args.Scale, c);
            }
            else
            {
                p.FillRect(r, c);
            }
            return;
        }
        switch (type)
        {
            // A sliced image whose sprite has no border falls through to the simple case, the only
            // one that passes the rotation on.
            case ImageType.SLICED when sprite.HasBorder:
                p.DrawSpriteSliced(sprite, args.Rect, c, args.Scale);
                break;
            case ImageType.FILLED:
                p.DrawSpriteFilled(sprite, args.Rect, c, fillMethod, fillAmount, fillReverse);
                break;
            default:
                p.DrawSprite(sprite, args.Rect, c, args.Rotation);
                break;
        }
    }

    /// <summary>
    /// Trims one axis and keeps the other. A width of 200 at x 10 filled to 0.25 becomes 50 wide,
    /// starting at 10, or at 210 - 50 = 160 when reversed.
    /// </summary>
    private Rect FilledPart(Rect r)
    {
        if (fillMethod == FillMethod.HORIZONTAL)
        {
            float w = r.width * fillAmount;
            return new Rect(fillReverse ? r.xMax - w : r.x, r.y, w, r.height);
        }
        float h = r.height * fillAmount;
        return new Rect(r.x, fillReverse ? r.yMax - h : r.y, r.width, h);
    }
}
