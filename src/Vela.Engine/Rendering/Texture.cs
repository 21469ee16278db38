using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>
/// Pixels kept on the CPU (rows from the top), uploaded by the render backend on first draw and
/// again after <see cref="Apply"/>. Textures are made in code: icons, previews, gradients.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        }
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, first row at the top.</summary>
    public Color32[] Pixels { get; }

    public string Name { get; set; } = "texture";

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Revision { get; private set; }

    /// <summary>The backend's handle (a GPU texture id); engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Apply() => Revision++;
}

/// <summary>A render target a camera draws into; shown by a raw image or used as a texture.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"render target size {width}x{height}");
        }
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public object? BackendHandle { get; set; }

    /// <summary>When set, the CPU copy of the last frame drawn into it is kept here (icons, previews).</summary>
    public Texture? ReadBack { get; set; }
}

/// <summary>A rectangle of a texture, with borders for nine-slice drawing, in texture pixels.</summary>
public sealed class Sprite
{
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

    public bool HasBorder => BorderLeft > 0 || BorderBottom > 0 || BorderRight > 0 || BorderTop > 0;
}
