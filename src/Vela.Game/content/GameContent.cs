namespace Vela;

/// <summary>Registers every scene builder and resource of the game with the engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        Scenes.Register(0, "INIT", _ => { });
        Scenes.Register(1, "MAIN_MENU", _ => { });
    }
}
