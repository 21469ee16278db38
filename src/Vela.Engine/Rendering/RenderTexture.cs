namespace Vela.Engine.Rendering;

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
