namespace Vela.Engine.Platform;

/// <summary>What the window host does for <see cref="Screen"/>; the headless host has none.</summary>
public interface IScreenHost
{
    IReadOnlyList<Resolution> Resolutions { get; }

    void SetFullscreen(bool fullscreen);

    void SetResolution(int width, int height, bool fullscreen);

    void SetVsync(bool vsync);

    /// <summary>A borderless window covering the monitor (on), or the ordinary window (off).</summary>
    void SetBorderless(bool borderless);
}
