/*
 * Registers object templates under slash-separated paths in the static resource store, then checks
 * how the car and location catalogues list and load them. It also checks what ClearGameObject
 * switches off on a car instantiated from a template, and what it leaves running. xUnit builds the
 * class anew for each test, so each one gets its own host and disposes it at the end.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;

namespace Vela.Game.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Template(string path)
    {
        // Keeps what follows the last slash, so "Cars/old/001 Cab" gives "001 Cab". Without a
        // slash LastIndexOf returns -1, the slice starts at 0 and the whole path is the name.
        string name = path[(path.LastIndexOf('/') + 1)..];
        ResourceStore.Register(path, () => SceneObject.CreateTemplate(name));
    }

    [Fact]
    public void TheCataloguesListTheirFoldersInOrdinalOrderOnEveryCall()
    {
        // Registered out of order on purpose. Ordinal order compares character codes, so digits
        // precede "Z", "Z" precedes "b", and "Level 10" precedes "Level 2". The cab in the
        // subfolder must not be listed.
        foreach (string path in new[] { "Cars/010 Truck", "Cars/002 Hatch", "Cars/b Taxi", "Cars/Z Bus", "Cars/old/001 Cab", "Locations/Level 2", "Locations/Level 10", "Locations/Level 1" })
        {
            Template(path);
        }

        string[] Names(SceneObject[] all) => all.Select(t => t.Name).ToArray();
        Assert.Equal(["002 Hatch", "010 Truck", "Z Bus", "b Taxi"], Names(VelaResources.Cars.GetAll()));
        Assert.Equal(Names(VelaResources.Cars.GetAll()), Names(VelaResources.GetAll(VelaResources.Cars.FOLDER)));
        Assert.Equal(["Level 1", "Level 10", "Level 2"], Names(VelaResources.Locations.GetAll()));
        Assert.Same(VelaResources.Locations.GetAll()[2], VelaResources.Locations.Load("Level 2"));
        Assert.Empty(VelaResources.GetAll("Nothing here"));
    }

    [Fact]
    public void AnEmptyOrUnknownNameFindsNoTemplate()
    {
        Template("Cars/002 Hatch");
        // A template sits at the folder's own path, so an empty name must give null even though
        // something is registered there.
        ResourceStore.Register("Cars", () => SceneObject.CreateTemplate("not a car"));

        using LogCapture log = Log.Capture();
        Assert.Null(VelaResources.Cars.Load(""));
        Assert.Null(VelaResources.Cars.Load(null));
        // Checked before the unknown names are tried, so it covers just the empty and null
        // lookups, which must stay silent.
        Assert.Empty(log.Lines);
        Assert.Null(VelaResources.Cars.Load("003 Van"));
        Assert.Null(VelaResources.Locations.Load("002 Hatch"));
        Assert.Equal("002 Hatch", VelaResources.Cars.Load("002 Hatch")!.Name);
    }

    [Fact]
    public void ClearingACarStopsItsOwnBehavioursOnlyAndKeepsItsModel()
    {
        SceneObject template = SceneObject.CreateTemplate("002 Hatch");
        template.AddComponent<FrameCounter>();
        template.AddComponent<BodyShape>();
        template.AddComponent<MeshRenderer>();
        // The child carries the same behaviour as the car; its count must reach 3 while the car's
        // stays at 0.
        new SceneObject("Wheel", template.Transform).AddComponent<FrameCounter>();

        SceneObject car = SceneObject.Instantiate(template);
        Utils.ClearGameObject(car);
        host.StepFrames(3);

        Assert.False(car.GetComponent<FrameCounter>()!.Enabled);
        Assert.Equal(0, car.GetComponent<FrameCounter>()!.Frames);
        Assert.True(car.GetComponent<BodyShape>()!.IsActiveAndEnabled);
        Assert.True(car.GetComponent<MeshRenderer>()!.IsActiveAndEnabled);
        Assert.Equal(3, car.Transform.GetChild(0).SceneObject.GetComponent<FrameCounter>()!.Frames);
    }

    [Fact]
    public void ClearingNothingIsLoggedAndSkipped()
    {
        using LogCapture log = Log.Capture();
        Utils.ClearGameObject(null);
        Assert.Equal(1, log.Count("ClearGameObject"));
    }

    private sealed class BodyShape : Collider
    {
    }
}
