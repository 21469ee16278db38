using System.Globalization;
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

/// <summary>
/// Puts the focus on a screen's main control: at the screen's start when the player is using keys,
/// and when the first key press of a pointer player would otherwise focus the top-left control.
/// </summary>
public sealed class FocusOnStart : Behaviour
{
    public Selectable? target;

    private bool hadFocus = true;

    protected override void OnFirstFrame() => MenuKeys.FocusIfKeyboard(target);

    protected override void OnFrame()
    {
        // The UI's routing, earlier in the frame, has just focused its first control for a key press.
        if (!hadFocus && UiSystem.Focused != null && MenuKeys.KeyboardMode && !Pointer.Pressed()
            && target.IsAlive() && target!.IsActiveAndEnabled && target.IsInteractable())
        {
            UiSystem.Focus(target);
        }
    }

    protected override void OnAfterFrame() => hadFocus = UiSystem.Focused != null;
}

/// <summary>
/// The main menu's card of the player's car: its name, its icon and the progress. Filled after the
/// first frame, when the menu has settled which car stands on the display spot.
/// </summary>
public sealed class CarBadge : Behaviour
{
    public Text? carName;
    public RawImage? icon;
    public Text? progress;

    private string shown = "\0";
    private float sinceCheck = float.MaxValue;

    protected override void OnFrame()
    {
        // The profile is read from its file on every access: a look twice a second is plenty.
        sinceCheck += Clock.UnscaledDeltaTime;
        if (sinceCheck < 0.5f)
        {
            return;
        }
        sinceCheck = 0f;
        string name = PlayerInfo.CurrentCarName;
        if (name == shown)
        {
            return;
        }
        shown = name;
        CarSheet? sheet = CarCatalogue.Find(name);
        if (carName.IsAlive())
        {
            carName!.Value = name.Length == 0 ? "No car yet" : CarCatalogue.DisplayName(name);
        }
        if (icon.IsAlive())
        {
            icon!.Texture = sheet == null ? null : CarIcons.Of(sheet);
            icon.Enabled = sheet != null;
        }
        if (progress.IsAlive())
        {
            int done = PlayerInfo.LevelReached;
            progress!.Value = done == 1 ? "1 level completed" : done.ToString(CultureInfo.InvariantCulture) + " levels completed";
        }
    }
}

/// <summary>The side-view icons of the cars, painted once each.</summary>
public static class CarIcons
{
    private static readonly Dictionary<string, Texture> cache = [];

    public static Texture Of(CarSheet sheet)
    {
        if (!cache.TryGetValue(sheet.Name, out Texture? t))
        {
            t = CarIcon.Paint(sheet).Texture;
            cache[sheet.Name] = t;
        }
        return t;
    }
}

/// <summary>Swaps the side menu's toggle between "hide" and "show" as the menu moves.</summary>
public sealed class SideMenuToggle : Behaviour
{
    public CollapsingMenuController? menu;
    public RawImage? icon;
    public Text? label;

    private bool? shownAsOpen;

    /// <summary>Collapses an expanded menu and expands a collapsed one, as a swipe would.</summary>
    public void Toggle()
    {
        if (!menu.IsAlive())
        {
            return;
        }
        if (menu!.isShown)
        {
            menu.CollapseMenu();
            menu.isShown = false;
        }
        else
        {
            menu.ExpandMenu();
            menu.isShown = true;
        }
    }

    protected override void OnFrame()
    {
        if (!menu.IsAlive() || shownAsOpen == menu!.isShown)
        {
            return;
        }
        shownAsOpen = menu.isShown;
        if (icon.IsAlive())
        {
            icon!.Texture = menu.isShown ? MenuIcons.ChevronRight : MenuIcons.ChevronLeft;
        }
        if (label.IsAlive())
        {
            label!.Value = menu.isShown ? "Hide" : "Show";
        }
    }
}

/// <summary>
/// Sizes a plate to the width of its label as the painter measures it (the builder can only guess
/// before anything has been drawn); settles within the first frames.
/// </summary>
public sealed class FitToText : Behaviour
{
    public Text? text;
    public float padding = 24f;

    private int frames;

    protected override void OnFrame()
    {
        if (!text.IsAlive())
        {
            Enabled = false;
            return;
        }
        UiRect rect = GetComponent<UiRect>()!;
        rect.SizeDelta = new Vector2(text!.PreferredSize.X + padding, rect.SizeDelta.Y);
        if (++frames >= 5)
        {
            Enabled = false;
        }
    }
}

/// <summary>
/// Runs a scene's heavier building once the scene's first frame has been drawn (in the next
/// frame's per-frame step), then removes itself.
/// </summary>
public sealed class StagedBuild : Behaviour
{
    private static int pending;

    static StagedBuild()
    {
        EngineReset.Register(static () => pending = 0);
    }

    public Action? build;

    private int frames;
    private bool counted;

    /// <summary>A staged part is still waiting to be built.</summary>
    public static bool AnyPending => pending > 0;

    protected override void OnCreated()
    {
        counted = true;
        pending++;
    }

    protected override void OnDestroyed() => Done();

    protected override void OnFrame()
    {
        if (++frames < 2)
        {
            return;
        }
        Action? b = build;
        build = null;
        Enabled = false;
        Done();
        b?.Invoke();
    }

    private void Done()
    {
        if (counted)
        {
            counted = false;
            pending--;
        }
    }
}
