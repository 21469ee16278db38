/*
 * Lets the autopilot park one scene and sums up the drive, stepping the host until the level
 * finishes, the driver leaves DRIVING or the time runs out.
 */
using Vela.Autopilot;
using Vela.Game.Tests.Parking;

namespace Vela.Game.Tests.Autopilot;

/// <summary>One level driven by the autopilot on the headless host, and how it went.</summary>
internal static class AutopilotRun
{
    /// <summary>
    /// Seconds is simulated time added up from the host's frames, not time on the clock. If the
    /// limit ran out, Finished is false while State is still DRIVING, which tells it apart from a
    /// drive that gave up.
    /// </summary>
    public readonly record struct Outcome(bool Finished, bool Touched, AutopilotState State, string Message, float Seconds, int Plans, float MaxError);

    public static Outcome Park(ParkingScene scene, float maxSeconds = 240f, AutopilotSkill? skill = null)
    {
        scene.Host.Step();
        AutopilotDriver driver = AutopilotDriver.Engage(scene.Game.Session, handBackOnKeys: false, skill: skill)!;
        Assert.NotNull(driver);
        float t = 0f;
        float worst = 0f;
        while (t < maxSeconds && driver.State == AutopilotState.DRIVING && !scene.Game.LevelFinished)
        {
            scene.Host.Step();
            t += scene.Host.FrameSeconds;
            worst = MathF.Max(worst, driver.tracker.MaxLateralError);
        }
        return new Outcome(scene.Game.LevelFinished, scene.Game.Session.Touched, driver.State, driver.Message, t, driver.PlansMade, worst);
    }
}
