using Vela.Engine.Platform;

namespace Vela;

/// <summary>The game's name and the folder its profile and log live in, handed to the engine at start-up.</summary>
public static class GameIdentity
{
    public const string PRODUCT_NAME = "Vela Parking";

    /// <summary>The folder under $XDG_DATA_HOME (profile) and $XDG_STATE_HOME (log).</summary>
    public const string FOLDER_NAME = "vela-parking";

    public static AppIdentity Value { get; } = new(PRODUCT_NAME, FOLDER_NAME);

    /// <summary>Names the engine's application after the game; call before the profile or the log is opened.</summary>
    public static void Apply() => Application.Identity = Value;
}
