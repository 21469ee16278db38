namespace Vela;

/// <summary>
/// The start-up scene's profile step: copies this build's all-inclusive setting into the profile and
/// brings a profile written by another build to this build's format. Leaving the scene is not its business.
/// </summary>
public sealed class InitScript : Behaviour
{
    /// <summary>This build's all-inclusive setting.</summary>
    public bool IsAdmin;

    /// <summary>The profile format this build writes.</summary>
    public int PlayerInfoVersion = 1;

    protected override void OnFirstFrame()
    {
        PlayerInfo.IsAdmin = IsAdmin;
        PlayerInfo.Update(PlayerInfoVersion);
    }
}
