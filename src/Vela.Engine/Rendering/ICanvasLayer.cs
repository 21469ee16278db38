namespace Vela.Engine.Rendering;

/// <summary>Something drawn on top of the 3D view every frame (a UI canvas, an ad overlay).</summary>
public interface ICanvasLayer
{
    /// <summary>Lower orders paint first (further back).</summary>
    int SortOrder { get; }

    void Paint(ICanvasPainter painter);
}
