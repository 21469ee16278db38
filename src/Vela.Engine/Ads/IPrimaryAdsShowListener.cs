/*
 * Carries the answers to PrimaryAdNetwork.Show: a failure alone, or start, clicks and completion.
 */
namespace Vela.Engine.Ads;

/// <summary>Hears what happens to a shown placement.</summary>
public interface IPrimaryAdsShowListener
{
    void OnPrimaryAdShowFailure(string placementId, PrimaryAdsShowError error, string message);

    void OnPrimaryAdShowStart(string placementId);

    void OnPrimaryAdShowClick(string placementId);

    /// <summary>
    /// Also reports SKIPPED, or UNKNOWN when the overlay is destroyed early.
    /// </summary>
    void OnPrimaryAdShowComplete(string placementId, AdCompletionState completionState);
}
