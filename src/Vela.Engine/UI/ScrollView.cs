using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel, clipping the
/// content to the viewport. The content stays within its bounds (no overscroll); a flick keeps
/// moving and slows down.
/// </summary>
public sealed class ScrollView : Behaviour, IDragReceiver, IWheelReceiver, IPressReceiver
{
    [KeepOnClone] private UiRect? content;
    [KeepOnClone] private UiRect? viewport;
    [KeepOnClone] private bool horizontal;
    [KeepOnClone] private bool vertical = true;
    [KeepOnClone] private float wheelStep = 60f;
    [KeepOnClone] private bool inertia = true;
    [KeepOnClone] private float decelerationRate = 0.135f;
    private Vector2 velocity;
    private bool dragging;

    /// <summary>The moving rectangle; its children are the scrolled items.</summary>
    public UiRect? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public UiRect Viewport
    {
        get => viewport ?? SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep
    {
        get => wheelStep;
        set => wheelStep = value;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>Fraction of the flick speed left after one second.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Mathf.Clamp01(value);
    }

    public Vector2 Velocity => velocity;

    /// <summary>0..1 on each axis: x 0 at the left end, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (content == null)
            {
                return new Vector2(0f, 1f);
            }
            (Vector2 min, Vector2 max) = Limits(out _);
            Vector2 p = content.AnchoredPosition;
            float x = max.X > min.X ? (max.X - p.X) / (max.X - min.X) : 0f;
            float y = max.Y > min.Y ? (max.Y - p.Y) / (max.Y - min.Y) : 1f;
            return new Vector2(Mathf.Clamp01(x), Mathf.Clamp01(y));
        }
        set
        {
            if (content == null)
            {
                return;
            }
            (Vector2 min, Vector2 max) = Limits(out _);
            content.AnchoredPosition = new Vector2(
                Mathf.Lerp(max.X, min.X, value.X),
                Mathf.Lerp(max.Y, min.Y, value.Y));
        }
    }

    protected internal override void OnCreated() => Viewport.ClipChildren = true;

    public void OnPress(UiPointerEvent e) => velocity = Vector2.Zero;

    public void OnRelease(UiPointerEvent e)
    {
    }

    public void OnDragStart(UiPointerEvent e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDragMove(UiPointerEvent e)
    {
        float s = Viewport.ScaleFactor;
        Vector2 d = e.Delta / s;
        Move(d);
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            velocity = Vector2.Lerp(velocity, Mask(d) / dt, 0.5f);
        }
    }

    public void OnDragEnd(UiPointerEvent e)
    {
        dragging = false;
        if (!inertia)
        {
            velocity = Vector2.Zero;
        }
    }

    public void OnWheel(UiPointerEvent e)
    {
        velocity = Vector2.Zero;
        // Wheel up shows what lies above (or to the left).
        Move(vertical ? new Vector2(0f, -e.Wheel * wheelStep) : new Vector2(e.Wheel * wheelStep, 0f));
        e.Use();
    }

    protected internal override void OnFrame()
    {
        if (dragging || velocity == Vector2.Zero || content == null)
        {
            return;
        }
        float dt = Clock.UnscaledDeltaTime;
        Move(velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
        }
    }

    private Vector2 Mask(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    /// <summary>Moves the content by canvas units, within its limits.</summary>
    public void Move(Vector2 delta)
    {
        if (content == null)
        {
            return;
        }
        Vector2 p = content.AnchoredPosition + Mask(delta);
        (Vector2 min, Vector2 max) = Limits(out _);
        p = Vector2.Clamp(p, min, max);
        content.AnchoredPosition = p;
    }

    /// <summary>The range of the content's anchored position that keeps it covering the viewport.</summary>
    private (Vector2 Min, Vector2 Max) Limits(out Vector2 now)
    {
        UiRect c = content!;
        now = c.AnchoredPosition;
        Rect v = Viewport.RectInCanvas;
        Rect r = c.RectInCanvas;
        // Horizontal: the content's left edge between (viewport right − width) and the viewport's left.
        float extraX = MathF.Max(0f, r.width - v.width);
        float extraY = MathF.Max(0f, r.height - v.height);
        // Offsets of the anchored position that put the left edge on the viewport's left / top on the top.
        float atLeft = now.X + (v.x - r.x);
        float atTop = now.Y + (v.yMax - r.yMax);
        var min = new Vector2(horizontal ? atLeft - extraX : now.X, vertical ? atTop : now.Y);
        var max = new Vector2(horizontal ? atLeft : now.X, vertical ? atTop + extraY : now.Y);
        return (min, max);
    }
}
