namespace Vela.Engine.Ads;

public enum AdFormat
{
    /// <summary>Closable once its countdown has run out.</summary>
    INTERSTITIAL,

    /// <summary>Runs to its end (completed) or is skipped.</summary>
    REWARDED_VIDEO,
}
