using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>Everything a graphic needs to paint itself.</summary>
public readonly struct UiPaintArgs
{
    internal UiPaintArgs(ICanvasPainter painter, Rect rect, float alpha, float scale, float rotation)
    {
        Painter = painter;
        Rect = rect;
        Alpha = alpha;
        Scale = scale;
        Rotation = rotation;
    }

    public ICanvasPainter Painter { get; }

    /// <summary>The element's rectangle on screen, pixels.</summary>
    public Rect Rect { get; }

    /// <summary>Opacity from the canvas groups above.</summary>
    public float Alpha { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Counter-clockwise degrees (the z rotation of the element and its parents).</summary>
    public float Rotation { get; }
}

/// <summary>
/// A visible UI element: a colour, and whether it takes pointer events (<see cref="PointerTarget"/>).
/// Needs a <see cref="UiRect"/> on its object (one is added when missing).
/// </summary>
public abstract class Graphic : Behaviour
{
    [KeepOnClone] private Color color = Color.white;
    [KeepOnClone] private bool pointerTarget = true;
    private Color stateTint = Color.white;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Pointer events stop at this graphic (and go to its receivers or its parents').</summary>
    public bool PointerTarget
    {
        get => pointerTarget;
        set => pointerTarget = value;
    }

    /// <summary>A tint multiplied into the colour: controls set it on their target graphic for hover, press and disabled states.</summary>
    public Color StateTint
    {
        get => stateTint;
        set => stateTint = value;
    }

    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public Canvas? Canvas => Canvas.LayerOf(SceneObject);

    /// <summary>The colour to paint with: colour, state tint and group alpha.</summary>
    protected Color PaintColor(in UiPaintArgs args)
    {
        Color c = color * stateTint;
        c.a *= args.Alpha;
        return c;
    }

    protected internal abstract void Paint(in UiPaintArgs args);
}

public enum ImageType
{
    SIMPLE,
    SLICED,
    FILLED,
}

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

/// <summary>A texture or a render target shown as it is (mirrors, previews).</summary>
public sealed class RawImage : Graphic
{
    [KeepOnClone] private Texture? texture;
    [KeepOnClone] private RenderTexture? renderTexture;
    [KeepOnClone] private bool mirrorX;
    private Sprite? textureSprite;

    public Texture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            textureSprite = null;
        }
    }

    /// <summary>Drawn instead of <see cref="Texture"/> when set.</summary>
    public RenderTexture? RenderTexture
    {
        get => renderTexture;
        set => renderTexture = value;
    }

    public bool MirrorX
    {
        get => mirrorX;
        set => mirrorX = value;
    }

    protected internal override void Paint(in UiPaintArgs args)
    {
        Color c = PaintColor(args);
        if (c.a <= 0f)
        {
            return;
        }
        if (renderTexture != null)
        {
            args.Painter.DrawRenderTexture(renderTexture, args.Rect, c, mirrorX);
        }
        else if (texture != null)
        {
            textureSprite ??= new Sprite(texture);
            args.Painter.DrawSprite(textureSprite, args.Rect, c, args.Rotation);
        }
        else
        {
            args.Painter.FillRect(args.Rect, c);
        }
    }
}

/// <summary>A label. Sizes are canvas units; drawn through the painter's font.</summary>
public sealed class Text : Graphic
{
    [KeepOnClone] private string value = string.Empty;
    [KeepOnClone] private float fontSize = 24f;
    [KeepOnClone] private TextAlign alignment = TextAlign.MIDDLE_CENTER;
    [KeepOnClone] private bool wrap;

    public Text()
    {
        Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        PointerTarget = false;
    }

    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public TextAlign Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Wraps at the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>Size of the text in canvas units, as the last painter measured it (or an estimate before any painting).</summary>
    public Vector2 PreferredSize => UiSystem.MeasureText(value, fontSize, wrap ? Rect.Width : 0f);

    protected internal override void Paint(in UiPaintArgs args)
    {
        Color c = PaintColor(args);
        if (c.a <= 0f || value.Length == 0)
        {
            return;
        }
        args.Painter.DrawText(value, args.Rect, fontSize * args.Scale, c, alignment, wrap);
    }
}

/// <summary>Fades, disables and lets pointer events through a whole branch of the UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    [KeepOnClone] private float alpha = 1f;
    [KeepOnClone] private bool interactable = true;
    [KeepOnClone] private bool blocksPointer = true;

    /// <summary>0..1, multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    /// <summary>When false, no control below reacts.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>When false, graphics below are not pointer targets (events fall through to what lies beneath).</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    /// <summary>Whether controls at <paramref name="obj"/> may react, considering every group above it.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            // Over the component view, not GetComponents: every control asks this every frame.
            foreach (Component c in t.SceneObject.Components)
            {
                if (c is CanvasGroup { IsDestroyed: false, Enabled: true, interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }
}

/// <summary>Settings a layout group reads from one child.</summary>
public sealed class LayoutElement : Component
{
    [KeepOnClone] private bool ignoreLayout;
    [KeepOnClone] private float preferredWidth = -1f;
    [KeepOnClone] private float preferredHeight = -1f;

    /// <summary>The group leaves this child where it is.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => ignoreLayout = value;
    }

    /// <summary>Width the group gives the child, in canvas units; negative keeps the child's own.</summary>
    public float PreferredWidth
    {
        get => preferredWidth;
        set => preferredWidth = value;
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => preferredHeight = value;
    }
}
