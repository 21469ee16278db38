/*
 * Starts the game through GameStart with a level option, once with an index that exists and once
 * with one that does not. Each half has its own host and temporary profile, and calls
 * GameStart.End before they are disposed.
 */
using Vela.Engine.Core;

namespace Vela.Game.Tests.Parking;

/// <summary>The command line's --level start.</summary>
public class LevelStartTests
{
    [Fact]
    public void A_level_start_loads_the_level_scene_with_the_first_car_and_a_wrong_index_does_not()
    {
        using (var host = new Vela.Engine.Hosting.HeadlessHost(Clock.FIXED_STEP))
        using (var profile = new Core.TempProfile())
        {
            Assert.True(GameStart.Begin(new GameStartOptions { ProfilePath = profile.Path, Level = 8, Headless = true }));
            // The level scene is not ready when Begin returns, so the host runs for up to two
            // seconds until a controller has its level.
            Assert.True(host.RunUntil(() => SceneObject.FindAnyOfType<GameController>()?.levelController != null, 2f));
            Assert.Equal((int)VelaScene.GAME_DARK, Scenes.Active.Number);
            Assert.Equal(8, SceneObject.FindAnyOfType<GameController>()!.CurrentLevelIndex);
            Assert.Equal(CarCatalogue.Sheets[0].Name, PlayerInfo.CurrentCarName);
            GameStart.End();
        }
        using (var host = new Vela.Engine.Hosting.HeadlessHost(Clock.FIXED_STEP))
        using (var profile = new Core.TempProfile())
        using (LogCapture log = Log.Capture())
        {
            // Begin still returns true for an unknown level: the game logs the problem and opens
            // the menu or garage instead.
            Assert.True(GameStart.Begin(new GameStartOptions { ProfilePath = profile.Path, Level = 999, Headless = true }));
            host.StepFrames(5);
            Assert.True(log.Contains("There is no level 999"));
            Assert.Contains(Scenes.Active.Number, new[] { (int)VelaScene.MAIN_MENU, (int)VelaScene.GARAGE });
            GameStart.End();
        }
    }
}
