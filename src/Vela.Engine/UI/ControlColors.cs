using Vela.Engine.Mathematics;

namespace Vela.Engine.UI;

/// <summary>Tints a control's graphic takes in each state (multiplied into the graphic's colour).</summary>
[Serializable]
public sealed class ControlColors
{
    public Color normal = Color.white;
    public Color hovered = new(0.92f, 0.92f, 0.92f, 1f);
    public Color pressed = new(0.75f, 0.75f, 0.75f, 1f);
    public Color focused = new(0.92f, 0.92f, 0.92f, 1f);
    public Color disabled = new(0.75f, 0.75f, 0.75f, 0.5f);
}
