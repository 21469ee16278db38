using System.Globalization;
using System.Numerics;
using Vela.Levels;
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.App;

/// <summary>
/// <c>--script FILE</c> with a recorded attempt instead of a key script: the recording's level is
/// started with its car and played back. Headless, the run ends once every step is played and prints
/// the end pose and the verdict, beside the recorded ones. A bad recording is refused before anything starts.
/// </summary>
internal static class ReplayRun
{
    /// <summary>Frames given to the verdict after the last step (the result panels come a frame or two later).</summary>
    private const int SETTLE_FRAMES = 10;

    /// <summary>The recording, checked against this game and its levels; null and a message otherwise.</summary>
    public static AttemptRecording? Prepare(string path, out string? error)
    {
        AttemptRecording? rec = AttemptRecording.Load(path, out error);
        if (rec == null)
        {
            return null;
        }
        string[] levels = [.. LevelFiles.All().Select(l => LevelFiles.FileNameOf(l.ResourceName))];
        error = rec.CheckLevel(levels);
        return error == null ? rec : null;
    }

    public static GameStartOptions Options(GameStartOptions start, AttemptRecording rec, float? pauseAt = null)
    {
        if (pauseAt is float seconds)
        {
            AttemptRecorder.PlayNext(rec, (int)MathF.Round(seconds / Clock.FIXED_STEP), paused: true);
        }
        else
        {
            AttemptRecorder.PlayNext(rec);
        }
        return new GameStartOptions
        {
            ProfilePath = start.ProfilePath,
            Server = start.Server,
            Level = rec.LevelIndex,
            Headless = start.Headless,
        };
    }

    /// <summary>The recording's car drives (the profile is open once the game has begun; the level's scene is built a few frames on).</summary>
    public static void ChooseCar(AttemptRecording rec)
    {
        if (rec.CarName.Length > 0 && VelaResources.Cars.Load(rec.CarName) != null)
        {
            PlayerInfo.CurrentCarName = rec.CarName;
        }
    }

    public static int Headless(AppOptions options, AttemptRecording rec)
    {
        using var host = new HeadlessHost(1f / 60f, Environment.TickCount);
        Log.Info($"{GameIdentity.PRODUCT_NAME} replaying level {rec.LevelIndex + 1} headless");
        if (!GameStart.Begin(Options(StartOptionsOf(options), rec)))
        {
            return 1;
        }
        ChooseCar(rec);
        long limit = options.Frames ?? long.MaxValue;
        long settle = -1;
        AttemptRecorder? recorder = null;
        for (long f = 1; f <= limit && !host.Loop.QuitRequested && settle != 0; f++)
        {
            host.Step();
            recorder ??= SceneObject.FindAnyOfType<AttemptRecorder>();
            if (settle < 0 && recorder is { PlaybackDone: true })
            {
                settle = SETTLE_FRAMES;
            }
            else if (settle > 0)
            {
                settle--;
            }
        }
        int code = Report(rec, recorder);
        GameStart.End();
        return code;
    }

    private static int Report(AttemptRecording rec, AttemptRecorder? recorder)
    {
        GameController? game = SceneObject.FindAnyOfType<GameController>();
        if (recorder?.Playing != rec || game?.currentCar is not { } car)
        {
            Console.WriteLine("replay: the recording did not start (see the log)");
            return 1;
        }
        Vector3 p = car.Transform.Position;
        Vector3 f = car.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        AttemptRecording.Outcome verdict = game.LevelFinished ? AttemptRecording.Outcome.PARKED
            : game.Session.Touched ? AttemptRecording.Outcome.FAILED : AttemptRecording.Outcome.NONE;
        bool same = recorder.PoseHash == rec.EndPoseHash;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"replay: level {rec.LevelIndex + 1} ({rec.LevelFile}), {rec.CarName}, {recorder.Played} of {rec.Steps.Count} steps"));
        Console.WriteLine(string.Create(c, $"end pose: x {p.X:0.000} y {p.Y:0.000} z {p.Z:0.000} yaw {yaw:0.00}"));
        Console.WriteLine(string.Create(c, $"pose hash: {recorder.PoseHash:x16} recorded {rec.EndPoseHash:x16} {(same ? "same" : "differs")}"));
        Console.WriteLine($"verdict: {verdict.ToString().ToLowerInvariant()} recorded {rec.Result.ToString().ToLowerInvariant()}");
        return recorder.PlaybackDone ? 0 : 1;
    }

    private static GameStartOptions StartOptionsOf(AppOptions o) => new() { ProfilePath = o.ProfilePath, Server = o.Server, Headless = true };
}
