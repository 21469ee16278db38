using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>Counts from the last frame drawn, for the frame-time overlay and benchmarks.</summary>
public readonly record struct RenderStats(int DrawCalls, int Triangles, int Cameras, int StaticBatches, int Lights);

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

/// <summary>
/// The engine's half of frame step 6: cameras by depth (those with a target texture first) with
/// their moments, then the canvases. Works with any backend; <see cref="Headless"/> draws nothing
/// but still runs the camera moments and paints the canvases on a <see cref="MeasuringPainter"/>.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    private readonly List<Camera> order = [];

    public SceneRenderer(IRenderBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        RenderSystem.Backend = backend;
    }

    public IRenderBackend Backend { get; }

    public static SceneRenderer Headless() => new(new HeadlessRenderBackend());

    public void Render()
    {
        Backend.BeginFrame();
        order.Clear();
        order.AddRange(RenderRegistry.Cameras.Items);
        SortCameras(order);
        for (int i = 0; i < order.Count; i++)
        {
            Camera cam = order[i];
            if (!cam.IsActiveAndEnabled)
            {
                continue;
            }
            Camera.Current = cam;
            try
            {
                cam.RunBeforeCull();
                cam.RunBeforeRender();
                Backend.RenderCamera(cam);
                cam.RunAfterRender();
            }
            finally
            {
                // Culling inversion belongs to one camera's drawing.
                RenderState.InvertCulling = false;
                Camera.Current = null;
            }
        }
        ICanvasPainter painter = Backend.BeginCanvases();
        CanvasPainting.PaintAll(painter);
        Backend.EndFrame();
    }

    /// <summary>Cameras with a target texture first, then by depth; ties keep their enabling order.</summary>
    internal static void SortCameras(List<Camera> cameras)
    {
        // Insertion sort: stable and there are only a handful.
        for (int i = 1; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            int j = i;
            while (j > 0 && Before(c, cameras[j - 1]))
            {
                cameras[j] = cameras[j - 1];
                j--;
            }
            cameras[j] = c;
        }
    }

    private static bool Before(Camera a, Camera b)
    {
        bool ta = a.targetTexture != null, tb = b.targetTexture != null;
        if (ta != tb)
        {
            return ta;
        }
        return a.depth < b.depth;
    }
}

/// <summary>Draws nothing; canvases paint on a measuring painter.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public MeasuringPainter Painter { get; } = new();

    public int CamerasRendered { get; private set; }

    public RenderStats Stats => new(0, 0, CamerasRendered, 0, 0);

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
