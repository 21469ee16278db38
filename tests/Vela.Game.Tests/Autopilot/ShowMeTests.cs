/*
 * Tests "Show me", where the autopilot drives the player's own car on request. One test starts it
 * from the pause menu, takes the car back with a key and restarts; the other calls ShowMe directly
 * and lets it finish the level. Together they follow the session's Assisted mark, which outlasts
 * the hand-back and is cleared by a restart, and the saved progress, which a shown level must
 * leave alone.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.UI;
using Vela.Autopilot;
using Vela.Game.Tests.Parking;

namespace Vela.Game.Tests.Autopilot;

/// <summary>"Show me" from the pause menu: the autopilot drives from where the car stands, a key takes the car back, and a level it parks is not counted.</summary>
public class ShowMeTests
{
    private static void PressButton(ParkingScene scene, string name)
    {
        // Hidden menus may hold buttons too, so only active ones count; Single throws if none or
        // several match. The click goes to the button's centre on screen and needs frames to be
        // handled.
        Button b = SceneObject.FindAllOfType<Button>().Single(x => x.Name == name && x.SceneObject.ActiveInHierarchy);
        scene.Input.Click(b.Rect.WorldRect.center);
        scene.Host.StepFrames(2);
    }

    [Fact]
    public void Show_me_drives_from_the_pause_menu_and_a_driving_key_hands_the_car_back()
    {
        using var scene = new ParkingScene(4, CarCatalogue.Sheets[0].Name);
        // Kept to prove later that the very same input object is put back, not merely one of the
        // same type.
        InputMode playerMode = scene.Game.mobileInput!.currentInput!;
        scene.Input.TapKey(Key.ESCAPE);
        scene.Host.StepFrames(2);
        PressButton(scene, "Show Me");
        AutopilotDriver driver = scene.Game.Showing!;
        Assert.NotNull(driver);
        Assert.False(SceneObject.FindAnyOfType<GamePause>()!.IsPaused);
        scene.Host.RunFor(3f);
        Assert.True(scene.Speed > 0.5f, "the autopilot drives off");
        Assert.Equal(AutopilotState.DRIVING, driver.State);

        // The key is held, not tapped, because it does two jobs: it takes the car back and then
        // brakes it to a stop.
        scene.Input.PressKey(Key.S);
        scene.Host.StepFrames(2);
        Assert.Equal(AutopilotState.HANDED_BACK, driver.State);
        Assert.Null(scene.Game.Showing);
        Assert.Same(playerMode, scene.Game.mobileInput.currentInput);
        // The player's brake stops the car; nothing drives it on.
        Assert.True(scene.Host.RunUntil(() => scene.Speed < 0.05f, 5f));
        scene.Input.ReleaseKey(Key.S);
        // With the key released, the car may settle by up to 0.6 m in a second, but an autopilot
        // still driving would carry it further.
        Vector3 stood = scene.Car.Transform.Position;
        scene.Host.RunFor(1f);
        Assert.True(Vector3.Distance(stood, scene.Car.Transform.Position) < 0.6f);
        // Taking the car back does not make the attempt the player's own, so the session stays
        // assisted until the restart.
        Assert.True(scene.Game.Session.Assisted);
        // A restart is the player's own attempt again.
        scene.Game.RestartLevel();
        Assert.False(scene.Game.Session.Assisted);
    }

    [Fact]
    public void A_level_parked_by_show_me_is_finished_but_not_counted_as_completed()
    {
        using var scene = new ParkingScene(0, CarCatalogue.Sheets[0].Name);
        // Read before the drive, so the test holds whatever progress is stored already.
        int reached = PlayerInfo.LevelReached;
        scene.Game.ShowMe();
        Assert.True(scene.Host.RunUntil(() => scene.Game.LevelFinished, 60f));
        Assert.Equal(reached, PlayerInfo.LevelReached);
        Assert.Equal("SHOWN, NOT COUNTED", scene.Game.levelTimeText!.Value);
    }
}
