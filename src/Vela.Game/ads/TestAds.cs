namespace Vela;

/// <summary>Buttons for trying the networks: each forces a show on one network, past the pacing.</summary>
public sealed class TestAds : Behaviour
{
    public void PrimaryAds() => Manager()?.ShowPrimary();

    public void SpareAds() => Manager()?.ShowSpare();

    public void SecondaryAds() => Manager()?.ShowSecondary();

    private static AdsManager? Manager()
    {
        AdsManager? manager = SceneObject.FindAnyOfType<AdsManager>();
        if (manager == null)
        {
            Log.Debug("TestAds: there is no AdsManager");
        }
        return manager;
    }
}
