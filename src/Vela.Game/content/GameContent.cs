namespace Vela;

/// <summary>Registers every scene builder and resource of the game with the engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        GameAudio.Register();
        CarCatalogue.Register();
        OnlineContent.Register();
        LapRaceContent.Register();
        TestLot.Register();
        ControlTemplates.Register();
        StartupScenes.Register();
        MenuScenes.Register();
        FoundationScenes.RegisterPreloader();
        LevelCatalogue.Register();
        GameScenes.Register();
    }
}
