/*
 * Checks that CameraInverter scales its camera's projection and inverts culling only while that
 * camera draws. Two cameras render in one headless host, each with a probe that records the
 * culling flag just before its own draw.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Rendering;
using static Vela.Game.Tests.Cameras.CameraScenes;

namespace Vela.Game.Tests.Cameras;

public class CameraInverterTests
{
    /// <summary>Notes whether culling is inverted while its camera draws.</summary>
    private sealed class CullingProbe : Behaviour
    {
        public readonly List<bool> Seen = [];

        protected override void OnBeforeRender() => Seen.Add(RenderState.InvertCulling);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_projection_found_first_is_scaled_and_culling_inverted_for_that_camera_only(float x)
    {
        Camera? mirror = null, plain = null;
        CameraInverter? inverter = null;
        CullingProbe? mirrorProbe = null, plainProbe = null;
        using HeadlessHost host = Load(() =>
        {
            var obj = new SceneObject("Mirror");
            mirror = obj.AddComponent<Camera>();
            mirror.depth = 0f;
            inverter = obj.AddComponent<CameraInverter>();
            inverter.invertVector = new Vector3(x, 1f, 1f);
            mirrorProbe = obj.AddComponent<CullingProbe>();
            var other = new SceneObject("Plain");
            plain = other.AddComponent<Camera>();
            // The plain camera has the higher depth and draws after the mirror, so inversion left
            // switched on would show up in its probe.
            plain.depth = 1f;
            plainProbe = other.AddComponent<CullingProbe>();
        }, render: true);
        // Taken before the first step, while no override has been applied, as the reference for
        // the matrix the inverter stores.
        Matrix4x4 automatic = mirror!.AutomaticProjection(mirror.Aspect);
        host.Step();
        Assert.Same(mirror, inverter!.cam);
        Assert.Equal(automatic, inverter.baseMat);
        // The scale stands on the right, so it acts after the projection: x = -1 flips the picture
        // left to right, x = 1 leaves it unchanged.
        Assert.Equal(automatic * Matrix4x4.CreateScale(x, 1f, 1f), mirror.projectionOverride);
        // With no mirroring at all the culling is still inverted: that camera then draws back faces.
        Assert.Equal([true], mirrorProbe!.Seen);
        Assert.Equal([false], plainProbe!.Seen);
        Assert.False(RenderState.InvertCulling);

        // Later lens changes do not reach the mirrored picture.
        mirror.fieldOfView = 30f;
        host.Step();
        Assert.Equal(automatic * Matrix4x4.CreateScale(x, 1f, 1f), mirror.projectionOverride);
    }
}
