namespace Vela.Engine.Platform;

/// <summary>
/// The window's drawing area in pixels (set by the host each frame; 1280x720 headless), its
/// fullscreen and vsync switches and the display modes on offer.
/// </summary>
public static class Screen
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    private static IScreenHost? host;
    private static bool fullscreen;
    private static bool vsync = true;
    private static bool borderless;

    public static int Width { get; private set; } = DEFAULT_WIDTH;

    public static int Height { get; private set; } = DEFAULT_HEIGHT;

    /// <summary>Dots per inch of the display; 96 when unknown.</summary>
    public static float Dpi { get; private set; } = 96f;

    /// <summary>Raised after <see cref="Width"/> or <see cref="Height"/> changed.</summary>
    public static event Action? Resized;

    /// <summary>A photo of the scene, without the UI, was asked for and not yet taken.</summary>
    public static bool PhotoRequested { get; private set; }

    /// <summary>Asks the window host for a photo of this frame's scene, without the UI; headless, nothing is taken.</summary>
    public static void RequestPhoto() => PhotoRequested = true;

    /// <summary>The host takes the request (once).</summary>
    internal static bool TakePhotoRequest()
    {
        bool asked = PhotoRequested;
        PhotoRequested = false;
        return asked;
    }

    public static bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (fullscreen == value)
            {
                return;
            }
            fullscreen = value;
            host?.SetFullscreen(value);
        }
    }

    public static bool Vsync
    {
        get => vsync;
        set
        {
            vsync = value;
            host?.SetVsync(value);
        }
    }

    /// <summary>A borderless window the size of the monitor; the game turns fullscreen off first.</summary>
    public static bool Borderless
    {
        get => borderless;
        set
        {
            if (borderless == value)
            {
                return;
            }
            borderless = value;
            host?.SetBorderless(value);
        }
    }

    /// <summary>Display modes the monitor offers, largest first; headless: the common 16:9 sizes.</summary>
    public static IReadOnlyList<Resolution> Resolutions => host?.Resolutions ?? HeadlessResolutions;

    public static Resolution CurrentResolution => new(Width, Height);

    private static readonly Resolution[] HeadlessResolutions =
    [
        new(1920, 1080), new(1600, 900), new(1366, 768), new(1280, 720), new(1024, 576),
    ];

    /// <summary>Resizes the window (or changes the display mode when <paramref name="fullscreenMode"/>).</summary>
    public static void SetResolution(int width, int height, bool fullscreenMode)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        fullscreen = fullscreenMode;
        if (host != null)
        {
            host.SetResolution(width, height, fullscreenMode);
        }
        else
        {
            SetSize(width, height);
        }
    }

    /// <summary>The host installs itself; null returns to headless behaviour.</summary>
    public static void SetHost(IScreenHost? screenHost) => host = screenHost;

    /// <summary>The host reports the drawing area's size (and what fullscreen ended up as).</summary>
    public static void SetSize(int width, int height, float? dpi = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (dpi is { } d && d > 0f)
        {
            Dpi = d;
        }
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    /// <summary>The host reports a fullscreen change it made itself (a key toggle).</summary>
    public static void ReportFullscreen(bool value) => fullscreen = value;

    internal static void Reset()
    {
        host = null;
        Width = DEFAULT_WIDTH;
        Height = DEFAULT_HEIGHT;
        Dpi = 96f;
        fullscreen = false;
        vsync = true;
        borderless = false;
        Resized = null;
    }
}
