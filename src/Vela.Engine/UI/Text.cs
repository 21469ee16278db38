using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>A label. Sizes are canvas units; drawn through the painter's font.</summary>
public sealed class Text : Graphic
{
    [KeepOnClone] private string value = string.Empty;
    [KeepOnClone] private float fontSize = 24f;
    [KeepOnClone] private TextAlign alignment = TextAlign.MIDDLE_CENTER;
    [KeepOnClone] private bool wrap;

    public Text()
    {
        Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        PointerTarget = false;
    }

    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public TextAlign Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Wraps at the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>Size of the text in canvas units, as the last painter measured it (or an estimate before any painting).</summary>
    public Vector2 PreferredSize => UiSystem.MeasureText(value, fontSize, wrap ? Rect.Width : 0f);

    protected internal override void Paint(in UiPaintArgs args)
    {
        Color c = PaintColor(args);
        if (c.a <= 0f || value.Length == 0)
        {
            return;
        }
        args.Painter.DrawText(value, args.Rect, fontSize * args.Scale, c, alignment, wrap);
    }
}
