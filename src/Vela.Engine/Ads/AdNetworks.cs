using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Ads;

/// <summary>
/// The process's two ad networks and their settings. On the desktop both are simulated: requests
/// are answered after the configured latency, filled at the configured rate, and adverts are
/// full-screen overlays (<see cref="AdOverlay"/>). Every report reaches its listener at the start of
/// a frame, on the main thread, never inside the call that asked for it. Main thread only.
/// </summary>
public static class AdNetworks
{
    private static AdSettings settings = new();
    private static PrimaryAdNetwork? primary;
    private static SecondaryAdNetwork? secondary;

    public static AdSettings Settings => settings;

    /// <summary>Whether <see cref="Configure"/> has been called since the start (or the last engine reset).</summary>
    public static bool IsConfigured { get; private set; }

    /// <summary>The engine's own ad service: initialise, load a placement, show it.</summary>
    public static PrimaryAdNetwork Primary => primary ??= new PrimaryAdNetwork();

    /// <summary>The caching interstitial and rewarded-video network; it starts itself on first use.</summary>
    public static SecondaryAdNetwork Secondary => secondary ??= new SecondaryAdNetwork();

    /// <summary>Replaces the settings; requests made from now on use them (a started network keeps its ids).</summary>
    public static void Configure(AdSettings newSettings)
    {
        ArgumentNullException.ThrowIfNull(newSettings);
        settings = newSettings.Clone();
        IsConfigured = true;
        Log.Info($"Ad networks: {settings}");
    }

    /// <summary>Back to unconfigured networks with nothing loaded and nothing pending (between test hosts).</summary>
    internal static void Reset()
    {
        AdEvents.Reset();
        AdOverlay.ForgetCurrent();
        settings = new AdSettings();
        IsConfigured = false;
        primary = null;
        secondary = null;
    }
}

/// <summary>
/// Reports the networks owe their listeners, each due at a real time. Delivered in due order at
/// frame step 1, so a report never arrives inside the request that caused it.
/// </summary>
internal static class AdEvents
{
    private static readonly List<(float Due, long Order, Action Deliver)> pending = [];
    private static readonly Pump pump = new();
    private static EngineLoop? attached;
    private static long nextOrder;

    /// <summary>Delivers <paramref name="deliver"/> at the first frame at least <paramref name="delaySeconds"/> real seconds from now.</summary>
    public static void Schedule(float delaySeconds, Action deliver)
    {
        Attach();
        pending.Add((Clock.RealTimeSinceStartup + Math.Max(0f, delaySeconds), nextOrder++, deliver));
    }

    private static void Attach()
    {
        EngineLoop? loop = EngineLoop.Current;
        if (loop != null && loop != attached)
        {
            attached?.RemovePump(pump);
            loop.AddPump(pump);
            attached = loop;
        }
    }

    internal static void DeliverDue()
    {
        if (pending.Count == 0)
        {
            return;
        }
        float now = Clock.RealTimeSinceStartup;
        // A report may schedule another; that one waits for a later frame.
        var due = pending.Where(p => p.Due <= now + 1e-5f).OrderBy(p => p.Due).ThenBy(p => p.Order).ToArray();
        if (due.Length == 0)
        {
            return;
        }
        pending.RemoveAll(p => p.Due <= now + 1e-5f);
        foreach ((float _, long _, Action deliver) in due)
        {
            try
            {
                deliver();
            }
            catch (Exception e)
            {
                Log.Error($"An ad listener failed: {e}");
            }
        }
    }

    public static void Reset()
    {
        pending.Clear();
        attached?.RemovePump(pump);
        attached = null;
        nextOrder = 0;
    }

    private sealed class Pump : IFramePump
    {
        public void BeforeFrame() => DeliverDue();

        public void AfterFrame()
        {
        }
    }
}
