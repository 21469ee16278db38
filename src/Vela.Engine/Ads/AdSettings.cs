using Vela.Engine.Core;
using Vela.Engine.Storage;

namespace Vela.Engine.Ads;

/// <summary>
/// Everything the two ad networks are configured with: ids, the simulated networks' latency and
/// fill, how long an advert runs, and the house adverts shown on the desktop. Set in code, or
/// loaded with <see cref="Load"/> from the profile's own "ads_" keys over a set of defaults.
/// The secondary network's signature is a secret: it never comes from the profile (that file is
/// plain text on disk), only from code or the <see cref="SIGNATURE_VARIABLE"/> environment
/// variable, and it is never written to the log.
/// </summary>
public sealed class AdSettings
{
    public const string SIGNATURE_VARIABLE = "VELA_ADS_SIGNATURE";

    public const string PRIMARY_GAME_ID_KEY = "ads_primary_game_id";
    public const string INTERSTITIAL_PLACEMENT_KEY = "ads_interstitial_placement";
    public const string REWARDED_PLACEMENT_KEY = "ads_rewarded_placement";
    public const string SECONDARY_APP_ID_KEY = "ads_secondary_app_id";
    public const string PRIMARY_INIT_LATENCY_KEY = "ads_primary_init_latency";
    public const string PRIMARY_LOAD_LATENCY_KEY = "ads_primary_load_latency";
    public const string PRIMARY_FILL_RATE_KEY = "ads_primary_fill_rate";
    public const string SECONDARY_INIT_LATENCY_KEY = "ads_secondary_init_latency";
    public const string SECONDARY_CACHE_LATENCY_KEY = "ads_secondary_cache_latency";
    public const string SECONDARY_FILL_RATE_KEY = "ads_secondary_fill_rate";
    public const string INTERSTITIAL_SECONDS_KEY = "ads_interstitial_seconds";
    public const string REWARDED_SECONDS_KEY = "ads_rewarded_seconds";
    public const string REWARDED_SKIP_AFTER_KEY = "ads_rewarded_skip_after";
    public const string PAUSE_GAME_KEY = "ads_pause_game";

    private string primaryGameId = Platform.Application.Identity.FolderName + "-desktop";
    private string interstitialPlacement = "video";
    private string rewardedPlacement = "rewardedVideo";
    private string secondaryAppId = Platform.Application.Identity.FolderName + "-desktop";
    private string secondarySignature = string.Empty;
    private float primaryInitLatency = 0.5f;
    private float primaryLoadLatency = 1.5f;
    private float primaryFillRate = 0.9f;
    private float secondaryInitLatency = 0.5f;
    private float secondaryCacheLatency = 2f;
    private float secondaryFillRate = 0.8f;
    private float interstitialSeconds = 5f;
    private float rewardedSeconds = 15f;
    private float rewardedSkipAfter = 3f;
    private int secondaryReward = 1;
    private IReadOnlyList<string> houseAds = ["Thanks for playing " + Platform.Application.Identity.ProductName];

    /// <summary>The primary network's game id (not a secret: it is in every request the game makes).</summary>
    public string PrimaryGameId
    {
        get => primaryGameId;
        set => primaryGameId = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The primary network's interstitial placement; it serves only this one and <see cref="RewardedPlacement"/>.</summary>
    public string InterstitialPlacement
    {
        get => interstitialPlacement;
        set => interstitialPlacement = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string RewardedPlacement
    {
        get => rewardedPlacement;
        set => rewardedPlacement = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The secondary network's app id; empty makes its start-up fail.</summary>
    public string SecondaryAppId
    {
        get => secondaryAppId;
        set => secondaryAppId = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The secondary network's request signature; a secret, empty when none is configured.</summary>
    public string SecondarySignature
    {
        get => secondarySignature;
        set => secondarySignature = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool HasSecondarySignature => secondarySignature.Length > 0;

    /// <summary>Real seconds from a start-up request to its report.</summary>
    public float PrimaryInitLatency
    {
        get => primaryInitLatency;
        set => primaryInitLatency = Seconds(value);
    }

    /// <summary>Real seconds from a load request to its report.</summary>
    public float PrimaryLoadLatency
    {
        get => primaryLoadLatency;
        set => primaryLoadLatency = Seconds(value);
    }

    /// <summary>0..1: the chance that a load finds an advert.</summary>
    public float PrimaryFillRate
    {
        get => primaryFillRate;
        set => primaryFillRate = Fraction(value);
    }

    public float SecondaryInitLatency
    {
        get => secondaryInitLatency;
        set => secondaryInitLatency = Seconds(value);
    }

    /// <summary>Real seconds from a cache request until the advert is cached (or found missing).</summary>
    public float SecondaryCacheLatency
    {
        get => secondaryCacheLatency;
        set => secondaryCacheLatency = Seconds(value);
    }

    public float SecondaryFillRate
    {
        get => secondaryFillRate;
        set => secondaryFillRate = Fraction(value);
    }

    /// <summary>Real seconds an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds
    {
        get => interstitialSeconds;
        set => interstitialSeconds = Seconds(value);
    }

    /// <summary>Real seconds a rewarded video runs to its end.</summary>
    public float RewardedSeconds
    {
        get => rewardedSeconds;
        set => rewardedSeconds = Seconds(value);
    }

    /// <summary>Real seconds into a rewarded video from which it can be skipped (giving no reward).</summary>
    public float RewardedSkipAfter
    {
        get => rewardedSkipAfter;
        set => rewardedSkipAfter = Seconds(value);
    }

    /// <summary>The amount the secondary network reports for a rewarded video watched to its end.</summary>
    public int SecondaryReward
    {
        get => secondaryReward;
        set => secondaryReward = value;
    }

    /// <summary>
    /// Whether the game clock stands still (time scale 0) while an advert covers the screen, as a
    /// phone's game stops while the advert has the screen. The previous time scale comes back after.
    /// </summary>
    public bool PauseGameWhileShowing { get; set; } = true;

    /// <summary>The lines the desktop's adverts show, in turn; the game sets its own (its levels and cars).</summary>
    public IReadOnlyList<string> HouseAds
    {
        get => houseAds;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            string[] lines = value.Where(l => !string.IsNullOrWhiteSpace(l)).ToArray();
            if (lines.Length == 0)
            {
                throw new ArgumentException("at least one house advert is needed", nameof(value));
            }
            houseAds = lines;
        }
    }

    public AdSettings Clone() => (AdSettings)MemberwiseClone();

    /// <summary>
    /// The defaults with every "ads_" key stored in <paramref name="store"/> applied, and the
    /// signature from the environment when it is set there. A stored value of the wrong type or
    /// out of range is logged and the default kept.
    /// </summary>
    public static AdSettings Load(KeyValueStore? store, AdSettings? defaults = null)
    {
        AdSettings s = (defaults ?? new AdSettings()).Clone();
        if (store != null)
        {
            ReadString(store, PRIMARY_GAME_ID_KEY, v => s.PrimaryGameId = v);
            ReadString(store, INTERSTITIAL_PLACEMENT_KEY, v => s.InterstitialPlacement = v);
            ReadString(store, REWARDED_PLACEMENT_KEY, v => s.RewardedPlacement = v);
            ReadString(store, SECONDARY_APP_ID_KEY, v => s.SecondaryAppId = v);
            ReadFloat(store, PRIMARY_INIT_LATENCY_KEY, v => s.PrimaryInitLatency = v);
            ReadFloat(store, PRIMARY_LOAD_LATENCY_KEY, v => s.PrimaryLoadLatency = v);
            ReadFloat(store, PRIMARY_FILL_RATE_KEY, v => s.PrimaryFillRate = v);
            ReadFloat(store, SECONDARY_INIT_LATENCY_KEY, v => s.SecondaryInitLatency = v);
            ReadFloat(store, SECONDARY_CACHE_LATENCY_KEY, v => s.SecondaryCacheLatency = v);
            ReadFloat(store, SECONDARY_FILL_RATE_KEY, v => s.SecondaryFillRate = v);
            ReadFloat(store, INTERSTITIAL_SECONDS_KEY, v => s.InterstitialSeconds = v);
            ReadFloat(store, REWARDED_SECONDS_KEY, v => s.RewardedSeconds = v);
            ReadFloat(store, REWARDED_SKIP_AFTER_KEY, v => s.RewardedSkipAfter = v);
            if (store.HasKey(PAUSE_GAME_KEY))
            {
                // Profile booleans are 1 and 0, true only when exactly 1.
                s.PauseGameWhileShowing = store.GetInt(PAUSE_GAME_KEY, 0) == 1;
            }
        }
        string? signature = Environment.GetEnvironmentVariable(SIGNATURE_VARIABLE);
        if (!string.IsNullOrEmpty(signature))
        {
            s.SecondarySignature = signature.Trim();
        }
        return s;
    }

    private static void ReadString(KeyValueStore store, string key, Action<string> apply)
    {
        if (!store.HasKey(key))
        {
            return;
        }
        string? v = store.GetString(key, null);
        if (string.IsNullOrWhiteSpace(v))
        {
            Log.Warning($"Ad setting {key} is not a non-empty text; the default is kept");
            return;
        }
        apply(v.Trim());
    }

    private static void ReadFloat(KeyValueStore store, string key, Action<float> apply)
    {
        if (!store.HasKey(key))
        {
            return;
        }
        float v = store.GetFloat(key, float.NaN);
        try
        {
            apply(v);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"Ad setting {key} is not a usable number; the default is kept");
        }
    }

    private static float Seconds(float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "seconds must be finite and not negative");

    private static float Fraction(float value) =>
        value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a rate is 0..1");

    /// <summary>A description for the log; says whether a signature is set, never what it is.</summary>
    public override string ToString() =>
        $"primary game '{primaryGameId}' (placements '{interstitialPlacement}', '{rewardedPlacement}'), " +
        $"secondary app '{secondaryAppId}' ({(HasSecondarySignature ? "signed" : "no signature")}), " +
        $"fill {primaryFillRate:0.##}/{secondaryFillRate:0.##}, latency {primaryLoadLatency:0.##}/{secondaryCacheLatency:0.##} s";
}
