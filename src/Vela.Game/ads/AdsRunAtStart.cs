namespace Vela;

/// <summary>Asks for an interstitial when its scene starts; the manager's pacing decides whether one shows.</summary>
public sealed class AdsRunAtStart : Behaviour
{
    protected override void OnFirstFrame()
    {
        if (AdsManager.Instance.IsAlive())
        {
            AdsManager.Instance!.ShowAds();
        }
    }
}
