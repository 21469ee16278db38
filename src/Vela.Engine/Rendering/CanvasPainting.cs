namespace Vela.Engine.Rendering;

/// <summary>
/// The hook between the renderer and the user interface: after the cameras, the renderer paints
/// the registered layers by <see cref="ICanvasLayer.SortOrder"/> (ties in registration order), then
/// calls <see cref="PaintCanvases"/>.
/// </summary>
public static class CanvasPainting
{
    private static readonly List<ICanvasLayer> layers = [];
    private static readonly List<ICanvasLayer> sorted = [];

    public static event Action<ICanvasPainter>? PaintCanvases;

    public static IReadOnlyList<ICanvasLayer> Layers => layers;

    public static void Register(ICanvasLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (!layers.Contains(layer))
        {
            layers.Add(layer);
        }
    }

    public static void Unregister(ICanvasLayer layer)
    {
        layers.Remove(layer);
    }

    /// <summary>Paints every layer, then the event's subscribers; a failing layer is logged and skipped.</summary>
    public static void PaintAll(ICanvasPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        // Orders may change at any time and there are few layers: a stable insertion sort each frame.
        sorted.Clear();
        for (int i = 0; i < layers.Count; i++)
        {
            ICanvasLayer layer = layers[i];
            int j = sorted.Count;
            while (j > 0 && sorted[j - 1].SortOrder > layer.SortOrder)
            {
                j--;
            }
            sorted.Insert(j, layer);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            try
            {
                sorted[i].Paint(painter);
            }
            catch (Exception e)
            {
                Core.Log.Error($"Canvas layer {sorted[i].GetType().Name} failed to paint: {e}");
            }
        }
        try
        {
            PaintCanvases?.Invoke(painter);
        }
        catch (Exception e)
        {
            Core.Log.Error($"Canvas painting failed: {e}");
        }
    }

    internal static void Reset()
    {
        layers.Clear();
        sorted.Clear();
        PaintCanvases = null;
    }
}
