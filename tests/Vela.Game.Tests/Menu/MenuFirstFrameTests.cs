/*
 * Stops the main menu after its first frame, clicks a button there and runs on to see that the
 * click still counts.
 */
using Vela.Engine.Core;
using Vela.Engine.UI;

namespace Vela.Game.Tests.Menu;

/// <summary>The main menu takes clicks from its first frame, while the scenery behind it is still being built.</summary>
public sealed class MenuFirstFrameTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Loads by hand because the fixture's Open waits for the staged build to finish. The check for
    /// pending work makes sure the click really comes early.
    /// </summary>
    private Button FirstFrameButton(string name)
    {
        Assert.True(Scenes.Load((int)VelaScene.MAIN_MENU));
        menu.Host.Step();
        Assert.True(StagedBuild.AnyPending, "the scenery should still be waiting");
        return SceneObject.Find(name)!.GetComponent<Button>()!;
    }

    [Fact]
    public void PLAY_clicked_on_the_first_frame_opens_the_garage()
    {
        menu.Click(FirstFrameButton("Play"));
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 2f));
    }

    [Fact]
    public void Options_opened_on_the_first_frame_stay_open_once_the_menu_has_started()
    {
        menu.Click(FirstFrameButton("Options"));
        Assert.True(menu.Host.RunUntil(() => !StagedBuild.AnyPending, 1f));
        // Extra frames in which the controller starts; if starting reset the panels, the options
        // would close here.
        menu.Host.StepFrames(3);
        MainMenuController m = MenuFixture.Find<MainMenuController>();
        Assert.True(m.IsActiveAndEnabled);
        Assert.True(m.optionsController.active);
        Assert.False(m.menuGraphic!.ActiveSelf);
        Assert.NotNull(m.spawnPoint);
    }
}
