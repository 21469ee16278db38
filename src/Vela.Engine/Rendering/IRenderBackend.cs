namespace Vela.Engine.Rendering;

/// <summary>What a window host draws with; the engine decides what, the backend decides how.</summary>
public interface IRenderBackend
{
    /// <summary>Before the first camera of a frame.</summary>
    void BeginFrame();

    /// <summary>Draws one camera's view into its target (window or texture).</summary>
    void RenderCamera(Camera camera);

    /// <summary>After the cameras: returns the painter the canvases draw on, over the 3D view.</summary>
    ICanvasPainter BeginCanvases();

    /// <summary>Ends the frame (presents it).</summary>
    void EndFrame();

    /// <summary>Draws the camera into an off-screen picture and returns it as a texture; outside frame drawing only.</summary>
    Texture Capture(Camera camera, int width, int height);

    RenderStats Stats { get; }
}
