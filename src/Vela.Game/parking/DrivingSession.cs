namespace Vela;

/// <summary>
/// What every driving mode shares: the level instance, the player's car and its driver input, the
/// gear with its display, lamps and camera, the bay verdict and the contact verdict, the stage
/// indicators, the result panels and the camera rig. A mode (the single-player game, the online
/// race) keeps its own rules and fields, hands its scene parts over once, and calls the session
/// for everything else, so no mode has a driving loop of its own.
/// </summary>
public sealed class DrivingSession
{
    /// <summary>The five driving-control templates, indexed by <see cref="PlayerInfo.ControlType"/>.</summary>
    public readonly SceneObject?[] controlTemplates = new SceneObject?[5];

    public Transform? controlsParent;

    public Transform? levelParent;

    /// <summary>The driving screen: shown while driving, hidden under a result.</summary>
    public SceneObject? drivingScreen;

    public GameController.Transmission gears = new();

    public GameController.GameStateSettings parkedPanel = new();

    public GameController.GameStateSettings failedPanel = new();

    public Transform? stagesContainer;

    public SceneObject? stageTemplate;

    public Color stageReachedColor = Color.green;

    public Color stageOpenColor = Color.grey;

    private LevelController.PointReachDelegate? levelHandler;

    public LevelController? Level { get; private set; }

    public SceneObject? Car { get; private set; }

    public VehicleMobileInput? Input { get; private set; }

    public CollidersDetector? CarContacts { get; private set; }

    public VehicleVisuals? Visuals { get; private set; }

    public GameCameraController? Camera { get; private set; }

    /// <summary>Where the car starts and is put back on a restart.</summary>
    public Transform? Spawn { get; private set; }

    /// <summary>Verdicts are given only while this is set: the mode clears it once the attempt has its result.</summary>
    public bool Judging { get; set; } = true;

    /// <summary>The car touched something in this attempt; such an attempt can no longer park.</summary>
    public bool Touched { get; private set; }

    /// <summary>What the car touched, in the player's words ("a parked car", "the kerb"); empty while nothing was.</summary>
    public string TouchedWhat { get; private set; } = string.Empty;

    /// <summary>Where on the obstacle the car touched; none while nothing was.</summary>
    public Vector3? ContactPoint { get; private set; }

    /// <summary>Someone other than the player drove in this attempt (the autopilot): a parked result does not count as the player's.</summary>
    public bool Assisted { get; private set; }

    /// <summary>Raised when an attempt starts: a car was adopted, or the level restarted with the car at its start (the recorder and the aids listen).</summary>
    public event Action? AttemptStarted;

    private ContactMarker? contactMarker;
    private GameCameraController.CameraMode? viewBeforeContact;

    public int Gear => Input.IsAlive() ? Input!.TransInput : (int)VehicleMobileInput.Transmission.P;

    public bool DrivingScreenShown => drivingScreen is { ActiveInHierarchy: true };

    /// <summary>The keys may drive: the driving screen is up and its controls are live.</summary>
    public bool AcceptsDriverKeys => DrivingScreenShown && (!Input.IsAlive() || Input!.SceneObject.ActiveInHierarchy);

    public void SetControlTemplates(SceneObject? arrowsRight, SceneObject? wheelRight, SceneObject? tilt, SceneObject? arrowsLeft, SceneObject? wheelLeft)
    {
        controlTemplates[(int)PlayerInfo.ControlType.ARROWS_RIGHT] = arrowsRight;
        controlTemplates[(int)PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT] = wheelRight;
        controlTemplates[(int)PlayerInfo.ControlType.ACCELEROMETER] = tilt;
        controlTemplates[(int)PlayerInfo.ControlType.ARROWS_LEFT] = arrowsLeft;
        controlTemplates[(int)PlayerInfo.ControlType.VISUAL_WHEEL_LEFT] = wheelLeft;
    }

    /// <summary>Creates the driving controls of the player's control type under <see cref="controlsParent"/>; none for an unknown type.</summary>
    public VehicleMobileInput? CreateControls()
    {
        Input = null;
        int type = (int)PlayerInfo.SelectedControlType;
        SceneObject? template = type >= 0 && type < controlTemplates.Length ? controlTemplates[type] : null;
        if (template == null)
        {
            return null;
        }
        SceneObject controls = SceneObject.Instantiate(template, controlsParent, false);
        Input = controls.GetComponent<VehicleMobileInput>();
        return Input;
    }

    /// <summary>
    /// Instantiates level <paramref name="index"/> of the catalogue under <see cref="levelParent"/>,
    /// recolours its parked cars, hands it the hints and the driver input, lengthens its bays for a
    /// long car and subscribes <paramref name="onPointReached"/>. False when there is no such level
    /// or its file could not be read.
    /// </summary>
    public bool LoadLevel(int index, Color[] carColors, string? carName, bool tutorial, LevelController.PointReachDelegate onPointReached)
    {
        Level = null;
        ClearContact();
        Judging = true;
        SceneObject[] templates = VelaResources.Locations.GetAll();
        PlayerInfo.LevelsCount = templates.Length;
        if (index < 0 || index >= templates.Length || templates[index] == null)
        {
            return false;
        }
        SceneObject level = SceneObject.Instantiate(templates[index], levelParent, true);
        LevelController? controller = level.GetComponent<LevelController>();
        if (controller == null)
        {
            // A level file that could not be read keeps its place in the catalogue as an empty template.
            SceneObject.DestroyNow(level);
            return false;
        }
        Level = controller;
        // A scene without its own colours leaves each level its own palette.
        if (carColors.Length > 0)
        {
            controller.availableCarColors = carColors;
        }
        controller.ChangeCarColors();
        controller.parkingHelpIndicator = gears.parkingHelpIndicator;
        controller.driveHelpIndicator = gears.driveHelpIndicator;
        controller.mobileInput = Input;
        if (!tutorial)
        {
            controller.showTutorial = false;
        }
        if (string.IsNullOrEmpty(carName))
        {
            Log.Error("Cant find car name");
        }
        else if (LongCars.IsLongCarName(carName))
        {
            foreach (CollidersDetector detector in level.GetComponentsInChildren<CollidersDetector>(true))
            {
                detector.ChangeTriggerPos();
            }
        }
        levelHandler = onPointReached;
        controller.OnPointReached += onPointReached;
        return true;
    }

    /// <summary>Takes <paramref name="car"/> as the player's car: tags it, hands it to the level, the camera and the driver input, gear in P.</summary>
    public void AdoptCar(SceneObject? car, bool headLights)
    {
        Car = car;
        CarContacts = null;
        Visuals = null;
        Spawn = Level.IsAlive() ? Level!.startPoint : null;
        if (car.IsAlive())
        {
            car!.Tag = GameController.PLAYER_TAG;
            if (levelParent.IsAlive() && car.Transform.Parent != levelParent)
            {
                car.Transform.SetParent(levelParent, true);
            }
            CarContacts = car.GetComponent<CollidersDetector>();
            Visuals = car.GetComponent<VehicleVisuals>();
            Visuals?.SetLightsEnable(headLights);
        }
        if (Level.IsAlive())
        {
            Level!.playerCar = car;
        }
        Camera = SceneObject.FindAnyOfType<GameCameraController>();
        if (Camera.IsAlive())
        {
            Camera!.SetConfig(car.IsAlive() ? car!.GetComponent<VehicleConfig>() : null);
            Camera.SetTarget(car.IsAlive() ? car!.Transform : null);
            Camera.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Main);
        }
        if (Input.IsAlive())
        {
            Input!.target = car.IsAlive() ? car!.GetComponent<VehiclePhysics>() : null;
        }
        SetGear((int)VehicleMobileInput.Transmission.P);
        AttemptStarted?.Invoke();
    }

    /// <summary>Where a car placed at the level's start stands.</summary>
    public (Vector3 Position, Quaternion Rotation) StartPose()
    {
        Transform? start = Level.IsAlive() ? Level!.startPoint : null;
        return start.IsAlive() ? (start!.Position, start.Rotation) : (Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Selects gear <paramref name="gear"/>: the driver input, the gear display, the camera and the reversing lamps follow at once.</summary>
    public void SetGear(int gear)
    {
        if (Input.IsAlive())
        {
            Input!.setCurrentTransmissionMode(gear);
        }
        gears.SelectButton(gear);
        if (Camera.IsAlive())
        {
            Camera!.SetTransmissionType(gear);
        }
        if (Visuals.IsAlive())
        {
            Visuals!.SetBackLightsEnable(gear == (int)VehicleMobileInput.Transmission.R);
        }
    }

    /// <summary>The contact verdict, once a frame: true in the frame the car first touches something while judged.</summary>
    public bool CheckContact()
    {
        if (!Judging || Touched || !CarContacts.IsAlive() || !CarContacts!.IsCollided())
        {
            return false;
        }
        Touched = true;
        Collider? other = CarContacts.TouchedCollider;
        TouchedWhat = ContactReport.Describe(other);
        if (other != null && Car.IsAlive())
        {
            Vector3 onObstacle = ContactReport.PointOn(other, Car!.Transform.Position);
            Vector3 onCar = CarContacts.centerCollider is { } body ? ContactReport.PointOn(body, onObstacle) : Car.Transform.Position;
            contactMarker = ContactMarker.Place(levelParent, onObstacle, Car.Transform, onCar);
            ContactPoint = onObstacle;
        }
        return true;
    }

    /// <summary>Turns the camera to where the car touched; the next attempt gets the player's view back.</summary>
    public void ShowContactView()
    {
        if (ContactPoint is not { } point || !Camera.IsAlive())
        {
            return;
        }
        viewBeforeContact ??= Camera!.cameraMode;
        Camera!.ShowPoint(point);
    }

    /// <summary>Marks this attempt as driven by the autopilot; a restart or a new level clears it.</summary>
    public void MarkAssisted() => Assisted = true;

    private void ClearContact()
    {
        Assisted = false;
        Touched = false;
        TouchedWhat = string.Empty;
        ContactPoint = null;
        if (contactMarker.IsAlive())
        {
            SceneObject.Destroy(contactMarker!.SceneObject);
        }
        contactMarker = null;
    }

    /// <summary>
    /// The bay verdict, for the level's point-reached event: a stage counts only by the parked rule;
    /// it then advances the level and the indicators. <see cref="BayVerdict.LEVEL"/> when the last
    /// stage is done (the level's nested call with the stage count).
    /// </summary>
    public BayVerdict JudgeBay(int index)
    {
        if (!Judging || !Level.IsAlive() || !ParkedRule.Accepts(Gear, Touched))
        {
            return BayVerdict.NONE;
        }
        if (Level!.CurrentStageIndex < Level.TotalStages)
        {
            Level.SetPointReached(index);
            PaintStages();
            return BayVerdict.STAGE;
        }
        Judging = false;
        return BayVerdict.LEVEL;
    }

    /// <summary>A new attempt at the same level: stage 0, contacts cleared, the car back at the start at rest, pedals released, gear in P.</summary>
    public void Restart()
    {
        ClearContact();
        Judging = true;
        if (Level.IsAlive())
        {
            Level!.Reset();
        }
        if (CarContacts.IsAlive())
        {
            CarContacts!.Reset();
        }
        PlaceCarAtSpawn();
        if (Input.IsAlive())
        {
            Input!.Reset();
        }
        SetGear((int)VehicleMobileInput.Transmission.P);
        if (viewBeforeContact is { } view && Camera.IsAlive())
        {
            // The attempt starts in P: the reversing view gives way to the chase view.
            Camera!.ChangeCameraMode((int)(view == GameCameraController.CameraMode.TP_Back ? GameCameraController.CameraMode.TP_Main : view));
        }
        viewBeforeContact = null;
        ShowDriving();
        PaintStages();
        AttemptStarted?.Invoke();
    }

    /// <summary>
    /// Removes the level, the car and the controls. They go at the end of the frame, so they are
    /// cut off now: the old level's events no longer reach the mode and it stops watching its bays.
    /// </summary>
    public void Clear()
    {
        if (Level.IsAlive())
        {
            if (levelHandler != null)
            {
                Level!.OnPointReached -= levelHandler;
            }
            Level!.OnDestroyLevel();
            Level.Enabled = false;
        }
        levelHandler = null;
        if (levelParent.IsAlive())
        {
            foreach (Transform child in levelParent!.Children)
            {
                SceneObject.Destroy(child.SceneObject);
            }
        }
        if (Input.IsAlive())
        {
            SceneObject.Destroy(Input!.SceneObject);
        }
        Level = null;
        Car = null;
        Input = null;
        CarContacts = null;
        Visuals = null;
    }

    public void ShowDriving()
    {
        parkedPanel.SetActive(false);
        failedPanel.SetActive(false);
        SetShown(drivingScreen, true);
    }

    /// <summary>Hides the driving screen and shows the parked or the failed panel.</summary>
    public void ShowResult(bool parked)
    {
        SetShown(drivingScreen, false);
        (parked ? failedPanel : parkedPanel).SetActive(false);
        (parked ? parkedPanel : failedPanel).SetActive(true);
    }

    public bool ResultShown => parkedPanel.Active || failedPanel.Active;

    public void RebuildStages() => StageIndicators.Rebuild(stagesContainer, stageTemplate, Level, stageOpenColor);

    public void PaintStages() => StageIndicators.Paint(stagesContainer, Level, stageReachedColor, stageOpenColor);

    /// <summary>Seconds since the level (re)started, on the real clock the result time is measured on.</summary>
    public float LevelSeconds => Level.IsAlive() ? Clock.RealTimeSinceStartup - Level!.TimeSinceStart : 0f;

    private void PlaceCarAtSpawn()
    {
        if (!Car.IsAlive() || !Spawn.IsAlive())
        {
            return;
        }
        Car!.Transform.SetPositionAndRotation(Spawn!.Position, Spawn.Rotation);
        // A car moved back keeps no speed from before, or it would roll on from the start point.
        if (Car.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    internal static void SetShown(SceneObject? obj, bool value)
    {
        if (obj.IsAlive())
        {
            obj!.SetActive(value);
        }
    }
}
