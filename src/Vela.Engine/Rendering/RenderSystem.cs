using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>The backend of the process and the start-up facility that renders icons and previews.</summary>
public static class RenderSystem
{
    /// <summary>The window host's backend; null on the headless host.</summary>
    public static IRenderBackend? Backend { get; set; }

    public static bool IsHeadless => Backend is null or HeadlessRenderBackend;

    public static RenderStats Stats => Backend?.Stats ?? default;

    /// <summary>
    /// Renders <paramref name="camera"/> (enabled or not) into a new texture of the given size, for
    /// sprites such as car icons and level previews. Headless: a flat grey placeholder.
    /// </summary>
    public static Texture RenderToTexture(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (Backend != null)
        {
            return Backend.Capture(camera, width, height);
        }
        return Placeholder(width, height);
    }

    internal static Texture Placeholder(int width, int height)
    {
        var t = new Texture(width, height) { Name = "placeholder" };
        t.Fill(new Color32(128, 128, 128, 255));
        t.Apply();
        return t;
    }

    internal static void Reset()
    {
        if (Backend is HeadlessRenderBackend)
        {
            Backend = null;
        }
    }
}
