/*
 * Checks when a CollidersDetector counts a car as properly placed in a bay: its centre trigger is
 * touched and none of its edge triggers is. Bay builds the end point and a gravity-free car well
 * away from it, and the tests then move the car by writing its position and step the host so that
 * contacts are worked out afresh. The caller owns the returned host and must dispose it. The last
 * two tests need no car: they cover a detector with nothing set up and the shifting of one edge.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Engine.Vehicles;

namespace Vela.Game.Tests.Vehicles;

public class DetectorTests
{
    /// <summary>An end point 3 m wide: a centre trigger and two side-border triggers, seeing the player's car.</summary>
    private static (HeadlessHost host, CollidersDetector bay, RigidBody car) Bay(bool withEdges = true)
    {
        // Filled by the scene callback, hence nullable here and asserted non-null on return.
        CollidersDetector? bay = null;
        RigidBody? car = null;
        var host = GameScenes.Load(_ =>
        {
            var point = new SceneObject("EndPoint") { Layer = PhysicsLayers.END_POINT };
            BoxCollider centre = GameScenes.Trigger("Center", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), PhysicsLayers.END_POINT, point.Transform);
            bay = point.AddComponent<CollidersDetector>();
            bay.centerCollider = centre;
            if (withEdges)
            {
                bay.colliders =
                [
                    GameScenes.Trigger("LeftEdge", new Vector3(-1.5f, 0.5f, 0f), new Vector3(0.1f, 1f, 4f), PhysicsLayers.END_POINT, point.Transform),
                    GameScenes.Trigger("RightEdge", new Vector3(1.5f, 0.5f, 0f), new Vector3(0.1f, 1f, 4f), PhysicsLayers.END_POINT, point.Transform),
                ];
            }
            // The car starts 10 m behind the bay, so the detector begins without a contact and a
            // later true can only come from the move.
            car = GameScenes.Block("Car", new Vector3(0f, 0.5f, -10f), new Vector3(1.8f, 1f, 3.5f), PhysicsLayers.PLAYER_CAR);
        });
        host.StepFrames(2);
        return (host, bay!, car!);
    }

    /// <summary>
    /// The car is 1.8 m wide. At x = 1.2 it spans 0.3 to 2.1, touching both the centre trigger
    /// (-0.5 to 0.5) and the right edge (1.45 to 1.55), so the edge turns the verdict false;
    /// without edges the same place gives true. At x = 0 it spans -0.9 to 0.9 and clears both
    /// edges.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]       // wholly inside: centre only
    [InlineData(1.2f, true, false)]    // across the right border line
    [InlineData(-1.2f, true, false)]   // across the left border line
    [InlineData(-10f, true, false)]    // nowhere near
    [InlineData(0f, false, true)]      // a bay without edges reports any centre contact
    [InlineData(1.2f, false, true)]
    public void The_verdict_is_centre_touched_and_no_edge_touched(float x, bool withEdges, bool expected)
    {
        (HeadlessHost host, CollidersDetector bay, RigidBody car) = Bay(withEdges);
        using (host)
        {
            Assert.False(bay.IsCollided());
            car.Transform.Position = new Vector3(x, 0.5f, 0f);
            host.StepFrames(2);
            Assert.Equal(expected, bay.IsCollided());
        }
    }

    [Fact]
    public void Reset_clears_the_verdict_until_the_next_step_with_a_centre_contact()
    {
        (HeadlessHost host, CollidersDetector bay, RigidBody car) = Bay();
        using (host)
        {
            car.Transform.Position = new Vector3(0f, 0.5f, 0f);
            host.StepFrames(2);
            Assert.True(bay.IsCollided());
            // Reset drops the verdict at once, but the car has not moved, so the next step finds
            // the centre contact again.
            bay.Reset();
            Assert.False(bay.IsCollided());
            host.Step();
            Assert.True(bay.IsCollided());

            // Leaving the bay must clear the verdict within one step, without a call to Reset.
            car.Transform.Position = new Vector3(0f, 0.5f, -10f);
            host.Step();
            Assert.False(bay.IsCollided());
        }
    }

    [Fact]
    public void A_detector_that_was_never_created_or_has_no_centre_reports_nothing()
    {
        // A component on a template, with neither centre nor edges assigned, must answer false and
        // let Reset and ChangeTriggerPos return without throwing.
        var loose = SceneObject.CreateTemplate("Loose").AddComponent<CollidersDetector>();
        Assert.False(loose.IsCollided());
        loose.Reset();
        loose.ChangeTriggerPos();
    }

    /// <summary>
    /// The value of moved is the index of the edge expected to shift; -1 matches no index, so every
    /// edge must then stay where it was.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, -0.5f)]   // inside arrow: the first edge moves back along its up axis
    [InlineData(false, 1, -1, 0f)]    // no second edge: nothing moves
    [InlineData(false, 2, 1, 0.5f)]   // the second edge moves forward along its up axis
    public void ChangeTriggerPos_moves_one_edge_by_half_a_unit_along_its_up_axis(bool insideArrow, int edges, int moved, float distance)
    {
        using var host = GameScenes.Load(_ => { });
        var point = new SceneObject("EndPoint");
        var list = new List<Collider>();
        for (int i = 0; i < edges; i++)
        {
            BoxCollider edge = GameScenes.Trigger("Edge" + i, new Vector3(i * 3f, 0f, 0f), Vector3.One, PhysicsLayers.END_POINT, point.Transform);
            // Lie the edge flat, so its up axis points along the world's +Z.
            edge.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
            list.Add(edge);
        }
        CollidersDetector d = point.AddComponent<CollidersDetector>();
        d.colliders = list.ToArray();
        d.insideArrow = insideArrow;
        // Positions are copied before the call so that the loop below can compare each edge with
        // its own start.
        Vector3[] before = list.Select(c => c.Transform.Position).ToArray();
        d.ChangeTriggerPos();
        for (int i = 0; i < edges; i++)
        {
            float dz = list[i].Transform.Position.Z - before[i].Z;
            Assert.Equal(i == moved ? distance : 0f, dz, 4);
        }
    }
}
