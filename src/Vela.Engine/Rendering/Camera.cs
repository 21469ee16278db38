using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Platform;

namespace Vela.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward axis and draws the scene into the window or into
/// <see cref="targetTexture"/>. Cameras draw by <see cref="depth"/>, those with a target first.
/// Screen points are pixels with the origin at the bottom-left; viewport points are 0..1.
/// Behaviours on the camera's scene object get the before-cull, before-render and after-render moments.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.3f;

    public float farClip = 1000f;

    public CameraClear clearFlags = CameraClear.SKY;

    public Color clearColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>The part of the target drawn into, normalised 0..1 from the bottom-left.</summary>
    public Rect viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Draw into this texture instead of the window (mirrors, previews).</summary>
    public RenderTexture? targetTexture;

    /// <summary>Replaces the automatic projection when set (mirrors); see <see cref="projectionMatrix"/>.</summary>
    public Matrix4x4? projectionOverride;

    /// <summary>Replaces the automatic world-to-camera matrix when set.</summary>
    public Matrix4x4? worldToCameraOverride;

    /// <summary>Draw order: lower first.</summary>
    public float depth;

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask = ~0;

    public bool orthographic;

    /// <summary>Half the view height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;

    /// <summary>The camera being drawn right now (inside camera moments), else null.</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            IReadOnlyList<Camera> all = RenderRegistry.Cameras.Items;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].CompareTag(MAIN_CAMERA_TAG))
                {
                    return all[i];
                }
            }
            return all.Count > 0 ? all[0] : null;
        }
    }

    /// <summary>Every enabled camera in an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras.Items;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Size in pixels of what the camera draws into: the target texture or the screen.</summary>
    public Vector2 TargetSize => targetTexture != null ? new Vector2(targetTexture.Width, targetTexture.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels (bottom-left origin).</summary>
    public Rect PixelRect
    {
        get
        {
            Vector2 size = TargetSize;
            float x0 = Mathf.Clamp01(viewport.x), y0 = Mathf.Clamp01(viewport.y);
            float x1 = Mathf.Clamp01(viewport.xMax), y1 = Mathf.Clamp01(viewport.yMax);
            return Rect.MinMax(x0 * size.X, y0 * size.Y, x1 * size.X, y1 * size.Y);
        }
    }

    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to camera space (camera space: +X right, +Y up, +Z forward; row vectors).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (worldToCameraOverride is { } m)
            {
                return m;
            }
            // Where the camera is drawn: a view point on a moving car moves with the car as drawn.
            Transform t = Transform;
            Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(t.DrawnRotation) * Matrix4x4.CreateTranslation(t.DrawnPosition);
            Matrix4x4.Invert(camToWorld, out Matrix4x4 inv);
            return inv;
        }
        set => worldToCameraOverride = value;
    }

    /// <summary>
    /// Camera space to clip space (row vectors): x and y to −1..1 (right, up), depth to −1..1 from
    /// near to far, w = the distance along the forward axis. Setting it sets <see cref="projectionOverride"/>.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get => projectionOverride ?? AutomaticProjection(Aspect);
        set => projectionOverride = value;
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    /// <summary>The projection this camera would use without an override, for the given aspect.</summary>
    public Matrix4x4 AutomaticProjection(float aspect)
    {
        float near = MathF.Max(nearClip, 1e-4f);
        float far = MathF.Max(farClip, near + 1e-3f);
        if (orthographic)
        {
            return Orthographic(orthographicSize * aspect, orthographicSize, near, far);
        }
        return Perspective(fieldOfView, aspect, near, far);
    }

    /// <summary>A perspective projection for camera space looking down +Z (see <see cref="projectionMatrix"/>).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Mathf.Clamp(verticalFovDegrees, 0.1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjection => worldToCameraMatrix * projectionMatrix;

    /// <summary>Screen pixels (bottom-left origin) of a world point; z = its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Rect r = PixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>Viewport coordinates (0..1 from the bottom-left) of a world point; z = its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 cam = Vector3.Transform(world, worldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        (Vector3 near, Vector3 far) = Unproject(viewportPoint.X, viewportPoint.Y);
        Matrix4x4 view = worldToCameraMatrix;
        float zn = Vector3.Transform(near, view).Z;
        float zf = Vector3.Transform(far, view).Z;
        float t = MathF.Abs(zf - zn) > 1e-9f ? (viewportPoint.Z - zn) / (zf - zn) : 0f;
        return near + (far - near) * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        Rect r = PixelRect;
        return ViewportToWorldPoint(new Vector3(
            r.width > 0 ? (screenPoint.X - r.x) / r.width : 0f,
            r.height > 0 ? (screenPoint.Y - r.y) / r.height : 0f,
            screenPoint.Z));
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Rect r = PixelRect;
        return ViewportPointToRay(new Vector2(
            r.width > 0 ? (screenPoint.X - r.x) / r.width : 0f,
            r.height > 0 ? (screenPoint.Y - r.y) / r.height : 0f));
    }

    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        (Vector3 near, Vector3 far) = Unproject(viewportPoint.X, viewportPoint.Y);
        return new Ray(near, far - near);
    }

    private (Vector3 near, Vector3 far) Unproject(float vx, float vy)
    {
        Matrix4x4.Invert(ViewProjection, out Matrix4x4 inv);
        float x = vx * 2f - 1f, y = vy * 2f - 1f;
        Vector4 n = Vector4.Transform(new Vector4(x, y, -1f, 1f), inv);
        Vector4 f = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(f.X, f.Y, f.Z) / f.W);
    }

    protected internal override void OnEnabled() => RenderRegistry.Cameras.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Cameras.Remove(this);

    internal void RunBeforeCull() => RunMoment(static b => b.OnBeforeCull(), "before culling");

    internal void RunBeforeRender() => RunMoment(static b => b.OnBeforeRender(), "before rendering");

    internal void RunAfterRender() => RunMoment(static b => b.OnAfterRender(), "after rendering");

    private void RunMoment(Action<Behaviour> moment, string what)
    {
        IReadOnlyList<Component> list = SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { IsActiveAndEnabled: true } b && b is not Camera)
            {
                try
                {
                    moment(b);
                }
                catch (Exception e)
                {
                    Log.Error($"'{Name}' ({b.GetType().Name}) threw {what}: {e}");
                }
            }
        }
    }
}
