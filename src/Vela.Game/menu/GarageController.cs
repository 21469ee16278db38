using System.Collections;
using System.Globalization;

namespace Vela;

/// <summary>
/// The garage: every car stands on its own showroom spot from the start and the orbit camera
/// travels between them. Cars open by progress (<see cref="PlayerInfo.LevelReached"/> against a fixed
/// threshold per position) or all at once for an all-inclusive build; the chosen car goes to the
/// profile and the level list opens, from which a level is started through the preloader.
/// </summary>
public class GarageController : Behaviour
{
    /// <summary>The level list's objects.</summary>
    [Serializable]
    public class SelectLevel
    {
        /// <summary>The car-browsing UI; hidden while the level list is open.</summary>
        public SceneObject? mainPanel;

        public SceneObject? selectLevelPanel;

        /// <summary>Enabled only while the level list is open.</summary>
        public Behaviour? backgroundEffect;

        /// <summary>Parent of the level buttons.</summary>
        public SceneObject? scrollViewContent;

        /// <summary>A playable level's button: a button and an image, and a text on a direct child.</summary>
        public SceneObject? availableLevelButton;

        /// <summary>A locked level's button, made up the same way.</summary>
        public SceneObject? unavailableLevelButton;

        public void SetEnabled(bool value)
        {
            if (mainPanel.IsAlive())
            {
                mainPanel!.SetActive(!value);
            }
            if (selectLevelPanel.IsAlive())
            {
                selectLevelPanel!.SetActive(value);
            }
            if (backgroundEffect.IsAlive())
            {
                backgroundEffect!.Enabled = value;
            }
        }
    }

    /// <summary>Levels to complete for the car at each position; positions past the table open only for an all-inclusive build.</summary>
    private static readonly int[] UnlockThresholds = [0, 0, 3, 5, 7, 10, 12, 15, 17, 20, 23, 26, 29];

    /// <summary>What <see cref="OpenCar"/> sets <see cref="PlayerInfo.LevelReached"/> to: every threshold is then met.</summary>
    public const int OPEN_CAR_LEVEL_REACHED = 30;

    public SceneObject?[] cars = [];

    /// <summary>One showroom spot per car, index-aligned with <see cref="cars"/>.</summary>
    public Transform?[] spawnPoints = [];

    public float switchCarDurationSeconds = 1f;

    /// <summary>Shown while the current car is locked.</summary>
    public SceneObject? unavailableCarOverlay;

    /// <summary>Receives the current car's unlock requirement.</summary>
    public Text? unavailableText;

    /// <summary>Shown only while the current car is available.</summary>
    public SceneObject? selectButton;

    public OrbitCamera? orbitCameraController;

    public SceneObject? rotateHelpImage;

    /// <summary>Seconds before the rotate hint shows.</summary>
    public float rotateHelpDisplayDelay = 2f;

    public SelectLevel selectLevelConfig = new();

    private SceneObject? currentCar;
    private int currentCarIndex;

    // SELECT had the focus when a locked car hid it: it gets it back on the next open car.
    private bool selectOwedFocus;
    private SceneObject?[] cachedCars = [];

    /// <summary>Index in <see cref="cars"/> of the car on show.</summary>
    public int CurrentCarIndex => currentCarIndex;

    /// <summary>The showroom instance of the car on show.</summary>
    public SceneObject? CurrentCar => currentCar;

    /// <summary>The showroom instances, index-aligned with <see cref="cars"/>.</summary>
    public IReadOnlyList<SceneObject?> CachedCars => cachedCars;

    /// <summary>Whether the car at position <paramref name="carIndex"/> is open with this progress.</summary>
    public static bool IsCarAvailable(int carIndex, int levelReached, bool isAdmin)
    {
        if (carIndex < 2)
        {
            return true;
        }
        return isAdmin || (carIndex < UnlockThresholds.Length && levelReached >= UnlockThresholds[carIndex]);
    }

    /// <summary>The unlock requirement shown for position <paramref name="carIndex"/>; null for the two cars that are always open.</summary>
    public static string? UnlockText(int carIndex)
    {
        if (carIndex < 2)
        {
            return null;
        }
        if (carIndex >= UnlockThresholds.Length)
        {
            return "Comes with the all-inclusive edition";
        }
        int n = UnlockThresholds[carIndex];
        return "Complete " + n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " level" : " levels") + " to unlock";
    }

    /// <summary>Whether the car on show can be selected now (reads the profile).</summary>
    public bool IsCurrentCarAvailable => IsCarAvailable(currentCarIndex, PlayerInfo.LevelReached, PlayerInfo.IsAdmin);

    /// <summary>Whether the level list is open.</summary>
    public bool IsLevelListOpen => selectLevelConfig.selectLevelPanel.IsAlive() && selectLevelConfig.selectLevelPanel!.ActiveSelf;

    // Positions covered by both lists: only those can be browsed.
    private int BrowsableCount => Math.Min(cars.Length, spawnPoints.Length);

    protected override void OnFirstFrame()
    {
        orbitCameraController = GetComponent<OrbitCamera>();
        if (cars == null || cars.Length == 0)
        {
            cars = VelaResources.Cars.GetAll();
        }
        cachedCars = new SceneObject?[cars.Length];
        LoadCars();
        LoadLevels();
        selectLevelConfig.SetEnabled(false);
        if (orbitCameraController != null)
        {
            orbitCameraController.Enabled = true;
            orbitCameraController.OnCameraMoveEvent += OrbitCameraController_OnCameraMove;
        }
        if (rotateHelpImage.IsAlive())
        {
            rotateHelpImage!.SetActive(false);
        }
        StartRoutine(ShowHelpImage());
    }

    protected override void OnDestroyed()
    {
        if (orbitCameraController != null)
        {
            orbitCameraController.OnCameraMoveEvent -= OrbitCameraController_OnCameraMove;
        }
    }

    public void Next()
    {
        if (BrowsableCount == 0)
        {
            return;
        }
        currentCarIndex++;
        if (currentCarIndex >= cars.Length || currentCarIndex >= spawnPoints.Length)
        {
            currentCarIndex = 0;
        }
        ReplaceCurrentCar(currentCarIndex);
    }

    public void Previous()
    {
        if (BrowsableCount == 0)
        {
            return;
        }
        currentCarIndex--;
        if (currentCarIndex < 0)
        {
            currentCarIndex = BrowsableCount - 1;
        }
        ReplaceCurrentCar(currentCarIndex);
    }

    /// <summary>Stores the car on show as the player's car and opens the level list.</summary>
    public void Select()
    {
        if (!currentCar.IsAlive())
        {
            return;
        }
        PlayerInfo.CurrentCarName = cars[currentCarIndex]!.Name;
        PlayerInfo.CurrentCarIndex = currentCarIndex;
        Log.Debug("GARAGE CONTROLLER REMOVE FALSE. OPEN FIRST LEVEL IF NO LEVELS REACHED");
        selectLevelConfig.SetEnabled(true);
        if (orbitCameraController != null)
        {
            orbitCameraController.Enabled = false;
        }
    }

    public void OnMenuButtonClick() => SceneLoader.LoadScene(VelaScene.MAIN_MENU, true, true);

    /// <summary>Closes the level list and lets the camera turn again.</summary>
    public void OnBackButtonPressed()
    {
        selectLevelConfig.SetEnabled(false);
        if (orbitCameraController != null)
        {
            orbitCameraController.Enabled = true;
        }
    }

    /// <summary>Starts level <paramref name="index"/> of the level catalogue in the scene the level names.</summary>
    public void OnLevelSelected(int index)
    {
        SceneObject[] levels = VelaResources.Locations.GetAll();
        if (index < 0 || index >= levels.Length)
        {
            Log.Error("Garage: there is no level " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        SceneObject level = levels[index];
        LevelController? controller = level.GetComponent<LevelController>();
        if (controller == null)
        {
            Log.Error("Cannot find LevelController component in object " + level.Name);
            return;
        }
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, index);
        SceneLoader.LoadScene((int)controller.levelScene, true, true);
    }

    /// <summary>Builds one button per level under the list's content; each call appends a full set.</summary>
    public void LoadLevels()
    {
        int levelReached = PlayerInfo.LevelReached;
        SceneObject[] levels = VelaResources.Locations.GetAll();
        SceneObject? content = selectLevelConfig.scrollViewContent;
        for (int i = 0; i < levels.Length; i++)
        {
            bool playable = i <= levelReached;
            if (!playable)
            {
                playable = PlayerInfo.IsAdmin;
            }
            SceneObject? template = playable ? selectLevelConfig.availableLevelButton : selectLevelConfig.unavailableLevelButton;
            if (!template.IsAlive() || !content.IsAlive())
            {
                continue;
            }
            SceneObject button = SceneObject.Instantiate(template!, content!.Transform, false);
            button.Name = template!.Name + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            LevelController? controller = levels[i].GetComponent<LevelController>();
            if (controller?.levelPreviewImage != null && button.GetComponent<Image>() is { } image)
            {
                // A level without a picture keeps the template's own tile.
                image.Sprite = controller.levelPreviewImage;
            }
            foreach (Transform child in button.Transform.Children)
            {
                if (child.SceneObject.GetComponent<Text>() is { } text)
                {
                    text.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                    break;
                }
            }
            if (playable && button.GetComponent<Button>() is { } b)
            {
                int index = i;
                b.OnClick.AddListener(() => OnLevelSelected(index));
            }
        }
    }

    /// <summary>The rotate hint's routine: after the delay, shown once per profile unless the camera has been turned.</summary>
    public IEnumerator ShowHelpImage()
    {
        yield return Wait.Seconds(rotateHelpDisplayDelay);
        if (rotateHelpImage.IsAlive() && !PlayerInfo.GarageTutorialViewed)
        {
            PlayerInfo.GarageTutorialViewed = true;
            rotateHelpImage!.SetActive(true);
        }
    }

    /// <summary>Opens every car (the level count is set past every threshold); the level list already built keeps its state.</summary>
    public void OpenCar()
    {
        PlayerInfo.LevelReached = OPEN_CAR_LEVEL_REACHED;
        ReplaceCurrentCar(currentCarIndex);
    }

    private void LoadCars()
    {
        currentCarIndex = 0;
        string storedName = PlayerInfo.CurrentCarName;
        for (int j = 0; j < cars.Length; j++)
        {
            SceneObject? template = cars[j];
            if (!template.IsAlive())
            {
                continue;
            }
            if (j < spawnPoints.Length && spawnPoints[j].IsAlive())
            {
                Transform spot = spawnPoints[j]!;
                SceneObject car = SceneObject.Instantiate(template!, spot.Position, spot.Rotation);
                Utils.ClearGameObject(car);
                if (car.GetComponent<RigidBody>() is { } body)
                {
                    body.motion = BodyMotion.KINEMATIC;
                }
                car.GetComponent<VehicleVisuals>()?.SetSaloonVisible(false);
                cachedCars[j] = car;
            }
            if (template!.Name == storedName)
            {
                currentCarIndex = j;
            }
        }
        ReplaceCurrentCar(currentCarIndex);
    }

    private void ReplaceCurrentCar(int carIndex)
    {
        bool available = IsCarAvailable(carIndex, PlayerInfo.LevelReached, PlayerInfo.IsAdmin);
        if (selectButton.IsAlive())
        {
            Button? select = selectButton!.GetComponent<Button>();
            if (!available && select != null && UiSystem.Focused == select)
            {
                selectOwedFocus = true;
            }
            selectButton.SetActive(available);
            // Only while nothing else took the focus meanwhile (the player may have moved it on purpose).
            if (available && selectOwedFocus && (UiSystem.Focused == null || UiSystem.Focused == select))
            {
                MenuKeys.FocusIfKeyboard(select);
            }
            if (available)
            {
                selectOwedFocus = false;
            }
        }
        if (unavailableCarOverlay.IsAlive())
        {
            unavailableCarOverlay!.SetActive(!available);
        }
        if (UnlockText(carIndex) is { } requirement && unavailableText.IsAlive())
        {
            unavailableText!.Value = requirement;
        }
        currentCar = carIndex >= 0 && carIndex < cachedCars.Length ? cachedCars[carIndex] : null;
        if (orbitCameraController != null && carIndex >= 0 && carIndex < spawnPoints.Length && spawnPoints[carIndex].IsAlive())
        {
            orbitCameraController.orbitTarget = spawnPoints[carIndex];
            orbitCameraController.MoveCameraToStartPosition(switchCarDurationSeconds);
        }
    }

    private void OrbitCameraController_OnCameraMove(Vector2 swipeVector)
    {
        // A press that has not moved yet turns nothing (the detector reports every held frame).
        if (swipeVector == Vector2.Zero)
        {
            return;
        }
        PlayerInfo.GarageTutorialViewed = true;
        if (rotateHelpImage.IsAlive())
        {
            rotateHelpImage!.SetActive(false);
        }
    }
}
