using Vela.Engine.Core;
using Vela.Engine.Input;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Parking;

/// <summary>
/// The first three levels as a new player drives them by keyboard, on the first try: steer for a few
/// marks on the lot with the arrow keys, keep a walking-to-jogging pace with taps of the accelerator,
/// brake for the middle of the bay, let the car creep on if it stopped short, and select P.
/// </summary>
public class NewPlayerTests
{
    public static TheoryData<int, float[]> Routes => new()
    {
        // Straight up to the bay.
        { 0, [0f, 0f] },
        // Up the lot, then a right turn into the bay.
        { 1, [-9f, -2f, -5f, 4.5f, 0f, 6f, 3f, 6f] },
        // Up the west side, along the aisle, a left turn into the bay.
        { 2, [-16f, 1f, -12f, 3.5f, -3f, 2.5f, 1f, 3.5f, 3f, 5.5f] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_new_player_parks_by_keyboard_without_touching_anything(int level, float[] marks)
    {
        using var s = new ParkingScene(level, levels: [ParkingScene.Shipped(0), ParkingScene.Shipped(1), ParkingScene.Shipped(2)]);
        var route = new List<Vector2>();
        for (int i = 0; i + 1 < marks.Length; i += 2)
        {
            route.Add(new Vector2(marks[i], marks[i + 1]));
        }
        Transform bay = s.Level.CurrentEndPointDetector!.Transform;
        route.Add(new Vector2(bay.Position.X, bay.Position.Z));

        s.Gear(Transmission.D);
        bool gas = false, brake = false;
        int steer = 0;
        int next = 0;
        float stoodShort = 0f;
        for (int frame = 0; frame < 60 / Clock.FIXED_STEP; frame++)
        {
            Vector3 p = s.Car.Transform.Position;
            var here = new Vector2(p.X, p.Z);
            while (next < route.Count - 1 && Vector2.Distance(here, route[next]) < 1.5f)
            {
                next++;
            }
            float left = -s.InEndPoint.X;
            float v = s.Physics.ForwardSpeed;
            bool last = next == route.Count - 1;

            // Aim at the next mark (in the bay, at its middle line well ahead) with the arrow keys.
            Vector2 aim = last ? new Vector2(bay.Position.X, bay.Position.Z) + new Vector2(bay.Right.X, bay.Right.Z) * 3f : route[next];
            Vector3 f = s.Car.Transform.Forward;
            float angle = MathF.Atan2(f.X * (aim.Y - here.Y) - f.Z * (aim.X - here.X), f.X * (aim.X - here.X) + f.Z * (aim.Y - here.Y));
            int want = angle < -0.06f ? 1 : angle > 0.06f ? -1 : 0;
            if (want != steer)
            {
                Hold(s, steer == 1 ? Key.RIGHT : Key.LEFT, false);
                if (want != 0)
                {
                    Hold(s, want == 1 ? Key.RIGHT : Key.LEFT, true);
                }
                steer = want;
            }

            bool wantBrake = last && left <= v * v / 6f + v * 0.2f;
            bool wantGas = !wantBrake && v < (last && left < 6f ? 1.2f : 2.5f);
            if (wantGas != gas)
            {
                Hold(s, Key.W, gas = wantGas);
            }
            if (wantBrake != brake)
            {
                Hold(s, Key.S, brake = wantBrake);
            }
            s.Host.Step();
            stoodShort = brake && MathF.Abs(s.Physics.ForwardSpeed) < 0.02f ? stoodShort + Clock.FIXED_STEP : 0f;
            if (stoodShort > 0.3f)
            {
                break;
            }
            Assert.False(s.Game.failedLevelSettings.Active, $"level {level + 1}: touched something at {p}");
        }
        Hold(s, Key.LEFT, false);
        Hold(s, Key.RIGHT, false);
        Hold(s, Key.W, false);
        Assert.True(s.Level.CurrentEndPointDetector.IsCollided(), $"level {level + 1}: not in the bay, {s.InEndPoint} from its middle; bay {bay.Position} {bay.Right} car {s.Car.Transform.Position} {s.Car.Transform.Forward}");
        s.Gear(Transmission.P);
        Hold(s, Key.S, false);
        s.Host.StepFrames(3);
        Assert.True(s.Game.LevelFinished, $"level {level + 1}: not parked, {s.InEndPoint} from the bay's middle");
        Assert.False(s.Game.failedLevelSettings.Active);
    }

    private static void Hold(ParkingScene s, Key key, bool down)
    {
        if (down)
        {
            s.Input.PressKey(key);
        }
        else
        {
            s.Input.ReleaseKey(key);
        }
    }
}
