namespace Vela;

/// <summary>Start-up and shut-down of the game on any host: profile, content, first scene.</summary>
public static class GameStart
{
    public static GameStartOptions Options { get; private set; } = new();

    /// <summary>
    /// The part of the start that makes no scene object and needs no window: the identity, the
    /// profile and the content's registration. The window host runs it on a worker thread while the
    /// window opens, and then calls <see cref="Begin"/> with <c>prepared</c> set.
    /// </summary>
    public static void Prepare(GameStartOptions options)
    {
        GameIdentity.Apply();
        Options = options;
        if (options.PreparedProfile != null)
        {
            ProfileStore.Adopt(options.PreparedProfile());
        }
        else
        {
            ProfileStore.Open(options.ProfileFile);
        }
        GameContent.Register();
    }

    /// <summary>Opens the profile, registers the content (unless <paramref name="prepared"/> by <see cref="Prepare"/>) and loads the first scene; false when the game cannot start.</summary>
    public static bool Begin(GameStartOptions options, bool prepared = false)
    {
        if (!prepared)
        {
            Prepare(options);
        }
        Options = options;
        if (options.Bot != null)
        {
            return Vela.Autopilot.BotPlayer.Start(options.Bot, options.BotRoom ?? string.Empty) != null && Scenes.Load((int)VelaScene.MULTIPLAYER);
        }
        if (options.SceneName != null)
        {
            if (!Scenes.Contains(options.SceneName))
            {
                Log.Error($"There is no scene called '{options.SceneName}'; known: {string.Join(", ", Scenes.Names)}");
                return false;
            }
            return Scenes.Load(options.SceneName);
        }
        if (options.Level is int level)
        {
            return StartLevel(level);
        }
        return Scenes.Load(0);
    }

    /// <summary>
    /// Straight into single-player level <paramref name="index"/> (0-based), in the level's own scene,
    /// the way the garage starts one. Without a chosen car the first car of the catalogue drives, as
    /// in the garage; an index outside the catalogue goes to the garage (or, without one, the main menu).
    /// </summary>
    private static bool StartLevel(int index)
    {
        SceneObject[] levels = VelaResources.Locations.GetAll();
        if (index < 0 || index >= levels.Length)
        {
            Log.Error($"There is no level {index}: the levels are 0..{levels.Length - 1}");
            SceneLoader.LoadScene(Scenes.Contains((int)VelaScene.GARAGE) ? VelaScene.GARAGE : VelaScene.MAIN_MENU, true, true);
            return true;
        }
        if (VelaResources.Cars.Load(PlayerInfo.CurrentCarName) == null && CarCatalogue.Sheets.Count > 0)
        {
            PlayerInfo.CurrentCarName = CarCatalogue.Sheets[0].Name;
            PlayerInfo.CurrentCarIndex = 0;
            Log.Info($"No car chosen: driving the {CarCatalogue.Sheets[0].Name}");
        }
        VelaScene scene = levels[index].GetComponent<LevelController>()?.levelScene ?? VelaScene.GAME;
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, index);
        SceneLoader.LoadScene(scene, true, true);
        return true;
    }

    public static void End()
    {
        // Tells the other players at once instead of leaving them to time out.
        ServerConnector.Shutdown();
        ProfileStore.Close();
    }
}
