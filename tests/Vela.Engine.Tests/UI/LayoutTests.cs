/*
 * Checks that the UI layout turns anchors, pivots, insets and layout groups into exact screen
 * rectangles. Each test starts its own headless host, builds widgets through UiFactory and
 * compares world rectangles in pixels, with y counted upwards from the bottom. The group test
 * steps the host before it reads the children, so that the groups have placed them.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.UI;

namespace Vela.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void Rects_follow_anchors_pivot_and_the_canvas_scale()
    {
        using var host = new HeadlessHost();
        host.Input.SetScreenSize(2560, 1440);
        host.Step();
        Canvas canvas = UiFactory.Canvas("C");
        Assert.Equal(2f, canvas.ScaleFactor);
        // The pivot follows the anchor, so the rectangle's bottom-right corner lies at x = 2560 -
        // 40 * 2 = 2480 and y = 40 * 2 = 80, and its 200 pixel width reaches left to 2280.
        UiRect r = UiFactory.Rect(canvas, "Corner").Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(100, 50));
        Assert.Equal(new Rect(2280, 80, 200, 100), r.WorldRect);
        // Position is the pivot in pixels, so the anchored offset becomes (1000 - 2560) / 2 = -780
        // and 500 / 2 = 250.
        r.Position = new Vector2(1000, 500);
        Assert.Equal(new Vector2(-780, 250), r.AnchoredPosition);
        UiRect child = UiFactory.Rect(r, "Inset").Stretch(10);
        Assert.Equal(new Rect(820, 520, 160, 60), child.WorldRect);
    }

    [Fact]
    public void Vertical_and_grid_groups_place_children_from_the_top_left_and_fit_their_content()
    {
        using var host = new HeadlessHost();
        Canvas canvas = UiFactory.Canvas("C");
        UiRect list = UiFactory.Rect(canvas, "List").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        VerticalLayoutGroup v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new UiPadding(10);
        v.Spacing = 5;
        v.FitToChildren = true;
        v.ChildAlignment = TextAlign.UPPER_CENTER;
        var items = Enumerable.Range(0, 3).Select(i =>
        {
            return UiFactory.Rect(list, $"I{i}").Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        }).ToList();
        // An inactive child takes neither a slot nor a spacing, so the third item comes straight
        // below the first.
        items[1].SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(new Rect(100, 720 - 10 - 40, 100, 40), items[0].WorldRect);
        Assert.Equal(new Rect(100, 720 - 10 - 40 - 5 - 40, 100, 40), items[2].WorldRect);
        Assert.Equal(10 + 40 + 5 + 40 + 10, list.Height);

        GridLayoutGroup grid = UiFactory.Rect(canvas, "Grid").Place(Vector2.Zero, Vector2.Zero, new Vector2(350, 400)).SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiFactory.Rect(grid, $"Cell{i}")).ToList();
        host.Step();
        // Three columns fit 350 units; the fourth cell starts the second row.
        Assert.Equal(new Rect(220, 300, 100, 100), cells[2].WorldRect);
        Assert.Equal(new Rect(0, 190, 100, 100), cells[3].WorldRect);
    }
}
