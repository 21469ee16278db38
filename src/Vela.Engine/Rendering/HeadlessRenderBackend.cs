/*
 * Goes through a frame's calls by only counting cameras and lending canvases one reused painter,
 * cleared at each BeginCanvases.
 */
namespace Vela.Engine.Rendering;

/// <summary>Draws nothing; canvases paint on a measuring painter.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public MeasuringPainter Painter { get; } = new();

    public int CamerasRendered { get; private set; }

    public RenderStats Stats => new(0, 0, CamerasRendered, 0, 0);

    /// <summary>
    /// Stats reads this count live, so a finished frame's total stays readable until the next frame
    /// begins.
    /// </summary>
    public void BeginFrame() => CamerasRendered = 0;

    public void RenderCamera(Camera camera) => CamerasRendered++;

    public ICanvasPainter BeginCanvases()
    {
        Painter.Clear();
        return Painter;
    }

    public void EndFrame()
    {
    }

    public Texture Capture(Camera camera, int width, int height) => RenderSystem.Placeholder(width, height);
}
