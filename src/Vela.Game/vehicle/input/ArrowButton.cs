namespace Vela;

/// <summary>An on-screen arrow: pressing it sets its side of the arrow control to 1, releasing it to 0.</summary>
public sealed class ArrowButton : HoldButton
{
    public ArrowsInput? arrows;
    public bool right;

    protected override void Write(float value)
    {
        if (!arrows.IsAlive())
        {
            return;
        }
        if (right)
        {
            arrows!.RightSteering = value;
        }
        else
        {
            arrows!.LeftSteering = value;
        }
    }
}
