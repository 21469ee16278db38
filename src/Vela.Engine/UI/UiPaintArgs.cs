using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>Everything a graphic needs to paint itself.</summary>
public readonly struct UiPaintArgs
{
    internal UiPaintArgs(ICanvasPainter painter, Rect rect, float alpha, float scale, float rotation)
    {
        Painter = painter;
        Rect = rect;
        Alpha = alpha;
        Scale = scale;
        Rotation = rotation;
    }

    public ICanvasPainter Painter { get; }

    /// <summary>The element's rectangle on screen, pixels.</summary>
    public Rect Rect { get; }

    /// <summary>Opacity from the canvas groups above.</summary>
    public float Alpha { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Counter-clockwise degrees (the z rotation of the element and its parents).</summary>
    public float Rotation { get; }
}
