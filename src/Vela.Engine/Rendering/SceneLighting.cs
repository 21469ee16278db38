using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>
/// A scene's ambient light, fog and sky colours. Each scene has its own (a night scene's builder
/// darkens it); <see cref="Current"/> is the one of the scene being built, else the active scene.
/// </summary>
public sealed class SceneLighting : ISceneSystem
{
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.50f, 1f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.72f, 0.80f, 0.88f, 1f);

    /// <summary>Distance from the camera where fog begins, world units.</summary>
    public float FogStart { get; set; } = 80f;

    /// <summary>Distance where fog is total.</summary>
    public float FogEnd { get; set; } = 320f;

    /// <summary>Sky gradient of cameras that clear to the sky: zenith, horizon and below the horizon.</summary>
    public Color SkyTopColor { get; set; } = new(0.30f, 0.50f, 0.82f, 1f);

    public Color SkyHorizonColor { get; set; } = new(0.74f, 0.83f, 0.93f, 1f);

    public Color SkyGroundColor { get; set; } = new(0.36f, 0.36f, 0.34f, 1f);

    public static SceneLighting Current => For(Scenes.TargetScene ?? Scenes.Active);

    public static SceneLighting For(Scene scene) => scene.GetSystem(static _ => new SceneLighting());

    void ISceneSystem.FixedStep(float dt)
    {
    }

    void ISceneSystem.Shutdown()
    {
    }
}
