/*
 * Tests the parking sensors from the distance reading through to the strip lights and the beeps.
 * SensorBeeps.IntervalFor is checked as plain arithmetic, while the other tests put a box at a
 * known gap from the car's contact outline in the first level and read what ParkingAids reports. A
 * box that is added or moved must be followed by Recollect and then at least one host step before
 * the readings are checked. The sound test also changes gear and counts beeps over simulated time.
 */
using Vela.Engine.Core;
using Vela.Engine.Physics;
using Vela.Game.Tests.Parking;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Aids;

public class SensorTests
{
    /// <summary>
    /// The interval runs from SLOWEST at the full range to FASTEST at 0.3 m; nearer than that it is
    /// 0, meaning a steady tone, and beyond the range it is infinite, meaning silence. The midpoint
    /// depends on the range: (0.3 + 1.5) / 2 = 0.9 for 1.5 m, and (0.3 + 1.0) / 2 = 0.65 for 1 m.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1.5f, float.PositiveInfinity)]
    [InlineData(1.51f, 1.5f, float.PositiveInfinity)]
    [InlineData(1.5f, 1.5f, SensorBeeps.SLOWEST)]
    [InlineData(0.9f, 1.5f, (SensorBeeps.SLOWEST + SensorBeeps.FASTEST) / 2f)]
    [InlineData(0.3f, 1.5f, SensorBeeps.FASTEST)]
    [InlineData(0.29f, 1.5f, 0f)]
    [InlineData(0f, 1.5f, 0f)]
    [InlineData(0.65f, 1.0f, (SensorBeeps.SLOWEST + SensorBeeps.FASTEST) / 2f)]
    [InlineData(1.2f, 1.0f, float.PositiveInfinity)]
    public void Beep_interval_shortens_with_distance_and_becomes_a_tone(float distance, float range, float expected)
    {
        Assert.Equal(expected, SensorBeeps.IntervalFor(distance, range), 4);
    }

    /// <summary>A cone-sized box put behind or ahead of the car in the first level, at a known gap from the contact outline.</summary>
    private static (ParkingScene Scene, ParkingAids Aids) WithBox(float along, float across, float size = 0.4f)
    {
        // The scene is returned undisposed, so the caller owns it and wraps it in a using block.
        var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)]);
        ParkingAids aids = s.Game.SceneObject.GetComponent<ParkingAids>()!;
        BoxCollider outline = (BoxCollider)s.Game.Session.CarContacts!.centerCollider!;
        outline.GetWorldBox(out Vector3 c, out _, out Vector3 half);
        Transform car = s.Car.Transform;
        // The sign of along picks the end, and half the box is added so that the gap runs from
        // outline to near face, not to the box's centre. With along -0.8 and size 0.4 the centre
        // lies 0.2 + 0.8 = 1 m behind the rear edge.
        float edge = along < 0f ? -half.Z - size / 2f : half.Z + size / 2f;
        Vector3 at = c + car.Forward * (edge + along) + car.Right * across;
        var box = new SceneObject("cone test", s.Level.Transform) { Layer = PhysicsLayers.OBSTACLE };
        box.Transform.Position = new Vector3(at.X, car.Position.Y + 0.3f, at.Z);
        // Turning the box with the car keeps its near face parallel to the bumper, so the gap is
        // the same across its width.
        box.Transform.Rotation = car.Rotation;
        box.AddComponent<BoxCollider>().size = new Vector3(size, 0.6f, size);
        aids.Recollect();
        s.Host.Step();
        return (s, aids);
    }

    [Theory]
    [InlineData(-0.8f, 0f, false, 0.8f)]
    [InlineData(-0.2f, 0f, false, 0.2f)]
    [InlineData(-1.7f, 0f, false, float.PositiveInfinity)]
    [InlineData(0.5f, 0f, true, 0.5f)]
    [InlineData(1.2f, 0f, true, float.PositiveInfinity)]
    public void An_obstacle_behind_or_ahead_reads_its_gap_from_the_outline(float along, float across, bool front, float expected)
    {
        (ParkingScene s, ParkingAids aids) = WithBox(along, across);
        // Each case also expects the opposite end to read infinity, so a box credited to the wrong
        // end, or to both, fails. The out-of-reach cases differ by end: 1.2 m is already too far
        // ahead, while behind it is 1.7 m.
        using (s)
        {
            float read = front ? aids.Sensors.NearestFront : aids.Sensors.NearestRear;
            Assert.Equal(expected, read, 2);
            float other = front ? aids.Sensors.NearestRear : aids.Sensors.NearestFront;
            Assert.True(float.IsPositiveInfinity(other), $"the other end reads {other}");
        }
    }

    [Fact]
    public void The_sections_tell_the_side_and_the_strip_lights_by_distance()
    {
        (ParkingScene s, ParkingAids aids) = WithBox(-0.25f, 0.75f, size: 0.3f);
        using (s)
        {
            // The box is 0.3 m wide and centred 0.75 m to the right, so it covers 0.6 to 0.9 m off
            // the centre line and should show most in the last section.
            float[] rear = aids.Sensors.Rear;
            // Seen from the seat the right-hand sections come last.
            Assert.True(rear[3] < rear[0], $"right {rear[3]} left {rear[0]}");
            Assert.InRange(rear[3], 0.2f, 0.3f);
            s.Gear(Transmission.R);
            s.Host.Step();
            SensorStrip strip = aids.strip!;
            Assert.True(strip.panel!.ActiveSelf);
            Assert.Equal(3, strip.Lit(front: false, 3));
            Assert.Equal(0, strip.Lit(front: true, 0));
            // A gap of 0.25 m is under the 0.3 m limit, so reverse gives interval 0, the tone. P
            // and N must stay silent although the same obstacle is still being read.
            Assert.Equal(0f, SensorBeeps.IntervalIn((int)Transmission.R, aids.Sensors));
            Assert.True(float.IsPositiveInfinity(SensorBeeps.IntervalIn((int)Transmission.P, aids.Sensors)));
            Assert.True(float.IsPositiveInfinity(SensorBeeps.IntervalIn((int)Transmission.N, aids.Sensors)));
        }
    }

    [Fact]
    public void Sensors_off_by_option_after_the_helped_levels_read_nothing()
    {
        (ParkingScene s, ParkingAids aids) = WithBox(-0.5f, 0f);
        using (s)
        {
            Assert.True(aids.SensorsActive);
            // HELPED_LEVELS is the first index past the helped levels, where the sensors go off
            // unless the option asks for them. Setting the option to true overrides that once
            // Reread has run.
            aids.LevelIndex = AidSettings.HELPED_LEVELS;
            Assert.False(aids.SensorsActive);
            AidSettings.Sensors = true;
            aids.Reread();
            Assert.True(aids.SensorsActive);
            // The setting is static and outlives the scene, so it is put back to null, the state
            // in which the level decides.
            AidSettings.Sensors = null;
        }
    }
}

/// <summary>
/// Plays one scene through silence, slow beeps, quick beeps, tone and silence again; each stage
/// relies on the gear and box position left by the one before.
/// </summary>
public class SensorSoundTests
{
    [Fact]
    public void Reversing_towards_an_obstacle_beeps_faster_then_holds_a_tone_and_P_is_silent()
    {
        using var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)], beforeLoad: GameAudio.Register);
        ParkingAids aids = s.Game.SceneObject.GetComponent<ParkingAids>()!;
        SensorBeeps beeps = s.Game.SceneObject.GetComponent<SensorBeeps>()!;
        var box = new SceneObject("cone test", s.Level.Transform) { Layer = PhysicsLayers.OBSTACLE };
        box.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.6f, 0.4f);
        BoxCollider outline = (BoxCollider)s.Game.Session.CarContacts!.centerCollider!;
        // Reads the outline afresh on each call, so the gap is right even if the car has moved.
        // The 0.2 is half the box's length.
        void PlaceBehind(float gap)
        {
            outline.GetWorldBox(out Vector3 c, out _, out Vector3 half);
            Vector3 at = c - s.Car.Transform.Forward * (half.Z + 0.2f + gap);
            box.Transform.Position = new Vector3(at.X, s.Car.Transform.Position.Y + 0.3f, at.Z);
            aids.Recollect();
        }
        PlaceBehind(1.2f);
        s.Host.RunFor(2f);
        Assert.Equal(0, beeps.BeepCount);

        s.Gear(Transmission.R);
        s.Input.PressKey(Vela.Engine.Input.Key.SPACE);
        // BeepCount only grows, so each stage is measured as the difference from a count taken
        // just before it.
        int before = beeps.BeepCount;
        s.Host.RunFor(3f);
        int far = beeps.BeepCount - before;
        PlaceBehind(0.5f);
        before = beeps.BeepCount;
        s.Host.RunFor(3f);
        int near = beeps.BeepCount - before;
        // Three to six beeps in three seconds is one every half to one second. The near run must
        // beat that by at least four, so a chance beep at the edge of the window cannot pass for a
        // faster rhythm.
        Assert.InRange(far, 3, 6);
        Assert.True(near > far + 3, $"{near} beeps near against {far} far");
        Assert.False(beeps.ToneOn);

        // 0.15 m is below the 0.3 m limit, so the beeps give way to the tone. The box then stays
        // put, which leaves the change to P as the only cause of the silence.
        PlaceBehind(0.15f);
        s.Host.RunFor(0.5f);
        Assert.True(beeps.ToneOn);
        s.Gear(Transmission.P);
        s.Host.Step();
        Assert.False(beeps.ToneOn);
        before = beeps.BeepCount;
        s.Host.RunFor(2f);
        Assert.Equal(before, beeps.BeepCount);
        Assert.All(beeps.Sources, a => Assert.Equal(Vela.Engine.Audio.AudioCategory.EFFECTS, a.Category));
    }
}
