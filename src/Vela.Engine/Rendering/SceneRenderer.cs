using Vela.Engine.Hosting;

namespace Vela.Engine.Rendering;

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
