/*
 * Parks the same level once with each skill through AutopilotRun.Park and requires that all
 * succeed and that each weaker skill needs more simulated time than the one before.
 */
using Vela.Autopilot;
using Vela.Game.Tests.Parking;

namespace Vela.Game.Tests.Autopilot;

/// <summary>The bot skills drive the same level slower and clumsier, and still park it.</summary>
public class SkillTests
{
    [Fact]
    public void Each_skill_parks_a_reversing_level_and_a_weaker_skill_takes_longer()
    {
        var times = new List<float>();
        // The order matters: best first, because the last loop compares each time with its
        // neighbour.
        foreach (AutopilotSkill skill in new[] { AutopilotSkill.Best, AutopilotSkill.Hard, AutopilotSkill.Medium, AutopilotSkill.Easy })
        {
            // A new scene for each skill gives them all the same start, and it is disposed before
            // the next one loads.
            using var scene = new ParkingScene(5, CarCatalogue.Sheets[0].Name);
            AutopilotRun.Outcome o = AutopilotRun.Park(scene, skill: skill);
            Assert.True(o.Finished && !o.Touched, $"{skill.Name}: {o}");
            times.Add(o.Seconds);
        }
        for (int i = 1; i < times.Count; i++)
        {
            Assert.True(times[i] > times[i - 1], $"times by skill, best first: {string.Join(", ", times)}");
        }
    }
}
