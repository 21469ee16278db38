namespace Vela.Engine.Ads;

/// <summary>How a shown advert ended.</summary>
public enum AdCompletionState
{
    /// <summary>Watched until it could be closed (a rewarded video: to its end).</summary>
    COMPLETED,

    /// <summary>A rewarded video skipped before its end.</summary>
    SKIPPED,

    /// <summary>Taken off the screen without an answer from the player.</summary>
    UNKNOWN,
}
