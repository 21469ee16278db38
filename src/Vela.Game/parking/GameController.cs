using System.Globalization;
using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// Runs a single-player game scene. Before the first frame it creates the chosen driving controls,
/// loads the level handed over by the garage, places the chosen car at the level's start point and
/// hands the car to the camera and the driver input. It accepts a stage only in P, fails the level
/// when the car touches an obstacle, shows the result panels, stores the level reached and asks for
/// an interstitial at the breaks. The buttons and the gear slider of the scene call its public operations.
/// </summary>
public partial class GameController : Behaviour
{
    /// <summary>Car numbers (the first three characters of the car's name) whose end points grow by half a metre: bits 6, 8, 9, 10, 12, 13.</summary>
    public const int LONG_CAR_MASK = 0x3740;

    public const int LONG_CAR_MAX_NUMBER = 13;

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

    /// <summary>The last completion time, seconds.</summary>
    public float LevelTime => levelTime;

    /// <summary>The current level is complete.</summary>
    public bool LevelFinished => levelFinished;

    /// <summary>The player has failed at least once since the scene started.</summary>
    public bool LevelFailed => levelFailed;

    protected override void OnFirstFrame() => StartSequence();

    protected override void OnFrame()
    {
        if (currentCarCollider.IsAlive() && currentCarCollider!.IsCollided() && !failedLevelSettings.Active)
        {
            SetCurrenttransmissionType(0f);
            SetShown(gameLevelContainer, false);
            completeLevelSettings.SetActive(false);
            failedLevelSettings.SetActive(true);
            if (levelFailed)
            {
                AskForAd();
            }
            levelFailed = true;
        }
    }

    public void RestartLevel()
    {
        levelFinished = false;
        if (levelController.IsAlive())
        {
            levelController!.Reset();
        }
        if (currentCarCollider.IsAlive())
        {
            currentCarCollider!.Reset();
        }
        PlaceCarAtSpawn();
        failedLevelSettings.SetActive(false);
        completeLevelSettings.SetActive(false);
        if (mobileInput.IsAlive())
        {
            mobileInput!.Reset();
        }
        SetCurrenttransmissionType(0f);
        SetShown(gameLevelContainer, true);
        RefreshStageIndicators();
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
    public void SetCurrenttransmissionType(float value)
    {
        int mode = (int)value;
        if (mobileInput.IsAlive())
        {
            mobileInput!.setCurrentTransmissionMode(mode);
        }
        transmissionConfig.SelectButton(mode);
        if (cameraController.IsAlive())
        {
            cameraController!.SetTransmissionType(mode);
        }
        if (visuals.IsAlive())
        {
            visuals!.SetBackLightsEnable(mode == (int)VehicleMobileInput.Transmission.R);
        }
    }

    /// <summary>The level's point-reached handler: a stage counts only in P; the level's call with the stage count completes the level.</summary>
    public void OnPointReached(int index)
    {
        if (!mobileInput.IsAlive() || mobileInput!.TransInput != (int)VehicleMobileInput.Transmission.P || levelFinished || !levelController.IsAlive())
        {
            return;
        }
        if (levelController!.CurrentStageIndex < levelController.TotalStages)
        {
            levelController.SetPointReached(index);
            RefreshStageIndicators();
            return;
        }
        CompleteLevel();
    }

    /// <summary>Removes the level, the car and the controls (at the end of the frame).</summary>
    public void ClearLevel()
    {
        if (levelController.IsAlive())
        {
            levelController!.OnDestroyLevel();
        }
        if (levelContainer.IsAlive())
        {
            foreach (Transform child in levelContainer!.Transform.Children)
            {
                SceneObject.Destroy(child.SceneObject);
            }
        }
        if (mobileInput.IsAlive())
        {
            SceneObject.Destroy(mobileInput!.SceneObject);
        }
    }

    /// <summary>"42.500 sec" under a minute, "1 min 15.5 sec" from a minute on.</summary>
    public static string FormatLevelTime(float t)
    {
        int minutes = (int)(t / 60f);
        float seconds = t % 60f;
        return minutes < 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.000} sec", t)
            : string.Format(CultureInfo.InvariantCulture, "{0} min {1:0.0} sec", minutes, seconds);
    }

    /// <summary>Whether a car of this name gets the long car's larger end points: its first three characters are one of the long car numbers.</summary>
    public static bool IsLongCarName(string? carName)
    {
        if (carName == null || carName.Length < 3)
        {
            return false;
        }
        if (!int.TryParse(carName.AsSpan(0, 3), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            return false;
        }
        return number >= 0 && number <= LONG_CAR_MAX_NUMBER && ((LONG_CAR_MASK >> number) & 1) == 1;
    }

    private void StartSequence()
    {
        completeLevelSettings.SetActive(false);
        failedLevelSettings.SetActive(false);
        screenShotSettings.SetActive(false);
        SetShown(gameLevelContainer, true);

        VehicleMobileInput? createdInput = CreateControls();
        if (!LoadLevel())
        {
            Log.Error("ERROR when loading level");
            SceneLoader.LoadScene(VelaScene.GARAGE, true, true);
            return;
        }
        CreateStageIndicators();
        LoadCar();
        Connect(createdInput);
    }

    private VehicleMobileInput? CreateControls()
    {
        mobileInput = null;
        SceneObject? template = PlayerInfo.SelectedControlType switch
        {
            PlayerInfo.ControlType.ARROWS_RIGHT => arrowsRightPrefab,
            PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT => visualWheelRightPrefab,
            PlayerInfo.ControlType.ACCELEROMETER => accelerometerPrefab,
            PlayerInfo.ControlType.ARROWS_LEFT => arrowsLeftPrefab,
            PlayerInfo.ControlType.VISUAL_WHEEL_LEFT => visualWheelLeftPrefab,
            _ => null,
        };
        if (template == null)
        {
            return null;
        }
        SceneObject controls = SceneObject.Instantiate(template, container.IsAlive() ? container!.Transform : null, false);
        mobileInput = controls.GetComponent<VehicleMobileInput>();
        return mobileInput;
    }

    private bool LoadLevel()
    {
        levelFinished = false;
        levelController = null;
        CurrentLevelIndex = SceneTransaction.Instance.GetInt(SceneTransaction.LOADING_LEVEL_TAG, loadingLevelIndex);
        SceneTransaction.Instance.Clear();
        if (CurrentLevelIndex == -1)
        {
            return false;
        }
        SceneObject[] templates = VelaResources.Locations.GetAll();
        if (CurrentLevelIndex < 0 || CurrentLevelIndex >= templates.Length)
        {
            return false;
        }
        PlayerInfo.LevelsCount = templates.Length;
        SceneObject? template = templates[CurrentLevelIndex];
        if (template == null)
        {
            return false;
        }
        SceneObject level = SceneObject.Instantiate(template, levelContainer.IsAlive() ? levelContainer!.Transform : null, true);
        levelController = level.GetComponent<LevelController>();
        if (levelController == null)
        {
            // A level file that could not be read keeps its place in the catalogue as an empty template.
            SceneObject.DestroyNow(level);
            return false;
        }
        // A scene without its own colours leaves each level its own palette.
        if (availableCarColors.Length > 0)
        {
            levelController.availableCarColors = availableCarColors;
        }
        levelController.ChangeCarColors();
        levelController.parkingHelpIndicator = transmissionConfig.parkingHelpIndicator;
        levelController.driveHelpIndicator = transmissionConfig.driveHelpIndicator;
        levelController.mobileInput = mobileInput;

        if (!ProfileStore.Current.HasKey(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG)
            || string.IsNullOrEmpty(ProfileStore.Current.GetString(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG, null)))
        {
            Log.Error("Cant find car name");
        }
        else if (IsLongCarName(ProfileStore.Current.GetString(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG, null)))
        {
            foreach (CollidersDetector detector in level.GetComponentsInChildren<CollidersDetector>(true))
            {
                detector.ChangeTriggerPos();
            }
        }
        return true;
    }

    private void CreateStageIndicators() =>
        StageIndicators.Rebuild(indicatorsContainer, indicatorPrefab, levelController, inactiveColor);

    private void RefreshStageIndicators() =>
        StageIndicators.Paint(indicatorsContainer, levelController, reachedColor, inactiveColor);

    private void LoadCar()
    {
        currentCar = null;
        currentCarCollider = null;
        visuals = null;
        spawnPoint = levelController!.startPoint;
        string? name = ProfileStore.Current.HasKey(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG)
            ? ProfileStore.Current.GetString(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG, null)
            : null;
        SceneObject? template = VelaResources.Cars.Load(name);
        if (template != null)
        {
            Vector3 position = spawnPoint.IsAlive() ? spawnPoint!.Position : Vector3.Zero;
            Quaternion rotation = spawnPoint.IsAlive() ? spawnPoint!.Rotation : Quaternion.Identity;
            currentCar = SceneObject.Instantiate(template, position, rotation, levelContainer.IsAlive() ? levelContainer!.Transform : null);
            currentCar.Tag = PLAYER_TAG;
            Utils.DisableMultiplayerComponents(currentCar);
            currentCarCollider = currentCar.GetComponent<CollidersDetector>();
            visuals = currentCar.GetComponent<VehicleVisuals>();
            visuals?.SetLightsEnable(enableLights);
        }
        levelController.playerCar = currentCar;
        levelController.OnPointReached += OnPointReached;
    }

    private void Connect(VehicleMobileInput? createdInput)
    {
        cameraController = SceneObject.FindAnyOfType<GameCameraController>();
        // After a level change the previous controls live until the end of this frame: keep the new ones.
        mobileInput = createdInput.IsAlive() ? createdInput : SceneObject.FindAnyOfType<VehicleMobileInput>();
        CurrentCameraMode = (int)GameCameraController.CameraMode.TP_Main;
        if (cameraController.IsAlive())
        {
            cameraController!.SetConfig(currentCar.IsAlive() ? currentCar!.GetComponent<VehicleConfig>() : null);
            cameraController.SetTarget(currentCar.IsAlive() ? currentCar!.Transform : null);
            cameraController.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Main);
        }
        if (mobileInput.IsAlive())
        {
            mobileInput!.target = currentCar.IsAlive() ? currentCar!.GetComponent<VehiclePhysics>() : null;
        }
        SetCurrenttransmissionType(0f);
    }

    private void CompleteLevel()
    {
        levelFinished = true;
        AskForAd();
        if (PlayerInfo.LevelReached < CurrentLevelIndex + 1 && !PlayerInfo.IsAdmin)
        {
            PlayerInfo.LevelReached = CurrentLevelIndex + 1;
        }
        if (levelTimeText.IsAlive())
        {
            float t = Clock.RealTimeSinceStartup - levelController!.TimeSinceStart;
            levelTime = t;
            levelTimeText!.Value = FormatLevelTime(t);
        }
        SetShown(gameLevelContainer, false);
        failedLevelSettings.SetActive(false);
        completeLevelSettings.SetActive(true);
        cameraController?.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Main);
    }

    /// <summary>Moves the car back to the level's start, at rest.</summary>
    private void PlaceCarAtSpawn()
    {
        if (!currentCar.IsAlive() || !spawnPoint.IsAlive())
        {
            return;
        }
        currentCar!.Transform.SetPositionAndRotation(spawnPoint!.Position, spawnPoint.Rotation);
        // A car moved back keeps no speed from before, or it would roll on from the start point.
        if (currentCar.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private static void AskForAd()
    {
        if (AdsManager.Instance.IsAlive())
        {
            AdsManager.Instance!.ShowAds();
        }
    }

    private static void SetShown(SceneObject? obj, bool value)
    {
        if (obj.IsAlive())
        {
            obj!.SetActive(value);
        }
    }
}
