/*
 * Checks that cloning a template rewires references: those into the template's own tree go to the
 * matching part of the clone, while those to other objects stay as they are. Holder carries fields
 * for the different copying rules, so the first test fills a template, instantiates it once and
 * compares field by field. The second test covers where a clone is placed, with a parent or with
 * an explicit pose. Scenes are reached through static members, so a headless host is created for
 * each test and disposed after it.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Tests.Core;

public sealed class CloningTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Serializable]
    public sealed class Settings
    {
        public int count = 1;
        public SceneObject? panel;
    }

    /// <summary>
    /// The public writable fields and the private one marked KeepOnClone must arrive in the clone.
    /// The unmarked private field and the readonly list must be at their initial values there.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Holder? self;
        public Transform[] points = [];
        public List<int> numbers = [];
        public Settings settings = new();
        public Action? callback;
        [KeepOnClone]
        private int kept;
        private int runtime;
        public readonly List<string> log = [];

        public int Kept { get => kept; set => kept = value; }
        public int RuntimeState { get => runtime; set => runtime = value; }
    }

    [Fact]
    public void ClonesRemapInsideReferencesAndKeepOthers()
    {
        var outside = new SceneObject("outside");
        SceneObject template = SceneObject.CreateTemplate("car");
        var wheel = new SceneObject("wheel", template.Transform);
        var panel = new SceneObject("panel", template.Transform);
        panel.SetActive(false);
        Holder h = template.AddComponent<Holder>();
        h.inside = wheel;
        h.outside = outside;
        h.self = h;
        // One entry lies inside the template and one outside, so remapping has to be decided per
        // element, not per array.
        h.points = [wheel.Transform, outside.Transform];
        h.numbers = [1, 2];
        h.settings = new Settings { count = 5, panel = panel };
        h.callback = () => { };
        h.Kept = 7;
        h.RuntimeState = 9;
        h.log.Add("template");

        SceneObject clone = SceneObject.Instantiate(template);
        Holder c = clone.GetComponent<Holder>()!;
        Assert.NotSame(h, c);
        Assert.Same(clone.Transform.Find("wheel")!.SceneObject, c.inside);
        Assert.Same(outside, c.outside);
        Assert.Same(c, c.self);
        Assert.Same(clone.Transform.Find("wheel"), c.points[0]);
        Assert.Same(outside.Transform, c.points[1]);
        Assert.NotSame(h.numbers, c.numbers);
        Assert.Equal([1, 2], c.numbers);
        Assert.NotSame(h.settings, c.settings);
        Assert.Equal(5, c.settings.count);
        Assert.Same(clone.Transform.Find("panel")!.SceneObject, c.settings.panel);
        // The delegate is shared by reference, unlike the list and the Settings object, which are
        // duplicated.
        Assert.Same(h.callback, c.callback);
        Assert.Equal(7, c.Kept);
        Assert.Equal(0, c.RuntimeState);
        Assert.Empty(c.log);
        Assert.False(clone.Transform.Find("panel")!.SceneObject.ActiveSelf);
        Assert.True(clone.IsLive);
        Assert.False(template.IsLive);

        // The clone is independent of its template.
        c.settings.count = 1;
        Assert.Equal(5, h.settings.count);
    }

    [Fact]
    public void InstantiateUnderAParentAtAPose()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 1, 0);
        SceneObject template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(5, 5, 5);
        SceneObject a = SceneObject.Instantiate(template, parent.Transform);
        // The template's pose is taken as local to the parent: (5,5,5) under a parent at (0,1,0)
        // gives world (5,6,5).
        Assert.Equal(new Vector3(5, 6, 5), a.Transform.Position);
        SceneObject b = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // The pose passed in replaces the template's own (5,5,5), and without a parent the clone
        // becomes a root of the active scene.
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Contains(b, Scenes.Active.Roots);
    }
}
