/*
 * Checks generated meshes for sound indices, unit normals, outward winding, size, baked
 * transforms, merging and change tracking. The theories name a shape and Build makes it, so the
 * same dimensions stand behind the winding, outward and bounds tests. No host is needed, as meshes
 * are built and examined as plain data.
 */
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Primitives => ["box", "plane", "cylinder", "cone", "frustum", "sphere", "rounded box", "wheel"];

    /// <summary>
    /// The sizes here are the source of the expected numbers in the bounds test, so change both
    /// together. A name listed in Primitives without an arm here ends in the exception.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 4f)),
        "plane" => MeshBuilder.Plane(new Vector2(10f, 6f), null, 3),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, Axis.X, 12),
        "cone" => MeshBuilder.Cone(0.4f, 1f, Axis.Y, 9),
        "frustum" => new MeshBuilder().AddFrustum(Vector3.Zero, 1f, 0.5f, 2f, Axis.Z, 8).ToMesh(),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "rounded box" => MeshBuilder.RoundedBox(new Vector3(1.8f, 0.6f, 4.2f), 0.2f, 3),
        "wheel" => MeshBuilder.Wheel(0.35f, 0.25f, Axis.X, 12),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreWellFormedWithFrontsFacingTheirNormals(string name)
    {
        Mesh m = Build(name);
        // Runs first so that the index lookups below stay inside the vertex arrays.
        m.Validate();
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        foreach (Vector3 n in m.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        // The engine's winding: cross(b - a, c - a) points out of the front, the way the vertex normals point.
        int wrong = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            Vector3 face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // The cross product's length is twice the triangle's area. A sliver this small has no
            // dependable direction, so it is not judged.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            // Compares with the sum of the three corner normals, because on a smooth surface a
            // single corner's normal can lean well away from the face.
            if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) <= 0f)
            {
                wrong++;
            }
        }
        Assert.Equal(0, wrong);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("rounded box")]
    public void ConvexSolidsFaceOutwards(string name)
    {
        Mesh m = Build(name);
        for (int i = 0; i < m.VertexCount; i++)
        {
            // On a convex solid a normal never points back towards the centre. The small negative
            // margin absorbs rounding where the two are nearly at right angles.
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i] - m.Bounds.Center) > -1e-4f, $"{name} vertex {i} faces inwards");
        }
    }

    [Theory]
    [InlineData("box", 2f, 1f, 4f)]
    [InlineData("plane", 10f, 0f, 6f)]
    [InlineData("cylinder", 2f, 1f, 1f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("rounded box", 1.8f, 0.6f, 4.2f)]
    [InlineData("wheel", 0.25f, 0.7f, 0.7f)]
    public void BoundsMatchTheAskedSize(string name, float x, float y, float z)
    {
        // Radii become diameters and the axis decides the side: the cylinder of radius 0.5 and
        // length 2 along X measures 2 x 1 x 1, and the wheel of radius 0.35 measures 0.7 across.
        Bounds b = Build(name).Bounds;
        Assert.Equal(x, b.Size.X, 3);
        Assert.Equal(y, b.Size.Y, 3);
        Assert.Equal(z, b.Size.Z, 3);
        Assert.Equal(0f, b.Center.Length(), 3);
    }

    [Fact]
    public void ConeStandsOnItsBaseAndPointsUp()
    {
        Bounds b = MeshBuilder.Cone(0.4f, 1f).Bounds;
        // The cone's origin is at its base, not its middle, so it runs from 0 to 1 on Y and would
        // fail the centre check above.
        Assert.Equal(0f, b.Min.Y, 4);
        Assert.Equal(1f, b.Max.Y, 4);
    }

    [Fact]
    public void BakedTransformMovesVerticesAndAMirrorKeepsFrontsOutside()
    {
        // With row vectors the left matrix applies first: mirror, then move, which puts the centre
        // at +5. The mirror alone would turn each triangle inside out, so the builder has to
        // reverse the winding to pass the face check below.
        Matrix4x4 move = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        Mesh m = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, null, move).ToMesh();
        Assert.Equal(new Vector3(5f, 0f, 0f), m.Bounds.Center);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            Vector3 face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            Vector3 centre = (m.Positions[a] + m.Positions[b] + m.Positions[c]) / 3f;
            Assert.True(Vector3.Dot(face, centre - m.Bounds.Center) > 0f);
            Assert.True(Vector3.Dot(m.Normals[a], centre - m.Bounds.Center) > 0f);
        }
    }

    [Fact]
    public void AppendMergesWithMatrixTintAndPaintMask()
    {
        Mesh part = MeshBuilder.Box(Vector3.One, new Color32(200, 100, 50, 255));
        var b = new MeshBuilder();
        // The mask is builder state that marks the vertices added after it is set. Setting it
        // before the first box and clearing it before Append separates the two halves.
        b.PaintMask = new Vector4(1f, 0f, 0f, 0f);
        b.AddBox(Vector3.Zero, Vector3.One);
        b.PaintMask = Vector4.Zero;
        b.Append(part, Matrix4x4.CreateTranslation(0f, 3f, 0f), new Color32(255, 0, 255, 255));
        Mesh m = b.ToMesh("merged");
        m.Validate();
        // A box has 24 vertices, four for each of six faces, and 12 triangles, so two boxes give
        // 48 and 24.
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(24, m.TriangleCount);
        Assert.Equal(3.5f, m.Bounds.Max.Y, 4);
        Assert.NotNull(m.PaintMask);
        Assert.All(m.PaintMask![..24], w => Assert.Equal(new Vector4(1f, 0f, 0f, 0f), w));
        Assert.All(m.PaintMask![24..], w => Assert.Equal(Vector4.Zero, w));
        // Vertex 30 belongs to the appended box. The tint multiplies each channel: 200 * 255 / 255
        // = 200, 100 * 0 / 255 = 0, and 50 stays 50.
        Assert.Equal(new Color32(200, 0, 50, 255), m.Colors[30]);
        // The first box fills 36 indices. The appended ones must be shifted by its 24 vertices or
        // they would point into the first box.
        Assert.True(m.Indices[36..].All(i => i >= 24));
    }

    [Fact]
    public void MeshWithoutPaintRegionsHasNoMaskAndChangesBumpTheRevision()
    {
        Mesh m = MeshBuilder.Box(Vector3.One);
        Assert.Null(m.PaintMask);
        int r = m.Revision;
        m.Colors = new Color32[m.VertexCount];
        m.MarkChanged();
        // Assigning Colors counts as one change and MarkChanged as another.
        Assert.Equal(r + 2, m.Revision);
    }

    [Fact]
    public void ValidateRejectsIndicesOutsideTheVertices()
    {
        // Three positions allow indices 0 to 2, so 3 is just past the end.
        var m = new Mesh { Positions = [Vector3.Zero, Vector3.UnitX, Rotations.Up], Indices = [0, 1, 3] };
        Assert.Throws<InvalidOperationException>(m.Validate);
    }
}
