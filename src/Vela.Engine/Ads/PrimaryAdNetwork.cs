using Vela.Engine.Core;

namespace Vela.Engine.Ads;

/// <summary>
/// The engine's own ad service, addressed by a game id and placement ids. It serves the two
/// placements of <see cref="AdSettings"/>: the interstitial one (closable after a countdown) and
/// the rewarded one (a video that runs to its end or is skipped). A loaded placement stays loaded
/// until it is shown. In test mode every load fills. Reach it through <see cref="AdNetworks.Primary"/>.
/// </summary>
public sealed class PrimaryAdNetwork
{
    private enum InitState
    {
        NONE,
        STARTING,
        READY,
        FAILED,
    }

    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<IPrimaryAdsLoadListener>> loading = new(StringComparer.Ordinal);
    private readonly List<IPrimaryAdsInitListener> initListeners = [];
    private InitState state;
    private int houseAdIndex;

    internal PrimaryAdNetwork()
    {
    }

    public bool IsInitialized => state == InitState.READY;

    public bool TestMode { get; private set; }

    public string GameId { get; private set; } = string.Empty;

    /// <summary>Loaded and not shown since.</summary>
    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    /// <summary>
    /// Starts the service. The listener hears once, after the start-up latency; a second call
    /// while starting waits for the same answer, one after a success hears of it at once.
    /// An empty game id fails with <see cref="PrimaryAdsInitError.INVALID_ARGUMENT"/>.
    /// </summary>
    public void Initialize(string? gameId, bool testMode, IPrimaryAdsInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        switch (state)
        {
            case InitState.READY:
                AdEvents.Schedule(0f, listener.OnInitializationComplete);
                return;
            case InitState.STARTING:
                initListeners.Add(listener);
                return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            state = InitState.FAILED;
            AdEvents.Schedule(0f, () => listener.OnInitializationFailed(PrimaryAdsInitError.INVALID_ARGUMENT, "the game id is empty"));
            return;
        }
        state = InitState.STARTING;
        GameId = gameId;
        TestMode = testMode;
        initListeners.Add(listener);
        Log.Info($"Primary ad network starting for game '{gameId}'{(testMode ? " in test mode" : string.Empty)}");
        AdEvents.Schedule(AdNetworks.Settings.PrimaryInitLatency, FinishInit);
    }

    private void FinishInit()
    {
        state = InitState.READY;
        IPrimaryAdsInitListener[] listeners = [.. initListeners];
        initListeners.Clear();
        foreach (IPrimaryAdsInitListener l in listeners)
        {
            l.OnInitializationComplete();
        }
    }

    /// <summary>
    /// Asks for an advert for the placement. After the load latency the listener hears that it
    /// loaded or, at the settings' fill rate, that nothing was found. A load already under way takes
    /// the listener on; a placement already loaded is reported loaded at once.
    /// </summary>
    public void Load(string? placementId, IPrimaryAdsLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        string id = placementId ?? string.Empty;
        if (state != InitState.READY)
        {
            AdEvents.Schedule(0f, () => listener.OnPrimaryAdFailedToLoad(id, PrimaryAdsLoadError.NOT_INITIALIZED, "the network has not been initialised"));
            return;
        }
        if (!IsServed(id))
        {
            AdEvents.Schedule(0f, () => listener.OnPrimaryAdFailedToLoad(id, PrimaryAdsLoadError.INVALID_ARGUMENT, "no such placement"));
            return;
        }
        if (loaded.Contains(id))
        {
            AdEvents.Schedule(0f, () => listener.OnPrimaryAdLoaded(id));
            return;
        }
        if (loading.TryGetValue(id, out List<IPrimaryAdsLoadListener>? waiting))
        {
            if (!waiting.Contains(listener))
            {
                waiting.Add(listener);
            }
            return;
        }
        loading[id] = [listener];
        AdSettings s = AdNetworks.Settings;
        bool fills = TestMode || Fill.Draw(s.PrimaryFillRate);
        AdEvents.Schedule(s.PrimaryLoadLatency, () => FinishLoad(id, fills));
    }

    private void FinishLoad(string id, bool fills)
    {
        if (!loading.Remove(id, out List<IPrimaryAdsLoadListener>? listeners))
        {
            return;
        }
        if (fills)
        {
            loaded.Add(id);
        }
        foreach (IPrimaryAdsLoadListener l in listeners)
        {
            if (fills)
            {
                l.OnPrimaryAdLoaded(id);
            }
            else
            {
                l.OnPrimaryAdFailedToLoad(id, PrimaryAdsLoadError.NO_FILL, "no advert available");
            }
        }
    }

    /// <summary>
    /// Shows a loaded placement as a full-screen advert. The listener hears the start, any click on
    /// the advert and the completion; or a failure when the network is not started, the placement not
    /// loaded or another advert is on the screen.
    /// </summary>
    public void Show(string? placementId, IPrimaryAdsShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        string id = placementId ?? string.Empty;
        PrimaryAdsShowError? error = state != InitState.READY ? PrimaryAdsShowError.NOT_INITIALIZED
            : !IsServed(id) ? PrimaryAdsShowError.INVALID_ARGUMENT
            : !loaded.Contains(id) ? PrimaryAdsShowError.NOT_READY
            : AdOverlay.IsShowing ? PrimaryAdsShowError.ALREADY_SHOWING
            : null;
        if (error is PrimaryAdsShowError e)
        {
            AdEvents.Schedule(0f, () => listener.OnPrimaryAdShowFailure(id, e, $"placement '{id}' cannot be shown now"));
            return;
        }
        loaded.Remove(id);
        AdSettings s = AdNetworks.Settings;
        AdFormat format = id == s.RewardedPlacement ? AdFormat.REWARDED_VIDEO : AdFormat.INTERSTITIAL;
        string line = s.HouseAds[houseAdIndex++ % s.HouseAds.Count];
        AdOverlay.Open(new AdOverlay.Request(format, "primary network", line, TestMode, s)
        {
            Clicked = () => AdEvents.Schedule(0f, () => listener.OnPrimaryAdShowClick(id)),
            Closed = result => AdEvents.Schedule(0f, () => listener.OnPrimaryAdShowComplete(id, result)),
        });
        AdEvents.Schedule(0f, () => listener.OnPrimaryAdShowStart(id));
    }

    private static bool IsServed(string id)
    {
        AdSettings s = AdNetworks.Settings;
        return id.Length > 0 && (id == s.InterstitialPlacement || id == s.RewardedPlacement);
    }
}

/// <summary>Whether a simulated request finds an advert.</summary>
internal static class Fill
{
    /// <summary>True at <paramref name="rate"/>; the shared generator is drawn only when the answer is not certain.</summary>
    public static bool Draw(float rate) => rate >= 1f || (rate > 0f && Rng.Shared.Value < rate);
}
