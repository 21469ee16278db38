/*
 * Paints one source into the graphic's rectangle: the render texture if set, else the texture,
 * else a plain fill. A texture is drawn through a sprite that is built on the first paint needing
 * it and kept; assigning Texture drops it, so the next paint builds one for the new texture.
 */
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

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
        // Leaving here when fully transparent also puts off building the sprite.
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
            // With no source the rectangle is still filled, in the tinted paint colour.
            args.Painter.FillRect(args.Rect, c);
        }
    }
}
