/*
 * Checks how the two colour changers write to materials. Scenes are built through GameScenes.Load,
 * whose callback fills the captured locals, so these are only used once Load has returned. Each
 * test then calls SetColor directly and reads the colour back from the renderer, comparing it with
 * a neighbour that must keep its own.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Engine.Vehicles;

namespace Vela.Game.Tests.Vehicles;

public class ColorChangerTests
{
    [Fact]
    public void BasicColorChanger_writes_only_a_different_colour_and_only_to_its_own_material()
    {
        BasicColorChanger? changer = null;
        MeshRenderer? marking = null;
        MeshRenderer? neighbour = null;
        var shared = new Material(ShaderKind.LIT, Color.white, "marking");
        using var host = GameScenes.Load(_ =>
        {
            marking = new SceneObject("Marking").AddComponent<MeshRenderer>();
            marking.sharedMaterial = shared;
            neighbour = new SceneObject("Neighbour").AddComponent<MeshRenderer>();
            neighbour.sharedMaterial = shared;
            changer = new SceneObject("Point").AddComponent<BasicColorChanger>();
            changer.target = marking.SceneObject;
        });
        // Called before the first step, SetColor must leave the renderer on the shared material;
        // only the call after Step is expected to colour it.
        changer!.SetColor(Color.red);
        Assert.Same(shared, marking!.sharedMaterial);
        host.Step();

        changer.SetColor(Color.green);
        Material own = marking.material;
        Assert.Equal(Color.green, own.color);
        Assert.Equal(Color.white, neighbour!.sharedMaterial!.color);
        // Version shows whether the material was written: repeating green must leave it as it was.
        int version = own.Version;
        changer.SetColor(Color.green);
        Assert.Equal(version, own.Version);
        // Red, green and blue are unchanged here, so a new version proves that alpha alone counts
        // as a different colour.
        changer.SetColor(new Color(0f, 1f, 0f, 0.5f));
        Assert.NotEqual(version, own.Version);
    }

    [Fact]
    public void CarColorChanger_writes_the_four_paint_parameters_with_a_clear_alpha_one()
    {
        using var host = GameScenes.Load(_ =>
        {
            GameScenes.Car("003 Family Saloon", Vector3.Zero);
            GameScenes.Car("003 Family Saloon", new Vector3(5f, 0f, 0f));
        });
        CarColorChanger[] changers = SceneObject.FindAllOfType<CarColorChanger>();
        Assert.Equal(2, changers.Length);
        changers[0].SetColor(new Color(1f, 0f, 0f, 1f));
        Material painted = changers[0].GetComponent<MeshRenderer>()!.material;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), painted.GetColor("_RedColor"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), painted.GetColor("_GreenColor"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), painted.GetColor("_BlueColor"));
        Assert.Equal(new Color(1f, 0f, 0f, 0f), painted.GetColor("_AlphaColor"));
        // Both cars are the same model, so the order in which they are found does not matter: the
        // unpainted one must still show the catalogue's paint.
        Material other = changers[1].GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(CarCatalogue.Find("003 Family Saloon")!.Paint, other.GetColor("_RedColor"));

        // With no MeshRenderer to paint, the call has to return quietly; an exception would fail
        // the test.
        var bare = new SceneObject("NoRenderer").AddComponent<CarColorChanger>();
        bare.SetColor(Color.red);
    }
}
