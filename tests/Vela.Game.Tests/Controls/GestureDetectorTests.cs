/*
 * Tests how GestureDetector turns pointer and touch input into onMove, onSwipe and onZoom.
 * Detector builds the component on a canvas and attaches a Recorder, whose lists keep the events
 * in order. Each test feeds positions through the host's input and steps one frame at a time,
 * because a movement is measured between one frame's position and the stored one.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.UI;

namespace Vela.Tests.Controls;

public class GestureDetectorTests
{
    private sealed class Recorder
    {
        public List<Vector2> Swipes { get; } = [];

        public List<Vector2> Moves { get; } = [];

        public List<float> Zooms { get; } = [];
    }

    /// <summary>A detector on a canvas with an overlay whose top-left corner is at (100, 600), 400 x 400.</summary>
    private static (GestureDetector Detector, Recorder Seen) Detector(bool overlay = true, bool zoom = true)
    {
        Canvas canvas = UiFactory.Canvas("Gestures");
        GestureDetector d = canvas.SceneObject.AddComponent<GestureDetector>();
        if (overlay)
        {
            Image area = UiFactory.Panel(canvas, "Overlay", Color.clear);
            // The rectangle hangs from the screen's top-left corner, 120 below the top of a 720
            // high screen, so it covers x 100 to 500 and y 200 to 600.
            area.Rect.Place(new Vector2(0f, 1f), new Vector2(100, -120), new Vector2(400, 400));
            d.touchOverlay = area;
        }
        var seen = new Recorder();
        d.onSwipe += seen.Swipes.Add;
        d.onMove += seen.Moves.Add;
        // Subscribing is itself part of the behaviour under test: with no onZoom listener, two
        // fingers count as an ordinary drag.
        if (zoom)
        {
            d.onZoom += seen.Zooms.Add;
        }
        return (d, seen);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_swipes_zero_and_the_swipe_is_the_last_frames_movement()
    {
        using var host = new HeadlessHost();
        (GestureDetector d, Recorder seen) = Detector();
        Assert.Same(d, GestureDetector.Instance);
        // The press and the release fall in the same frame, so there is no earlier position to
        // differ from. The swipe is zero and no move is reported, as the later check of Moves
        // shows.
        host.Input.Click(new Vector2(200, 400));
        host.Step();
        Assert.Equal([Vector2.Zero], seen.Swipes);

        host.Input.PointerDown(new Vector2(200, 400));
        host.Step();
        host.Input.MovePointer(new Vector2(230, 400));
        host.Step();
        // The release frame reports its movement as a swipe and not as a move: (240, 390) - (230,
        // 400) = (10, -10).
        host.Input.PointerUp(new Vector2(240, 390));
        host.Step();
        // The press frame itself reports a move of nothing: no thresholds.
        Assert.Equal([Vector2.Zero, new Vector2(30, 0)], seen.Moves);
        Assert.Equal(new Vector2(10, -10), seen.Swipes[^1]);
    }

    [Fact]
    public void Leaving_the_overlay_cancels_the_drag_and_coming_back_reports_nothing_until_pressed_again()
    {
        using var host = new HeadlessHost();
        (GestureDetector d, Recorder seen) = Detector();
        host.Input.PointerDown(new Vector2(200, 400));
        host.Step();
        // y 650 lies above the overlay's top edge at 600, which ends the press without reporting a
        // move.
        host.Input.MovePointer(new Vector2(200, 650));
        host.Step();
        Assert.False(d.isPressed);
        host.Input.MovePointer(new Vector2(210, 400));
        host.Step();
        // The swipe is measured from the press at (200, 400), giving (100, -200). The return to
        // (210, 400) was not stored, as that would have given (90, -200).
        host.Input.PointerUp(new Vector2(300, 200));
        host.Step();
        Assert.Equal([Vector2.Zero], seen.Moves);
        // Released inside: still a swipe, from the last stored position.
        Assert.Equal([new Vector2(100, -200)], seen.Swipes);

        d.Enabled = false;
        Assert.Null(GestureDetector.Instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_fingers_zoom_instead_of_moving_only_when_someone_listens_for_zoom(bool zoom)
    {
        using var host = new HeadlessHost();
        (_, Recorder seen) = Detector(overlay: false, zoom: zoom);
        host.Input.PointerDown(new Vector2(300, 300));
        host.Input.TouchDown(0, new Vector2(300, 300));
        host.Input.TouchDown(1, new Vector2(500, 300));
        host.Step();
        // The first frame may report a move or a zoom of its own, so both lists are emptied before
        // the measured frame.
        seen.Moves.Clear();
        seen.Zooms.Clear();
        host.Input.MovePointer(new Vector2(290, 300));
        host.Input.TouchMove(0, new Vector2(290, 300));
        host.Input.TouchMove(1, new Vector2(520, 300));
        host.Step();
        if (zoom)
        {
            // The fingers go from 200 apart to 230 apart, and the zoom is the old distance minus
            // the new one, so spreading them is negative.
            Assert.Equal([-30f], seen.Zooms);
            Assert.Empty(seen.Moves);
        }
        else
        {
            Assert.Equal([new Vector2(-10, 0)], seen.Moves);
        }
    }
}
