/*
 * Guards the per-frame cost of the UI: once warm, a frame of input, layout and painting must not
 * allocate managed memory. The test builds a mixed canvas, attaches SweepingPointer as the input
 * source to keep a slider dragged, and runs ten frames to warm up before it measures thirty. Only
 * allocations on the test's own thread are counted.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.UI;

namespace Vela.Engine.Tests.UI;

public class UiAllocationTests
{
    /// <summary>Holds the pointer down on a slider's track and moves it every frame, so each frame routes a drag.</summary>
    private sealed class SweepingPointer(Vector2 from, float step) : IInputSource
    {
        private int frame;

        public void Poll(IInputSink sink)
        {
            sink.ScreenSize(1280, 720);
            // Even frames sit at the start and odd ones a step away, so the position changes with
            // every poll, here between x = 200 and x = 260.
            sink.PointerMoved(from + new Vector2(frame % 2 == 0 ? 0f : step, 0f));
            if (frame == 0)
            {
                // The button goes down once and is never released, so one drag lasts through the
                // warm-up and the measurement.
                sink.PointerDown(PointerButton.PRIMARY);
            }
            frame++;
        }
    }

    [Fact]
    public void A_warm_UI_frame_of_layout_routing_and_painting_allocates_nothing()
    {
        using var ui = new UiFixture();
        // A faded branch under a canvas group, a stack of buttons and a grid, texts that change every frame.
        UiRect panel = UiFactory.Rect(ui.Canvas, "Panel");
        panel.Place(Vector2.Zero, new Vector2(600, 100), new Vector2(400, 500));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        VerticalLayoutGroup stack = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 4f;
        for (int i = 0; i < 4; i++)
        {
            UiFactory.Button(panel, $"Item {i}", $"Item {i}").Rect.SizeDelta = new Vector2(300, 40);
        }
        UiRect grid = UiFactory.Rect(ui.Canvas, "Grid");
        grid.Place(Vector2.Zero, new Vector2(100, 400), new Vector2(300, 200));
        grid.SceneObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(60, 60);
        for (int i = 0; i < 6; i++)
        {
            UiFactory.Panel(grid, $"Cell {i}", Color.white);
        }
        Text clock = UiFactory.Text(ui.Canvas, "Clock", "0");
        Text wrapped = UiFactory.Text(ui.Canvas, "Note", "a note long enough to wrap onto a second line");
        wrapped.Wrap = true;
        wrapped.Rect.Place(Vector2.Zero, new Vector2(100, 650), new Vector2(120, 60));
        Slider slider = UiFactory.Slider(ui.Canvas, "Volume", 0f, 1f);
        slider.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 40));
        var moves = 0;
        slider.OnValueChanged.AddListener(_ => moves++);
        // Both texts exist beforehand, so changing the clock creates no string inside the measured
        // frames.
        string[] clockTexts = ["0:00.1", "0:00.2"];

        InputSystem.Attach(ui.Host.Loop, new SweepingPointer(new Vector2(200, 120), 60f));
        var painter = new MeasuringPainter(1280, 720);
        void Frame(int i)
        {
            clock.Value = clockTexts[i % 2];
            ui.Host.Step();
            painter.Clear();
            CanvasPainting.PaintAll(painter);
        }
        // First frames may allocate for growing buffers, caches and code that runs for the first
        // time, so they stay outside the measurement.
        for (int i = 0; i < 10; i++)
        {
            Frame(i);
        }
        int movesBefore = moves;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            Frame(i);
        }
        // Read before the asserts, whose own allocations would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // A frame that routed no drag or painted no labels could also allocate nothing, so these
        // two checks keep the zero meaningful.
        Assert.True(moves > movesBefore, "the pointer did not drag the slider");
        Assert.Contains("Item 3", painter.DrawnTexts);
        Assert.Equal(0, bytes);
    }
}
