namespace Vela;

/// <summary>
/// The root of every level: knows the current stage, shows only the current end point with the
/// marker above it, watches whether the player's car stands inside it facing the right way, colours
/// it and raises <see cref="OnPointReached"/> on every frame the car stands correctly. Whether that
/// frame completes the stage is the creating controller's business (it checks the gear).
/// </summary>
public class LevelController : Behaviour
{
    public delegate void PointReachDelegate(int index);

    /// <summary>Dot product of car forward and end-point right above which the car counts as facing the right way (about 45.6 degrees).</summary>
    public const float SAME_DIRECTION_DOT = ParkedRule.SAME_DIRECTION_DOT;

    public VelaScene levelScene = VelaScene.GAME;

    /// <summary>In stage order; each carries a <see cref="CollidersDetector"/> and may carry a <see cref="BasicColorChanger"/>.</summary>
    public Transform[] endPoints = [];

    public Transform? startPoint;

    public Sprite? levelPreviewImage;

    /// <summary>Colours for the parked cars; the creating controller replaces them with its own before recolouring.</summary>
    public Color[] availableCarColors = [];

    public Color activeEndPointColor = Color.green;

    public Color inactiveEndPointColor = Color.white;

    public Color unavailableEndPointColor = Color.white;

    /// <summary>The marker over the current end point; replaced by a fresh instance of itself when the level is created.</summary>
    public SceneObject? endPointIndicator;

    /// <summary>The current end point is watched only while the car is closer than this (metres).</summary>
    public float updateDistance = 10f;

    public SceneObject? playerCar;

    public bool showTutorial;

    public SceneObject? parkingHelpIndicator;

    public SceneObject? driveHelpIndicator;

    public VehicleMobileInput? mobileInput;

    private bool isDriveTutorialComplete;

    private BasicColorChanger? endPointColorChanger;

    public event PointReachDelegate? OnPointReached;

    /// <summary>The number of stages already reached; <see cref="TotalStages"/> once all are.</summary>
    public int CurrentStageIndex { get; private set; }

    public CollidersDetector? CurrentEndPointDetector { get; private set; }

    /// <summary>Real time since start-up at the last reset, seconds: the moment the level (re)started.</summary>
    public float TimeSinceStart { get; private set; }

    public int TotalStages => endPoints?.Length ?? 0;

    protected override void OnCreated()
    {
        if (endPointIndicator != null)
        {
            endPointIndicator = SceneObject.Instantiate(endPointIndicator);
        }
        CurrentStageIndex = 0;
        UpdateEndPoint();
    }

    protected override void OnFirstFrame() => Reset();

    public void Reset()
    {
        TimeSinceStart = Clock.RealTimeSinceStartup;
        CurrentStageIndex = 0;
        for (int i = 0; i < TotalStages; i++)
        {
            Transform? point = endPoints[i];
            if (!point.IsAlive())
            {
                continue;
            }
            if (point!.GetComponent<BasicColorChanger>() is { } changer)
            {
                changer.SetColor(i > CurrentStageIndex ? unavailableEndPointColor : inactiveEndPointColor);
            }
            point.GetComponent<CollidersDetector>()?.Reset();
            point.SceneObject.SetActive(false);
        }
        UpdateEndPoint();
        if (showTutorial)
        {
            isDriveTutorialComplete = false;
            SetShown(parkingHelpIndicator, false);
            SetShown(driveHelpIndicator, true);
        }
        else
        {
            SetShown(driveHelpIndicator, false);
        }
    }

    protected override void OnFrame()
    {
        if (showTutorial && !isDriveTutorialComplete)
        {
            if (!mobileInput.IsAlive() || mobileInput!.TransInput == (int)VehicleMobileInput.Transmission.D)
            {
                isDriveTutorialComplete = true;
                SetShown(driveHelpIndicator, false);
            }
            else
            {
                SetShown(driveHelpIndicator, true);
            }
        }

        if (!playerCar.IsAlive() || !CurrentEndPointDetector.IsAlive())
        {
            return;
        }
        if (Vector3.Distance(playerCar!.Transform.Position, CurrentEndPointDetector!.Transform.Position) >= updateDistance)
        {
            return;
        }
        if (ParkedRule.StandsIn(CurrentEndPointDetector, playerCar.Transform))
        {
            if (showTutorial)
            {
                SetShown(parkingHelpIndicator, true);
            }
            SetEndPointColor(activeEndPointColor);
            if (OnPointReached != null)
            {
                OnPointReached(CurrentStageIndex);
            }
            else
            {
                Log.Debug("Level success delegate is MISSING");
            }
        }
        else
        {
            if (showTutorial)
            {
                SetShown(parkingHelpIndicator, false);
            }
            SetEndPointColor(inactiveEndPointColor);
        }
    }

    /// <summary>Accepts the current stage and moves to the next; after the last one the event tells the subscriber, with <see cref="TotalStages"/>.</summary>
    public void SetPointReached(int index)
    {
        if (CurrentEndPointDetector.IsAlive())
        {
            // A hidden bay hears no trigger exit: clear what it holds, or it would count the car again when shown.
            CurrentEndPointDetector!.Reset();
            CurrentEndPointDetector.SceneObject.SetActive(false);
        }
        CurrentStageIndex++;
        if (CurrentStageIndex < TotalStages)
        {
            UpdateEndPoint();
        }
        else
        {
            OnPointReached?.Invoke(CurrentStageIndex);
        }
    }

    /// <summary>Gives every active parked car a random colour of <see cref="availableCarColors"/>; each car draws on its own.</summary>
    public void ChangeCarColors()
    {
        if (availableCarColors == null || availableCarColors.Length == 0)
        {
            return;
        }
        foreach (CarColorChanger changer in SceneObject.FindAllOfType<CarColorChanger>())
        {
            changer.SetColor(availableCarColors[Rng.Shared.Range(0, availableCarColors.Length)]);
        }
    }

    /// <summary>Hides the tutorial hints before the level goes.</summary>
    public void OnDestroyLevel()
    {
        if (showTutorial)
        {
            SetShown(parkingHelpIndicator, false);
            SetShown(driveHelpIndicator, false);
        }
    }

    /// <summary>
    /// Moves the start moment later by <paramref name="seconds"/>: the pause menu uses it so that
    /// time spent paused does not count towards the result.
    /// </summary>
    internal void ExcludeFromTime(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds))
        {
            TimeSinceStart += seconds;
        }
    }

    protected override void OnDestroyed()
    {
        // With no end point to ride on, the marker is a scene root of its own.
        if (endPointIndicator.IsAlive() && !endPointIndicator!.Transform.IsChildOf(Transform))
        {
            SceneObject.Destroy(endPointIndicator);
        }
    }

    private void UpdateEndPoint()
    {
        if (CurrentStageIndex < 0 || CurrentStageIndex >= TotalStages)
        {
            return;
        }
        Transform? point = endPoints[CurrentStageIndex];
        if (!point.IsAlive())
        {
            return;
        }
        CurrentEndPointDetector = point!.GetComponent<CollidersDetector>();
        endPointColorChanger = point.GetComponent<BasicColorChanger>();
        point.SceneObject.SetActive(true);
        if (endPointIndicator.IsAlive())
        {
            endPointIndicator!.Transform.SetParent(point, false);
        }
    }

    private void SetEndPointColor(Color color)
    {
        if (endPointColorChanger.IsAlive())
        {
            endPointColorChanger!.SetColor(color);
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
