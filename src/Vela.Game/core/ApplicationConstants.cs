namespace Vela;

public static class ApplicationConstants
{
    /// <summary>The profile key of the current car's template name (the same key as <see cref="PlayerInfo.CurrentCarName"/>).</summary>
    public const string CURRENT_CAR_NAME_PREF_TAG = ProfileKeys.CURRENT_CAR_NAME;
}
