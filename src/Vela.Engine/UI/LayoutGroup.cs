using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>
/// Places the active children of its object (each UI pass, before routing and painting). Children
/// are anchored at the container's top-left; with <see cref="FitToChildren"/> the container grows or
/// shrinks along its axis to hold them (scroll content).
/// </summary>
public abstract class LayoutGroup : Component
{
    [KeepOnClone] private UiPadding padding;
    [KeepOnClone] private TextAlign childAlignment = TextAlign.UPPER_LEFT;
    [KeepOnClone] private bool fitToChildren;

    public UiPadding Padding
    {
        get => padding;
        set => padding = value;
    }

    public TextAlign ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public bool FitToChildren
    {
        get => fitToChildren;
        set => fitToChildren = value;
    }

    protected UiRect Container => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    // Refilled by every Children() call: the UI lays out every frame.
    private readonly List<(UiRect Rect, Vector2 Size)> partakers = [];

    /// <summary>The children taking part, with their sizes in canvas units; the same list each call, refilled.</summary>
    protected List<(UiRect Rect, Vector2 Size)> Children()
    {
        List<(UiRect Rect, Vector2 Size)> list = partakers;
        list.Clear();
        foreach (Transform t in Transform.Children)
        {
            if (!t.SceneObject.ActiveSelf || t.SceneObject.GetComponent<UiRect>() is not { } r)
            {
                continue;
            }
            LayoutElement? le = t.SceneObject.GetComponent<LayoutElement>();
            if (le is { IgnoreLayout: true })
            {
                continue;
            }
            Vector2 size = r.Size;
            if (le != null)
            {
                size = new Vector2(le.PreferredWidth >= 0f ? le.PreferredWidth : size.X, le.PreferredHeight >= 0f ? le.PreferredHeight : size.Y);
            }
            list.Add((r, size));
        }
        return list;
    }

    /// <summary>First pass, children before parents: size the container when it fits its children.</summary>
    internal abstract void Fit();

    /// <summary>Second pass, parents before children: place the children.</summary>
    internal abstract void Arrange();

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the container's top-left, with the given size.</summary>
    protected static void PlaceChild(UiRect child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = size;
        Vector2 p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + p.X * size.X, -y - (1f - p.Y) * size.Y);
    }

    protected static float AlignFactorX(TextAlign a) => a switch
    {
        TextAlign.UPPER_CENTER or TextAlign.MIDDLE_CENTER or TextAlign.LOWER_CENTER => 0.5f,
        TextAlign.UPPER_RIGHT or TextAlign.MIDDLE_RIGHT or TextAlign.LOWER_RIGHT => 1f,
        _ => 0f,
    };

    protected static float AlignFactorY(TextAlign a) => a switch
    {
        TextAlign.MIDDLE_LEFT or TextAlign.MIDDLE_CENTER or TextAlign.MIDDLE_RIGHT => 0.5f,
        TextAlign.LOWER_LEFT or TextAlign.LOWER_CENTER or TextAlign.LOWER_RIGHT => 1f,
        _ => 0f,
    };

    protected void SetContainerHeight(float h)
    {
        UiRect c = Container;
        c.SetSize(new Vector2(c.Size.X, h));
    }

    protected void SetContainerWidth(float w)
    {
        UiRect c = Container;
        c.SetSize(new Vector2(w, c.Size.Y));
    }
}
