/*
 * Registers the catalogues and scenes, chooses car, controls and level, then loads the game scene
 * and steps once, so the host it returns already has a scene for Game to search; the caller
 * disposes that host.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Bench.Aids;

/// <summary>A single-player game scene on the headless host, one fixed step a frame, on a given level.</summary>
internal static class AidsBenchScene
{
    public const string CAR = "001 Compact Five";

    public static HeadlessHost Open(int level)
    {
        var host = new HeadlessHost(Clock.FIXED_STEP);
        CarCatalogue.Register();
        ControlTemplates.Register();
        LevelCatalogue.Register();
        FoundationScenes.RegisterPreloader();
        GameScenes.Register();
        PlayerInfo.CurrentCarName = CAR;
        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;
        // The level index is zero-based and goes in before the load below.
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, level);
        Scenes.Load((int)VelaScene.GAME);
        host.Step();
        return host;
    }

    public static GameController Game => SceneObject.FindAnyOfType<GameController>()!;
}
