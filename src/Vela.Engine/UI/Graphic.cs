using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.UI;

/// <summary>
/// A visible UI element: a colour, and whether it takes pointer events (<see cref="PointerTarget"/>).
/// Needs a <see cref="UiRect"/> on its object (one is added when missing).
/// </summary>
public abstract class Graphic : Behaviour
{
    [KeepOnClone] private Color color = Color.white;
    [KeepOnClone] private bool pointerTarget = true;
    private Color stateTint = Color.white;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Pointer events stop at this graphic (and go to its receivers or its parents').</summary>
    public bool PointerTarget
    {
        get => pointerTarget;
        set => pointerTarget = value;
    }

    /// <summary>A tint multiplied into the colour: controls set it on their target graphic for hover, press and disabled states.</summary>
    public Color StateTint
    {
        get => stateTint;
        set => stateTint = value;
    }

    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public Canvas? Canvas => Canvas.LayerOf(SceneObject);

    /// <summary>The colour to paint with: colour, state tint and group alpha.</summary>
    protected Color PaintColor(in UiPaintArgs args)
    {
        Color c = color * stateTint;
        c.a *= args.Alpha;
        return c;
    }

    protected internal abstract void Paint(in UiPaintArgs args);
}
