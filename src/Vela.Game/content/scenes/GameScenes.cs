namespace Vela;

/// <summary>
/// The single-player game scenes: <see cref="VelaScene.GAME"/> by day and <see cref="VelaScene.GAME_DARK"/>
/// at night (head lights on, street lights). Both hold the game controller with its containers and
/// the five control templates, the camera rig, the gesture detector, the HUD and the panels.
/// </summary>
public static partial class GameScenes
{
    public const string GAME_NAME = nameof(VelaScene.GAME);
    public const string GAME_DARK_NAME = nameof(VelaScene.GAME_DARK);

    public const string CONTROLLER_NAME = "GameController";
    public const string LEVEL_CONTAINER_NAME = "Level";
    public const string CONTROLS_CONTAINER_NAME = "Controls";

    public static void Register()
    {
        Scenes.Register((int)VelaScene.GAME, GAME_NAME, scene => Build(scene, night: false));
        Scenes.Register((int)VelaScene.GAME_DARK, GAME_DARK_NAME, scene => Build(scene, night: true));
    }

    /// <summary>Builds a game scene; the level comes from the scene transaction (or <see cref="GameController.loadingLevelIndex"/>).</summary>
    public static GameController Build(Scene scene, bool night)
    {
        Lighting(scene, night);
        GameCameraController camera = GameCameraRig.Build();
        var gestures = new SceneObject("Gestures");
        gestures.AddComponent<GestureDetector>();

        GameController game = Controller(night);
        GamePause pause = game.SceneObject.AddComponent<GamePause>();
        pause.game = game;
        DrivingKeys keys = game.SceneObject.AddComponent<DrivingKeys>();
        keys.session = game.Session;
        keys.pause = pause;
        game.SceneObject.AddComponent<GameSounds>().session = game.Session;

        GameHud.Build(game, camera, pause);
        ParkingAids aids = AidsHud.Build(game);
        GamePanels.Build(game, pause);
        ReplayHud.Build(game, AttemptRecorder.Build(scene, game, aids), aids);
        return game;
    }

    private static GameController Controller(bool night)
    {
        var obj = new SceneObject(CONTROLLER_NAME);
        GameController game = obj.AddComponent<GameController>();
        game.levelContainer = new SceneObject(LEVEL_CONTAINER_NAME);
        game.container = new SceneObject(CONTROLS_CONTAINER_NAME);
        game.enableLights = night;
        // Each level brings its own colours for the parked cars.
        game.availableCarColors = [];
        game.accelerometerPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.TILT);
        game.arrowsRightPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.ARROWS_RIGHT);
        game.arrowsLeftPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.ARROWS_LEFT);
        game.visualWheelRightPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.WHEEL_RIGHT);
        game.visualWheelLeftPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.WHEEL_LEFT);
        return game;
    }
}
