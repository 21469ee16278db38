namespace Vela.Engine.Ads;

/// <summary>Hears how the primary network's start-up went.</summary>
public interface IPrimaryAdsInitListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(PrimaryAdsInitError error, string message);
}
