/*
 * Checks camera projection, the choice of the main camera, drawing order and headless rendering.
 * xUnit creates a new instance of the class for each test and disposes it afterwards, so each test
 * runs with its own HeadlessHost. MakeCamera adds cameras directly, without loading a scene. The
 * expected pixels assume a 1280 × 720 screen, whose centre is (640, 360). Only the drawing-order
 * test attaches a renderer and steps the host.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(string name, Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject(name);
        Camera cam = obj.AddComponent<Camera>();
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return cam;
    }

    [Fact]
    public void ScreenPointsUseBottomLeftPixelsAndKeepRightOnTheRight()
    {
        Camera cam = MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        // Z carries the distance in front of the camera in world units, not a depth-buffer value.
        Assert.Equal(10f, ahead.Z, 3);

        Vector3 rightUp = cam.WorldToScreenPoint(new Vector3(1f, 1f, 10f));
        Assert.True(rightUp.X > 640f);
        Assert.True(rightUp.Y > 360f);

        // Turned right by 90 degrees the camera looks along +X.
        cam.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Assert.Equal(640f, cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f)).X, 2);
        // Looking along +X, the camera's right is -Z, so this point must land right of the centre;
        // a mirrored view would put it on the left.
        Assert.True(cam.WorldToScreenPoint(new Vector3(5f, 0f, -1f)).X > 640f);
    }

    [Theory]
    [InlineData(100f, 80f, 5f)]
    [InlineData(1200f, 700f, 42f)]
    [InlineData(640f, 360f, 0.5f)]
    public void ScreenAndWorldRoundTrip(float x, float y, float depth)
    {
        // Moving the camera off the origin and turning it about two axes keeps a wrong sign or
        // order in the view transform from cancelling out.
        Camera cam = MakeCamera("cam", new Vector3(3f, 4f, -9f), new Vector3(20f, -35f, 0f));
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        Vector3 back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);

        Ray ray = cam.ScreenPointToRay(new Vector2(x, y));
        // The ray starts on the near plane, so the case with depth 0.5 needs nearClip to be
        // smaller than that; otherwise this vector would point backwards.
        Vector3 toWorld = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toWorld, ray.Direction) > 0.9999f);
        Vector3 onNear = cam.WorldToScreenPoint(ray.Origin);
        Assert.Equal(cam.nearClip, onNear.Z, 3);
    }

    [Fact]
    public void ViewportAndMirroredProjectionShiftAndFlipThePicture()
    {
        Camera cam = MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        // This viewport covers pixels 640 to 1280 across and 0 to 360 up, so its centre is (960,
        // 180) and its aspect is 640 / 360.
        cam.viewport = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(960f, centre.X, 2);
        Assert.Equal(180f, centre.Y, 2);
        Assert.Equal(640f / 360f, cam.Aspect, 4);

        Vector3 right = cam.WorldToViewportPoint(new Vector3(1f, 0f, 10f));
        // Multiplying on the right applies the flip after the projection, so a viewport x becomes
        // 1 - x. Assigning the matrix sets an override, which the reset below has to clear to
        // null.
        cam.projectionMatrix = cam.projectionMatrix * Matrix4x4.CreateScale(-1f, 1f, 1f);
        Vector3 mirrored = cam.WorldToViewportPoint(new Vector3(1f, 0f, 10f));
        Assert.Equal(1f - right.X, mirrored.X, 4);
        cam.ResetProjectionMatrix();
        Assert.Null(cam.projectionOverride);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstEnabledOne()
    {
        Camera first = MakeCamera("first", Vector3.Zero, Vector3.Zero);
        Camera tagged = MakeCamera("tagged", Vector3.Zero, Vector3.Zero);
        // With no tagged camera, the one created first is chosen.
        Assert.Same(first, Camera.Main);
        tagged.SceneObject.Tag = Camera.MAIN_CAMERA_TAG;
        Assert.Same(tagged, Camera.Main);
        // The tag does not help a disabled camera, and AllCameras leaves it out too, so a single
        // entry remains.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        Assert.Single(Camera.AllCameras);
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    private sealed class MomentLog : Behaviour
    {
        /// <summary>
        /// Static, so the entries of all three cameras fall into one sequence that shows their
        /// order. It outlives a test instance, which is why the test clears it before use.
        /// </summary>
        public static readonly List<string> Lines = [];

        protected internal override void OnBeforeCull() => Lines.Add($"{Name} cull {Camera.Current?.Name}");

        protected internal override void OnBeforeRender()
        {
            Lines.Add($"{Name} render inverted={RenderState.InvertCulling}");
            // Left switched on deliberately: the next camera must still log False, so the renderer
            // has to restore the flag between cameras and after the last one.
            RenderState.InvertCulling = true;
        }

        protected internal override void OnAfterRender() => Lines.Add($"{Name} after");
    }

    [Fact]
    public void CamerasDrawTargetsFirstThenByDepthWithTheirMoments()
    {
        MomentLog.Lines.Clear();
        host.Loop.Renderer = SceneRenderer.Headless();
        Camera main = MakeCamera("main", Vector3.Zero, Vector3.Zero);
        main.depth = 0f;
        Camera overlay = MakeCamera("overlay", Vector3.Zero, Vector3.Zero);
        overlay.depth = -1f;
        Camera mirror = MakeCamera("mirror", Vector3.Zero, Vector3.Zero);
        // The highest depth would put this camera last, but drawing into a texture brings it
        // first. The other two follow by rising depth, -1 before 0, which is also not their
        // creation order.
        mirror.depth = 5f;
        mirror.targetTexture = new RenderTexture(64, 32);
        foreach (Camera c in new[] { main, overlay, mirror })
        {
            c.SceneObject.AddComponent<MomentLog>();
        }
        host.Step();
        Assert.Equal(
        [
            "mirror cull mirror", "mirror render inverted=False", "mirror after",
            "overlay cull overlay", "overlay render inverted=False", "overlay after",
            "main cull main", "main render inverted=False", "main after",
        ], MomentLog.Lines);
        Assert.False(RenderState.InvertCulling);
        Assert.Null(Camera.Current);
    }

    [Fact]
    public void HeadlessRenderToTextureGivesAFlatPlaceholder()
    {
        Camera cam = MakeCamera("icon", Vector3.Zero, Vector3.Zero);
        Texture t = RenderSystem.RenderToTexture(cam, 32, 16);
        Assert.Equal(32, t.Width);
        Assert.Equal(16, t.Height);
        // Compares with the first pixel, so any colour passes as long as the picture is uniform.
        Assert.All(t.Pixels, p => Assert.Equal(t.Pixels[0], p));
        Assert.True(RenderSystem.IsHeadless);
    }
}
