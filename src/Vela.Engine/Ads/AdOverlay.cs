using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.UI;

namespace Vela.Engine.Ads;

/// <summary>
/// The desktop's full-screen advert: a house advert for the game's own content on a canvas of its
/// own above everything else, kept across scene changes. While it shows no key, button or click
/// reaches the game beneath (the devices read idle outside the advert and the UI's routing), and
/// the focus beneath comes back when it closes. Its countdown runs in real time, so it also runs while the game clock is paused;
/// while it shows it pauses the game clock itself when the settings ask for it. It is closed with
/// its button, Enter, Escape or gamepad B once allowed; a rewarded video can be skipped (Escape,
/// B or its button) after a few seconds. One at a time.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SORT_ORDER = 30000;

    private static readonly Color SCREEN = new(0.02f, 0.03f, 0.05f, 0.94f);
    private static readonly Color CARD = new(0.11f, 0.13f, 0.17f, 1f);
    private static readonly Color ADVERT = new(0.18f, 0.42f, 0.78f, 1f);
    private static readonly Color MUTED = new(1f, 1f, 1f, 0.7f);
    private static readonly Color TRACK = new(1f, 1f, 1f, 0.15f);
    private static readonly Color FILL = new(0.98f, 0.78f, 0.20f, 1f);

    private static AdOverlay? current;

    private Request? request;
    private Text? countdown;
    private Image? progress;
    private Button? closeButton;
    private Button? skipButton;
    private Button? advertButton;
    private bool finished;
    private bool pausedClock;
    private bool holding;
    private float savedTimeScale = 1f;
    private int shownSeconds = -1;

    /// <summary>What a network asks to be shown and how it wants to hear back.</summary>
    internal sealed record Request(AdFormat Format, string Network, string Line, bool TestMode, AdSettings Settings)
    {
        public Action? Clicked { get; init; }

        public Action<AdCompletionState>? Closed { get; init; }
    }

    /// <summary>The advert on the screen, or none.</summary>
    public static AdOverlay? Current => current.IsAlive() && !current!.finished ? current : null;

    /// <summary>An advert covers the screen. Game code that reads the pointer or keys directly can hold off while it does.</summary>
    public static bool IsShowing => Current != null;

    public AdFormat Format => request?.Format ?? AdFormat.INTERSTITIAL;

    /// <summary>The house advert's line.</summary>
    public string Headline => request?.Line ?? string.Empty;

    public string Network => request?.Network ?? string.Empty;

    /// <summary>Real seconds the advert has been running.</summary>
    public float Elapsed { get; private set; }

    public bool CanClose { get; private set; }

    public bool CanSkip { get; private set; }

    public Button? CloseButton => closeButton;

    public Button? SkipButton => skipButton;

    /// <summary>The advert itself: a click on it is reported to the network's listener.</summary>
    public Button? AdvertButton => advertButton;

    private float Length => request == null ? 0f
        : request.Format == AdFormat.REWARDED_VIDEO ? request.Settings.RewardedSeconds
        : request.Settings.InterstitialSeconds;

    internal static AdOverlay Open(Request request)
    {
        if (IsShowing)
        {
            throw new InvalidOperationException("an advert is already on the screen");
        }
        var root = new SceneObject("Ad Overlay");
        root.SetActive(false);
        SceneObject.KeepAcrossScenes(root);
        root.AddComponent<UiRect>().Stretch();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        AdOverlay overlay = root.AddComponent<AdOverlay>();
        overlay.request = request;
        overlay.Build(canvas);
        current = overlay;

        // Nothing beneath hears a key, a button or a click while the advert is up; the focus it had
        // (or asks for meanwhile) comes back when the advert closes.
        UiSystem.BeginModal(root.Transform);
        InputSystem.Hold();
        overlay.holding = true;
        if (request.Settings.PauseGameWhileShowing)
        {
            overlay.savedTimeScale = Clock.TimeScale;
            overlay.pausedClock = true;
            Clock.TimeScale = 0f;
        }
        root.SetActive(true);
        overlay.Refresh();
        Log.Info($"Advert shown: {request.Format} from the {request.Network}");
        return overlay;
    }

    private void Build(Canvas canvas)
    {
        Request r = request!;
        // Takes every pointer event that no control of the advert takes.
        UiFactory.Panel(canvas, "Screen", SCREEN).Rect.Stretch();

        Image card = UiFactory.Panel(canvas, "Card", CARD, 18f);
        card.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(820f, 470f));

        string kind = r.Format == AdFormat.REWARDED_VIDEO ? "Rewarded video" : r.TestMode ? "Test advert" : "Advertisement";
        Text badge = UiFactory.Text(card, "Badge", $"{kind} ({r.Network})", 20f, MUTED, TextAlign.MIDDLE_LEFT);
        badge.Rect.Place(new Vector2(0f, 1f), new Vector2(28f, -16f), new Vector2(600f, 34f));

        advertButton = UiFactory.Button(card, "Advert", string.Empty, Click, ADVERT);
        advertButton.Navigation = NavigationMode.NONE;
        advertButton.Rect.Place(new Vector2(0.5f), new Vector2(0f, 35f), new Vector2(760f, 270f));
        Text product = UiFactory.Text(advertButton, "Product", Platform.Application.Identity.ProductName, 24f, MUTED);
        product.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(700f, 36f));
        Text headline = UiFactory.Text(advertButton, "Headline", r.Line, 42f, Color.white);
        headline.Rect.Stretch(30f);
        headline.Wrap = true;

        Image track = UiFactory.Panel(card, "Progress", TRACK, 5f);
        track.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 82f), new Vector2(760f, 10f));
        track.PointerTarget = false;
        progress = UiFactory.Panel(track, "Fill", FILL, 5f);
        progress.Rect.Stretch();
        progress.Type = ImageType.FILLED;
        progress.FillMethod = FillMethod.HORIZONTAL;
        progress.FillAmount = 0f;
        progress.PointerTarget = false;

        countdown = UiFactory.Text(card, "Countdown", string.Empty, 24f, Color.white, TextAlign.MIDDLE_LEFT);
        countdown.Rect.Place(Vector2.Zero, new Vector2(30f, 22f), new Vector2(420f, 46f));

        closeButton = UiFactory.Button(card, "Close", "Close", () => Close());
        closeButton.Rect.Place(new Vector2(1f, 0f), new Vector2(-30f, 22f), new Vector2(160f, 46f));
        closeButton.SceneObject.SetActive(false);

        skipButton = UiFactory.Button(card, "Skip", "Skip", () => Skip());
        skipButton.Rect.Place(new Vector2(1f, 0f), new Vector2(-30f, 22f), new Vector2(160f, 46f));
        skipButton.SceneObject.SetActive(false);
    }

    protected internal override void OnFrame()
    {
        if (finished)
        {
            return;
        }
        using InputSystem.PassScope pass = InputSystem.Pass();
        Elapsed += Clock.UnscaledDeltaTime;
        Refresh();
        bool back = Keys.Pressed(Key.ESCAPE) || Gamepads.AnyPressed(GamepadButton.B);
        bool enter = Keys.Pressed(Key.ENTER) || Keys.Pressed(Key.KEYPAD_ENTER);
        if (CanClose && (back || enter))
        {
            Close();
        }
        else if (CanSkip && back)
        {
            Skip();
        }
    }

    private void Refresh()
    {
        if (request == null)
        {
            return;
        }
        float length = Length;
        bool ended = Elapsed >= length;
        bool rewarded = request.Format == AdFormat.REWARDED_VIDEO;
        bool couldClose = CanClose;
        CanClose = ended;
        CanSkip = rewarded && !ended && Elapsed >= request.Settings.RewardedSkipAfter;
        if (progress != null)
        {
            progress.FillAmount = length > 0f ? Elapsed / length : 1f;
        }
        if (closeButton != null && CanClose != couldClose)
        {
            closeButton.SceneObject.SetActive(CanClose);
            if (CanClose)
            {
                // Gamepad A and Space press the focused button.
                UiSystem.Focus(closeButton);
            }
        }
        if (skipButton != null && skipButton.SceneObject.ActiveSelf != CanSkip)
        {
            skipButton.SceneObject.SetActive(CanSkip);
        }
        int seconds = ended ? 0 : (int)MathF.Ceiling(length - Elapsed);
        if (countdown != null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.Value = ended ? (rewarded ? "Reward earned" : string.Empty)
                : rewarded ? $"Reward in {seconds}"
                : $"Close in {seconds}";
        }
    }

    /// <summary>Closes the advert if its countdown has run out (a rewarded video: if it has ended).</summary>
    public bool Close()
    {
        if (finished || !CanClose)
        {
            return false;
        }
        Finish(AdCompletionState.COMPLETED);
        return true;
    }

    /// <summary>Skips a rewarded video once skipping is allowed; it then gives no reward.</summary>
    public bool Skip()
    {
        if (finished || !CanSkip)
        {
            return false;
        }
        Finish(AdCompletionState.SKIPPED);
        return true;
    }

    /// <summary>A click on the advert: reported, the advert stays.</summary>
    public void Click()
    {
        if (!finished)
        {
            request?.Clicked?.Invoke();
        }
    }

    private void Finish(AdCompletionState result)
    {
        finished = true;
        if (current == this)
        {
            current = null;
        }
        // Only undo our own pause: a time scale the game set meanwhile stays.
        if (pausedClock && Clock.TimeScale == 0f)
        {
            Clock.TimeScale = savedTimeScale;
        }
        pausedClock = false;
        if (holding)
        {
            holding = false;
            InputSystem.Release();
            UiSystem.EndModal();
        }
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
        }
        Log.Info($"Advert closed: {result}");
        request?.Closed?.Invoke(result);
    }

    protected internal override void OnDestroyed()
    {
        if (!finished)
        {
            Finish(AdCompletionState.UNKNOWN);
        }
    }

    internal static void ForgetCurrent() => current = null;
}
