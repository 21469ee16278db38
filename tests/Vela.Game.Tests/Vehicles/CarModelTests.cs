/*
 * Builds cars straight from their sheets and measures the meshes that are drawn. Cars supplies one
 * index per sheet, so every catalogue entry is its own test case. BoundsOf merges the bounds of
 * named parts in the car's own space, and the test compares them with the sheet's width, length,
 * height and wheelbase. A second test checks the lamps' starting state and the materials.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Rendering;

namespace Vela.Game.Tests.Vehicles;

/// <summary>The drawn car models against their sheets: the shell is the car's size and the wheels stand at its wheelbase.</summary>
public sealed class CarModelTests : IDisposable
{
    /// <summary>
    /// Two centimetres either way, as sheet sizes are in metres.
    /// </summary>
    private const float TOLERANCE = 0.02f;

    private readonly HeadlessHost host = new(Clock.FIXED_STEP);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Hands out indexes rather than sheets; a car added to the catalogue is tested without any
    /// change here.
    /// </summary>
    public static TheoryData<int> Cars()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarCatalogue.Sheets.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    /// <summary>
    /// At least one part name is needed, because with none the final Value throws. Each name must
    /// be a child of the car with a mesh.
    /// </summary>
    private static Bounds BoundsOf(SceneObject car, params string[] parts)
    {
        Bounds? all = null;
        foreach (string name in parts)
        {
            MeshRenderer r = car.Transform.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;
            // The product takes mesh points to world space first and then into the car's space, so
            // the result does not depend on where the car stands.
            Bounds b = r.mesh!.Bounds.Transformed(r.Transform.LocalToWorld * car.Transform.WorldToLocal);
            if (all is { } a)
            {
                // The pattern variable is a copy of the struct, so the grown bounds must be
                // written back to all.
                a.Encapsulate(b);
                all = a;
            }
            else
            {
                all = b;
            }
        }
        return all!.Value;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Shell_fits_the_sheet_and_the_wheels_stand_at_its_wheelbase(int index)
    {
        CarSheet sheet = CarCatalogue.Sheets[index];
        SceneObject car = CarBuilder.Build(sheet);

        // Mirrors and sills (in the trim) stand proud of the body, as on a data sheet's width.
        Bounds body = BoundsOf(car, "Body");
        Assert.InRange(body.Size.X, sheet.Width - TOLERANCE, sheet.Width + TOLERANCE);
        Bounds shell = BoundsOf(car, "Body", "Glass", "Trim");
        Assert.InRange(shell.Size.Z, sheet.Length - TOLERANCE, sheet.Length + TOLERANCE);
        // The top is measured from the car's origin, which lies at ground level, so it equals the
        // full height.
        Assert.InRange(shell.Max.Y, sheet.Height - TOLERANCE, sheet.Height + TOLERANCE);
        // The shell must be centred lengthwise on the origin, with equal length in front and
        // behind.
        Assert.InRange(shell.Center.Z, -TOLERANCE, TOLERANCE);

        foreach ((string name, float z) in new[] { ("WheelFL", 1f), ("WheelFR", 1f), ("WheelRL", -1f), ("WheelRR", -1f) })
        {
            Transform wheel = car.Transform.Find(name + " Mesh")!;
            // Half the wheelbase to the front and half to the rear: 2.6 m puts the axles at 1.3
            // and -1.3. The last argument is the number of decimals compared.
            Assert.Equal(z * sheet.Wheelbase / 2f, wheel.LocalPosition.Z, 3);
            // A wheel centre one radius above the origin makes the tyre just touch the ground.
            Assert.Equal(sheet.WheelRadius, wheel.LocalPosition.Y, 3);
        }
    }

    [Fact]
    public void Lamps_are_off_until_the_car_lights_them_and_the_shell_is_painted()
    {
        SceneObject car = CarBuilder.Build(CarCatalogue.Sheets[0]);
        // The lamp objects exist from the start but are inactive, so a new car shows no light
        // until something switches them on.
        Assert.False(car.Transform.Find("StopLights")!.SceneObject.ActiveSelf);
        Assert.False(car.Transform.Find("ReverseLights")!.SceneObject.ActiveSelf);
        MeshRenderer body = car.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShaderKind.CAR_PAINT, body.sharedMaterial!.Kind);
        // The painted body needs both the car paint material and a mask in its mesh.
        Assert.NotNull(body.mesh!.PaintMask);
        Assert.Equal(ShaderKind.CONTACT_SHADOW, car.Transform.Find("ContactShadow")!.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial!.Kind);
    }
}
