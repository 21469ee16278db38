/*
 * Checks how resources are registered by path, built on demand and listed by folder. A builder
 * passed to Register runs on the first load and its result is kept, which the tests see through a
 * build counter and object identity. Missing and failing resources come back as null with a log
 * line, not as an exception.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Tests.Core;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FoldersListInOrdinalOrderAndBuildLazilyOnce()
    {
        int builds = 0;
        foreach (string name in new[] { "b", "B", "a", "010 Van", "002 Coupe" })
        {
            // Each pass of foreach has its own name variable, so every builder captures its own
            // name although it runs later.
            ResourceStore.Register("Cars/" + name, () =>
            {
                builds++;
                return SceneObject.CreateTemplate(name);
            });
        }
        ResourceStore.Register("Cars/Sub/deep", () => SceneObject.CreateTemplate("deep"));
        Assert.Equal(0, builds);
        string[] names = ResourceStore.LoadAll<SceneObject>("Cars").Select(o => o.Name).ToArray();
        // Ordinal order goes by character code: digits, then "B", then "a" and "b". The absence of
        // "deep" shows that subfolders are not listed.
        Assert.Equal(["002 Coupe", "010 Van", "B", "a", "b"], names);
        Assert.Equal(5, builds);
        // A leading slash makes no difference, and both loads return the object built by LoadAll,
        // so the counter stays at five.
        Assert.Same(ResourceStore.Load<SceneObject>("Cars/a"), ResourceStore.Load<SceneObject>("/Cars/a"));
        Assert.Equal(5, builds);
        Assert.Empty(ResourceStore.LoadAll<SceneObject>("Nothing"));
    }

    [Fact]
    public void MissingOrFailingResourcesAreNoneWithOneLogLine()
    {
        using LogCapture log = Log.Capture();
        ResourceStore.Register("Broken", () => throw new InvalidOperationException("bad"));
        Assert.Null(ResourceStore.Load<SceneObject>("Cars/"));
        Assert.Null(ResourceStore.Load<SceneObject>("Nope"));
        Assert.Null(ResourceStore.Load<SceneObject>("Nope"));
        Assert.Null(ResourceStore.Load<SceneObject>("Broken"));
        // Two failed loads of the same path leave a single line.
        Assert.Equal(1, log.Count("Resource 'Nope' not found"));
        Assert.True(log.Contains("Resource 'Broken' failed to build"));
    }
}
