/*
 * Checks which control receives a press, click, drag or scroll when targets overlap, scroll or sit
 * under a canvas group. UiFixture gives one canvas on which a unit is a pixel, and Clicks.Count
 * returns a reader for a button's running total, so expected counts add up through a test.
 * Scripted input takes effect when the host steps, which is why presses, moves and releases are
 * stepped one by one. The last test swaps in PinchSource to add a wheel pinch to the scripted
 * input.
 */
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.UI;

namespace Vela.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void A_click_goes_to_the_top_most_target_only_across_siblings_and_canvases()
    {
        using var ui = new UiFixture();
        Button under = ui.Button("Under", 100, 100, 200, 100);
        Button over = ui.Button("Over", 150, 120, 200, 100);
        Func<int> underClicks = Clicks.Count(under);
        Func<int> overClicks = Clicks.Count(over);

        // Both buttons cover (200, 150) and the later sibling, Over, wins; (120, 110) lies left of
        // Over's edge at x = 150, so Under gets it.
        ui.Click(new Vector2(200, 150));
        ui.Click(new Vector2(120, 110));
        Assert.Equal((1, 1), (underClicks(), overClicks()));

        // A canvas with a higher sort order lies above.
        Canvas top = UiFactory.Canvas("Top", sortOrder: 5);
        Button popup = UiFactory.Button(top, "Popup", "x");
        // The popup spans x 90 to 490 and y 90 to 290, so it covers the point that both buttons
        // share.
        popup.Rect.Place(Vector2.Zero, new Vector2(90, 90), new Vector2(400, 200));
        Func<int> popupClicks = Clicks.Count(popup);
        ui.Click(new Vector2(200, 150));
        Assert.Equal((1, 1, 1), (underClicks(), overClicks(), popupClicks()));

        // A text label on the button does not steal the click.
        top.SceneObject.SetActive(false);
        ui.Click(over.Rect.WorldRect.center);
        Assert.Equal(2, overClicks());
    }

    [Fact]
    public void Moving_past_the_drag_threshold_turns_a_click_into_a_drag_of_the_scroll_view()
    {
        using var ui = new UiFixture();
        ScrollView view = UiFactory.ScrollView(ui.Canvas, "List");
        view.Viewport.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        // Without inertia the content stops where the drag leaves it, which the check for exactly
        // 60 units further down relies on.
        view.Inertia = false;
        var buttons = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            Button b = UiFactory.Button(view.Content!, $"Item {i}", $"Item {i}");
            // Ten buttons of height 50 need at least 500 units in a viewport of 200, which leaves
            // room for the drag of 60.
            b.Rect.SizeDelta = new Vector2(100, 50);
            buttons.Add(b);
        }
        Func<int> first = Clicks.Count(buttons[0]);
        ui.Host.Step();
        Vector2 at = buttons[0].Rect.WorldRect.center;

        // Within the threshold: still a click.
        ui.Host.Input.PointerDown(at);
        ui.Host.Step();
        ui.Host.Input.MovePointer(at + new Vector2(0, 5));
        ui.Host.Step();
        ui.Host.Input.PointerUp();
        ui.Host.Step();
        Assert.Equal(1, first());
        Assert.Equal(1f, view.NormalizedPosition.Y, 3);

        // Past it: the content scrolls by the drag and the button gets no click.
        ui.Host.Input.PointerDown(at);
        ui.Host.Step();
        ui.Host.Input.MovePointer(at + new Vector2(0, 60));
        ui.Host.Step();
        ui.Host.Input.PointerUp();
        ui.Host.Step();
        Assert.Equal(1, first());
        Assert.Equal(at.Y + 60, buttons[0].Rect.WorldRect.center.Y, 1);

        // The wheel scrolls, and the content never leaves its bounds.
        ui.Host.Input.MovePointer(at);
        // One is the top of the list and zero the bottom; a scroll of 100 either way runs into the
        // end and is held there.
        ui.Host.Input.Scroll(100);
        ui.Host.Step();
        Assert.Equal(1f, view.NormalizedPosition.Y, 3);
        ui.Host.Input.Scroll(-100);
        ui.Host.Step();
        Assert.Equal(0f, view.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Canvas_groups_let_pointers_through_or_stop_controls_reacting()
    {
        using var ui = new UiFixture();
        Button below = ui.Button("Below", 100, 100, 200, 100);
        // The panel comes after Below and Above has the same rectangle, so Above hides Below for
        // as long as the group blocks the pointer.
        UiRect panel = UiFactory.Rect(ui.Canvas, "Panel").Stretch();
        Button above = ui.Button("Above", 100, 100, 200, 100, panel);
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        Func<int> belowClicks = Clicks.Count(below);
        Func<int> aboveClicks = Clicks.Count(above);
        var at = new Vector2(150, 150);

        // A group that is not interactable still catches the pointer, so the click is swallowed
        // and reaches neither button.
        group.Interactable = false;
        ui.Click(at);
        Assert.Equal((0, 0), (belowClicks(), aboveClicks()));

        group.BlocksPointer = false;
        ui.Click(at);
        Assert.Equal((1, 0), (belowClicks(), aboveClicks()));

        group.Interactable = true;
        group.BlocksPointer = true;
        ui.Click(at);
        // A disabled button keeps blocking as well: of these two clicks only the first counts, and
        // Below stays at one.
        above.Enabled = false;
        ui.Click(at);
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));
    }

    [Fact]
    public void Event_trigger_gets_down_drag_and_end_of_drag_with_positions_and_a_used_mark()
    {
        using var ui = new UiFixture();
        Image pad = UiFactory.Panel(ui.Canvas, "Pad", Color.white);
        pad.Rect.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(400, 400));
        EventTrigger trigger = pad.SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(TriggerKind.POINTER_DOWN, e =>
        {
            // The mark set on the press lasts through the gesture, so the drag handler sees Used
            // as True without setting it.
            e.Use();
            seen.Add($"down {e.Position.X}");
        });
        trigger.Add(TriggerKind.DRAG, e => seen.Add($"drag {e.Position.X} {e.Delta.X} {e.Used}"));
        trigger.Add(TriggerKind.END_DRAG, e => seen.Add($"end {e.Position.X}"));

        ui.Host.Input.PointerDown(new Vector2(100, 100));
        ui.Host.Step();
        // Four pixels stay within the drag threshold and raise nothing, but they move the point
        // from which the next delta is measured: 120 - 104 = 16, not 20.
        ui.Host.Input.MovePointer(new Vector2(104, 100));
        ui.Host.Step();
        ui.Host.Input.MovePointer(new Vector2(120, 100));
        ui.Host.Step();
        // Releasing at a new place first delivers the remaining move as a drag of 130 - 120 = 10,
        // then the end of the drag.
        ui.Host.Input.PointerUp(new Vector2(130, 100));
        ui.Host.Step();
        Assert.Equal(["down 100", "drag 120 16 True", "drag 130 10 True", "end 130"], seen);

        // Lifted without a drag: no end of drag.
        seen.Clear();
        ui.Click(new Vector2(50, 50));
        Assert.Equal(["down 50"], seen);
    }

    [Fact]
    public void Virtual_pointers_and_synthetic_presses_follow_and_skip_the_rules()
    {
        using var ui = new UiFixture();
        Button b = ui.Button("B", 100, 100, 200, 100);
        Func<int> clicks = Clicks.Count(b);
        var finger = new VirtualPointer();
        finger.Press(new Vector2(150, 150));
        ui.Host.Step();
        Assert.True(b.IsPressed);
        finger.Release();
        ui.Host.Step();
        Assert.Equal(1, clicks());

        // The wheel pinch's made-up press never clicks, though the fingers are there for gestures.
        var source = new PinchSource(ui.Host.Input);
        // The new source wraps the host's scripted input, so moves made through ui.Host.Input
        // still arrive.
        Vela.Engine.Input.InputSystem.Attach(ui.Host.Loop, source);
        ui.Host.Input.MovePointer(new Vector2(150, 150));
        source.NextWheel = 1f;
        ui.Host.Step();
        Assert.Equal(2, Vela.Engine.Input.Touches.Count);
        Assert.True(Vela.Engine.Input.Pointer.Pressed() && Vela.Engine.Input.Pointer.PressIsSynthetic);
        ui.Host.Step();
        Assert.True(Vela.Engine.Input.Pointer.Released());
        Assert.False(b.IsPressed);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Passes the scripted input on first, then lays a wheel pinch over it at the same pointer
    /// position.
    /// </summary>
    private sealed class PinchSource(Vela.Engine.Input.ScriptedInput inner) : Vela.Engine.Input.IInputSource
    {
        private readonly Vela.Engine.Input.WheelPinch pinch = new();

        public float NextWheel { get; set; }

        public void Poll(Vela.Engine.Input.IInputSink sink)
        {
            inner.Poll(sink);
            pinch.Apply(sink, inner.PointerPosition, NextWheel, primaryHeld: false);
            // A wheel turn counts for one poll; left in place it would feed the pinch again in
            // every later frame.
            NextWheel = 0f;
        }
    }
}
