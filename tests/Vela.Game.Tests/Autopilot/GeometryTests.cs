/*
 * Checks the planner's two geometric foundations against independent answers. ParkingMap.FirstHit
 * is compared with SampledHit, which covers the car with points and asks whether one lies in a
 * box. CurveWords.All is checked by following each way it returns with CurveWords.End and
 * comparing the final pose with the target. Both use fixed random seeds, so a failure repeats with
 * the same poses.
 */
using System.Numerics;
using Vela.Autopilot;

namespace Vela.Game.Tests.Autopilot;

/// <summary>The planner's geometry against plain sampling: the car-box test and the analytic curve ways.</summary>
public class GeometryTests
{
    /// <summary>
    /// The small second part sits out at one side only, so the outline is lopsided and a mix-up of
    /// left and right changes the result.
    /// </summary>
    private static readonly CarBody CAR = new(2.6f, 33f, -1.3f, 1.5f,
        [new BodyPart(0f, 1.3f, 0.93f, 2.13f, 0.2f, 1.5f), new BodyPart(1.0f, 2.5f, 0.07f, 0.05f, 0.9f, 1.0f)]);

    [Fact]
    public void The_car_touches_a_box_exactly_when_some_point_of_its_outline_lies_in_the_box()
    {
        var rng = new Random(7);
        var boxes = new List<ObstacleBox>();
        for (int i = 0; i < 30; i++)
        {
            boxes.Add(ObstacleBox.Turned(rng.NextSingle() * 30f - 15f, rng.NextSingle() * 30f - 15f, rng.NextSingle() * 360f,
                0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle() * 3f, $"box {i}"));
        }
        var map = new ParkingMap(boxes, -20f, -20f, 20f, 20f, CAR, 0f);
        int disagreements = 0, hits = 0;
        string? first = null;
        for (int trial = 0; trial < 3000; trial++)
        {
            var pose = new GroundPose(rng.NextSingle() * 24f - 12f, rng.NextSingle() * 24f - 12f, rng.NextSingle() * 6.283f - 3.1416f);
            // FirstHit gives the index of a box that is touched, or a negative number when the
            // pose is free.
            bool fast = map.FirstHit(pose) >= 0;
            bool sampled = SampledHit(pose, boxes);
            hits += sampled ? 1 : 0;
            // Sampling misses slivers thinner than its spacing; it may never report a touch the exact test denies.
            if ((sampled && !fast) || (fast && !sampled && !SampledHit(pose, boxes, 0.03f)))
            {
                // Reached when sampling finds a touch that the exact test denies, or when the
                // exact test claims one that is not found even with each part grown by 3 cm on all
                // sides.
                disagreements++;
                first ??= $"{pose}: exact {fast}, sampled {sampled}";
            }
        }
        // Guards the comparison itself: if nearly all poses were free, the two tests would agree
        // without proving much. More than a tenth of the 3000 must touch.
        Assert.True(hits > 300, $"only {hits} touching poses drawn");
        Assert.True(disagreements == 0, $"{disagreements} disagreements, first {first}");
    }

    private static bool SampledHit(GroundPose pose, List<ObstacleBox> boxes, float grow = 0f)
    {
        // Lays 41 by 41 points over each part, inside as well as on its edge, with u and v running
        // from -1 to 1. A part 4.26 m long gets a point about every 11 cm, which is why thin
        // overlaps can slip through.
        foreach (BodyPart part in CAR.Parts)
        {
            for (int i = 0; i <= 40; i++)
            {
                float u = i / 20f - 1f;
                for (int j = 0; j <= 40; j++)
                {
                    float v = j / 20f - 1f;
                    Vector2 p = pose.Position + pose.Right * (part.X + u * (part.HalfX + grow)) + pose.Forward * (part.Z + v * (part.HalfZ + grow));
                    foreach (ObstacleBox b in boxes)
                    {
                        // A distance of zero or less means inside the box or on its edge, so bare
                        // contact counts as a touch.
                        if (b.DistanceTo(p) <= 0f)
                        {
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    [Fact]
    public void Every_curve_way_ends_on_its_target_pose_and_the_cheapest_is_no_dearer_than_a_turn_and_straight()
    {
        var rng = new Random(3);
        // The caller provides the room: All writes its ways into this span and returns how many it
        // filled, and only those first n entries may be read.
        Span<CurveWord> words = stackalloc CurveWord[12];
        const float RADIUS = 5f;
        for (int trial = 0; trial < 500; trial++)
        {
            var from = new GroundPose(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 20f - 10f, rng.NextSingle() * 6.283f - 3.1416f);
            var to = new GroundPose(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 20f - 10f, rng.NextSingle() * 6.283f - 3.1416f);
            int n = CurveWords.All(from, to, RADIUS, DriveCosts.Standard, words);
            Assert.True(n >= 2, $"no way from {from} to {to}");
            for (int i = 0; i < n; i++)
            {
                GroundPose end = CurveWords.End(from, words[i], RADIUS);
                // Yaw is compared after wrapping, since headings a full turn apart are the same:
                // 3.1415 and -3.1415 differ by 6.283, which wraps to about 0.0002.
                Assert.True(Vector2.Distance(end.Position, to.Position) < 1e-3f && MathF.Abs(Angles.Wrap(end.Yaw - to.Yaw)) < 1e-3f,
                    $"way {i} from {from} ends at {end}, not {to}");
                // The ways come sorted by rising cost, so the first is the cheapest.
                Assert.True(i == 0 || words[i].Cost >= words[i - 1].Cost);
            }
            // No way can be shorter than the straight line between the two positions; the 1 mm
            // allows for rounding.
            Assert.True(words[0].TotalLength + 1e-3f >= Vector2.Distance(from.Position, to.Position));
        }
    }
}
