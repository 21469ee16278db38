namespace Vela.Engine.Ads;

/// <summary>Hears how a load of a placement went.</summary>
public interface IPrimaryAdsLoadListener
{
    void OnPrimaryAdLoaded(string placementId);

    void OnPrimaryAdFailedToLoad(string placementId, PrimaryAdsLoadError error, string message);
}
