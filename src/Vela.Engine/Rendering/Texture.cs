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

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Apply() => Revision++;
}
