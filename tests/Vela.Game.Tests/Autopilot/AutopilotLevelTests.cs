using Vela.Autopilot;
using Vela.Game.Tests.Parking;
using Vela.Levels;
using Xunit.Abstractions;

namespace Vela.Game.Tests.Autopilot;

/// <summary>Every level is parked by the autopilot, through the physics and the contact rule, with the first car and with the longest car the garage offers when the level opens.</summary>
public class AutopilotLevelTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Pairs()
    {
        var data = new TheoryData<int, int>();
        int levels = LevelFiles.All().Count;
        for (int level = 0; level < levels; level++)
        {
            data.Add(level, 0);
            int longest = LongestUnlocked(level);
            if (longest != 0)
            {
                data.Add(level, longest);
            }
        }
        return data;
    }

    public static int LongestUnlocked(int level)
    {
        IReadOnlyList<int> open = CarRoster.Standard.UnlockedFor(level);
        int best = open[0];
        foreach (int c in open)
        {
            if (CarCatalogue.Sheets[c].Length > CarCatalogue.Sheets[best].Length)
            {
                best = c;
            }
        }
        return best;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_level_is_parked_without_touching_anything(int level, int car)
    {
        using var scene = new ParkingScene(level, CarCatalogue.Sheets[car].Name);
        AutopilotRun.Outcome o = AutopilotRun.Park(scene);
        output.WriteLine($"level {level + 1} car {car}: {o}");
        Assert.True(o.Finished && !o.Touched, $"level {level + 1} with car {CarCatalogue.Sheets[car].Name}: {o}");
    }
}
