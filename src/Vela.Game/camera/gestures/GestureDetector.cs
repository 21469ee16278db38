namespace Vela;

/// <summary>
/// Reads the primary pointer and the fingers once per frame and reports drags (move), two-finger
/// pinches (zoom) and releases (swipe) to its subscribers, optionally only inside a touch overlay.
/// No thresholds: each frame's movement is reported as it is. One live detector is the instance.
/// </summary>
public class GestureDetector : Behaviour
{
    public delegate void SwipeDelegate(Vector2 swipeVector);

    public delegate void MoveDelegate(Vector2 moveVector);

    public delegate void ZoomDelegate(float zoomDelta);

    private static GestureDetector? instance;

    static GestureDetector()
    {
        EngineReset.Register(static () => instance = null);
    }

    public SwipeDelegate? onSwipe;
    public MoveDelegate? onMove;
    public ZoomDelegate? onZoom;

    /// <summary>Gestures count only inside this graphic (pivot at its top-left), when set and the detector sits on a canvas.</summary>
    public Graphic? touchOverlay;

    /// <summary>Screen pixels.</summary>
    public Vector3 prevTouchPosition;

    public bool isPressed;
    public Canvas? canvas;

    /// <summary>The live detector, or null when none is enabled.</summary>
    public static GestureDetector? Instance => instance;

    protected override void OnCreated()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
        if (canvas == null && touchOverlay != null)
        {
            Log.Warning("GestureDetector have to be a child of Canvas for access to extended touch functionality.");
        }
    }

    protected override void OnEnabled() => instance = this;

    protected override void OnDisabled() => instance = null;

    protected override void OnFrame()
    {
        Vector2 m = Pointer.Position;
        if (touchOverlay.IsAlive() && canvas != null && !InsideOverlay(m))
        {
            isPressed = false;
            return;
        }
        if (Pointer.Pressed() && !isPressed)
        {
            isPressed = true;
            prevTouchPosition = new Vector3(m, 0f);
        }
        if (Pointer.Released())
        {
            onSwipe?.Invoke(new Vector2(m.X - prevTouchPosition.X, m.Y - prevTouchPosition.Y));
            isPressed = false;
            return;
        }
        if (!isPressed)
        {
            return;
        }
        if (FingersDown(out Touch t0, out Touch t1) == 2 && onZoom != null)
        {
            Vector2 before0 = t0.Position - t0.Delta;
            Vector2 before1 = t1.Position - t1.Delta;
            onZoom(Vector2.Distance(before0, before1) - Vector2.Distance(t0.Position, t1.Position));
        }
        else
        {
            onMove?.Invoke(new Vector2(m.X - prevTouchPosition.X, m.Y - prevTouchPosition.Y));
        }
        prevTouchPosition = new Vector3(m, 0f);
    }

    /// <summary>The overlay's position is its top-left corner; the area reaches right and down from it.</summary>
    private bool InsideOverlay(Vector2 m)
    {
        UiRect rect = touchOverlay!.Rect;
        Vector2 p = rect.Position;
        float s = canvas!.ScaleFactor;
        return !(m.X < p.X || m.Y > p.Y || m.X > p.X + rect.Width * s || m.Y < p.Y - rect.Height * s);
    }

    private static int FingersDown(out Touch first, out Touch second)
    {
        first = default;
        second = default;
        int n = 0;
        foreach (Touch t in Touches.All)
        {
            if (t.Phase == TouchPhase.ENDED)
            {
                continue;
            }
            if (n == 0)
            {
                first = t;
            }
            else if (n == 1)
            {
                second = t;
            }
            n++;
        }
        return n;
    }
}
