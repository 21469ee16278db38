/*
 * Checks rotation conventions, Euler conversion and what happens to placement when a transform
 * changes parent. Expected vectors are compared through Near, which allows for floating-point
 * error. The reparenting test builds on one parent that is moved, turned and scaled at once, so a
 * mistake in any of the three shows up in the children.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(89, 270, 0)]
    [InlineData(10, 359, 1)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // The rotations are compared, not the angles, because different triples can describe the
        // same rotation.
        Vector3 e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Quaternion a = Rotations.Euler(x, y, z);
        Quaternion b = Rotations.Euler(e);
        Assert.True(Rotations.Angle(a, b) < 0.05f, $"({x},{y},{z}) came back as {e}");
        Assert.InRange(e.X, 0f, 360f);
    }

    [Fact]
    public void AxesFollowTheWorldConvention()
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        // A positive yaw turns forward (+Z) towards +X: a right turn.
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        // A positive pitch turns forward down, and a positive roll, checked below, turns the right
        // side up.
        Near(-Rotations.Up, o.Transform.Forward);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        Near(Rotations.Up, o.Transform.Right);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalPlacement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        // The parent is scaled by 2, so keeping the world size means a local scale of one half.
        Near(Vector3.One, a.Transform.LossyScale);
        Near(Vector3.UnitZ, a.Transform.Forward);

        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        Near(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        // Local (0,0,1) under a parent turned right and scaled 2: two metres along +X from the parent.
        Near(new Vector3(12, 0, 0), b.Transform.Position);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // The child follows without being touched: its offset from the parent is still (2,0,0), so
        // (0,5,0) gives (2,5,0).
        Near(new Vector3(2, 5, 0), b.Transform.Position);
        Assert.Equal([a.Transform, b.Transform], parent.Transform.Children);
        // The object b is already a child of parent, so this would close a loop and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(b.Transform));
    }
}
