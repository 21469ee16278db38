/*
 * Drives the aids page of the options menu through its controls and reads the outcome from
 * AidSettings. The options button and tab index 4 bring the page up, and one step lets it lay out
 * before its rectangles are read. Each control writes its setting at once, so no step follows a
 * change.
 */
using Vela.Engine.Core;
using Vela.Engine.UI;
using Vela.Game.Tests.Menu;

namespace Vela.Game.Tests.Aids;

public sealed class AidOptionsTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void The_aids_tab_sets_each_aid_and_the_palette_and_its_rows_fit_the_page()
    {
        menu.Open(VelaScene.MAIN_MENU);
        MenuFixture.Find<MainMenuController>().OnOptionsButtonPressed();
        MenuFixture.Find<OptionTabs>().Show(4);
        menu.Host.Step();
        UiRect page = SceneObject.Find("Options/Options Panel/Card/Plate/Aids Page")!.GetComponent<UiRect>()!;
        Vela.Engine.Mathematics.Rect area = page.WorldRect;
        foreach (UiRect r in page.SceneObject.GetComponentsInChildren<UiRect>())
        {
            // Only the lower edge is checked, with half a unit of slack for rounding.
            Assert.True(r.WorldRect.yMin >= area.yMin - 0.5f, $"{r.Name} at {r.WorldRect} runs below {area}");
        }

        Dropdown Find(string name) => page.Transform.Find(name)!.SceneObject.GetComponent<Dropdown>()!;
        Assert.Null(AidSettings.Sensors);
        // Null leaves the choice to the level: on at level 0, off at HELPED_LEVELS. Entry 1 forces
        // sensors on at any level tried here, and entry 0 returns to null.
        Assert.True(AidSettings.SensorsOn(0) && !AidSettings.SensorsOn(AidSettings.HELPED_LEVELS));
        Find("Sensors").Value = 1;
        Assert.True(AidSettings.SensorsOn(AidSettings.HELPED_LEVELS));
        Find("Guides").Value = 2;
        Assert.False(AidSettings.GuidesOn(0));
        Find("Palette").Value = (int)MarkingPalette.Kind.DEUTERANOPIA;
        Assert.Equal(MarkingPalette.Kind.DEUTERANOPIA, AidSettings.Palette);
        page.Transform.Find("Birds Eye")!.SceneObject.GetComponent<Toggle>()!.IsOn = true;
        Assert.True(AidSettings.BirdsEye);
        Find("Sensors").Value = 0;
        Assert.Null(AidSettings.Sensors);
    }
}
