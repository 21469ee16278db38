namespace Vela;

/// <summary>
/// Makes the camera on its own object draw a mirror image: its projection is scaled by
/// <see cref="invertVector"/> (x negated by default) and face culling is inverted while it draws,
/// because mirroring reverses the winding of every triangle.
/// </summary>
public class CameraInverter : Behaviour
{
    public Vector3 invertVector = new(-1f, 1f, 1f);

    /// <summary>The camera's projection as found before the first frame; later field-of-view or aspect changes do not reach the mirrored picture.</summary>
    public Matrix4x4 baseMat = Matrix4x4.Identity;

    public Camera? cam;

    protected override void OnFirstFrame()
    {
        cam = GetComponent<Camera>();
        if (cam != null)
        {
            baseMat = cam.projectionMatrix;
        }
    }

    protected override void OnBeforeCull()
    {
        if (cam == null)
        {
            return;
        }
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        cam.projectionMatrix = baseMat * Matrix4x4.CreateScale(invertVector);
    }

    protected override void OnBeforeRender() => RenderState.InvertCulling = true;

    protected override void OnAfterRender() => RenderState.InvertCulling = false;
}
