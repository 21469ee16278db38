using System.Reflection;
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Platform;

/// <summary>The running program: quitting, opening links, version and platform.</summary>
public static class Application
{
    private static AppIdentity identity = AppIdentity.Unnamed;

    /// <summary>The product and folder names; set by the executable at start-up, before the profile and the log open.</summary>
    public static AppIdentity Identity
    {
        get => identity;
        set => identity = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The program's version: the build's one version number (every assembly of it carries the same); tests may set another.</summary>
    public static string Version { get; set; } = BuildVersion();

    private static string BuildVersion() =>
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>"Headless" or the window host's platform, e.g. "Linux desktop".</summary>
    public static string PlatformName { get; set; } = "Headless";

    public static bool IsHeadless { get; set; } = true;

    /// <summary>
    /// Opens a checked absolute http(s) URL, e.g. in the desktop's browser. Installed by the window
    /// host; tests may install their own. Returns whether it was handed on.
    /// </summary>
    public static Func<Uri, bool>? UrlOpener { get; set; }

    /// <summary>The last URL accepted by <see cref="OpenUrl"/> (also headless, where nothing opens).</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public static void Quit()
    {
        Log.Info("Quit requested");
        EngineLoop.Current?.RequestQuit();
    }

    /// <summary>
    /// Opens a web link. Only absolute http and https URLs are passed on; anything else (file:,
    /// javascript:, a bare path, a command) is refused with a log line.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryValidateUrl(url, out Uri? uri))
        {
            Log.Warning($"Link refused (only http and https links open): '{url}'");
            return false;
        }
        LastOpenedUrl = uri.AbsoluteUri;
        if (UrlOpener == null)
        {
            Log.Info($"Link not opened, no browser on this host: {uri.AbsoluteUri}");
            return false;
        }
        try
        {
            return UrlOpener(uri);
        }
        catch (Exception e)
        {
            Log.Error($"Opening link {uri.AbsoluteUri} failed: {e.Message}");
            return false;
        }
    }

    public static bool TryValidateUrl(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
        {
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> failedLinks = new();

    /// <summary>
    /// The opener reports a link it took but could not open after all (the browser launcher gave up);
    /// any thread may call this. The game hears of it through <see cref="TryTakeFailedLink"/>.
    /// </summary>
    public static void ReportFailedLink(Uri uri)
    {
        Log.Warning($"Link not opened: {uri.AbsoluteUri}");
        failedLinks.Enqueue(uri.AbsoluteUri);
    }

    /// <summary>A link the opener reported as not opened since the last call, on the main thread.</summary>
    public static bool TryTakeFailedLink([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? url) => failedLinks.TryDequeue(out url);

    internal static void Reset()
    {
        failedLinks.Clear();
        UrlOpener = null;
        LastOpenedUrl = null;
        IsHeadless = true;
        PlatformName = "Headless";
    }
}
