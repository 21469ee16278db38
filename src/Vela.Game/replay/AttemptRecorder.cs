using Vela.Engine.Hosting;

namespace Vela;

/// <summary>
/// Records every attempt of one driving session as the car's inputs of each fixed step, and plays a
/// recording back through the same session: the driver input is cut off from the car, and each
/// step tells the car exactly what it was told then, so the fixed step reproduces the attempt bit for
/// bit when the replay starts from a freshly built scene, as a recording's own attempt did.
/// Playback can pause, run at <see cref="Speeds"/> and seek (by running again from the start).
/// </summary>
public class AttemptRecorder : Behaviour
{
    /// <summary>The playback speeds offered, as time scales.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>Steps run in one frame while seeking.</summary>
    public const int SEEK_STEPS_PER_FRAME = 250;

    private const int NORMAL_STEPS_PER_FRAME = 5;

    public DrivingSession? session;

    public ParkingAids? aids;

    /// <summary>The replay the next scene plays instead of recording (set before the scene loads).</summary>
    private static PendingReplay? pending;

    private Action? onAttempt;
    // The attempt's header; its steps go to the shared buffer and join it when the attempt closes,
    // so recording allocates nothing while driving (one buffer of 30 minutes, about 2 MB, per process).
    private AttemptRecording? recording;
    private static StepInputs[]? buffer;
    private int recorded;
    private bool capped;
    private bool closed;
    private ulong lastPose;
    private int seekTarget = -1;
    private int speedIndex = 2;
    private bool paused;
    private bool freeCamera;
    private int lastGear = -1;
    private int lastView = -1;

    private sealed record PendingReplay(AttemptRecording Recording, int StartAt, bool Paused, int SpeedIndex, bool FreeCamera);

    /// <summary>The recording being played, or null while recording.</summary>
    public AttemptRecording? Playing { get; private set; }

    /// <summary>Steps the car has run in this attempt.</summary>
    public int Played { get; private set; }

    /// <summary>The last attempt recorded to its end in this scene.</summary>
    public AttemptRecording? Last { get; private set; }

    /// <summary>A copy of the attempt being recorded, with its steps so far (for tests and tools: it allocates).</summary>
    public AttemptRecording? Current
    {
        get
        {
            if (Playing != null || recording == null)
            {
                return null;
            }
            if (closed)
            {
                return Last;
            }
            AttemptRecording copy = AttemptRecording.Read(Closed(recording).ToBytes(), out _)!;
            recording.Steps.Clear();
            copy.EndPoseHash = lastPose;
            return copy;
        }
    }

    /// <summary>The header with the buffered steps added.</summary>
    private AttemptRecording Closed(AttemptRecording header)
    {
        header.Steps.Clear();
        header.Steps.AddRange(buffer.AsSpan(0, recorded));
        if (capped)
        {
            header.MarkCapped();
        }
        return header;
    }

    /// <summary>The playback has run every recorded step.</summary>
    public bool PlaybackDone => Playing != null && Played >= Playing.Steps.Count;

    /// <summary>The car's pose hash after the last step.</summary>
    public ulong PoseHash => lastPose;

    public bool Paused => paused;

    public float Speed => Speeds[speedIndex];

    public bool Seeking => seekTarget >= 0;

    public bool FreeCamera => freeCamera;

    /// <summary>Raised when an attempt's recording is closed (with its result).</summary>
    public event Action<AttemptRecording>? Recorded;

    /// <summary>The next game scene to load plays <paramref name="recording"/>, from step <paramref name="startAt"/> on.</summary>
    public static void PlayNext(AttemptRecording recording, int startAt = 0, bool paused = false, int speedIndex = 2, bool freeCamera = false) =>
        pending = new PendingReplay(recording, startAt, paused, speedIndex, freeCamera);

    /// <summary>Loads the recording's level in a new scene and plays it there.</summary>
    public static void Watch(AttemptRecording recording, int startAt = 0, bool paused = false, int speedIndex = 2, bool freeCamera = false)
    {
        SceneObject[] levels = VelaResources.Locations.GetAll();
        if (recording.LevelIndex < 0 || recording.LevelIndex >= levels.Length)
        {
            Log.Warning($"Replay: there is no level {recording.LevelIndex + 1}");
            return;
        }
        PlayNext(recording, startAt, paused, speedIndex, freeCamera);
        if (recording.CarName.Length > 0)
        {
            PlayerInfo.CurrentCarName = recording.CarName;
        }
        VelaScene scene = levels[recording.LevelIndex].GetComponent<LevelController>()?.levelScene ?? VelaScene.GAME;
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, recording.LevelIndex);
        SceneLoader.LoadScene(scene, false, false);
    }

    /// <summary>Puts the recorder into <paramref name="scene"/>; the physics is made first so it steps before the recorder looks.</summary>
    public static AttemptRecorder Build(Scene scene, GameController game, ParkingAids? aids)
    {
        AttemptRecorder recorder = game.SceneObject.AddComponent<AttemptRecorder>();
        recorder.session = game.Session;
        recorder.aids = aids;
        recorder.onAttempt = recorder.OnAttemptStarted;
        game.Session.AttemptStarted += recorder.onAttempt;
        buffer ??= new StepInputs[AttemptRecording.MAX_STEPS];
        PhysicsWorld.Of(scene);
        scene.GetSystem(_ => new ReplayStepper()).recorder = recorder;
        return recorder;
    }

    /// <summary>Keeps the attempt being recorded, unfinished, among the recent runs (the scene ends or the game stops mid-attempt).</summary>
    public void KeepUnfinished()
    {
        if (Playing != null || recording == null || closed || recorded == 0)
        {
            return;
        }
        closed = true;
        Closed(recording);
        recording.Result = AttemptRecording.Outcome.NONE;
        recording.EndPoseHash = lastPose;
        recording.AidsOn = aids != null && aids.UsedThisAttempt;
        Last = recording;
        ReplayStore.Keep(recording);
    }

    protected override void OnDestroyed()
    {
        KeepUnfinished();
        if (session != null && onAttempt != null)
        {
            session.AttemptStarted -= onAttempt;
        }
        if (Playing != null)
        {
            Clock.TimeScale = 1f;
            SetStepsPerFrame(NORMAL_STEPS_PER_FRAME);
        }
    }

    public void TogglePause()
    {
        paused = !paused;
        ApplyTime();
    }

    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        ApplyTime();
    }

    public void NextSpeed() => SetSpeed((speedIndex + 1) % Speeds.Length);

    public void ToggleFreeCamera()
    {
        freeCamera = !freeCamera;
        if (session?.Camera is { } camera && camera.IsAlive())
        {
            camera.ChangeCameraMode((int)(freeCamera ? GameCameraController.CameraMode.TP_Free : (GameCameraController.CameraMode)Math.Max(lastView, 0)));
        }
    }

    /// <summary>Goes to step <paramref name="step"/>: on from here when it lies ahead, else a new scene runs from the start up to it.</summary>
    public void Seek(int step)
    {
        if (Playing == null)
        {
            return;
        }
        step = Math.Clamp(step, 0, Playing.Steps.Count);
        if (step >= Played)
        {
            seekTarget = step;
            ApplyTime();
            return;
        }
        Watch(Playing, step, paused, speedIndex, freeCamera);
    }

    /// <summary>Stops the replay: the level starts again for the player.</summary>
    public void Leave()
    {
        if (Playing == null)
        {
            return;
        }
        int level = Playing.LevelIndex;
        Clock.TimeScale = 1f;
        SetStepsPerFrame(NORMAL_STEPS_PER_FRAME);
        SceneObject[] levels = VelaResources.Locations.GetAll();
        VelaScene scene = level >= 0 && level < levels.Length ? levels[level].GetComponent<LevelController>()?.levelScene ?? VelaScene.GAME : VelaScene.GAME;
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, level);
        SceneLoader.LoadScene(scene, false, false);
    }

    private void OnAttemptStarted()
    {
        Played = 0;
        closed = false;
        lastGear = lastView = -1;
        if (pending is { } p)
        {
            pending = null;
            StartPlayback(p);
            return;
        }
        if (Playing != null)
        {
            // A restart from a replay's result panel: the player drives again.
            Playing = null;
            seekTarget = -1;
            paused = false;
            Clock.TimeScale = 1f;
            SetStepsPerFrame(NORMAL_STEPS_PER_FRAME);
            if (session?.Input is { } driver && driver.IsAlive())
            {
                driver.SceneObject.SetActive(true);
                driver.target = session.Car.IsAlive() ? session.Car!.GetComponent<VehiclePhysics>() : null;
            }
        }
        // Anything random in the attempt follows from a seed the recording keeps.
        recorded = 0;
        capped = false;
        int seed = (int)Rng.Shared.NextUInt();
        Rng.SeedShared(seed);
        recording = new AttemptRecording
        {
            LevelIndex = session?.Level?.GetComponent<LevelInfo>()?.index ?? -1,
            LevelFile = session?.Level?.GetComponent<LevelInfo>()?.fileName ?? string.Empty,
            CarName = PlayerInfo.CurrentCarName ?? string.Empty,
            Seed = seed,
        };
    }

    private void StartPlayback(PendingReplay p)
    {
        Playing = p.Recording;
        recording = null;
        Rng.SeedShared(p.Recording.Seed);
        paused = p.Paused;
        speedIndex = p.SpeedIndex;
        freeCamera = p.FreeCamera;
        if (session?.Input is { } input && input.IsAlive())
        {
            // The player's controls leave the car to the recording.
            input.target = null;
            input.SceneObject.SetActive(false);
        }
        seekTarget = p.StartAt > 0 ? p.StartAt : -1;
        Tell(0);
        if (freeCamera && session?.Camera is { } camera && camera.IsAlive())
        {
            camera.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Free);
        }
        ApplyTime();
    }

    /// <summary>After each fixed step (behaviours and physics done).</summary>
    internal void AfterStep()
    {
        VehiclePhysics? car = CarPhysics();
        if (car == null)
        {
            return;
        }
        if (Playing != null)
        {
            if (Played < Playing.Steps.Count)
            {
                Played++;
                lastPose = AttemptRecording.PoseHash(car.Transform.Position, car.Transform.Rotation);
            }
            Tell(Played);
            return;
        }
        if (recording != null && !closed)
        {
            int gear = session!.Gear;
            int view = session.Camera.IsAlive() ? (int)session.Camera!.cameraMode : 0;
            if (recorded >= buffer!.Length)
            {
                capped = true;
            }
            else
            {
                buffer[recorded++] = StepInputs.Read(car, gear, view);
                Played++;
                lastPose = AttemptRecording.PoseHash(car.Transform.Position, car.Transform.Rotation);
            }
        }
    }

    private SceneObject? physicsOf;
    private VehiclePhysics? physics;

    private VehiclePhysics? CarPhysics()
    {
        SceneObject? car = session?.Car.IsAlive() == true ? session!.Car : null;
        if (car != physicsOf)
        {
            physicsOf = car;
            physics = car?.GetComponent<VehiclePhysics>();
        }
        return physics.IsAlive() ? physics : null;
    }

    /// <summary>Tells the car what it was told in step <paramref name="step"/>; past the end, it stands braked in its gear.</summary>
    private void Tell(int step)
    {
        VehiclePhysics? car = session?.Car.IsAlive() == true ? session!.Car!.GetComponent<VehiclePhysics>() : null;
        if (car == null || Playing == null)
        {
            return;
        }
        if (step >= Playing.Steps.Count)
        {
            car.ThrottleInput = 0f;
            car.BrakeInput = 1f;
            return;
        }
        StepInputs s = Playing.Steps[step];
        s.WriteTo(car);
        if (s.Gear != lastGear)
        {
            lastGear = s.Gear;
            session!.SetGear(s.Gear);
        }
        if (s.View != lastView)
        {
            lastView = s.View;
            if (!freeCamera && session!.Camera.IsAlive() && (int)session.Camera!.cameraMode != s.View)
            {
                session.Camera.ChangeCameraMode(s.View);
            }
        }
        // SetGear tells the car the gear's pedals through the muted input; the recorded ones win.
        s.WriteTo(car);
    }

    protected override void OnFrame()
    {
        if (Playing != null)
        {
            if (Seeking)
            {
                if (Played >= seekTarget)
                {
                    seekTarget = -1;
                }
                ApplyTime();
            }
            return;
        }
        if (recording == null || closed || session == null)
        {
            return;
        }
        bool parked = session.parkedPanel.Active;
        bool failed = session.failedPanel.Active;
        if (!parked && !failed && !capped)
        {
            return;
        }
        closed = true;
        Closed(recording);
        recording.Result = parked ? AttemptRecording.Outcome.PARKED : failed ? AttemptRecording.Outcome.FAILED : AttemptRecording.Outcome.NONE;
        recording.EndPoseHash = lastPose;
        recording.AidsOn = aids != null && aids.UsedThisAttempt;
        Last = recording;
        ReplayStore.Keep(recording);
        Recorded?.Invoke(recording);
    }

    private void ApplyTime()
    {
        if (Playing == null)
        {
            return;
        }
        if (Seeking)
        {
            // Enough scaled time for the steps wanted; the loop's step cap makes it exact.
            SetStepsPerFrame(Math.Clamp(seekTarget - Played, 1, SEEK_STEPS_PER_FRAME));
            Clock.TimeScale = 2000f;
            return;
        }
        SetStepsPerFrame(NORMAL_STEPS_PER_FRAME);
        Clock.TimeScale = paused ? 0f : Speed;
    }

    private static void SetStepsPerFrame(int n)
    {
        if (EngineLoop.Current is { } loop)
        {
            loop.MaxFixedStepsPerFrame = n;
        }
    }
}
