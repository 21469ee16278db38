/*
 * Drives scene changes through SceneLoader, either directly or by way of the preloader scene, and
 * checks the data that SceneTransaction carries from one scene to the next. A request lies in
 * SceneLoader.Storage until the loading scene picks it up and starts the real load. The scene
 * registry, the storage and the transaction are reached through static members, so the constructor
 * registers the scenes and starts each test in the main menu. Time moves only when a test steps
 * the host, which lets the tests look at the state between frames.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.UI;

namespace Vela.Game.Tests.Core;

public sealed class SceneFlowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SceneFlowTests()
    {
        FoundationScenes.RegisterPreloader();
        foreach (VelaScene scene in new[] { VelaScene.MAIN_MENU, VelaScene.GARAGE, VelaScene.GAME })
        {
            // Each scene gets one root object and nothing else, enough for the active scene number
            // to change.
            Scenes.Register((int)scene, scene.ToString(), _ => new SceneObject(scene + " root"));
        }
        Scenes.Load((int)VelaScene.MAIN_MENU);
    }

    public void Dispose()
    {
        // Not part of the engine reset.
        Scenes.AsyncFrames = 1;
        host.Dispose();
    }

    private static int Active => Scenes.Active.Number;

    [Fact]
    public void ThroughThePreloaderTheLoadingSceneComesFirstAndTheRequestIsClearedOnceItLoads()
    {
        // The second argument sends the load through the preloader and the third defers it to a
        // later frame, so the main menu is still active right after the call.
        SceneLoader.LoadScene((int)VelaScene.GARAGE, true, true);
        Assert.True(SceneLoader.Storage.Instance.loadScene);
        Assert.Equal((int)VelaScene.MAIN_MENU, Active);

        host.Step();
        Assert.Equal((int)VelaScene.PRELOADER, Active);
        Assert.Equal(LoadingScreen.TITLE, SceneObject.FindAnyOfType<Text>()?.Value);
        Assert.Equal(0f, SceneObject.FindAnyOfType<LoadingScreen>()!.bar!.FillAmount);
        // The request must be gone once the loading scene has taken it, or the next visit to the
        // preloader would load the garage again.
        Assert.False(SceneLoader.Storage.Instance.loadScene);
        Assert.Equal(0, SceneLoader.Storage.Instance.sceneIndex);

        host.Step();
        Assert.Equal((int)VelaScene.GARAGE, Active);
    }

    [Fact]
    public void WithoutThePreloaderTheSceneLoadsDirectly()
    {
        SceneLoader.LoadScene((int)VelaScene.GARAGE, false, false);
        Assert.Equal((int)VelaScene.GARAGE, Active);

        // With the last argument true the change waits for the next step; with false, as above, it
        // has happened when the call returns.
        SceneLoader.LoadScene(VelaScene.GAME, false, true);
        Assert.Equal((int)VelaScene.GARAGE, Active);
        host.Step();
        Assert.Equal((int)VelaScene.GAME, Active);
        Assert.False(SceneLoader.Storage.Instance.loadScene);
    }

    [Fact]
    public void ThePreloaderWithNothingPendingStaysOnTheLoadingScreen()
    {
        Scenes.Load((int)VelaScene.PRELOADER);
        host.RunFor(2f);

        Assert.Equal((int)VelaScene.PRELOADER, Active);
        Assert.Equal(0f, SceneObject.FindAnyOfType<LoadingScreen>()!.Progress);
    }

    [Fact]
    public void TheLoadingScreenFollowsTheLoadsProgress()
    {
        // Each asynchronous load now takes four frames. The first four steps bring in the
        // preloader itself, and the garage then needs four more.
        Scenes.AsyncFrames = 4;
        SceneLoader.LoadScene(VelaScene.GARAGE, true, true);
        host.StepFrames(4);

        var seen = new List<float>();
        // The count limit ends the loop if the garage never arrives. The step that activates the
        // garage also removes the screen, so three readings remain: 1/4, 2/4 and 3/4.
        while (Active == (int)VelaScene.PRELOADER && seen.Count < 10)
        {
            host.Step();
            if (SceneObject.FindAnyOfType<LoadingScreen>() is { } screen)
            {
                Assert.Equal(screen.Progress, screen.bar!.FillAmount);
                seen.Add(screen.Progress);
            }
        }

        Assert.Equal((int)VelaScene.GARAGE, Active);
        Assert.Equal([0.25f, 0.5f, 0.75f], seen);
    }

    [Fact]
    public void ARequestForASceneTheBuildLacksLeavesTheGameOnTheLoadingScreen()
    {
        // No scene is registered under 42. The preloader still loads, but the load it starts has
        // nowhere to go.
        SceneLoader.LoadScene(42, true, true);
        host.RunFor(1f);

        Assert.Equal((int)VelaScene.PRELOADER, Active);
    }

    [Fact]
    public void TheLevelIndexCrossesASceneChangeAndTheReceiverClearsIt()
    {
        // Stays null until the probe has run, which tells "not run yet" apart from the fallback of
        // -1.
        int? received = null;
        Scenes.Register((int)VelaScene.GAME, "GAME", _ =>
            new SceneObject("Controller").AddComponent<FirstFrameProbe>().Action = () =>
            {
                received = SceneTransaction.Instance.GetInt(SceneTransaction.LOADING_LEVEL_TAG, -1);
                SceneTransaction.Instance.Clear();
            });

        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 3);
        SceneLoader.LoadScene(VelaScene.GAME, true, true);

        Assert.True(host.RunUntil(() => received.HasValue, 1f));
        Assert.Equal(3, received);
        Assert.Equal(-1, SceneTransaction.Instance.GetInt("level", -1));
    }

    [Fact]
    public void TypedReadsOfTheTransactionNeverConvert()
    {
        SceneTransaction t = SceneTransaction.Instance;
        t.Put("level", 3);
        Assert.Equal(3, t.GetInt("level", -1));
        // The stored value is an int, so reading it as a float, a string or a long gives the
        // caller's fallback rather than 3 converted.
        Assert.Equal(1.5f, t.GetFloat("level", 1.5f));
        Assert.Equal("x", t.GetString("level", "x"));
        Assert.Equal(-1L, t.Get("level", -1L));

        t.Put("level", 4);
        t.Put("name", "Ana");
        t.Put("nothing", null);
        Assert.Equal(4, t.GetInt("level", -1));
        Assert.Equal("Ana", t.GetString("name", ""));
        // A stored null counts as no value, so the fallback comes back.
        Assert.Equal("d", t.GetString("nothing", "d"));

        Assert.False(t.Remove("absent"));
        Assert.True(t.Remove("name"));
        Assert.Equal("", t.GetString("name", ""));

        t.Clear();
        Assert.Equal(-1, t.GetInt("level", -1));
        // Clear empties the shared instance and does not replace it, so references taken earlier
        // stay valid.
        Assert.Same(t, SceneTransaction.Instance);
    }
}
