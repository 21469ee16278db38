/*
 * Checks what the main menu shows behind and at its start. The first test watches the fade image
 * over thirty seconds of camera flights and measures how long the picture stays dark per change.
 * The second compares the title and tagline on the first frame with those left once the staged
 * build has finished.
 */
using Vela.Engine.Core;
using Vela.Engine.UI;
using Vela.Game.Tests.Menu;

namespace Vela.Game.Tests.Results;

public sealed class MenuBackgroundTests
{
    [Fact]
    public void The_menu_scenery_dips_to_black_only_briefly_at_each_change_of_flight()
    {
        using var menu = new MenuFixture();
        PlayerInfo.MenuTutorialViewed = true;
        menu.Open(VelaScene.MAIN_MENU);
        Image fade = SceneObject.FindAllOfType<Image>().Single(i => i.Name == "Fade");
        MainMenuCameraController show = MenuFixture.Find<MainMenuCameraController>();
        // The first second is left out of the measurement, so the menu's opening does not count as
        // a change of flight.
        menu.Host.RunFor(1f);

        const float SECONDS = 30f;
        float dark = 0f, black = 0f;
        int changes = 0, flight = show.currentIndex;
        for (float t = 0f; t < SECONDS; t += menu.Host.FrameSeconds)
        {
            menu.Host.Step();
            // Adds up the frame time spent at or above each opacity, so a fully black frame counts
            // in both sums.
            dark += fade.Color.a >= 0.5f ? menu.Host.FrameSeconds : 0f;
            black += fade.Color.a >= 0.95f ? menu.Host.FrameSeconds : 0f;
            if (show.currentIndex != flight)
            {
                flight = show.currentIndex;
                changes++;
            }
        }
        // Comes before the divisions below, so changes cannot be zero there. The limits are
        // averages: with 4 changes, less than 2 s may be dimmed past half and less than 0.6 s
        // black.
        Assert.InRange(changes, 2, 6);
        Assert.True(dark / changes < 0.5f, $"{dark / changes:0.00} s dimmed past half at each change");
        Assert.True(black / changes < 0.15f, $"{black / changes:0.00} s black at each change");
    }

    [Fact]
    public void The_first_frame_of_the_menu_draws_the_brand_as_the_menu_does()
    {
        using var menu = new MenuFixture();
        Assert.True(Scenes.Load((int)VelaScene.MAIN_MENU));
        menu.Host.Step();
        // The menu itself is up on the first frame: its brand is the one that stays, nothing replaces it.
        Transform screen = SceneObject.Find("Main Menu UI")!.Transform.Find("Menu")!;
        // Reads the texts afresh at each call, with value, size and colour in one string, so the
        // two calls can be compared as plain arrays.
        string[] Brand() => [.. screen.SceneObject.GetComponentsInChildren<Text>()
            .Where(t => t.Name is "Title" or "Tagline")
            .Select(t => $"{t.Name}:{t.Value}:{t.FontSize}:{t.Color}")];
        string[] first = Brand();
        Assert.Equal(2, first.Length);
        Assert.DoesNotContain(SceneObject.FindAllOfType<Text>(), t => t.Name == "Title" && !t.SceneObject.Transform.IsChildOf(screen));
        Assert.True(menu.Host.RunUntil(() => !StagedBuild.AnyPending, 2f));
        menu.Host.Step();
        Assert.Equal(first, Brand());
        Assert.NotNull(screen.Find("Logo"));
    }
}
