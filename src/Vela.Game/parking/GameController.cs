using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// Runs a single-player game scene. Before the first frame it creates the chosen driving controls,
/// loads the level handed over by the garage, places the chosen car at the level's start point and
/// hands the car to the camera and the driver input. It accepts a stage only in P, fails the level
/// when the car touches an obstacle, shows the result panels, stores the level reached and asks for
/// an interstitial at the breaks. The buttons and the gear slider of the scene call its public operations.
/// The driving itself (controls, car, gear, verdicts, panels) is the <see cref="DrivingSession"/>'s.
/// </summary>
public partial class GameController : Behaviour
{
    /// <summary>The tag of the player's own car.</summary>
    public const string PLAYER_TAG = "Player";

    public Transmission transmissionConfig = new();

    /// <summary>Where the car is placed; overwritten with the level's start point when the car is loaded.</summary>
    public Transform? spawnPoint;

    /// <summary>The driving screen's UI; active only while driving.</summary>
    public SceneObject? gameLevelContainer;

    public GameStateSettings completeLevelSettings = new();

    public GameStateSettings failedLevelSettings = new();

    public GameStateSettings screenShotSettings = new();

    /// <summary>Parent of the level instance and the car.</summary>
    public SceneObject? levelContainer;

    public Text? levelTimeText;

    /// <summary>The level to load when none was handed over; -1 in a scene entered from the garage.</summary>
    public int loadingLevelIndex = -1;

    public Color[] availableCarColors = [];

    public Transform? indicatorsContainer;

    /// <summary>One stage indicator, with an image.</summary>
    public SceneObject? indicatorPrefab;

    public Color reachedColor = Color.green;

    public Color inactiveColor = Color.grey;

    /// <summary>The car's head lights are on in this scene.</summary>
    public bool enableLights;

    /// <summary>Parent of the driving controls.</summary>
    public SceneObject? container;

    public SceneObject? accelerometerPrefab;

    public SceneObject? arrowsRightPrefab;

    public SceneObject? arrowsLeftPrefab;

    public SceneObject? visualWheelRightPrefab;

    public SceneObject? visualWheelLeftPrefab;

    public int CurrentLevelIndex;

    public SceneObject? currentCar;

    public GameCameraController? cameraController;

    public VehicleMobileInput? mobileInput;

    public LevelController? levelController;

    public CollidersDetector? currentCarCollider;

    public VehicleVisuals? visuals;

    private int CurrentCameraMode;

    private float levelTime;

    private bool levelFinished;

    private bool levelFailed;

    /// <summary>The driving this controller's rules run on.</summary>
    public DrivingSession Session { get; } = new();

    /// <summary>The last completion time, seconds.</summary>
    public float LevelTime => levelTime;

    /// <summary>The current level is complete.</summary>
    public bool LevelFinished => levelFinished;

    /// <summary>The last park's time, stars and best time; null until a level is completed.</summary>
    public LevelResult? LastResult { get; private set; }

    /// <summary>The player has failed at least once since the scene started.</summary>
    public bool LevelFailed => levelFailed;

    protected override void OnFirstFrame() => StartSequence();

    protected override void OnFrame()
    {
        if (Session.CheckContact() && !failedLevelSettings.Active)
        {
            SetCurrenttransmissionType(0f);
            Session.ShowResult(parked: false);
            Session.ShowContactView();
            if (levelFailed)
            {
                AskForAd();
            }
            levelFailed = true;
        }
    }

    public void RestartLevel()
    {
        StopShowing();
        levelFinished = false;
        screenShotSettings.SetActive(false);
        Session.Restart();
    }

    public void NextLevel()
    {
        if (CurrentLevelIndex + 1 >= PlayerInfo.LevelsCount)
        {
            Log.Info("Do something if game is finished");
            SceneLoader.LoadScene(VelaScene.GARAGE, true, true);
            return;
        }
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, CurrentLevelIndex + 1);
        ClearLevel();
        StartSequence();
    }

    public void OnExitButtonPressed() => SceneLoader.LoadScene(VelaScene.GARAGE, true, true);

    public void OnScreenShotButtonClick()
    {
        SetShown(gameLevelContainer, false);
        failedLevelSettings.SetActive(false);
        completeLevelSettings.SetActive(false);
        screenShotSettings.SetActive(true);
        cameraController?.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Free);
    }

    public void OnBackPressed()
    {
        SetShown(gameLevelContainer, false);
        failedLevelSettings.SetActive(false);
        screenShotSettings.SetActive(false);
        completeLevelSettings.SetActive(true);
        cameraController?.ChangeCameraMode(CurrentCameraMode);
    }

    public void ShareScreenShot()
    {
    }

    /// <summary>Selects gear <paramref name="value"/> (truncated): the driver input, the gear display, the camera and the reversing lights follow.</summary>
    public void SetCurrenttransmissionType(float value) => Session.SetGear((int)value);

    /// <summary>The level's point-reached handler: a stage counts only when parked; the level's call with the stage count completes the level.</summary>
    public void OnPointReached(int index)
    {
        if (levelFinished)
        {
            return;
        }
        if (Session.JudgeBay(index) == BayVerdict.LEVEL)
        {
            CompleteLevel();
        }
    }

    /// <summary>Removes the level, the car and the controls (at the end of the frame); the old level's events stop at once.</summary>
    public void ClearLevel()
    {
        StopShowing();
        Session.Clear();
        Mirror();
    }

    /// <summary>"42.500 sec" under a minute, "1 min 15.5 sec" from a minute on.</summary>
    public static string FormatLevelTime(float t) => TimeFormat.Result(t);

    /// <summary>Whether a car of this name gets the long car's larger end points.</summary>
    public static bool IsLongCarName(string? carName) => LongCars.IsLongCarName(carName);

    private void StartSequence()
    {
        HandOverScene();
        completeLevelSettings.SetActive(false);
        failedLevelSettings.SetActive(false);
        screenShotSettings.SetActive(false);
        levelFinished = false;
        Session.ShowDriving();

        Session.CreateControls();
        CurrentLevelIndex = SceneTransaction.Instance.GetInt(SceneTransaction.LOADING_LEVEL_TAG, loadingLevelIndex);
        SceneTransaction.Instance.Clear();
        string? carName = ProfileStore.Current.HasKey(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG)
            ? ProfileStore.Current.GetString(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG, null)
            : null;
        if (CurrentLevelIndex == -1 || !Session.LoadLevel(CurrentLevelIndex, availableCarColors, carName, tutorial: true, OnPointReached))
        {
            Mirror();
            Log.Error("ERROR when loading level");
            SceneLoader.LoadScene(VelaScene.GARAGE, true, true);
            return;
        }
        Session.RebuildStages();
        LoadCar(carName);
        CurrentCameraMode = (int)GameCameraController.CameraMode.TP_Main;
    }

    /// <summary>The scene's parts, as the editor fields hold them, go to the session (again on every level: a test may swap them).</summary>
    private void HandOverScene()
    {
        DrivingSession s = Session;
        s.SetControlTemplates(arrowsRightPrefab, visualWheelRightPrefab, accelerometerPrefab, arrowsLeftPrefab, visualWheelLeftPrefab);
        s.controlsParent = container.IsAlive() ? container!.Transform : null;
        s.levelParent = levelContainer.IsAlive() ? levelContainer!.Transform : null;
        s.drivingScreen = gameLevelContainer;
        s.gears = transmissionConfig;
        s.parkedPanel = completeLevelSettings;
        s.failedPanel = failedLevelSettings;
        s.stagesContainer = indicatorsContainer;
        s.stageTemplate = indicatorPrefab;
        s.stageReachedColor = reachedColor;
        s.stageOpenColor = inactiveColor;
    }

    private void LoadCar(string? name)
    {
        SceneObject? car = null;
        SceneObject? template = VelaResources.Cars.Load(name);
        if (template != null)
        {
            (Vector3 position, Quaternion rotation) = Session.StartPose();
            car = SceneObject.Instantiate(template, position, rotation, levelContainer.IsAlive() ? levelContainer!.Transform : null);
            Utils.DisableMultiplayerComponents(car);
        }
        Session.AdoptCar(car, enableLights);
        Mirror();
    }

    /// <summary>The fields the scene and the other components read follow the session.</summary>
    private void Mirror()
    {
        DrivingSession s = Session;
        mobileInput = s.Input;
        levelController = s.Level;
        currentCar = s.Car;
        currentCarCollider = s.CarContacts;
        visuals = s.Visuals;
        spawnPoint = s.Spawn;
        cameraController = s.Camera ?? SceneObject.FindAnyOfType<GameCameraController>();
    }

    private void CompleteLevel()
    {
        levelFinished = true;
        AskForAd();
        // A level the autopilot parked ("Show me") is shown, not completed.
        if (PlayerInfo.LevelReached < CurrentLevelIndex + 1 && !PlayerInfo.IsAdmin && !Session.Assisted)
        {
            PlayerInfo.LevelReached = CurrentLevelIndex + 1;
        }
        levelTime = Session.LevelSeconds;
        // Nor does it set a best time or earn stars.
        LastResult = Session.Assisted ? null : LevelRecords.Record(CurrentLevelIndex, levelTime, LevelCatalogue.FileAt(CurrentLevelIndex)?.TargetTimes);
        if (levelTimeText.IsAlive())
        {
            levelTimeText!.Value = Session.Assisted ? "SHOWN, NOT COUNTED" : FormatLevelTime(levelTime);
        }
        Session.ShowResult(parked: true);
        cameraController?.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Main);
    }

    private static void AskForAd()
    {
        if (AdsManager.Instance.IsAlive())
        {
            AdsManager.Instance!.ShowAds();
        }
    }

    private static void SetShown(SceneObject? obj, bool value) => DrivingSession.SetShown(obj, value);
}
