using System.Globalization;

namespace Vela;

/// <summary>
/// The frame-time read-out of the options: a small label in the top-left corner, above every
/// other canvas, with the smoothed frame time and rate. Lives across scenes once shown.
/// </summary>
public sealed class FrameTimeOverlay : Behaviour
{
    public const int SORT_ORDER = 29000;

    private const float REFRESH_SECONDS = 0.25f;

    private static FrameTimeOverlay? instance;

    static FrameTimeOverlay()
    {
        EngineReset.Register(static () => instance = null);
    }

    public Text? label;

    private float smoothedMs;
    private float sinceRefresh;

    /// <summary>Whether the read-out is on screen.</summary>
    public static bool IsShown => instance.IsAlive() && instance!.SceneObject.ActiveSelf;

    /// <summary>Shows or hides the read-out, making it on first show.</summary>
    public static void SetShown(bool shown)
    {
        if (!shown)
        {
            if (instance.IsAlive())
            {
                instance!.SceneObject.SetActive(false);
            }
            return;
        }
        if (!instance.IsAlive())
        {
            instance = Build();
        }
        instance!.SceneObject.SetActive(true);
    }

    private static FrameTimeOverlay Build()
    {
        Canvas canvas = UiFactory.Canvas("Frame Time", SORT_ORDER);
        canvas.KeyboardNavigation = false;
        Image back = UiFactory.Panel(canvas, "Back", new Color(0f, 0f, 0f, 0.55f), 6f);
        back.PointerTarget = false;
        back.Rect.Place(new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(190f, 30f));
        Text text = UiFactory.Text(back, "Label", "-- ms", 16f, new Color(0.75f, 1f, 0.8f, 1f));
        FrameTimeOverlay overlay = canvas.SceneObject.AddComponent<FrameTimeOverlay>();
        overlay.label = text;
        SceneObject.KeepAcrossScenes(canvas.SceneObject);
        return overlay;
    }

    protected override void OnFrame()
    {
        float ms = Clock.UnscaledDeltaTime * 1000f;
        smoothedMs = smoothedMs <= 0f ? ms : smoothedMs + (ms - smoothedMs) * 0.1f;
        sinceRefresh += Clock.UnscaledDeltaTime;
        if (sinceRefresh < REFRESH_SECONDS || !label.IsAlive())
        {
            return;
        }
        sinceRefresh = 0f;
        float fps = smoothedMs > 0f ? 1000f / smoothedMs : 0f;
        label!.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms  ·  {1:0} fps", smoothedMs, fps);
    }
}
