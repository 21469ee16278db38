/*
 * Checks that the garage's level list offers a watch button just for the level that has a stored
 * best run.
 */
using Vela.Engine.Core;
using Vela.Engine.UI;
using Vela.Game.Tests.Menu;

namespace Vela.Game.Tests.Replay;

public sealed class LevelTileReplayTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void A_level_with_a_kept_best_run_gets_a_watch_button_on_its_tile()
    {
        // Progress and the recording are stored before the garage opens. Three levels are reached,
        // but only index 1 has a run, so tiles 0 and 2 show that being unlocked is not enough.
        PlayerInfo.LevelReached = 3;
        var best = new AttemptRecording { LevelIndex = 1, LevelFile = "x.json", Result = AttemptRecording.Outcome.PARKED };
        best.Add(StepInputs.Initial);
        ReplayStore.Keep(best);
        menu.Open(VelaScene.GARAGE);
        Transform tiles = MenuFixture.Find<GarageController>().selectLevelConfig.scrollViewContent!.Transform;
        menu.Host.StepFrames(2);
        Assert.Null(tiles.GetChild(0).Find(LevelTileReplays.BUTTON_NAME));
        Assert.NotNull(tiles.GetChild(1).Find(LevelTileReplays.BUTTON_NAME)?.SceneObject.GetComponent<Button>());
        Assert.Null(tiles.GetChild(2).Find(LevelTileReplays.BUTTON_NAME));
    }
}
