using System.Numerics;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// The one place where the engine's space meets GL's. The engine's world is left-handed (+Z
/// forward) and a triangle's front is the side from which it runs clockwise; GL, and raylib
/// on top of it, cull by a counter-clockwise front. We hand GL the engine's own matrices — the
/// camera projection already looks down +Z and maps it to GL's clip space — so no axis is negated
/// anywhere and positions, normals and light directions reach the shader in engine coordinates.
/// What changes is only (1) the layout: System.Numerics matrices (row vectors) are transposed into
/// raylib's column-vector layout, and (2) the winding: every triangle's index order is reversed
/// when a mesh is uploaded, so engine fronts are GL fronts.
/// </summary>
internal static class GlSpace
{
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Writes triangle (a, b, c) of the engine as GL's counter-clockwise (a, c, b).</summary>
    public static void WriteTriangle(Span<ushort> destination, int at, int a, int b, int c)
    {
        destination[at] = (ushort)a;
        destination[at + 1] = (ushort)c;
        destination[at + 2] = (ushort)b;
    }
}
