using Vela.Engine.Platform;

namespace Vela.Engine.Desktop;

/// <summary>How the window host starts.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; set; } = Screen.DEFAULT_WIDTH;

    public int Height { get; set; } = Screen.DEFAULT_HEIGHT;

    /// <summary>The window title; null for the product name of <see cref="Application.Identity"/>.</summary>
    public string? Title { get; set; }

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;

    /// <summary>Frame-rate cap; 0 for none.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>
    /// 4x multisampling, which raylib can only switch on when the window opens. Null: on when the
    /// quality level at start asks for 4 samples or more (it costs ~30 % of the frame rate on
    /// software GL, so lower levels go without).
    /// </summary>
    public bool? Multisampling { get; set; }

    /// <summary>Saves a PNG of frame <see cref="ScreenshotAtFrame"/> here, then the host exits.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The frame (counted from 1) that <see cref="ScreenshotPath"/> captures.</summary>
    public int ScreenshotAtFrame { get; set; } = 30;

    /// <summary>Stops after this many frames when positive.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Where the shipped fonts are; defaults to Fonts/ beside the program.</summary>
    public string? FontDirectory { get; set; }
}
