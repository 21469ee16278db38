/*
 * Tests SteeringWheel, which turns a finger's circling around the wheel's centre into an angle and
 * a steering value. Wheel builds the picture in the middle of the screen and puts the component on
 * the canvas, and At gives a finger position from a clockwise angle. Tests step once before
 * pressing, so that the wheel has found its centre and canvas group, and then move the finger
 * frame by frame, since the angle builds up from the change between frames.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.UI;

namespace Vela.Tests.Controls;

public class SteeringWheelTests
{
    private static readonly Vector2 centre = new(640, 360);

    private static SteeringWheel Wheel()
    {
        Canvas canvas = UiFactory.Canvas("HUD");
        var obj = new SceneObject("Wheel", canvas.Transform);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, centre, new Vector2(300, 300)).Pivot = new Vector2(0.5f);
        // Places the pivot, now in the middle of the picture, on `centre`, so that the finger
        // positions from At circle the wheel's real centre.
        obj.GetComponent<UiRect>()!.AnchoredPosition = centre;
        Image img = obj.AddComponent<Image>();
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<EventTrigger>();
        SteeringWheel wheel = canvas.SceneObject.AddComponent<SteeringWheel>();
        wheel.steeringWheel = img;
        return wheel;
    }

    /// <summary>
    /// Angle 0 is straight above the centre, hence sine for X and cosine for Y: At(0) is (640, 460)
    /// and At(90) is (740, 360).
    /// </summary>
    private static Vector2 At(float clockwiseDegrees, float radius = 100f)
    {
        float a = clockwiseDegrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
    }

    /// <summary>Presses at the top and turns the finger by the given degrees in 10-degree frames.</summary>
    private static void Turn(HeadlessHost host, float from, float to)
    {
        // The pointer must already be down at `from`, and `to` must differ from it, as the sign of
        // the difference sets the direction. The 0.01 in the loop condition absorbs rounding, so
        // the last step to `to` is included.
        float step = MathF.Sign(to - from) * 10f;
        for (float a = from + step; MathF.Abs(a - from) <= MathF.Abs(to - from) + 0.01f; a += step)
        {
            host.Input.MovePointer(At(a));
            host.Step();
        }
    }

    [Fact]
    public void One_and_a_half_turns_stop_at_the_limit_and_turning_back_acts_at_once()
    {
        using var host = new HeadlessHost();
        SteeringWheel wheel = Wheel();
        host.Step();
        Assert.Equal(centre, wheel.wheelCenter);
        Assert.Equal(0.5f, wheel.canvasGroup!.Alpha);
        host.Input.PointerDown(At(5));
        host.Step();
        // 530 degrees of finger; each crossing of the vertical axis counts as no change for that step.
        Turn(host, 5, 535);
        Assert.True(wheel.isPressed());
        // The 53 moves of 10 degrees include two crossings, at 180 and 360, that add nothing. The
        // other 51 make 510, which is held at the limit of 500.
        Assert.Equal(500f, wheel.wheelAngle);
        Assert.Equal(1f, wheel.GetInput());
        Assert.Equal(1f, wheel.canvasGroup.Alpha);
        // The angle reads back as 220, which is -500 plus two full turns.
        Assert.Equal(-500f, wheel.steeringWheel!.Transform.LocalEulerAngles.Z - 360f * 2, 1);
        Turn(host, 535, 525);
        // The excess beyond the limit is not stored, so the first 10 degrees back already lower
        // the angle.
        Assert.Equal(490f, wheel.wheelAngle, 2);
    }

    [Fact]
    public void Crossing_the_vertical_axis_below_the_centre_does_not_jump()
    {
        using var host = new HeadlessHost();
        SteeringWheel wheel = Wheel();
        host.Step();
        host.Input.PointerDown(At(150));
        host.Step();
        float last = wheel.wheelAngle;
        for (float a = 160; a <= 210; a += 10)
        {
            host.Input.MovePointer(At(a));
            host.Step();
            Assert.InRange(MathF.Abs(wheel.wheelAngle - last), 0f, 10.01f);
            last = wheel.wheelAngle;
        }
        // The finger covers 60 degrees, and the lower bound leaves room for steps lost at the
        // axis.
        Assert.InRange(wheel.wheelAngle, 30f, 60f);
    }

    [Fact]
    public void The_dead_zone_turns_nothing_but_tracks_the_direction_so_leaving_it_does_not_jump()
    {
        using var host = new HeadlessHost();
        SteeringWheel wheel = Wheel();
        host.Step();
        host.Input.PointerDown(At(0));
        host.Step();
        host.Input.MovePointer(At(90, 3f));
        host.Step();
        host.Input.MovePointer(At(100, 4f));
        host.Step();
        Assert.Equal(0f, wheel.wheelAngle);
        // The direction stays at 100 while the finger moves outwards, so the angle stays 0. Had
        // the direction not been followed inside the dead zone, this step would turn the wheel by
        // 100 degrees.
        host.Input.MovePointer(At(100, 100f));
        host.Step();
        Assert.Equal(0f, wheel.wheelAngle, 3);
    }

    [Fact]
    public void Released_at_95_it_returns_10_a_frame_to_exactly_0_in_the_tenth_frame_and_a_lift_without_drag_keeps_it_held()
    {
        using var host = new HeadlessHost();
        SteeringWheel wheel = Wheel();
        host.Step();
        // Set directly on a wheel that is not held, so it starts returning in the next frame. Nine
        // frames leave 95 - 90 = 5, and the tenth stops at 0 instead of overshooting to -5.
        wheel.wheelAngle = 95f;
        host.StepFrames(9);
        Assert.Equal(5f, wheel.wheelAngle, 3);
        host.Step();
        Assert.Equal(0f, wheel.wheelAngle);

        host.Input.Click(At(0));
        host.Step();
        Assert.True(wheel.isHold);
    }

    /// <summary>
    /// With the limit of 500, 62.5 is 12.5 hundredths and rounds to the even 12, while 187.5 is
    /// 37.5 hundredths and rounds to 38.
    /// </summary>
    [Theory]
    [InlineData(250f, 0.5f)]
    [InlineData(62.5f, 0.12f)]
    [InlineData(-62.5f, -0.12f)]
    [InlineData(187.5f, 0.38f)]
    public void Input_is_the_angle_over_the_limit_in_hundredths_with_halves_to_even(float angle, float input)
    {
        var wheel = new SteeringWheel { wheelAngle = angle };
        Assert.Equal(input, wheel.GetInput());
        // The whole angle is rounded down and not towards zero, so -62.5 gives -63.
        Assert.Equal((int)MathF.Floor(angle), wheel.GetAngle());
    }

    [Fact]
    public void The_wheel_writes_its_state_to_the_debug_log_each_frame()
    {
        using var host = new HeadlessHost();
        Wheel();
        // Runs before the capture opens, so just the two frames that follow are counted.
        host.Step();
        using LogCapture log = Log.Capture(LogLevel.DEBUG);
        host.StepFrames(2);
        Assert.Equal(2, log.Count("Current input value: 0.0  Current angle value: 0 Is Pressed: False"));
    }
}
