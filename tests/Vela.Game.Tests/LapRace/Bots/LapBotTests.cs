/*
 * Puts a LapBotDriver at the wheel of the game's local car and lets it race against Bob, a
 * scripted peer. Each test starts the race with StartWith, joins the driver and then waits for the
 * racing state before it measures anything. One test follows the gates over two laps, the other
 * the choice and use of weapons.
 */
using Vela.Autopilot;
using Vela.Engine.Core;
using Vela.Game.Tests.Online;
using Vela.LapBots;

namespace Vela.Game.Tests.LapRace.Bots;

/// <summary>A bot driving the game's own car in a lap race against a scripted peer, through a real server on loopback.</summary>
public sealed class LapBotTests : IDisposable
{
    private readonly LapRaceWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("harbour", "hard")]
    [InlineData("quarry", "hard")]
    [InlineData("quarry", "easy")]
    public void A_bot_races_two_laps_through_every_gate_in_order_without_getting_stuck(string circuit, string skill)
    {
        // Chosen before StartWith, which starts the race on it. Single throws if a name in the
        // test data matches no circuit or several.
        world.Circuit = Circuit.ALL.Single(c => c.Name == circuit);
        NetRaceManager race = world.StartWith("Bob");
        LapBotDriver bot = LapBotDriver.Join(race, AutopilotSkill.Levels.Single(s => s.Name == skill));
        world.WaitForRacing(race);
        CarRaceControl car = race.localCar!;
        int gates = LapRaceWorld.GateCount;
        var passed = new List<string>();
        // The gate the car is making for. When it changes, the previous one has just been passed,
        // so the old name is recorded.
        Checkpoint? heading = car.currentWaypoint;
        world.Online.PumpUntil(() =>
        {
            if (car.currentWaypoint != heading)
            {
                passed.Add(heading!.Name);
                heading = car.currentWaypoint;
            }
            // Tested after the gate comparison, so a last gate passed in the same frame as the
            // finish is still recorded.
            return car.state == RaceState.FINISHED;
        }, "the bot finishes two laps", 90);

        string[] lap = Enumerable.Range(1, gates).Select(g => "Checkpoint" + g).ToArray();
        // The whole sequence is compared, so a skipped, repeated or swapped gate fails. With 3
        // gates it would be 1, 2, 3, 1, 2, 3.
        Assert.Equal(lap.Concat(lap), passed);
        Assert.Equal(0, bot.Recoveries);
        Assert.InRange(car.raceTime, 10f, 150f);
        Assert.Equal(RaceState.FINISHED, race.state);
    }

    [Fact]
    public void A_bot_fires_at_an_enemy_ahead_and_picks_a_weapon_with_rounds_when_empty()
    {
        NetRaceManager race = world.StartWith("Bob");
        LapBotDriver.Join(race, AutopilotSkill.Hard);
        world.WaitForRacing(race);
        CarRaceControl car = race.localCar!;
        CarRaceControl bobs = race.carControllers.Single(c => c != car);
        WeaponManager weapons = race.LocalWeapons!;
        Weapon shot = weapons.weaponSelected!;
        world.Online.Frames(20);
        // No enemy is ahead at the start, so the bot must hold its fire.
        Assert.Equal(0, weapons.ShotsFired);

        // Step: the bot put 20 m behind Bob's car (still on the grid) shoots at it.
        Transform t = bobs.Transform;
        // Subtracting the forward vector puts the bot behind Bob, and sharing his rotation makes
        // it face him.
        OnlineWorld.Place(car.SceneObject, t.Position - t.Forward * 20f, t.Rotation);
        world.Online.PumpUntil(() => weapons.ShotsFired > 0, "the bot fires", 5);
        Assert.True(shot.currentAmmo < Weapon.START_AMMO);

        // Step: with the shot empty the bot selects the mine.
        shot.currentAmmo = 0;
        world.Online.PumpUntil(() => weapons.weaponSelected != shot, "the bot changes weapon", 5);
        Assert.Equal(LapRaceContent.SPIN_MINE, weapons.weaponSelected!.Name);
    }
}
