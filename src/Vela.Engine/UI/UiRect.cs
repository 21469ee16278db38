using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed relative to its parent's rectangle: anchors (fractions of
/// the parent, 0..1 from the bottom-left), a pivot (fraction of its own rectangle), the pivot's
/// offset from the anchor point, and the size beyond the anchors' span. Sizes and offsets are in
/// canvas units (the canvas scale factor turns them into screen pixels); screen positions are
/// pixels with the origin at the bottom-left, y up. The object carrying a canvas always covers the
/// whole screen.
/// </summary>
public sealed class UiRect : Component
{
    [KeepOnClone] private Vector2 anchorMin = new(0.5f);
    [KeepOnClone] private Vector2 anchorMax = new(0.5f);
    [KeepOnClone] private Vector2 pivot = new(0.5f);
    [KeepOnClone] private Vector2 anchoredPosition;
    [KeepOnClone] private Vector2 sizeDelta = new(100f, 100f);
    [KeepOnClone] private bool clipChildren;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>Size minus the anchors' span (with anchors together, the size itself), in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Children are drawn and hit only inside this rectangle (scroll viewports).</summary>
    public bool ClipChildren
    {
        get => clipChildren;
        set => clipChildren = value;
    }

    /// <summary>The canvas this element is drawn on (the nearest canvas that is its own layer).</summary>
    public Canvas? Canvas => Canvas.LayerOf(SceneObject);

    public float ScaleFactor => Canvas.RootOf(SceneObject)?.ScaleFactor ?? 1f;

    /// <summary>The rectangle in canvas units, origin at the canvas's bottom-left.</summary>
    public Rect RectInCanvas
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { IsLayer: true } || ParentRectInCanvas() is not Rect parent)
            {
                return FullCanvas();
            }
            return Compute(parent);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => RectInCanvas.size;

    public float Width => RectInCanvas.width;

    public float Height => RectInCanvas.height;

    /// <summary>The rectangle on screen, in pixels.</summary>
    public Rect WorldRect
    {
        get
        {
            Rect r = RectInCanvas;
            float s = ScaleFactor;
            return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    /// <summary>The pivot's position on screen in pixels; setting it moves the element.</summary>
    public Vector2 Position
    {
        get
        {
            Rect r = RectInCanvas;
            return (new Vector2(r.x, r.y) + r.size * pivot) * ScaleFactor;
        }
        set
        {
            float s = ScaleFactor;
            if (s <= 0f || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                return;
            }
            Rect r = RectInCanvas;
            Vector2 current = new Vector2(r.x, r.y) + r.size * pivot;
            anchoredPosition += value / s - current;
        }
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), the pivot <paramref name="offset"/> units from it.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>Sets the size in canvas units whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        Vector2 span = AnchorSpan();
        sizeDelta = size - span;
    }

    /// <summary>The parent's size times the anchor span, in canvas units.</summary>
    internal Vector2 AnchorSpan()
    {
        Rect parent = ParentRectInCanvas() ?? FullCanvas();
        return (anchorMax - anchorMin) * parent.size;
    }

    internal Rect? ParentRectInCanvas()
    {
        Transform? p = Transform.Parent;
        if (p == null)
        {
            return null;
        }
        UiRect? pr = p.SceneObject.GetComponent<UiRect>();
        if (pr != null)
        {
            return pr.RectInCanvas;
        }
        return p.SceneObject.GetComponent<Canvas>() != null ? FullCanvas() : p.SceneObject.GetComponentInParent<UiRect>(true)?.RectInCanvas;
    }

    private Rect Compute(Rect parent)
    {
        Vector2 pmin = new(parent.x, parent.y);
        Vector2 amin = pmin + anchorMin * parent.size;
        Vector2 amax = pmin + anchorMax * parent.size;
        Vector2 size = amax - amin + sizeDelta;
        Vector2 pivotPos = amin + (amax - amin) * pivot + anchoredPosition;
        Vector2 min = pivotPos - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Rect FullCanvas()
    {
        float s = ScaleFactor;
        return new Rect(0f, 0f, UiSystem.ScreenWidth / s, UiSystem.ScreenHeight / s);
    }
}
