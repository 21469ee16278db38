namespace Vela.Autopilot;

/// <summary>
/// One more driver of a <see cref="DrivingSession"/>: it plans a drive into the current bay from
/// wherever the car stands, follows it through the player's own controls (an input mode of the
/// car's driver input and the session's gear selector), shifts to P at the end and goes on to the
/// next stage until the level is parked. It plans again when the car strays off the drive, and
/// hands the controls back when the player touches a driving key or the gear.
/// </summary>
public sealed class AutopilotDriver : Behaviour
{
    /// <summary>Plans given up on a stage before the autopilot reports it cannot park it.</summary>
    public const int MAX_REPLANS = 6;

    /// <summary>Seconds in P at the end of a drive without the stage counting before it tries again.</summary>
    public const float PARK_WAIT = 0.6f;

    /// <summary>Cruising speeds at the best skill, metres per second.</summary>
    public const float FORWARD_CRUISE = 3f;
    public const float REVERSE_CRUISE = 2f;

    public DrivingSession? session;

    /// <summary>A driving key or a gear change by the player ends the autopilot's turn.</summary>
    public bool handBackOnKeys = true;

    public readonly PathTracker tracker = new();

    /// <summary>How well it drives; set before it starts (<see cref="Engage"/> takes one).</summary>
    public AutopilotSkill skill = AutopilotSkill.Best;

    private Rng? mistakes;
    private float waitLeft;
    private int lastPiece = -1;
    private float mistakeSteer;
    private float mistakeUntil;

    private readonly AutopilotInputMode mode = new();
    private readonly DrivePath drive = new();
    private ParkingPlanner planner = new();
    private InputMode? playerMode;
    private VehicleMobileInput? input;
    private CarBody? body;
    private int plannedStage = -1;
    private int replans;
    private bool inPark;
    private float parkedFor;
    private int gearSet = -1;

    public AutopilotState State { get; private set; } = AutopilotState.DRIVING;

    /// <summary>What the autopilot holds on the controls now.</summary>
    public AutopilotInputMode Controls => mode;

    /// <summary>Why the autopilot stopped, in words; empty while it drives or when it parked.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>The drive being followed.</summary>
    public DrivePath Drive => drive;

    public int PlansMade { get; private set; }

    /// <summary>Raised once when the autopilot's turn ends (parked, failed or handed back).</summary>
    public event Action<AutopilotDriver>? Ended;

    /// <summary>Puts the autopilot in the driver's seat of <paramref name="session"/>'s car; null when there is no car to drive.</summary>
    public static AutopilotDriver? Engage(DrivingSession session, bool handBackOnKeys = true, ParkingPlanner? planner = null, AutopilotSkill? skill = null)
    {
        if (!session.Car.IsAlive() || !session.Input.IsAlive() || !session.Level.IsAlive())
        {
            return null;
        }
        AutopilotDriver? existing = session.Car!.GetComponent<AutopilotDriver>();
        if (existing != null)
        {
            SceneObject.DestroyNow(existing);
        }
        session.MarkAssisted();
        AutopilotDriver driver = session.Car.AddComponent<AutopilotDriver>();
        driver.session = session;
        driver.handBackOnKeys = handBackOnKeys;
        driver.skill = skill ?? AutopilotSkill.Best;
        driver.mistakes = new Rng(driver.skill.Seed);
        if (planner != null)
        {
            driver.planner = planner;
        }
        driver.TakeSeat();
        return driver;
    }

    /// <summary>Gives the controls back to the player: pedals up, the player's own steering input again.</summary>
    public void HandBack()
    {
        if (State == AutopilotState.DRIVING)
        {
            End(AutopilotState.HANDED_BACK, string.Empty);
        }
    }

    private void TakeSeat()
    {
        input = session?.Input;
        body = session?.Car is { } car ? CarBody.Of(car) : null;
        if (input == null || body == null)
        {
            End(AutopilotState.FAILED, "the car has no controls the autopilot can use");
            return;
        }
        if (input.currentInput != mode)
        {
            playerMode = input.currentInput;
            input.currentInput = mode;
        }
        mode.Release();
        gearSet = session!.Gear;
    }

    protected override void OnDisabled() => LeaveSeat();

    protected override void OnFrame()
    {
        if (State != AutopilotState.DRIVING || session == null || Clock.DeltaTime <= 0f)
        {
            return;
        }
        DrivingSession s = session;
        if (!s.Level.IsAlive() || !s.Car.IsAlive() || !input.IsAlive())
        {
            End(AutopilotState.FAILED, "the level or the car is gone");
            return;
        }
        if (s.Touched)
        {
            End(AutopilotState.FAILED, FormattableString.Invariant(
                $"the car touched {s.TouchedWhat} on piece {tracker.Piece + 1} of {drive.PieceCount}, {tracker.LateralError:0.00} m off the drive (at most {tracker.MaxLateralError:0.00}) planned with {planner.MarginUsed} m to spare{(planner.Backwards ? ", from the bay out" : "")}"));
            return;
        }
        LevelController level = s.Level!;
        if (!s.Judging || level.CurrentStageIndex >= level.TotalStages)
        {
            End(AutopilotState.PARKED, string.Empty);
            return;
        }
        if (handBackOnKeys && PlayerTookOver(s))
        {
            HandBack();
            return;
        }
        if (level.CurrentStageIndex != plannedStage)
        {
            plannedStage = level.CurrentStageIndex;
            replans = 0;
            PlanStage();
        }
    }

    /// <summary>
    /// The controls are worked on every fixed step, just before the physics, so the car answers at
    /// the same rate whatever the frame rate.
    /// </summary>
    protected override void OnFixedStep()
    {
        if (!steppedByCaller)
        {
            StepControls();
        }
    }

    /// <summary>The benchmark steps the controls itself, to weigh this work alone (one fixed step a frame).</summary>
    internal bool steppedByCaller;

    /// <summary>One fixed step of driving: follow the drive, set the controls, write them into the car.</summary>
    internal void StepControls()
    {
        if (State != AutopilotState.DRIVING || session == null || plannedStage < 0 || !input.IsAlive() || !session.Car.IsAlive() || !session.Level.IsAlive())
        {
            return;
        }
        Follow(session);
        if (State == AutopilotState.DRIVING)
        {
            input!.ApplyNow();
        }
    }

    private bool PlayerTookOver(DrivingSession s)
    {
        VehicleMobileInput i = input!;
        return i.ThrottleHeld || i.BrakeHeld || i.DeviceHandbrake > 0f || MathF.Abs(i.DeviceSteer) > 0.02f || s.Gear != gearSet;
    }

    private bool PlanStage()
    {
        DrivingSession s = session!;
        LevelController level = s.Level!;
        CollidersDetector? bay = level.CurrentEndPointDetector;
        if (!bay.IsAlive())
        {
            End(AutopilotState.FAILED, $"stage {level.CurrentStageIndex + 1} has no end point");
            return false;
        }
        GroundPose start = GroundPose.Of(s.Car!.Transform, body!.RearAxleZ);
        GroundPose goal = BayGoal.For(bay!, body);
        PlanOutcome outcome = planner.Plan(level.SceneObject, body, start, goal, drive);
        PlansMade++;
        if (outcome != PlanOutcome.FOUND)
        {
            string name = level.SceneObject.Name;
            string why = outcome switch
            {
                PlanOutcome.GOAL_BLOCKED => "something solid stands where the car would park",
                PlanOutcome.START_BLOCKED => "the car stands too close to something to move",
                _ => "no drivable way leads into it",
            };
            End(AutopilotState.FAILED, $"{name}: stage {level.CurrentStageIndex + 1} cannot be parked with {s.Car.Name}: {why} (from {start} to {goal}, {planner.Expansions} search steps)");
            return false;
        }
        tracker.Start(drive, body);
        tracker.forwardSpeed = FORWARD_CRUISE * skill.SpeedShare;
        tracker.reverseSpeed = REVERSE_CRUISE * skill.SpeedShare;
        lastPiece = -1;
        inPark = false;
        parkedFor = 0f;
        return true;
    }

    private void Follow(DrivingSession s)
    {
        VehiclePhysics? physics = input!.target;
        if (physics == null)
        {
            End(AutopilotState.FAILED, "the car has no controller");
            return;
        }
        float speed = physics.ForwardSpeed;
        if (inPark)
        {
            // The stage counts in the level's own frame; if it does not, the car is not quite in: try again.
            parkedFor += Clock.FIXED_STEP;
            if (parkedFor > PARK_WAIT)
            {
                Replan("the car stopped short of the bay");
            }
            return;
        }
        GroundPose pose = GroundPose.Of(s.Car!.Transform, body!.RearAxleZ);
        TrackState state = tracker.Step(pose, speed, Clock.FIXED_STEP, out DriveCommand command);
        if (tracker.Piece != lastPiece && state == TrackState.DRIVING)
        {
            StartPiece();
        }
        if (waitLeft > 0f && MathF.Abs(speed) < 0.05f)
        {
            // A slower driver looks round before each move.
            waitLeft -= Clock.FIXED_STEP;
            Apply(command.Steer, 0f, 1f);
            return;
        }
        if (mistakeSteer != 0f)
        {
            if (drive.Travelled(drive.PieceStart(tracker.Piece)) + MathF.Abs(tracker.Progress) < mistakeUntil && drive.SpeedCap(tracker.Nearest) > 10f)
            {
                command.Steer = Math.Clamp(command.Steer + mistakeSteer, -1f, 1f);
            }
            else
            {
                mistakeSteer = 0f;
            }
        }
        switch (state)
        {
            case TrackState.ARRIVED:
                Apply(0f, 0f, 1f);
                Shift(s, (int)VehicleMobileInput.Transmission.P);
                inPark = true;
                parkedFor = 0f;
                break;
            case TrackState.OFF_PATH:
                Apply(command.Steer, 0f, 1f);
                if (MathF.Abs(speed) < 0.05f)
                {
                    Replan("the car strayed off its drive");
                }
                break;
            default:
                int wanted = command.Direction > 0 ? (int)VehicleMobileInput.Transmission.D : (int)VehicleMobileInput.Transmission.R;
                if (s.Gear != wanted)
                {
                    // Shift only at a standstill; brake until then.
                    Apply(command.Steer, 0f, 1f);
                    if (MathF.Abs(speed) < 0.05f)
                    {
                        Shift(s, wanted);
                    }
                    break;
                }
                Apply(command.Steer, command.Throttle, command.Brake);
                break;
        }
    }

    private void StartPiece()
    {
        lastPiece = tracker.Piece;
        waitLeft = skill.ReactionSeconds;
        mistakeSteer = 0f;
        if (skill.MistakeChance > 0f && mistakes != null && mistakes.Value < skill.MistakeChance)
        {
            mistakeSteer = (mistakes.Value < 0.5f ? -1f : 1f) * AutopilotSkill.MISTAKE_STEER;
            mistakeUntil = drive.Travelled(drive.PieceStart(tracker.Piece)) + AutopilotSkill.MISTAKE_METRES;
        }
    }

    private void Replan(string reason)
    {
        if (++replans > MAX_REPLANS)
        {
            End(AutopilotState.FAILED, $"{reason}, {MAX_REPLANS} times");
            return;
        }
        Log.Debug($"Autopilot plans again: {reason}");
        PlanStage();
    }

    private void Shift(DrivingSession s, int gear)
    {
        gearSet = gear;
        s.SetGear(gear);
    }

    private void Apply(float steer, float throttle, float brake)
    {
        mode.steer = steer;
        mode.throttle = throttle;
        mode.brake = brake;
        mode.handbrake = 0f;
    }

    private void End(AutopilotState state, string message)
    {
        State = state;
        Message = message;
        if (state == AutopilotState.FAILED)
        {
            Log.Warning("Autopilot: " + message);
        }
        LeaveSeat();
        Ended?.Invoke(this);
    }

    private void LeaveSeat()
    {
        mode.steer = mode.throttle = mode.brake = mode.handbrake = 0f;
        if (input.IsAlive() && input!.currentInput == mode)
        {
            input.currentInput = playerMode;
            input.ThrottleInput = 0f;
            input.BrakeInput = 0f;
            input.HandbrakeInput = 0f;
        }
    }
}
