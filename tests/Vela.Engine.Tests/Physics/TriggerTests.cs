/*
 * Checks which trigger callbacks reach a scene object, how often, and for which pairs of
 * colliders. TriggerLog sits on the same object as the trigger and turns the callbacks into
 * strings, which the tests count or compare. Where layers matter, the matrix is set after loading
 * but before the first step, so no overlap is logged under the default settings. Bodies that must
 * stay in place have gravity off or are static.
 */
using Vela.Engine.Core;
using Vela.Engine.Physics;

namespace Vela.Engine.Tests.Physics;

/// <summary>Counts the trigger moments delivered to its scene object.</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Holds "contact &lt;name&gt;" and "leave &lt;name&gt;" entries in the order they were
    /// delivered. Nothing clears it, so counts cover the whole test so far.
    /// </summary>
    public readonly List<string> events = [];

    public int Contacts(string name) => events.Count(e => e == "contact " + name);

    public int Leaves(string name) => events.Count(e => e == "leave " + name);

    protected internal override void OnTriggerContact(Collider other) => events.Add("contact " + other.Name);

    protected internal override void OnTriggerLeave(Collider other) => events.Add("leave " + other.Name);
}

public class TriggerTests
{
    [Fact]
    public void A_trigger_reports_each_step_of_an_overlap_and_once_when_it_ends()
    {
        RigidBody? box = null;
        TriggerLog? log = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            // The zone spans z -1 to 1, while the box at z = -3 reaches only to -2.5, so the first
            // three steps must log nothing.
            BoxCollider zone = PhysicsScenes.Trigger("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
            log = zone.SceneObject.AddComponent<TriggerLog>();
            box = PhysicsScenes.Box("Box", new Vector3(0f, 0.5f, -3f));
            box.useGravity = false;
        });
        host.StepFrames(3);
        Assert.Empty(log!.events);
        box!.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.StepFrames(5);
        // Five steps give five contacts, so the first step after the move already counts.
        Assert.Equal(5, log.Contacts("Box"));
        // At 10 m/s the box moves 0.2 m per step and is clear of the zone once its centre passes z
        // = 1.5. Contacts go on until then, so the leave entry has to be the last one.
        box.Velocity = new Vector3(0f, 0f, 10f);
        host.RunFor(0.5f);
        Assert.Equal(1, log.Leaves("Box"));
        Assert.Equal("leave Box", log.events[^1]);
    }

    [Fact]
    public void Deactivating_or_destroying_what_is_inside_ends_the_contact()
    {
        RigidBody? a = null;
        RigidBody? b = null;
        TriggerLog? log = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            BoxCollider zone = PhysicsScenes.Trigger("Zone", Vector3.Zero, new Vector3(6f, 2f, 2f));
            log = zone.SceneObject.AddComponent<TriggerLog>();
            a = PhysicsScenes.Box("A", new Vector3(-1.5f, 0f, 0f));
            b = PhysicsScenes.Box("B", new Vector3(1.5f, 0f, 0f));
            a.useGravity = b.useGravity = false;
        });
        host.StepFrames(2);
        // One box is deactivated and the other destroyed; both have to end their contact although
        // neither moved out of the zone. The three further steps would expose a repeated leave or
        // a late contact.
        a!.SceneObject.SetActive(false);
        SceneObject.Destroy(b!.SceneObject);
        host.StepFrames(3);
        Assert.Equal(1, log!.Leaves("A"));
        Assert.Equal(1, log.Leaves("B"));
        Assert.Equal(2, log.Contacts("A"));
    }

    [Fact]
    public void Triggers_see_only_the_layers_the_matrix_allows_and_never_their_own_body()
    {
        TriggerLog? log = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            PhysicsScenes.Ground(layer: 1);
            RigidBody car = PhysicsScenes.Box("Car", new Vector3(0f, 0.5f, 0f), size: new Vector3(2f, 1f, 4f), layer: 3);
            var sensor = new SceneObject("Sensor", car.Transform) { Layer = 5 };
            BoxCollider t = sensor.AddComponent<BoxCollider>();
            t.isTrigger = true;
            // Slightly larger than the car's box, so it reaches 0.2 m into the ground and 0.1 m
            // into the wall, whose near face is at z = 2.
            t.size = new Vector3(2.2f, 1.4f, 4.2f);
            log = sensor.AddComponent<TriggerLog>();
            PhysicsScenes.Box("Wall", new Vector3(0f, 0.5f, 2.5f), layer: 2).motion = BodyMotion.STATIC;
            PhysicsScenes.Box("Marker", new Vector3(1.2f, 0.5f, 0f), layer: 4).motion = BodyMotion.STATIC;
            PhysicsScenes.Trigger("EndPoint", new Vector3(0f, 0.5f, -1f), new Vector3(3f, 1f, 2f), layer: 6);
        });
        // Ground, marker and end point all overlap the sensor and are shut out here by layer. The
        // car on layer 3 is not, so its absence from the log comes from sharing a body with the
        // sensor.
        LayerMatrix.SetTriggerSees(5, 1, false);
        LayerMatrix.SetTriggerSees(5, 4, false);
        LayerMatrix.SetTriggerSees(5, 6, false);
        host.StepFrames(3);
        // Cutting off the prefix also guards against stray entries: "leave Wall" would become "ll"
        // and fail the comparison.
        Assert.Equal(new[] { "Wall" }, log!.events.Select(e => e["contact ".Length..]).Distinct());

        // Nothing has moved since the last step, so a contact now shows that the matrix is
        // consulted while stepping and not just when an overlap starts.
        LayerMatrix.SetTriggerSees(5, 6, true);
        host.StepFrames(1);
        Assert.Equal(1, log.Contacts("EndPoint"));
    }

    [Fact]
    public void Trigger_pairs_follow_the_matrix_one_way_and_never_pair_up_on_one_body()
    {
        TriggerLog? sensorLog = null, mineLog = null, gateLog = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            RigidBody car = PhysicsScenes.Box("Car", new Vector3(0f, 0.5f, 0f), size: new Vector3(2f, 1f, 4f), layer: 3);
            car.useGravity = false;
            var sensor = new SceneObject("Sensor", car.Transform) { Layer = 5 };
            BoxCollider s = sensor.AddComponent<BoxCollider>();
            s.isTrigger = true;
            s.size = new Vector3(2.2f, 1.4f, 4.2f);
            sensorLog = sensor.AddComponent<TriggerLog>();
            // Shares layer 7 with the mine, so the matrix lets the sensor see both and only the
            // common body can keep this one out.
            var second = new SceneObject("Bumper", car.Transform) { Layer = 7 };
            BoxCollider bumper = second.AddComponent<BoxCollider>();
            bumper.isTrigger = true;
            bumper.size = new Vector3(2f, 1f, 1f);
            mineLog = PhysicsScenes.Trigger("Mine", new Vector3(0f, 0.5f, 1.5f), Vector3.One, layer: 7).SceneObject.AddComponent<TriggerLog>();
            gateLog = PhysicsScenes.Trigger("Gate", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 1f), layer: 6).SceneObject.AddComponent<TriggerLog>();
        });
        // Sets the whole row for the three trigger layers, so that the outcome does not depend on
        // default entries.
        for (int layer = 0; layer < LayerMatrix.LAYER_COUNT; layer++)
        {
            LayerMatrix.SetTriggerSees(5, layer, layer == 7);
            LayerMatrix.SetTriggerSees(6, layer, false);
            LayerMatrix.SetTriggerSees(7, layer, false);
        }
        host.StepFrames(2);
        // The sensor sees the mine and not its own body's bumper; the mine and the gate see nothing.
        Assert.Equal(new[] { "contact Mine" }, sensorLog!.events.Distinct());
        Assert.Empty(mineLog!.events);
        Assert.Empty(gateLog!.events);

        // The first argument is the layer that sees. The gate now logs the sensor, although the
        // sensor's own row still excludes layer 6.
        LayerMatrix.SetTriggerSees(6, 5, true);
        host.StepFrames(1);
        Assert.Equal(new[] { "contact Sensor" }, gateLog.events);
    }
}
