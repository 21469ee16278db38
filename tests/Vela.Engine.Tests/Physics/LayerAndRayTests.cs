/*
 * Checks layer filtering and ray queries against small scenes built through PhysicsScenes.Load.
 * One test switches off a layer pair and watches a box drop through the ground while another
 * lands; the other casts rays along +Z and downwards and compares the hit with known geometry.
 * Both keep the bodies they create inside the scene lambda in captured locals, so those locals are
 * null until Load returns.
 */
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;

namespace Vela.Engine.Tests.Physics;

public class LayerAndRayTests
{
    [Fact]
    public void Solid_layers_that_do_not_collide_pass_through_each_other()
    {
        RigidBody? ghost = null;
        RigidBody? solid = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            PhysicsScenes.Ground(layer: 1);
            ghost = PhysicsScenes.Box("Ghost", new Vector3(-2f, 1f, 0f), layer: 2);
            solid = PhysicsScenes.Box("Solid", new Vector3(2f, 1f, 0f), layer: 3);
        });
        // Set as (1, 2) and read back below as (2, 1), so for solid layers the matrix has to be
        // symmetric.
        LayerMatrix.SetCollides(1, 2, false);
        host.RunFor(1.5f);
        // The ground slab spans y -1 to 0, so a centre below -1 is past its underside; the box on
        // layer 3 rests at 0 + 0.5.
        Assert.True(ghost!.Transform.Position.Y < -1f);
        Assert.Equal(0.5f, solid!.Transform.Position.Y, 0.05f);
        Assert.False(LayerMatrix.Collides(2, 1));
        Assert.True(LayerMatrix.Collides(3, 1));
    }

    [Fact]
    public void A_ray_reports_point_normal_distance_and_collider_and_skips_masked_layers()
    {
        RigidBody? near = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            PhysicsScenes.Ground(layer: 1);
            near = PhysicsScenes.Box("Near", new Vector3(0f, 0.5f, 5f), layer: 2);
            near.motion = BodyMotion.STATIC;
            PhysicsScenes.Trigger("Trigger", new Vector3(0f, 0.5f, 2f), Vector3.One);
        });
        PhysicsWorld world = PhysicsWorld.Active;
        Vector3 origin = new(0f, 0.5f, 0f);

        // The trigger at z = 2 lies on this ray, yet the hit must be the box behind it, whose near
        // face is at 5 - 0.5 = 4.5.
        Assert.True(world.Raycast(origin, Vector3.UnitZ, 20f, out RayHit hit));
        Assert.Same(near, hit.Body);
        Assert.Same(near!.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(4.5f, hit.distance, 0.02f);
        Assert.Equal(4.5f, hit.point.Z, 0.02f);
        Assert.Equal(-1f, hit.normal.Z, 0.01f);

        Assert.False(world.Raycast(origin, Vector3.UnitZ, 4f, out _), "the box is beyond reach");
        Assert.False(world.Raycast(origin, Vector3.UnitZ, 20f, out _, layerMask: ~LayerMatrix.Mask(2)));
        // Cast down from y = 3, the ray would meet the box's top at y = 1 first; the mask here and
        // the ignored body below let it reach the ground.
        Assert.True(world.Raycast(new Vector3(0f, 3f, 5f), -Rotations.Up, 10f, out hit, layerMask: LayerMatrix.Mask(1)));
        Assert.Equal("Ground", hit.collider!.Name);
        Assert.True(world.Raycast(new Vector3(0f, 3f, 5f), -Rotations.Up, 10f, out hit, ignore: near));
        Assert.Equal("Ground", hit.collider!.Name);
        Assert.Throws<ArgumentException>(() => world.Raycast(origin, Vector3.Zero, 1f, out _));
    }
}
