using System.Numerics;
using Raylib_cs;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// One frame of the main view as the backend issued it: the sun's depth pass and the scene pass,
/// each draw with the uniform writes before it, in order. Hand one to
/// <see cref="RaylibRenderBackend.Record"/>; the next frame fills it. The render bench replays it
/// with bare raylib calls, so both sides send the same work to the GPU.
/// </summary>
public sealed class DrawRecording
{
    public enum Op : byte
    {
        DEPTH_DRAW,
        DRAW,
        KIND,
        PAINT_MASK,
        PAINT,
        EMISSION,
        DEPTH_WRITE_OFF,
        DEPTH_WRITE_ON,
    }

    public struct Step
    {
        public Op Op;
        public Mesh Mesh;

        /// <summary>Model matrix in raylib's layout.</summary>
        public Matrix4x4 Model;

        public Color Albedo;
        public Texture2D Texture;
        public int Value;
        public float Emission;
        public Vector4 P0, P1, P2, P3;
    }

    public readonly List<Step> Steps = [];

    public bool Complete { get; internal set; }

    /// <summary>The frame had the sun's depth pass.</summary>
    public bool Shadows { get; internal set; }

    // Matrices in raylib's layout.
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 LightProjection { get; internal set; }
    public Matrix4x4 LightView { get; internal set; }
    public Matrix4x4 LightViewProjection { get; internal set; }

    public Color ClearColor { get; internal set; }
    public Vector3 ViewPosition { get; internal set; }

    // What the replay draws with: the backend's own program, material, depth material and map.
    public Shader Program { get; internal set; }
    public Material Material { get; internal set; }
    public Material DepthMaterial { get; internal set; }
    public uint ShadowFramebuffer { get; internal set; }
    public uint ShadowTexture { get; internal set; }
    public int ShadowSize { get; internal set; }
    public int LocKind { get; internal set; }
    public int LocPaintMask { get; internal set; }
    public int LocPaint { get; internal set; }
    public int LocEmission { get; internal set; }
    public int LocViewPos { get; internal set; }
    public int LocShadowOn { get; internal set; }
    public int LocLightVP { get; internal set; }

    public int DrawCount
    {
        get
        {
            int n = 0;
            foreach (Step s in Steps)
            {
                n += s.Op is Op.DRAW or Op.DEPTH_DRAW ? 1 : 0;
            }
            return n;
        }
    }
}
