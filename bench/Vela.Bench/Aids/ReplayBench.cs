/*
 * Checks that a recorded drive can be reproduced, by comparing pose hashes level by level. Run
 * first learns how many levels there are, then for each one calls Drive, which presses scripted
 * keys on a headless host and returns the recording. Replay hands that recording to
 * AttemptRecorder, opens a new scene on the same level and returns the hash the playback reaches.
 * The drive's host is disposed before the replay's is opened, so the two scenes are not open
 * together.
 */
using System.Globalization;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;

namespace Vela.Bench.Aids;

/// <summary>
/// replay: on every shipped level, a drive through the keys (out in D with the wheel turned both
/// ways, back in R, some handbrake) is recorded, then played back in a freshly built scene; the
/// replay's end pose must hash the same as the drive's. Also the recording's size per minute of driving.
/// </summary>
public sealed class ReplayBench : IBenchScenario
{
    /// <summary>
    /// At one fixed step a frame, the last scripted key at frame 800 leaves 100 more steps (800 to
    /// 899) before the drive ends.
    /// </summary>
    private const int DRIVE_FRAMES = 900;

    public string Name => "replay";

    public void Run(string[] args)
    {
        int mismatches = 0, levels = 0;
        long bytes = 0, steps = 0;
        int count;
        // The count is read while a probe scene is open, because opening one is what registers the
        // level catalogue.
        using (HeadlessHost probe = AidsBenchScene.Open(0))
        {
            count = VelaResources.Locations.GetAll().Length;
        }
        for (int level = 0; level < count; level++)
        {
            AttemptRecording? rec = Drive(level);
            if (rec == null)
            {
                // A level that cannot start counts as a mismatch, so the summary then reads
                // "differs", but it adds nothing to the levels, bytes or steps.
                Console.Error.WriteLine($"replay: level {level + 1} did not start");
                mismatches++;
                continue;
            }
            levels++;
            bytes += rec.ToBytes().Length;
            steps += rec.Steps.Count;
            ulong replayed = Replay(rec);
            if (replayed != rec.EndPoseHash)
            {
                mismatches++;
                Console.Error.WriteLine($"replay: level {level + 1} ends apart ({replayed:x16} against {rec.EndPoseHash:x16})");
            }
        }
        double minutes = steps * Clock.FIXED_STEP / 60.0;
        Console.WriteLine($"levels replayed: {levels}");
        Console.WriteLine($"replay determinism: {(mismatches == 0 ? "same" : "differs")}");
        Console.WriteLine($"replay mismatches: {mismatches}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recording bytes per minute: {bytes / minutes:F0}"));
    }

    /// <summary>The drive, recorded up to its last step (or its result, if it touches something first).</summary>
    private static AttemptRecording? Drive(int level)
    {
        using HeadlessHost host = AidsBenchScene.Open(level);
        GameController game = AidsBenchScene.Game;
        AttemptRecorder? recorder = game.SceneObject.GetComponent<AttemptRecorder>();
        if (recorder == null || !game.currentCar.IsAlive())
        {
            return null;
        }
        ScriptedInput input = host.Input;
        (int Frame, Action Act)[] script =
        [
            (10, () => input.TapKey(Key.DIGIT_4)),
            (20, () => input.PressKey(Key.W)),
            (120, () => input.PressKey(Key.A)),
            (220, () => input.ReleaseKey(Key.A)),
            (230, () => input.PressKey(Key.D)),
            (330, () => input.ReleaseKey(Key.D)),
            (340, () => input.ReleaseKey(Key.W)),
            (340, () => input.PressKey(Key.S)),
            (420, () => input.ReleaseKey(Key.S)),
            (430, () => input.TapKey(Key.DIGIT_2)),
            (440, () => input.PressKey(Key.W)),
            (500, () => input.PressKey(Key.D)),
            (600, () => input.ReleaseKey(Key.D)),
            (640, () => input.ReleaseKey(Key.W)),
            (640, () => input.PressKey(Key.SPACE)),
            (700, () => input.ReleaseKey(Key.SPACE)),
            (700, () => input.PressKey(Key.S)),
            (780, () => input.ReleaseKey(Key.S)),
            (800, () => input.TapKey(Key.DIGIT_1)),
        ];
        int next = 0;
        for (int f = 0; f < DRIVE_FRAMES && recorder.Last == null; f++)
        {
            // A loop rather than a single test, because entries can share a frame: at 340 W is
            // released and S pressed before the same step. The entries must stay in ascending
            // frame order, since next only moves forward.
            while (next < script.Length && script[next].Frame <= f)
            {
                script[next++].Act();
            }
            host.Step();
        }
        // Last is set if the attempt ended early, which also stops the loop above; otherwise the
        // recording still in progress is returned.
        return recorder.Last ?? recorder.Current;
    }

    private static ulong Replay(AttemptRecording rec)
    {
        // The recording has to be queued before the scene is opened, as the recorder is looked up,
        // and checked for this very recording, right after Open.
        AttemptRecorder.PlayNext(rec);
        using HeadlessHost host = AidsBenchScene.Open(rec.LevelIndex);
        AttemptRecorder? recorder = AidsBenchScene.Game.SceneObject.GetComponent<AttemptRecorder>();
        if (recorder?.Playing != rec)
        {
            return 0;
        }
        host.RunUntil(() => recorder.PlaybackDone, rec.Seconds + 5f);
        return recorder.PoseHash;
    }
}
