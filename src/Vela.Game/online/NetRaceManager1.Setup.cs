using Vela.Network;

namespace Vela;

// The level, the stage indicators, the driving controls and the networked car.
public partial class NetRaceManager1
{
    public bool LoadLevel()
    {
        HandOverScene();
        CurrentLevelIndex = SceneTransaction.Instance.GetInt(SceneTransaction.LOADING_LEVEL_TAG, -1);
        SceneTransaction.Instance.Clear();
        string? carName = ProfileStore.Current.HasKey(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG)
            ? ProfileStore.Current.GetString(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG, null)
            : null;
        bool loaded = CurrentLevelIndex != -1 && Session.LoadLevel(CurrentLevelIndex, availableCarColors, carName, tutorial: false, OnPointReached);
        levelController = Session.Level;
        return loaded;
    }

    public void InitializeIndicators() => Session.RebuildStages();

    public void UpdateIndicators() => Session.PaintStages();

    public void InitializeInput()
    {
        mobileInput = Session.CreateControls();
        if (levelController.IsAlive())
        {
            levelController!.mobileInput = mobileInput;
        }
        SetInputEnabled(false);
    }

    public void CreateCar()
    {
        (Vector3 position, Quaternion rotation) = Session.StartPose();
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", VelaResources.Cars.FOLDER, RaceCarName());
        currentCar = NetworkSession.Current.Instantiate(path, position, rotation, 0, null);
        if (currentCar == null)
        {
            Log.Error($"Could not create the car '{path}' for the race");
            return;
        }
        Session.AdoptCar(currentCar, headLights: false);
        cameraController = Session.Camera;
        mobileInput = Session.Input;
        currentCarCollider = Session.CarContacts;
    }

    /// <summary>The scene's parts, as the editor fields hold them, go to the session.</summary>
    private void HandOverScene()
    {
        DrivingSession s = Session;
        s.SetControlTemplates(arrowsRightPrefab, visualWheelRightPrefab, accelerometerPrefab, arrowsLeftPrefab, visualWheelLeftPrefab);
        s.controlsParent = inputContainer;
        s.levelParent = levelContainer;
        s.drivingScreen = gameContainer;
        s.gears = transmissionConfig;
        s.parkedPanel = completeLevelSettings;
        s.failedPanel = failedLevelSettings;
        s.stagesContainer = indicatorsContainer;
        s.stageTemplate = indicatorPrefab;
        s.stageReachedColor = reachedColor;
        s.stageOpenColor = inactiveColor;
    }

    /// <summary>
    /// The chosen car; a profile that never chose one (or whose car is gone) races the car its card
    /// shows, the catalogue's car at the stored index, so the others see the car they were told of.
    /// </summary>
    private static string RaceCarName()
    {
        string name = PlayerInfo.CurrentCarName;
        if (VelaResources.Cars.Load(name) != null)
        {
            return name;
        }
        SceneObject[] cars = VelaResources.Cars.GetAll();
        if (cars.Length == 0)
        {
            return name;
        }
        int index = Math.Clamp(PlayerInfo.CurrentCarIndex, 0, cars.Length - 1);
        Log.Warning($"No car '{name}' to race with; using '{cars[index].Name}'");
        return cars[index].Name;
    }
}
