using ScreenRect = Vela.Engine.Mathematics.Rect;

namespace Vela;

/// <summary>
/// The dim of a tutorial step, with a hole over the control the step is about and a ring around
/// it. As a behaviour with an enabled flag it is the step's background effect. Takes no pointer
/// events: the step's own buttons and the controls it names decide what can be used.
/// </summary>
public sealed class TutorialSpotlight : Graphic
{
    public UiRect? target;

    /// <summary>Canvas units between the control and the ring.</summary>
    public float margin = 10f;

    public Color ringColor = MenuTheme.AMBER;

    public TutorialSpotlight()
    {
        Color = MenuTheme.SCRIM;
        PointerTarget = false;
    }

    protected override void Paint(in UiPaintArgs args)
    {
        Color c = PaintColor(args);
        ICanvasPainter p = args.Painter;
        ScreenRect screen = args.Rect;
        if (!target.IsAlive() || !target!.SceneObject.ActiveInHierarchy)
        {
            p.FillRect(screen, c);
            return;
        }
        ScreenRect r = target.WorldRect;
        float m = margin * args.Scale;
        var hole = ScreenRect.MinMax(r.x - m, r.y - m, r.xMax + m, r.yMax + m);
        p.FillRect(ScreenRect.MinMax(screen.x, screen.y, screen.xMax, hole.y), c);
        p.FillRect(ScreenRect.MinMax(screen.x, hole.yMax, screen.xMax, screen.yMax), c);
        p.FillRect(ScreenRect.MinMax(screen.x, hole.y, hole.x, hole.yMax), c);
        p.FillRect(ScreenRect.MinMax(hole.xMax, hole.y, screen.xMax, hole.yMax), c);
        Color ring = ringColor;
        ring.a *= args.Alpha;
        p.DrawRectOutline(hole, MathF.Max(2f, 3f * args.Scale), ring);
    }
}
