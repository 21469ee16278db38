namespace Vela;

/// <summary>Keyboard driving for the test lot: W/S or the arrows for throttle and reverse, A/D to steer, Space for the handbrake.</summary>
public class TestLotDriver : Behaviour
{
    private VehiclePhysics? car;

    protected override void OnFirstFrame()
    {
        car = GetComponent<VehiclePhysics>();
    }

    protected override void OnFrame()
    {
        if (car == null)
        {
            return;
        }
        float forward = (Keys.Held(Key.W) || Keys.Held(Key.UP) ? 1f : 0f) - (Keys.Held(Key.S) || Keys.Held(Key.DOWN) ? 1f : 0f);
        float v = car.ForwardSpeed;
        // Pressing against the motion brakes first, then drives the other way.
        bool braking = (forward < 0f && v > 0.5f) || (forward > 0f && v < -0.5f);
        car.ThrottleInput = braking ? 0f : forward;
        car.BrakeInput = braking ? 1f : 0f;
        car.SteerInput = (Keys.Held(Key.D) || Keys.Held(Key.RIGHT) ? 1f : 0f) - (Keys.Held(Key.A) || Keys.Held(Key.LEFT) ? 1f : 0f);
        car.HandbrakeInput = Keys.Held(Key.SPACE) ? 1f : 0f;
    }
}
