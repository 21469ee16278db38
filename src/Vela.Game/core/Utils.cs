namespace Vela;

public static partial class Utils
{
    /// <summary>
    /// Turns a car instance into a still display model: disables the behaviours on
    /// <paramref name="obj"/> itself (its children's are untouched). The engine's drawing and physics
    /// components (renderers, colliders) are parts of the model, not behaviour, and stay on.
    /// </summary>
    public static void ClearGameObject(SceneObject? obj)
    {
        if (!obj.IsAlive())
        {
            Log.Warning("ClearGameObject: no object");
            return;
        }
        foreach (Behaviour behaviour in obj!.GetComponents<Behaviour>())
        {
            if (!IsModelPart(behaviour.GetType()))
            {
                behaviour.Enabled = false;
            }
        }
    }

    private static bool IsModelPart(Type type)
    {
        for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            if (t.Assembly == typeof(Behaviour).Assembly && t.Namespace is "Vela.Engine.Rendering" or "Vela.Engine.Physics")
            {
                return true;
            }
        }
        return false;
    }
}
