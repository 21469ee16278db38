using Vela.Engine.Core;

namespace Vela.Engine.Hosting;

/// <summary>
/// Returns every process-wide engine facility to its start state, so each headless host (and
/// each test) starts from scratch. Each facility with static state adds itself here.
/// </summary>
public static class EngineReset
{
    private static readonly List<Action> extra = [];

    /// <summary>Adds a reset for state outside the engine (the game's singletons).</summary>
    public static void Register(Action reset)
    {
        if (!extra.Contains(reset))
        {
            extra.Add(reset);
        }
    }

    public static void All(int seed)
    {
        Scenes.Reset();
        Runtime.Reset();
        Clock.Reset();
        Transform.ResetDrawnPoses();
        ResourceStore.Reset();
        Rng.SeedShared(seed);
        Rendering.QualitySettings.Reset();
        Audio.AudioSystem.Reset();
        Rendering.RenderRegistry.Reset();
        Platform.Screen.Reset();
        Platform.Application.Reset();
        Storage.ProfileStore.Reset();
        Tweening.Tweener.Reset();
        Physics.LayerMatrix.Reset();
        Input.InputSystem.Reset();
        UI.UiSystem.Reset();
        Ads.AdNetworks.Reset();
        foreach (Action a in extra)
        {
            a();
        }
    }
}
