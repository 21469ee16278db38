/*
 * Measures parked cars from the meshes that are drawn, not from catalogue sizes, and fails if two
 * in the same level overlap. The constructor registers the level catalogue once the headless host
 * exists, and the test then walks the location templates from VelaResources. DrawnFootprint turns
 * each parked car into a ground rectangle, and the rectangles are compared pair by pair.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Rendering;
using Vela.Levels;

namespace Vela.Game.Tests.Levels;

/// <summary>The parked cars as built, with the models the levels pick: none is drawn into another.</summary>
public sealed class ParkedCarSpacingTests : IDisposable
{
    private readonly HeadlessHost host = new(Clock.FIXED_STEP);

    public ParkedCarSpacingTests()
    {
        LevelCatalogue.Register();
    }

    public void Dispose() => host.Dispose();

    /// <summary>The ground rectangle a parked car's drawn parts cover, in its own frame (mirrors included).</summary>
    private static GroundRect DrawnFootprint(Transform car)
    {
        Matrix4x4 toCar = car.WorldToLocal;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (MeshRenderer r in car.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.sharedMaterial?.Kind == ShaderKind.CONTACT_SHADOW)
            {
                continue; // a patch on the ground: neighbours' may overlap
            }
            // Row-vector order: a part's bounds go from its own space to the world, then into the
            // car's frame, so the box lines up with the car whatever its heading.
            Bounds b = r.mesh!.Bounds.Transformed(r.Transform.LocalToWorld * toCar);
            minX = MathF.Min(minX, b.Min.X);
            maxX = MathF.Max(maxX, b.Max.X);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        // The box need not be centred on the car's pivot: with x from -1 to 1.2 the centre lies at
        // 0.1, so it is taken in the car's frame and then moved to the world.
        Vector3 centre = Vector3.Transform(new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f), car.LocalToWorld);
        // X comes first, so facing +Z gives 0 degrees and facing +X gives 90.
        float yaw = MathF.Atan2(car.Forward.X, car.Forward.Z) * 180f / MathF.PI;
        return new GroundRect(new GroundPoint(centre.X, centre.Z), yaw, maxX - minX, maxZ - minZ);
    }

    [Fact]
    public void No_parked_car_is_drawn_into_another_in_any_level()
    {
        var problems = new List<string>();
        SceneObject[] templates = VelaResources.Locations.GetAll();
        for (int i = 0; i < templates.Length; i++)
        {
            Transform? group = templates[i].Transform.Find(LevelBuilder.PARKED_CARS);
            if (group == null)
            {
                continue;
            }
            Transform[] cars = group.Children.ToArray();
            GroundRect[] rects = cars.Select(DrawnFootprint).ToArray();
            for (int a = 0; a < cars.Length; a++)
            {
                // Starting at a + 1 compares each pair once and no car with itself: four cars make
                // six checks.
                for (int b = a + 1; b < cars.Length; b++)
                {
                    if (rects[a].Overlaps(rects[b], 0.01f))
                    {
                        problems.Add($"{templates[i].Name}: {cars[a].SceneObject.Name} at {rects[a].Center} overlaps {cars[b].SceneObject.Name} at {rects[b].Center}");
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
