/*
 * Checks that the level list in the garage scrolls to keep the focused tile visible. OpenList
 * unlocks levels, opens the garage and enters the list by keyboard, and returns the scroll view
 * around the tiles. The tests then move the focus by keys, D-pad, stick or wheel and compare tile
 * and viewport with InView after the moves.
 */
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.UI;
using Vela.Game.Tests.Menu;

namespace Vela.Game.Tests.Results;

public sealed class LevelListScrollTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    private (GarageController Garage, ScrollView View) OpenList()
    {
        // Must be set before the garage loads, so the tiles are built with the levels down to the
        // last row open.
        PlayerInfo.LevelReached = 29;
        menu.Open(VelaScene.GARAGE);
        GarageController g = MenuFixture.Find<GarageController>();
        menu.Tap(Key.TAB);
        menu.Tap(Key.ENTER);
        Assert.Equal("Level 1", UiSystem.Focused?.Name);
        return (g, g.selectLevelConfig.scrollViewContent!.Transform.Parent!.SceneObject.GetComponent<ScrollView>()!);
    }

    /// <summary>
    /// Compares top and bottom edges only, in canvas units, with half a unit of slack for rounding;
    /// a tile cut off by more than that counts as out of view.
    /// </summary>
    private static bool InView(ScrollView view, Selectable s)
    {
        Rect v = view.Viewport.RectInCanvas;
        Rect r = s.Rect.RectInCanvas;
        return r.y >= v.y - 0.5f && r.yMax <= v.yMax + 0.5f;
    }

    [Fact]
    public void Keys_go_down_to_the_last_row_and_back_up_to_level_1_with_the_focused_tile_always_in_view()
    {
        (_, ScrollView view) = OpenList();
        // Five presses lead from Level 1 to Level 26, so each row down adds five levels: 1, 6, 11,
        // 16, 21, 26. The way back takes five moves as well, three on the D-pad and two on the
        // stick.
        for (int i = 0; i < 5; i++)
        {
            menu.Tap(Key.DOWN);
            Assert.True(InView(view, UiSystem.Focused!), $"{UiSystem.Focused?.Name} is out of view");
        }
        Assert.Equal("Level 26", UiSystem.Focused?.Name);
        for (int i = 0; i < 3; i++)
        {
            menu.Pad(GamepadButton.DPAD_UP);
            Assert.True(InView(view, UiSystem.Focused!), $"{UiSystem.Focused?.Name} is out of view");
        }
        for (int i = 0; i < 2; i++)
        {
            // The left stick pushed up and let go.
            menu.Input.SetGamepad(0, new GamepadState(new Vector2(0f, 1f), Vector2.Zero, 0f, 0f, GamepadButton.NONE));
            menu.Host.Step();
            // The stick returns to rest for a frame so that the next push counts as a new move.
            menu.Input.SetGamepad(0, default);
            menu.Host.Step();
            Assert.True(InView(view, UiSystem.Focused!), $"{UiSystem.Focused?.Name} is out of view");
        }
        Assert.Equal("Level 1", UiSystem.Focused?.Name);
    }

    [Fact]
    public void After_the_wheel_scrolled_the_list_down_the_keys_bring_the_focused_tile_back_and_reach_level_1()
    {
        (_, ScrollView view) = OpenList();
        Selectable first = UiSystem.Focused!;
        // The pointer has to be over the list for the wheel to scroll it.
        menu.Input.MovePointer(view.Viewport.WorldRect.center);
        for (int i = 0; i < 12; i++)
        {
            menu.Input.Scroll(-1f);
            menu.Host.Step();
        }
        Assert.False(InView(view, first), "the wheel scrolled level 1 out of view");
        // The wheel moved the view but not the focus: Right goes from Level 1 to Level 2 and
        // brings that row back into view.
        menu.Tap(Key.RIGHT);
        Assert.Equal("Level 2", UiSystem.Focused?.Name);
        Assert.True(InView(view, UiSystem.Focused!));
        menu.Tap(Key.LEFT);
        Assert.Equal("Level 1", UiSystem.Focused?.Name);
        Assert.True(InView(view, first));
    }
}
