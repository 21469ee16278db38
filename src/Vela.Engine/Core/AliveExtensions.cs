namespace Vela.Engine.Core;

public static class AliveExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>Not null and neither it nor its scene object destroyed.</summary>
    public static bool IsAlive(this Component? component) => component != null && !component.IsDestroyed;
}
