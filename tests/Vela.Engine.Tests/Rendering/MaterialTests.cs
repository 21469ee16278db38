/*
 * Pins down when a renderer shares a material and when it holds its own. Reading material makes a
 * private copy the first time, while reading sharedMaterial does not, so the order of reads in
 * these tests matters. The remaining tests cover named colours, the version counter and world
 * bounds. Each test runs inside its own HeadlessHost, since renderers live on scene objects.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Assigns through sharedMaterial, so the renderer returned has no material of its own until a
    /// test reads or sets material.
    /// </summary>
    private static MeshRenderer Renderer(string name, Material shared)
    {
        var obj = new SceneObject(name);
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(Vector3.One);
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void FirstReadOfMaterialCopiesAndWritesNeverReachTheSharedOne()
    {
        var shared = new Material(ShaderKind.CAR_PAINT, Color.white, "paint");
        shared.SetColor(Material.RED_COLOR, Color.red);
        MeshRenderer a = Renderer("a", shared);
        MeshRenderer b = Renderer("b", shared);

        Material own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        // After the copy is made, sharedMaterial returns it as well and no longer leads to the
        // shared instance.
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, own.GetColor(Material.RED_COLOR));

        own.color = Color.green;
        own.SetColor(Material.RED_COLOR, Color.black);
        Assert.Equal(Color.white, shared.color);
        Assert.Equal(Color.red, shared.GetColor(Material.RED_COLOR));
        Assert.Same(shared, b.sharedMaterial);
        Assert.False(b.HasOwnMaterial);
    }

    [Fact]
    public void AssigningAMaterialMakesItTheRenderersOwnAndSharedAssignmentStartsOver()
    {
        var shared = new Material();
        var opponent = new Material(ShaderKind.LIT, Color.red, "opponent");
        MeshRenderer r = Renderer("car", shared);
        // Assigning makes no copy: the very same instance comes back from both properties.
        r.material = opponent;
        Assert.Same(opponent, r.material);
        Assert.Same(opponent, r.sharedMaterial);

        r.sharedMaterial = shared;
        // Must be checked before the next line, because reading material there makes a new copy.
        Assert.False(r.HasOwnMaterial);
        Assert.NotSame(shared, r.material);
    }

    [Fact]
    public void ClonesShareTheTemplatesMaterialUntilTheirOwnFirstRead()
    {
        var shared = new Material(ShaderKind.LIT, Color.grey, "marking");
        SceneObject template = SceneObject.CreateTemplate("end point");
        MeshRenderer tr = template.AddComponent<MeshRenderer>();
        tr.sharedMaterial = shared;

        SceneObject one = SceneObject.Instantiate(template);
        SceneObject two = SceneObject.Instantiate(template);
        MeshRenderer r1 = one.GetComponent<MeshRenderer>()!;
        MeshRenderer r2 = two.GetComponent<MeshRenderer>()!;
        Assert.Same(shared, r1.sharedMaterial);

        r1.material.color = Color.green;
        // This read gives the second clone its own copy as well, taken from the shared material,
        // which is still grey.
        Assert.Equal(Color.grey, r2.material.color);
        Assert.Equal(Color.grey, shared.color);
        Assert.NotSame(r1.material, r2.material);
    }

    [Fact]
    public void NamedColoursCopyAndUnknownNamesReadBlack()
    {
        var m = new Material(ShaderKind.CAR_PAINT, new Color(0.2f, 0.3f, 0.4f));
        m.SetColor(Material.BLUE_COLOR, Color.blue);
        Material copy = m.Copy();
        Assert.True(copy.HasColor(Material.BLUE_COLOR));
        Assert.True(copy.HasColor(Material.MAIN_COLOR));
        Assert.False(copy.HasColor(Material.ALPHA_COLOR));
        // A name that was not set reads as black instead of throwing, so HasColor is what tells
        // "unset" from "set to black".
        Assert.Equal(Color.black, copy.GetColor(Material.ALPHA_COLOR));
        Assert.Equal(m.color, copy.GetColor(Material.MAIN_COLOR));
        int v = copy.Version;
        // The main colour is the color property under a name, so writing one changes the other and
        // raises Version.
        copy.SetColor(Material.MAIN_COLOR, Color.red);
        Assert.Equal(Color.red, copy.color);
        Assert.True(copy.Version > v);
        Assert.False(m.IsTransparent);
        Assert.True(new Material(ShaderKind.GLASS).IsTransparent);
    }

    [Fact]
    public void RendererWorldBoundsFollowTheTransform()
    {
        MeshRenderer r = Renderer("box", new Material());
        // The unit box becomes 2 x 1 x 1, then a quarter turn about Y swings its long side from X
        // to Z. The size is therefore 1 on X and 2 on Z, with the centre still at X = 10.
        r.Transform.Position = new Vector3(10f, 0f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        r.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Bounds b = r.Bounds;
        Assert.Equal(10f, b.Center.X, 4);
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Z, 4);
    }
}
