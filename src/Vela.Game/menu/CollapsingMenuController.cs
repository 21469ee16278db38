using Vela.Engine.Platform;
using Vela.Engine.Tweening;

namespace Vela;

/// <summary>
/// A side menu that a rightward swipe slides mostly off the right edge (a <see cref="collapsedRelativeSize"/>
/// share of each panel stays on screen) and a leftward swipe brings back. Only the panels' x moves.
/// Disabled, it ignores swipes; the explicit operations work regardless.
/// </summary>
public class CollapsingMenuController : Behaviour
{
    public UiRect?[] hidableObjects = [];

    public float collapseAnimationSeconds = 1f;

    /// <summary>Share of each panel's width that stays visible when collapsed.</summary>
    public float collapsedRelativeSize = 0.2f;

    /// <summary>The menu is expanded (swipes move between the two states).</summary>
    public bool isShown = true;

    /// <summary>The canvas whose scale factor turns UI units into screen pixels.</summary>
    public Canvas? canvas;

    public GestureDetector? swipeManager;

    /// <summary>Screen x (pixels) of each panel when collapsed.</summary>
    public Dictionary<UiRect, float>? collapsedPosition;

    /// <summary>Screen x (pixels) of each panel when expanded.</summary>
    public Dictionary<UiRect, float>? expandedPosition;

    // Where the panels were last sent; the explicit operations do not change isShown.
    private bool placedCollapsed;
    private bool subscribed;
    private Dictionary<UiRect, Vector2>? expandedAnchors;

    public void ExpandMenu() => SlideTo(false);

    public void CollapseMenu() => SlideTo(true);

    protected override void OnCreated() => Screen.Resized += OnScreenResized;

    protected override void OnDestroyed()
    {
        Screen.Resized -= OnScreenResized;
        if (subscribed && swipeManager.IsAlive())
        {
            swipeManager!.onSwipe -= OnSwipe;
        }
    }

    protected override void OnFirstFrame()
    {
        swipeManager = GestureDetector.Instance;
        if (swipeManager == null)
        {
            Log.Debug("CollapsingMenuController : Missing instance of GestureDetector");
            return;
        }
        swipeManager.onSwipe += OnSwipe;
        subscribed = true;
    }

    protected override void OnFrame()
    {
        // Measured at the first UI pass, while the menu is still expanded.
        if (collapsedPosition == null || expandedPosition == null)
        {
            updatePositions();
        }
    }

    private void OnSwipe(Vector2 swipeVector)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        if (swipeVector.X < 0f && !isShown)
        {
            ExpandMenu();
            isShown = true;
        }
        else if (swipeVector.X > 0f && isShown)
        {
            CollapseMenu();
            isShown = false;
        }
    }

    private void updatePositions()
    {
        collapsedPosition = new Dictionary<UiRect, float>();
        expandedPosition = new Dictionary<UiRect, float>();
        expandedAnchors = new Dictionary<UiRect, Vector2>();
        float scale = ScaleFactor();
        foreach (UiRect? rect in hidableObjects)
        {
            if (!rect.IsAlive() || expandedPosition.ContainsKey(rect!))
            {
                continue;
            }
            float x = rect!.Position.X;
            float shift = rect.Width * (1f - collapsedRelativeSize) * scale;
            expandedPosition[rect] = placedCollapsed ? x - shift : x;
            collapsedPosition[rect] = placedCollapsed ? x : x + shift;
            Vector2 anchor = rect.AnchoredPosition;
            expandedAnchors[rect] = placedCollapsed ? anchor - new Vector2(rect.Width * (1f - collapsedRelativeSize), 0f) : anchor;
        }
    }

    private void SlideTo(bool collapsed)
    {
        if (collapsedPosition == null || expandedPosition == null)
        {
            updatePositions();
        }
        placedCollapsed = collapsed;
        Dictionary<UiRect, float> targets = collapsed ? collapsedPosition! : expandedPosition!;
        foreach ((UiRect rect, float x) in targets)
        {
            if (!rect.IsAlive())
            {
                continue;
            }
            UiRect r = rect;
            Tweener.CancelAll(r);
            Tweener.Value(r, r.Position.X, x, collapseAnimationSeconds, v =>
            {
                if (!r.IsDestroyed)
                {
                    r.Position = new Vector2(v, r.Position.Y);
                }
            });
        }
    }

    // The stored positions are screen pixels, which a new window size makes stale: the panels go
    // back to their expanded place (in canvas units, which do not change), are measured again and
    // are put where they were sent. A running slide is cut short.
    private void OnScreenResized()
    {
        if (collapsedPosition == null || expandedPosition == null || expandedAnchors == null)
        {
            return;
        }
        foreach ((UiRect rect, Vector2 anchor) in expandedAnchors)
        {
            if (rect.IsAlive())
            {
                Tweener.CancelAll(rect);
                rect.AnchoredPosition = anchor;
            }
        }
        bool collapsed = placedCollapsed;
        placedCollapsed = false;
        updatePositions();
        placedCollapsed = collapsed;
        if (collapsed)
        {
            foreach ((UiRect rect, float x) in collapsedPosition!)
            {
                rect.Position = new Vector2(x, rect.Position.Y);
            }
        }
    }

    private float ScaleFactor() => canvas.IsAlive() ? canvas!.ScaleFactor : 1f;
}
