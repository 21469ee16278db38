namespace Vela.Engine.Core;

/// <summary>Work a scene owns beside its objects, such as its physics world; stepped by the engine loop.</summary>
public interface ISceneSystem
{
    /// <summary>After the behaviours' fixed-step moments.</summary>
    void FixedStep(float dt);

    /// <summary>When the scene is unloaded.</summary>
    void Shutdown();
}
