namespace Vela;

/// <summary>Registers every scene builder and resource of the game with the engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        StartupScenes.Register();
        FoundationScenes.RegisterPreloader();
    }
}
