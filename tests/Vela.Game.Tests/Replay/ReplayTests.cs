/*
 * Covers recorded attempts from driving to storage: replaying one to the same end, controlling
 * playback, keeping the best and recent runs, and refusing bad data. The replay tests first park
 * level one in one scene, hand the recording to AttemptRecorder.PlayNext, and then build a second
 * scene whose recorder plays it. Sameness is judged by comparing the hash of the final pose. The
 * storage and format tests need no scene and build recordings step by step.
 */
using Vela.Engine.Core;
using Vela.Game.Tests.Parking;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Replay;

public class ReplayTests
{
    private static AttemptRecorder Recorder(ParkingScene s) => s.Game.SceneObject.GetComponent<AttemptRecorder>()!;

    /// <summary>Level one parked the way the game-controller test parks it, with a swerve and a stop on the way so the inputs vary.</summary>
    private static AttemptRecording ParkLevelOne()
    {
        // This scene is disposed on return, so a replay starts on a new host and shares no car or
        // level with the recorded run.
        using var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)]);
        s.Gear(Transmission.D);
        // In the bay's frame x runs along the facing, so a car 6 m short has x = -6 and 6 m left
        // to drive.
        s.DriveTo(() => -s.InEndPoint.X);
        s.Host.StepFrames(10);
        s.Gear(Transmission.P);
        s.Host.StepFrames(2);
        Assert.True(s.Game.LevelFinished);
        AttemptRecording rec = Recorder(s).Last!;
        Assert.Equal(AttemptRecording.Outcome.PARKED, rec.Result);
        // Rules out an unset hash, which would let the later comparisons pass without proving
        // anything.
        Assert.NotEqual(0UL, rec.EndPoseHash);
        return rec;
    }

    [Fact]
    public void A_recorded_attempt_replayed_in_a_new_scene_ends_in_the_same_pose_and_verdict()
    {
        AttemptRecording rec = ParkLevelOne();
        // Through the file format, as a stored run is watched.
        AttemptRecording read = AttemptRecording.Read(rec.ToBytes(), out string? error)!;
        Assert.Null(error);
        Assert.Equal(rec.Steps, read.Steps);

        // PlayNext must come before the scene is built: the new scene's recorder takes up the
        // waiting recording as it starts.
        AttemptRecorder.PlayNext(read);
        using var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)]);
        AttemptRecorder r = Recorder(s);
        Assert.Same(read, r.Playing);
        Assert.True(s.Host.RunUntil(() => r.PlaybackDone, read.Seconds + 5f));
        Assert.Equal(rec.EndPoseHash, r.PoseHash);
        s.Host.StepFrames(3);
        Assert.True(s.Game.LevelFinished);
        // The replay is not recorded over the run it plays.
        Assert.Null(r.Last);

        // Restarting from the result panel gives the player the car back, and records again.
        s.Game.RestartLevel();
        // One frame after the restart the recorder has dropped the replay and opened a new
        // recording. The checks below then confirm that the controls drive this car again, by
        // target and by actual speed.
        s.Host.Step();
        Assert.Null(r.Playing);
        Assert.NotNull(r.Current);
        Assert.Same(s.Physics, s.Game.mobileInput!.target);
        s.Gear(Transmission.D);
        s.Input.PressKey(Vela.Engine.Input.Key.W);
        s.Host.RunFor(1f);
        Assert.True(s.Speed > 1f, $"the car does not drive after the replay: {s.Speed} m/s");
    }

    [Fact]
    public void Seeking_ahead_pausing_and_the_speeds_keep_the_same_end()
    {
        AttemptRecording rec = ParkLevelOne();
        AttemptRecorder.PlayNext(rec);
        using var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)]);
        AttemptRecorder r = Recorder(s);
        // Integer division gives the same step here and in the check below, also for an odd count.
        r.Seek(rec.Steps.Count / 2);
        Assert.True(s.Host.RunUntil(() => !r.Seeking, 5f));
        Assert.Equal(rec.Steps.Count / 2, r.Played);
        r.TogglePause();
        int at = r.Played;
        s.Host.StepFrames(20);
        Assert.Equal(at, r.Played);
        r.TogglePause();
        // The speed acts through the global Clock.TimeScale, which is why Leave has to bring it
        // back to 1.
        r.SetSpeed(4);
        Assert.Equal(4f, Clock.TimeScale);
        Assert.True(s.Host.RunUntil(() => r.PlaybackDone, rec.Seconds));
        Assert.Equal(rec.EndPoseHash, r.PoseHash);
        r.Leave();
        Assert.Equal(1f, Clock.TimeScale);
    }

    /// <summary>
    /// Of the runs with 300, 200 and 250 steps, 250 is best: fewer steps win, but the 200 failed.
    /// The later runs have 400 steps or more, so they push each other out of the recent files and
    /// leave the best alone.
    /// </summary>
    [Fact]
    public void The_best_parked_run_is_kept_in_the_data_folder_and_other_runs_are_pruned()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vela-replays-" + Guid.NewGuid().ToString("N"));
        // The override is static, so the finally block must clear it, or later tests would use a
        // deleted folder.
        ReplayStore.FolderOverride = folder;
        try
        {
            AttemptRecording Run(int steps, AttemptRecording.Outcome result)
            {
                var rec = new AttemptRecording { LevelIndex = 6, LevelFile = "x.json", Result = result };
                for (int i = 0; i < steps; i++)
                {
                    rec.Add(StepInputs.Initial);
                }
                return rec;
            }
            ReplayStore.Keep(Run(300, AttemptRecording.Outcome.PARKED));
            ReplayStore.Keep(Run(200, AttemptRecording.Outcome.FAILED));
            ReplayStore.Keep(Run(250, AttemptRecording.Outcome.PARKED));
            Assert.Equal(250, ReplayStore.Best(6)!.Steps.Count);
            for (int i = 0; i < ReplayStore.KEEP_RECENT + 2; i++)
            {
                ReplayStore.Keep(Run(400 + i, AttemptRecording.Outcome.PARKED));
            }
            Assert.Equal(250, ReplayStore.Best(6)!.Steps.Count);
            // Recent counts from 1, newest first. The loop's last i is KEEP_RECENT + 1, which
            // gives this step count.
            Assert.Equal(400 + ReplayStore.KEEP_RECENT + 1, ReplayStore.Recent(6, 1)!.Steps.Count);
            Assert.NotNull(ReplayStore.Recent(6, ReplayStore.KEEP_RECENT));
            // The recent files plus one for the best run. In the file name below, level index 6 is
            // written as 07, counted from one.
            Assert.Equal(ReplayStore.KEEP_RECENT + 1, Directory.GetFiles(folder).Length);
            Assert.True(File.Exists(Path.Combine(folder, "level-07-best.vrec")));
        }
        finally
        {
            ReplayStore.FolderOverride = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each case pairs a way to spoil valid bytes with words the error must contain. Dropping nine
    /// bytes shortens the data, while overwriting the last eight keeps the length and damages just
    /// the end mark, so the two give different messages.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadRecordings => new()
    {
        { "truncated", b => b[..(b.Length - 9)], "cut short" },
        { "no end mark", b => b[..(b.Length - 8)].Concat(new byte[8]).ToArray(), "end mark" },
        { "not a recording", _ => "10 tap DIGIT_4\n"u8.ToArray(), "not a recording" },
        { "empty", _ => [], "not a recording" },
        { "another version", b => WithVersion(b, "0.0.1-old"), "version 0.0.1-old" },
    };

    /// <summary>
    /// Reading and writing again keeps the rest of the data valid, so the version is the only
    /// ground for refusal.
    /// </summary>
    private static byte[] WithVersion(byte[] bytes, string version)
    {
        AttemptRecording rec = AttemptRecording.Read(bytes, out _)!;
        rec.GameVersion = version;
        return rec.ToBytes();
    }

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_bad_recording_is_refused_with_a_clear_message(string what, Func<byte[], byte[]> spoil, string message)
    {
        var rec = new AttemptRecording { LevelIndex = 0, LevelFile = "a.json", CarName = ParkingScene.CAR };
        for (int i = 0; i < 200; i++)
        {
            StepInputs step = StepInputs.Initial;
            step.Steer = i / 200f;
            step.Gear = (byte)Transmission.D;
            rec.Add(step);
        }
        // The unspoilt bytes must read first; otherwise a refusal below could come from the
        // recording itself.
        Assert.NotNull(AttemptRecording.Read(rec.ToBytes(), out _));
        Assert.Null(AttemptRecording.Read(spoil(rec.ToBytes()), out string? error));
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Index and file name must both match. Index 3 lies beyond the two levels; index 1 exists but
    /// holds b.json, not gone.json; once the name is b.json too, CheckLevel returns null, meaning
    /// no objection.
    /// </summary>
    [Fact]
    public void A_recording_of_a_level_the_game_no_longer_has_is_refused()
    {
        var rec = new AttemptRecording { LevelIndex = 3, LevelFile = "gone.json" };
        Assert.Contains("no longer has", rec.CheckLevel(["a.json", "b.json"]));
        rec.LevelIndex = 1;
        Assert.Contains("no longer has", rec.CheckLevel(["a.json", "b.json"]));
        rec.LevelFile = "b.json";
        Assert.Null(rec.CheckLevel(["a.json", "b.json"]));
    }

    /// <summary>
    /// Add accepts exactly MAX_STEPS steps, then returns false and sets Capped. The steps already
    /// held stay intact, and a full recording can still be written and read back.
    /// </summary>
    [Fact]
    public void An_attempt_stops_growing_at_thirty_minutes()
    {
        var rec = new AttemptRecording();
        for (int i = 0; i < AttemptRecording.MAX_STEPS; i++)
        {
            Assert.True(rec.Add(StepInputs.Initial));
        }
        Assert.False(rec.Add(StepInputs.Initial));
        Assert.True(rec.Capped);
        Assert.Equal(AttemptRecording.MAX_STEPS, AttemptRecording.Read(rec.ToBytes(), out _)!.Steps.Count);
    }
}
