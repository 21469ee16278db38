using Vela.Engine.Platform;

namespace Vela;

/// <summary>
/// Tells the player when a store link could not be opened (no browser, or the launcher found nothing
/// to open it with) and shows the link instead, so it can be typed elsewhere. Hears of late failures
/// the opener reports after it started.
/// </summary>
public sealed class LinkNotice : Behaviour
{
    public TimedNotice? notice;

    /// <summary>Opens <paramref name="url"/>; when that fails at once, the notice shows it.</summary>
    public bool Open(string url)
    {
        if (Application.OpenUrl(url))
        {
            return true;
        }
        Tell(url);
        return false;
    }

    public static string Line(string url) => "No program here could open the link. The page is:\n" + url;

    protected override void OnFrame()
    {
        if (Application.TryTakeFailedLink(out string? url))
        {
            Tell(url);
        }
    }

    private void Tell(string url)
    {
        if (notice.IsAlive())
        {
            notice!.Show(Line(url));
        }
    }
}
