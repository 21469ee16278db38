namespace Vela.Engine.Rendering;

/// <summary>Render switches that behaviours flip around a camera's drawing.</summary>
public static class RenderState
{
    /// <summary>
    /// Culls front faces instead of back faces while set: a mirrored projection reverses every
    /// triangle's winding, so a mirror camera sets this just before it draws and clears it after.
    /// </summary>
    public static bool InvertCulling { get; set; }

    internal static void Reset() => InvertCulling = false;
}
