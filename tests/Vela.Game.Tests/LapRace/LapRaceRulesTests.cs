using Vela.Engine.Core;

namespace Vela.Game.Tests.LapRace;

/// <summary>The lap race's plain rules: times, speeds, the ranking order, refills.</summary>
public sealed class LapRaceRulesTests
{
    [Theory]
    [InlineData(75.25f, "01:15:250")]
    [InlineData(0f, "00:00:000")]
    [InlineData(59.999f, "00:59:999")]
    [InlineData(600.5f, "10:00:500")]
    public void Race_times_read_minutes_seconds_and_thousandths(float seconds, string shown) =>
        Assert.Equal(shown, CarPanelGUI.FormatTime(seconds));

    [Theory]
    [InlineData(10f, 22)]
    [InlineData(0f, 0)]
    [InlineData(4.5f, 10)]
    public void Speed_shows_in_whole_miles_per_hour(float metresPerSecond, int mph) => Assert.Equal(mph, CarGUI.SpeedMph(metresPerSecond));

    [Fact]
    public void Lap_text_counts_the_lap_being_driven() => Assert.Equal("1/2", CarGUI.LapText(0, 2));

    private static CarRaceControl Car(RaceState state, int position, float distance)
    {
        var obj = SceneObject.CreateTemplate("car");
        CarRaceControl c = obj.AddComponent<CarRaceControl>();
        c.state = state;
        c.currentPosition = position;
        c.distanceTraveled = distance;
        return c;
    }

    [Fact]
    public void A_finished_car_ranks_first_whichever_is_compared_first()
    {
        CarRaceControl done = Car(RaceState.FINISHED, 3, 0f);
        CarRaceControl racing = Car(RaceState.RACING, 1, 900f);
        Assert.True(done.CompareTo(racing) < 0);
        Assert.True(racing.CompareTo(done) > 0);
        // Two finished cars go by place; a tie ranks the first one after.
        Assert.True(Car(RaceState.FINISHED, 1, 0f).CompareTo(Car(RaceState.FINISHED, 2, 0f)) < 0);
        Assert.True(Car(RaceState.FINISHED, 2, 0f).CompareTo(Car(RaceState.FINISHED, 2, 0f)) > 0);
        // Unfinished ones go by distance; equal distances are equal.
        Assert.True(Car(RaceState.RACING, 5, 200f).CompareTo(Car(RaceState.RACING, 1, 100f)) < 0);
        Assert.Equal(0, Car(RaceState.RACING, 5, 100f).CompareTo(Car(RaceState.RACING, 1, 100f)));
    }

    [Theory]
    [InlineData(8, 10, 5, 10)]
    [InlineData(8, 10, -1, 10)]
    [InlineData(2, 10, 1, 3)]
    [InlineData(5, 5, 1, 5)]
    public void Refills_stop_at_the_weapons_limit(int ammo, int max, int amount, int after)
    {
        var w = SceneObject.CreateTemplate("w").AddComponent<Weapon>();
        w.currentAmmo = ammo;
        w.maxAmmo = max;
        w.Refill(amount);
        Assert.Equal(after, w.currentAmmo);
    }
}
