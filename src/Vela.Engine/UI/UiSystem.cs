using System.Buffers;
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>
/// The UI's frame work: lays out the canvases, routes each pointer's events to the top-most pointer
/// target under it (press, release, tap, hover, drag past a threshold, wheel), moves keyboard and
/// gamepad focus between controls, and paints each canvas layer when the renderer asks. It joins the
/// engine loop as a frame system running before the behaviours' per-frame moments, as soon as the
/// first canvas is enabled. Main thread only.
/// </summary>
public static partial class UiSystem
{
    public const int ROUTING_ORDER = -100;

    private static readonly List<Canvas> layers = [];
    private static readonly List<Selectable> selectables = [];
    private static readonly List<VirtualPointer> virtualPointers = [];
    private static readonly Dictionary<int, PointerTrack> tracks = [];
    private static readonly Dictionary<Key, (float Pressed, float Last)> repeats = [];
    private static readonly HashSet<Graphic> failedPaint = [];
    private static Router? router;
    private static ICanvasPainter? lastPainter;
    private static ICanvasPainter? painting;
    private static Vector2 previousStick;

    /// <summary>Pixels a pressed pointer must move before a drag starts (and the tap is off).</summary>
    public static float DragThreshold { get; set; } = 8f;

    /// <summary>The control with keyboard / gamepad focus, or none.</summary>
    public static Selectable? Focused { get; private set; }

    /// <summary>Outline colour of the focused control.</summary>
    public static Color FocusColor { get; set; } = new(1f, 0.78f, 0.1f, 1f);

    /// <summary>The dropdown whose list is open, if any (Escape or gamepad B closes it).</summary>
    public static Dropdown? OpenDropdown { get; internal set; }

    /// <summary>Screen size in pixels: the painter's while painting, else the window's.</summary>
    public static int ScreenWidth => painting?.ScreenWidth is > 0 and var w ? w : Platform.Screen.Width;

    public static int ScreenHeight => painting?.ScreenHeight is > 0 and var h ? h : Platform.Screen.Height;

    public static IReadOnlyList<Canvas> Layers => layers;

    public static void Focus(Selectable? s)
    {
        // Under a modal overlay the screen beneath keeps asking for focus (a panel shown, a scene
        // started): the last such request is what it gets back when the overlay goes.
        if (modalRoot != null && s != null && !s.Transform.IsChildOf(modalRoot))
        {
            focusAfterModal = s;
            return;
        }
        Focused = s is { IsDestroyed: false } ? s : null;
    }

    private static Transform? modalRoot;
    private static Selectable? focusAfterModal;

    /// <summary>The overlay keys and focus are kept in, if any.</summary>
    public static Transform? ModalRoot => modalRoot;

    /// <summary>Keeps focus inside <paramref name="root"/> until <see cref="EndModal"/>; the focus beneath is kept for then.</summary>
    internal static void BeginModal(Transform root)
    {
        if (modalRoot == null)
        {
            focusAfterModal = Focused;
        }
        modalRoot = root;
        Focused = null;
    }

    /// <summary>Gives the focus back to the control that had it (or last asked for it) beneath, if it can still take it.</summary>
    internal static void EndModal()
    {
        modalRoot = null;
        Selectable? back = focusAfterModal;
        focusAfterModal = null;
        Focused = back is { IsDestroyed: false, IsActiveAndEnabled: true } && back.IsInteractable() ? back : null;
    }

    /// <summary>Size of text in canvas units at a font size in canvas units, by the last painter, or about 0.55 × size a character before any painting.</summary>
    public static Vector2 MeasureText(string text, float fontSize, float maxWidth = 0f)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }
        ICanvasPainter? p = painting ?? lastPainter;
        if (p != null)
        {
            return p.MeasureText(text, fontSize, maxWidth);
        }
        float width = text.Length * fontSize * 0.55f;
        if (maxWidth > 0f && width > maxWidth)
        {
            int lines = (int)MathF.Ceiling(width / maxWidth);
            return new Vector2(maxWidth, lines * fontSize * 1.2f);
        }
        return new Vector2(width, fontSize * 1.2f);
    }

    /// <summary>Joins the UI to a loop (done by itself when a canvas is enabled; a host may call it earlier).</summary>
    public static void Attach(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (router?.Loop == loop)
        {
            return;
        }
        router = new Router(loop);
        loop.AddSystem(router);
    }

    internal static void AddLayer(Canvas c)
    {
        if (!layers.Contains(c))
        {
            layers.Add(c);
        }
        if (EngineLoop.Current is { } loop)
        {
            Attach(loop);
        }
    }

    internal static void RemoveLayer(Canvas c) => layers.Remove(c);

    internal static void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s))
        {
            selectables.Add(s);
        }
    }

    internal static void RemoveSelectable(Selectable s)
    {
        selectables.Remove(s);
        if (Focused == s)
        {
            Focused = null;
        }
    }

    internal static void AddVirtualPointer(VirtualPointer p)
    {
        if (!virtualPointers.Contains(p))
        {
            virtualPointers.Add(p);
        }
    }

    /// <summary>Runs one UI pass now: layout, pointers, keys. The loop does this every frame.</summary>
    public static void Update()
    {
        // The UI may read the devices while an overlay holds them: the overlay is a canvas too.
        using InputSystem.PassScope pass = InputSystem.Pass();
        LayoutAll();
        if (Focused != null && (!Focused.IsActiveAndEnabled || !Focused.IsInteractable()))
        {
            Focused = null;
        }
        RoutePointers();
        HandleKeys();
        for (int i = selectables.Count - 1; i >= 0; i--)
        {
            if (i < selectables.Count)
            {
                selectables[i].RefreshTint();
            }
        }
    }

    private sealed class Router(EngineLoop loop) : IFrameSystem
    {
        public EngineLoop Loop { get; } = loop;

        public int Order => ROUTING_ORDER;

        public void Frame() => Update();
    }

    /// <summary>Layers from the top-most down: higher sort order first, later registration first among equals.</summary>
    private static readonly List<Canvas> topFirst = [];

    /// <summary>Not re-entrant: the list is reused between calls so hit tests allocate nothing.</summary>
    private static List<Canvas> LayersTopFirst()
    {
        List<Canvas> list = topFirst;
        list.Clear();
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            Canvas c = layers[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            int j = 0;
            while (j < list.Count && list[j].SortOrder >= c.SortOrder)
            {
                j++;
            }
            list.Insert(j, c);
        }
        return list;
    }

    // ---- layout ----

    private static void LayoutAll()
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            if (i < layers.Count && layers[i].IsActiveAndEnabled)
            {
                Layout(layers[i].Transform);
            }
        }
    }

    private static void Layout(Transform root)
    {
        Fit(root);
        Arrange(root);
    }

    private static void Fit(Transform t)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return;
        }
        foreach (Transform child in t.Children)
        {
            Fit(child);
        }
        foreach (Component gPart in t.SceneObject.Components)
        {
            if (gPart is not LayoutGroup g || gPart.IsDestroyed)
            {
                continue;
            }
            g.Fit();
        }
    }

    private static void Arrange(Transform t)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return;
        }
        foreach (Component gPart in t.SceneObject.Components)
        {
            if (gPart is not LayoutGroup g || gPart.IsDestroyed)
            {
                continue;
            }
            g.Arrange();
        }
        foreach (Component sPart in t.SceneObject.Components)
        {
            if (sPart is not Slider s || sPart.IsDestroyed)
            {
                continue;
            }
            s.UpdateVisuals();
        }
        foreach (Transform child in t.Children)
        {
            Arrange(child);
        }
    }

    // ---- hit testing ----

    /// <summary>The top-most pointer target at a screen point, or null.</summary>
    public static Graphic? HitTest(Vector2 screen)
    {
        foreach (Canvas c in LayersTopFirst())
        {
            Graphic? g = HitNode(c.Transform, screen, true);
            if (g != null)
            {
                return g;
            }
        }
        return null;
    }

    private static Graphic? HitNode(Transform t, Vector2 p, bool layerRoot)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf)
        {
            return null;
        }
        if (!layerRoot && obj.GetComponent<Canvas>() is { IsLayer: true })
        {
            return null;
        }
        foreach (Component gPart in obj.Components)
        {
            if (gPart is not CanvasGroup g || gPart.IsDestroyed)
            {
                continue;
            }
            if (g.Enabled && !g.BlocksPointer)
            {
                return null;
            }
        }
        UiRect? rect = obj.GetComponent<UiRect>();
        bool clipped = rect is { ClipChildren: true } && !rect.WorldRect.Contains(p);
        if (!clipped)
        {
            ReadOnlyListView<Transform> children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                Graphic? hit = HitNode(children[i], p, false);
                if (hit != null)
                {
                    return hit;
                }
            }
        }
        ReadOnlyListView<Component> parts = obj.Components;
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            if (parts[i] is not Graphic g || g.IsDestroyed)
            {
                continue;
            }
            if (g.PointerTarget && g.IsActiveAndEnabled && g.Rect.WorldRect.Contains(p))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up to its canvas with a live receiver of T.</summary>
    internal static SceneObject? ReceiverObject<T>(SceneObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            foreach (Component c in t.SceneObject.Components)
            {
                if (c is T && Live(c))
                {
                    return t.SceneObject;
                }
            }
            if (t.SceneObject.GetComponent<Canvas>() is { IsLayer: true })
            {
                break;
            }
        }
        return null;
    }

    private static bool Live(Component c) => !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.IsLive);

    /// <summary>The pointer moments a receiver can be told of.</summary>
    private enum PointerCall
    {
        HOVER_ENTER,
        HOVER_EXIT,
        PRESS,
        RELEASE,
        TAP,
        DRAG_START,
        DRAG_MOVE,
        DRAG_END,
        WHEEL,
    }

    /// <summary>
    /// Tells every live receiver on <paramref name="obj"/> of one pointer moment. The components are
    /// copied into a pooled array first, as a handler may add or remove components; no delegate is
    /// made, so routing a pointer allocates nothing.
    /// </summary>
    private static void Send(SceneObject? obj, PointerCall call, UiPointerEvent e)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        ReadOnlyListView<Component> view = obj.Components;
        int n = view.Count;
        Component[] copy = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                copy[i] = view[i];
            }
            for (int i = 0; i < n; i++)
            {
                Component c = copy[i];
                if (!Live(c))
                {
                    continue;
                }
                try
                {
                    Deliver(c, call, e);
                }
                catch (Exception ex)
                {
                    Log.Error($"UI event handler on '{obj.Name}' ({c.GetType().Name}) failed: {ex}");
                }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private static void Deliver(Component c, PointerCall call, UiPointerEvent e)
    {
        switch (call)
        {
            case PointerCall.HOVER_ENTER when c is IHoverReceiver r:
                r.OnHoverEnter(e);
                break;
            case PointerCall.HOVER_EXIT when c is IHoverReceiver r:
                r.OnHoverExit(e);
                break;
            case PointerCall.PRESS when c is IPressReceiver r:
                r.OnPress(e);
                break;
            case PointerCall.RELEASE when c is IPressReceiver r:
                r.OnRelease(e);
                break;
            case PointerCall.TAP when c is ITapReceiver r:
                r.OnTap(e);
                break;
            case PointerCall.DRAG_START when c is IDragReceiver r:
                r.OnDragStart(e);
                break;
            case PointerCall.DRAG_MOVE when c is IDragReceiver r:
                r.OnDragMove(e);
                break;
            case PointerCall.DRAG_END when c is IDragReceiver r:
                r.OnDragEnd(e);
                break;
            case PointerCall.WHEEL when c is IWheelReceiver r:
                r.OnWheel(e);
                break;
        }
    }

    // ---- painting ----

    internal static void PaintLayer(Canvas canvas, ICanvasPainter painter)
    {
        ICanvasPainter? outer = painting;
        painting = painter;
        lastPainter = painter;
        try
        {
            Layout(canvas.Transform);
            for (int i = selectables.Count - 1; i >= 0; i--)
            {
                if (i < selectables.Count)
                {
                    selectables[i].RefreshTint();
                }
            }
            PaintNode(canvas.Transform, painter, 1f, 0f, canvas.ScaleFactor, true);
            PaintFocus(canvas, painter);
        }
        finally
        {
            painting = outer;
        }
    }

    private static void PaintNode(Transform t, ICanvasPainter painter, float alpha, float rotation, float scale, bool layerRoot)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf || (!layerRoot && obj.GetComponent<Canvas>() is { IsLayer: true }))
        {
            return;
        }
        foreach (Component gPart in obj.Components)
        {
            if (gPart is not CanvasGroup g || gPart.IsDestroyed)
            {
                continue;
            }
            if (g.Enabled)
            {
                alpha *= g.Alpha;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        float z = Rotations.ToEuler(t.LocalRotation).Z;
        if (z != 0f)
        {
            rotation += Mathf.DeltaAngle(0f, z);
        }
        foreach (Component gPart in obj.Components)
        {
            if (gPart is not Graphic g || gPart.IsDestroyed)
            {
                continue;
            }
            if (!g.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                g.Paint(new UiPaintArgs(painter, g.Rect.WorldRect, alpha, scale, rotation));
            }
            catch (Exception e) when (failedPaint.Add(g))
            {
                Log.Error($"'{obj.Name}' ({g.GetType().Name}) failed to paint: {e}");
            }
        }
        UiRect? rect = obj.GetComponent<UiRect>();
        bool clip = rect is { ClipChildren: true } && t.ChildCount > 0;
        if (clip)
        {
            painter.PushClip(rect!.WorldRect);
        }
        try
        {
            foreach (Transform child in t.Children)
            {
                PaintNode(child, painter, alpha, rotation, scale, false);
            }
        }
        finally
        {
            if (clip)
            {
                painter.PopClip();
            }
        }
    }

    private static void PaintFocus(Canvas canvas, ICanvasPainter painter)
    {
        Selectable? f = Focused;
        if (f == null || !f.IsActiveAndEnabled || Canvas.LayerOf(f.SceneObject) != canvas)
        {
            return;
        }
        Rect r = f.Rect.WorldRect;
        const float grow = 3f;
        painter.DrawRectOutline(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow), 3f, FocusColor);
        if (f is TextInput { IsEditing: true, TextComponent: { } text } input && Clock.UnscaledTime % 1f < 0.6f)
        {
            PaintCaret(input, text, painter);
        }
    }

    private static void PaintCaret(TextInput input, Text text, ICanvasPainter painter)
    {
        float scale = text.Rect.ScaleFactor;
        float size = text.FontSize * scale;
        Rect r = text.Rect.WorldRect;
        string value = text.Value;
        float full = value.Length == 0 ? 0f : painter.MeasureText(value, size).X;
        float before = input.CaretPosition == 0 ? 0f : painter.MeasureText(value[..Math.Min(input.CaretPosition, value.Length)], size).X;
        float start = text.Alignment switch
        {
            TextAlign.UPPER_CENTER or TextAlign.MIDDLE_CENTER or TextAlign.LOWER_CENTER => r.center.X - full / 2f,
            TextAlign.UPPER_RIGHT or TextAlign.MIDDLE_RIGHT or TextAlign.LOWER_RIGHT => r.xMax - full,
            _ => r.x,
        };
        painter.FillRect(new Rect(start + before, r.center.Y - size * 0.5f, MathF.Max(1f, scale * 2f), size), text.Color);
    }

    /// <summary>Forgets every canvas, control, pointer and focus (between test hosts).</summary>
    internal static void Reset()
    {
        layers.Clear();
        selectables.Clear();
        virtualPointers.Clear();
        tracks.Clear();
        repeats.Clear();
        failedPaint.Clear();
        router = null;
        lastPainter = null;
        painting = null;
        previousStick = Vector2.Zero;
        Focused = null;
        modalRoot = null;
        focusAfterModal = null;
        OpenDropdown = null;
        DragThreshold = 8f;
        VirtualPointer.ResetIds();
    }
}
