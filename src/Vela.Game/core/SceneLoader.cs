using System.Collections;

namespace Vela;

/// <summary>
/// The one way the game changes scene. With the preloader, the request is left in
/// <see cref="Storage"/> and the light preloader scene is loaded first; its <see cref="SceneLoader"/>
/// then loads the requested scene while the loading screen is shown.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>The pending request for the preloader.</summary>
    public sealed class Storage
    {
        private static Storage? instance;

        /// <summary>The scene the preloader is to load.</summary>
        public int sceneIndex;

        /// <summary>A request is pending.</summary>
        public bool loadScene;

        static Storage()
        {
            EngineReset.Register(ResetShared);
        }

        public static Storage Instance => instance ??= new Storage();

        /// <summary>Replaces the shared request by a fresh one; holders of the old one keep it.</summary>
        public static void clear() => instance = new Storage();

        private static void ResetShared() => instance = null;
    }

    // The request this preloader serves, taken before its first frame.
    private Storage? storage;

    /// <summary>Changes to scene <paramref name="buildSceneIndex"/> (a <see cref="VelaScene"/> number), normally through the preloader.</summary>
    public static void LoadScene(int buildSceneIndex, bool usePreloader, bool async)
    {
        if (usePreloader)
        {
            Storage.Instance.sceneIndex = buildSceneIndex;
            Storage.Instance.loadScene = true;
            Scenes.LoadAsync((int)VelaScene.PRELOADER);
            return;
        }
        if (async)
        {
            Scenes.LoadAsync(buildSceneIndex);
        }
        else
        {
            Scenes.Load(buildSceneIndex);
        }
    }

    public static void LoadScene(VelaScene scene, bool usePreloader, bool async) => LoadScene((int)scene, usePreloader, async);

    protected override void OnFirstFrame()
    {
        storage = Storage.Instance;
        if (storage.loadScene)
        {
            StartRoutine(LoadRequestedScene(storage));
        }
    }

    private static IEnumerator LoadRequestedScene(Storage request)
    {
        Storage.clear();
        SceneLoad? load = Scenes.LoadAsync(request.sceneIndex);
        // The engine replaces this scene, and so ends this routine, when the load completes.
        while (load != null && !load.IsDone)
        {
            yield return null;
        }
    }
}
