using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Autopilot;
using Vela.Game.Tests.Parking;

namespace Vela.Game.Tests.Autopilot;

/// <summary>The autopilot plans from the level as it stands: moved bays are parked where they now are, and a bay it cannot reach is reported, not chased.</summary>
public class AutopilotPlanningTests
{
    private static (string FileName, string Text) Edited(int index, string find, string replace)
    {
        (string file, string text) = ParkingScene.Shipped(index);
        Assert.Contains(find, text);
        return (file, text.Replace(find, replace));
    }

    public static TheoryData<string, int, string, string> MovedBays() => new()
    {
        // Back It In, with the reversed end point two bays to the east.
        { "file", 4, "{ \"position\": [-1.4, 8], \"rotation\": 180,", "{ \"position\": [4.4, 8], \"rotation\": 180," },
        // First Bay, its end point turned round to be backed into, moved to the right-hand bay.
        { "file", 0, "{ \"position\": [0, 10], \"rotation\": 0, \"width\": 3.6, \"length\": 6, \"entry\": \"forward\" }", "{ \"position\": [5.7, 10], \"rotation\": 180, \"width\": 3.6, \"length\": 6, \"entry\": \"reverse\" }" },
        // First Bay, the end point moved in the scene after loading to the open lot, facing west.
        { "scene", 0, "", "" },
    };

    [Theory]
    [MemberData(nameof(MovedBays))]
    public void A_level_with_its_bay_moved_is_parked_where_the_bay_now_is(string how, int level, string find, string replace)
    {
        using var scene = how == "file"
            ? new ParkingScene(0, CarCatalogue.Sheets[0].Name, levels: [Edited(level, find, replace)])
            : new ParkingScene(level, CarCatalogue.Sheets[0].Name);
        if (how == "scene")
        {
            scene.Host.Step();
            Transform bay = scene.Level.endPoints[0];
            bay.SetPositionAndRotation(new Vector3(-8f, 0f, -2f), Rotations.Euler(0f, -90f - 90f, 0f));
        }
        AutopilotRun.Outcome o = AutopilotRun.Park(scene);
        Assert.True(o.Finished && !o.Touched, $"{o}");
        Vector3 inBay = scene.Level.endPoints[0].InverseTransformPoint(scene.Car.Transform.Position);
        Assert.True(MathF.Abs(inBay.X) < 0.6f && MathF.Abs(inBay.Z) < 0.3f, $"the car stands at {inBay} in the bay's frame");
    }

    public static TheoryData<string, string, string> BlockedBays() => new()
    {
        // A parked car in the bay itself.
        { "\"parkedCars\": []", "\"parkedCars\": [ { \"model\": 1, \"position\": [0, 10], \"rotation\": 0 } ]", "something solid stands where the car would park" },
        // A wall round the bay's open sides.
        { "\"kerbs\": [", "\"walls\": [ { \"from\": [-3, 6.5], \"to\": [3, 6.5] }, { \"from\": [-3, 6.5], \"to\": [-3, 13.8] }, { \"from\": [3, 6.5], \"to\": [3, 13.8] } ],\n  \"kerbs\": [", "no drivable way leads into it" },
    };

    [Theory]
    [MemberData(nameof(BlockedBays))]
    public void A_bay_that_cannot_be_reached_is_reported_at_once_in_words(string find, string replace, string words)
    {
        (string file, string text) = ParkingScene.Shipped(0);
        if (!text.Contains(find))
        {
            // The first level has no parked cars list: add one.
            text = text.Replace("\"kerbs\": [", find + ",\n  \"kerbs\": [");
        }
        using var scene = new ParkingScene(0, CarCatalogue.Sheets[0].Name, levels: [(file, text.Replace(find, replace))]);
        AutopilotRun.Outcome o = AutopilotRun.Park(scene, maxSeconds: 5f);
        Assert.Equal(AutopilotState.FAILED, o.State);
        Assert.Contains(words, o.Message);
        Assert.Contains("stage 1", o.Message);
        Assert.True(o.Seconds < 0.5f, $"took {o.Seconds} s to give up");
        // The car is handed back standing, pedals up.
        Assert.False(scene.Game.Session.Touched);
        Assert.NotNull(scene.Game.mobileInput!.currentInput);
        Assert.IsNotType<AutopilotInputMode>(scene.Game.mobileInput.currentInput);

        // "Show me" on the same level tells the player in plain words, not only the log.
        scene.Game.ShowMe();
        scene.Host.StepFrames(2);
        DrivingReadout readout = SceneObject.FindAnyOfType<DrivingReadout>()!;
        Assert.True(readout.statusPanel!.ActiveSelf);
        Assert.StartsWith("Show me found no way from here", readout.statusText!.Value);
    }

    [Fact]
    public void A_car_pushed_off_its_drive_stops_plans_again_from_where_it_stands_and_parks()
    {
        using var scene = new ParkingScene(4, CarCatalogue.Sheets[0].Name);
        scene.Host.Step();
        AutopilotDriver driver = AutopilotDriver.Engage(scene.Game.Session, handBackOnKeys: false)!;
        scene.Host.RunFor(4f);
        Assert.Equal(1, driver.PlansMade);
        // A shove across the drive, as a slide on the physics would give.
        Transform car = scene.Car.Transform;
        scene.Teleport(car.Position + car.Right * 1.2f + new Vector3(0f, 0.05f, 0f), MathF.Atan2(car.Forward.X, car.Forward.Z) * Mathf.RAD_TO_DEG + 15f);
        Assert.True(scene.Host.RunUntil(() => driver.PlansMade > 1, 5f), "no new plan after the shove");
        Assert.True(scene.Host.RunUntil(() => scene.Game.LevelFinished || driver.State != AutopilotState.DRIVING, 120f));
        Assert.True(scene.Game.LevelFinished && !scene.Game.Session.Touched, driver.Message);
    }
}
