/*
 * Checks the lap race rules that need no network. The first class calls the formatters directly
 * and compares or refills parts added to bare templates, with no host running. The second
 * registers the game's content, builds a real car from the resource store and steps a headless
 * host outside any room, so nothing there acts as master. xUnit makes a new instance for each
 * test, so each car test gets its own host and registers the content again before loading from it.
 */
using Vela.Engine.Core;
using System.Numerics;

namespace Vela.Game.Tests.LapRace;

/// <summary>The lap race's plain rules: times, speeds, the ranking order, refills.</summary>
public sealed class LapRaceRulesTests
{
    /// <summary>
    /// 75.25 s is one minute, 15 s and 250 thousandths. 59.999 s must stay under the minute:
    /// rounding to whole seconds would carry it over.
    /// </summary>
    [Theory]
    [InlineData(75.25f, "01:15:250")]
    [InlineData(0f, "00:00:000")]
    [InlineData(59.999f, "00:59:999")]
    [InlineData(600.5f, "10:00:500")]
    public void Race_times_read_minutes_seconds_and_thousandths(float seconds, string shown) =>
        Assert.Equal(shown, CarPanelGUI.FormatTime(seconds));

    /// <summary>
    /// One metre per second is about 2.237 mph, so 10 gives 22.37 and shows 22, and 4.5 gives 10.07
    /// and shows 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 22)]
    [InlineData(0f, 0)]
    [InlineData(4.5f, 10)]
    public void Speed_shows_in_whole_miles_per_hour(float metresPerSecond, int mph) => Assert.Equal(mph, CarGUI.SpeedMph(metresPerSecond));

    /// <summary>
    /// The first argument is the laps completed, so none done out of two reads as lap 1.
    /// </summary>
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
        // The finished car has the worse place and no distance, so only its state can put it
        // ahead.
        CarRaceControl done = Car(RaceState.FINISHED, 3, 0f);
        CarRaceControl racing = Car(RaceState.RACING, 1, 900f);
        Assert.True(done.CompareTo(racing) < 0);
        Assert.True(racing.CompareTo(done) > 0);
        // Two finished cars go by place; a tie ranks the first one after.
        Assert.True(Car(RaceState.FINISHED, 1, 0f).CompareTo(Car(RaceState.FINISHED, 2, 0f)) < 0);
        Assert.True(Car(RaceState.FINISHED, 2, 0f).CompareTo(Car(RaceState.FINISHED, 2, 0f)) > 0);
        // Unfinished ones go by distance; equal distances are equal.
        Assert.True(Car(RaceState.RACING, 5, 200f).CompareTo(Car(RaceState.RACING, 1, 100f)) < 0);
        // The places differ here (5 and 1), which shows that place has no say between cars still
        // racing.
        Assert.Equal(0, Car(RaceState.RACING, 5, 100f).CompareTo(Car(RaceState.RACING, 1, 100f)));
    }

    /// <summary>
    /// 8 + 5 would be 13 and stops at 10; an amount of -1 fills the weapon to its limit; 2 + 1
    /// fits; a full weapon stays as it is.
    /// </summary>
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

/// <summary>The car's parts on the headless host outside a room: start ammunition, refills from a pick-up, a spawn point on a device that is not the master.</summary>
public sealed class LapRaceCarPartsTests : IDisposable
{
    private readonly Vela.Engine.Hosting.HeadlessHost host = new(1f / 50f);

    public LapRaceCarPartsTests()
    {
        // Keeps the player's profile in memory, so a test neither reads nor changes a stored one.
        Vela.Engine.Storage.ProfileStore.UseInMemory();
        CarCatalogue.Register();
        OnlineContent.Register();
        LapRaceContent.Register();
    }

    public void Dispose() => host.Dispose();

    private SceneObject Car()
    {
        SceneObject car = SceneObject.Instantiate(ResourceStore.Load<SceneObject>(LapRaceResources.CAR_PREFIX + "1")!, Vector3.Zero, Quaternion.Identity);
        // No race runs here to enable the weapons, so the helper does it and steps one frame
        // before the test reads them.
        car.GetComponent<WeaponManager>()!.Enabled = true;
        host.Step();
        return car;
    }

    [Fact]
    public void Every_weapon_starts_with_ten_rounds_and_an_ammunition_pickup_adds_one_to_each_up_to_its_limit()
    {
        WeaponManager weapons = Car().GetComponent<WeaponManager>()!;
        Assert.Equal([10, 10], weapons.weapons.Select(w => w.currentAmmo));
        Assert.Equal([10, 5], weapons.weapons.Select(w => w.maxAmmo));
        Assert.Equal(LapRaceContent.SLOW_SHOT, weapons.weaponSelected!.Name);
        weapons.weapons[0].currentAmmo = 4;
        // Placed far from the car at the origin, so the direct Hit call below is what collects it.
        var pickup = SceneObject.Instantiate(ResourceStore.Load<SceneObject>("Collectable/" + LapRaceContent.AMMO)!, Vector3.One * 50f, Quaternion.Identity)
            .GetComponent<CollectableEffectAmmo>()!;
        pickup.ammount = 1;
        pickup.Hit(weapons.SceneObject);
        // The mine had more than its limit from the start: a refill brings it down to the limit.
        Assert.Equal([5, 5], weapons.weapons.Select(w => w.currentAmmo));
        host.Step();
        Assert.False(pickup.IsAlive());
    }

    [Fact]
    public void A_spawn_point_spawns_nothing_on_a_device_that_is_not_the_master()
    {
        var point = new SceneObject("point").AddComponent<CollectableSpawn>();
        point.collectables = [ResourceStore.Load<SceneObject>("Collectable/" + LapRaceContent.BOOST)!.GetComponent<CollectableEffect>()!];
        // The host is in no room. The point stays ready to spawn throughout, so the empty result
        // comes from not being master.
        host.StepFrames(30);
        Assert.True(point.spawnEnabled);
        Assert.Null(point.Current);
        Assert.Empty(SceneObject.FindAllOfType<CollectableEffect>());
    }
}
