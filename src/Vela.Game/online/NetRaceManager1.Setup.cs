using Vela.Network;
using Vela.Engine.UI;

namespace Vela;

// The level, the stage indicators, the driving controls and the networked car.
public partial class NetRaceManager1
{
    public bool LoadLevel()
    {
        CurrentLevelIndex = SceneTransaction.Instance.GetInt(SceneTransaction.LOADING_LEVEL_TAG, -1);
        SceneTransaction.Instance.Clear();
        if (CurrentLevelIndex == -1)
        {
            return false;
        }
        SceneObject[] templates = VelaResources.Locations.GetAll();
        PlayerInfo.LevelsCount = templates.Length;
        if (CurrentLevelIndex < 0 || CurrentLevelIndex >= templates.Length)
        {
            return false;
        }
        SceneObject level = SceneObject.Instantiate(templates[CurrentLevelIndex], levelContainer, true);
        levelController = level.GetComponent<LevelController>();
        if (levelController == null)
        {
            SceneObject.DestroyNow(level);
            return false;
        }
        levelController.availableCarColors = availableCarColors;
        levelController.ChangeCarColors();
        levelController.parkingHelpIndicator = transmissionConfig.parkingHelpIndicator;
        levelController.OnPointReached += OnPointReached;
        levelController.showTutorial = false;

        string? carName = ProfileStore.Current.HasKey(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG)
            ? ProfileStore.Current.GetString(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG, null)
            : null;
        if (carName == null)
        {
            Log.Error("Cant find car name");
        }
        else if (GameController.IsLongCarName(carName))
        {
            foreach (CollidersDetector detector in level.GetComponentsInChildren<CollidersDetector>(true))
            {
                detector.ChangeTriggerPos();
            }
        }
        return true;
    }

    public void InitializeIndicators() =>
        StageIndicators.Rebuild(indicatorsContainer, indicatorPrefab, levelController, inactiveColor);

    public void UpdateIndicators() =>
        StageIndicators.Paint(indicatorsContainer, levelController, reachedColor, inactiveColor);

    public void InitializeInput()
    {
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
            return;
        }
        SceneObject controls = SceneObject.Instantiate(template, inputContainer, false);
        mobileInput = controls.GetComponent<VehicleMobileInput>();
        SetInputEnabled(false);
    }

    public void CreateCar()
    {
        Transform? start = levelController!.startPoint;
        Vector3 position = start.IsAlive() ? start!.Position : Vector3.Zero;
        Quaternion rotation = start.IsAlive() ? start!.Rotation : Quaternion.Identity;
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", VelaResources.Cars.FOLDER, RaceCarName());
        currentCar = NetworkSession.Current.Instantiate(path, position, rotation, 0, null);
        if (currentCar == null)
        {
            Log.Error($"Could not create the car '{path}' for the race");
            return;
        }
        currentCar.Tag = GameController.PLAYER_TAG;
        if (levelContainer.IsAlive())
        {
            currentCar.Transform.SetParent(levelContainer, true);
        }
        cameraController = SceneObject.FindAnyOfType<GameCameraController>();
        if (cameraController.IsAlive())
        {
            cameraController!.SetConfig(currentCar.GetComponent<VehicleConfig>());
            cameraController.SetTarget(currentCar.Transform);
            cameraController.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Main);
        }
        if (mobileInput.IsAlive())
        {
            mobileInput!.target = currentCar.GetComponent<VehiclePhysics>();
        }
        currentCarCollider = currentCar.GetComponent<CollidersDetector>();
        levelController.playerCar = currentCar;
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
