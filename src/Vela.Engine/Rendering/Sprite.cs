/*
 * Ties a texture reference to the region and borders to draw from it, all set at construction;
 * only the name can be reassigned later.
 */
using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>A rectangle of a texture, with borders for nine-slice drawing, in texture pixels.</summary>
public sealed class Sprite
{
    /// <summary>
    /// Takes the whole texture with zero borders, so HasBorder is false.
    /// </summary>
    public Sprite(Texture texture)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height))
    {
    }

    public Sprite(Texture texture, Rect rect, float borderLeft = 0, float borderBottom = 0, float borderRight = 0, float borderTop = 0)
    {
        Texture = texture;
        Rect = rect;
        BorderLeft = borderLeft;
        BorderBottom = borderBottom;
        BorderRight = borderRight;
        BorderTop = borderTop;
    }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public float BorderLeft { get; }

    public float BorderBottom { get; }

    public float BorderRight { get; }

    public float BorderTop { get; }

    public string Name { get; set; } = "sprite";

    /// <summary>
    /// One positive side is enough: borders 0, 0, 4, 0 give true, all zeros false.
    /// </summary>
    public bool HasBorder => BorderLeft > 0 || BorderBottom > 0 || BorderRight > 0 || BorderTop > 0;
}
