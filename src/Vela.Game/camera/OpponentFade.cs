namespace Vela;

/// <summary>
/// Other players' cars are drawn see-through with one shared material. When one of them fills the
/// view (it stands between the camera and the player's car, or just in front of the camera, as when
/// both cars start on the same point) this fades that material further, and brings it back when
/// the view is clear. Two raycasts a frame against the opponents' layer; no allocation.
/// </summary>
public class OpponentFade : Behaviour
{
    /// <summary>The camera rig whose camera and followed car decide what is in the view.</summary>
    public GameCameraController? cameras;

    /// <summary>The opponents' shared see-through material.</summary>
    public Material? material;

    /// <summary>The layer other players' cars are put on.</summary>
    public int opponentLayer = PhysicsLayers.OPPONENT_CAR;

    /// <summary>The material's own alpha, restored when the view is clear and when this is switched off.</summary>
    public float clearAlpha = 0.5f;

    /// <summary>Alpha while an opponent fills the view.</summary>
    public float fadedAlpha = 0.15f;

    /// <summary>An opponent this close in front of the camera fills the view, metres.</summary>
    public float nearDistance = 4f;

    /// <summary>Rate of the fade, per second (about a fifth of a second to fade).</summary>
    public float fadeRate = 10f;

    /// <summary>Alpha changes smaller than this are not written (each write bumps the material's version).</summary>
    private const float ALPHA_STEP = 0.002f;

    private float alpha = -1f;

    /// <summary>The alpha the material is heading for this frame.</summary>
    public float TargetAlpha { get; private set; }

    protected override void OnDisabled()
    {
        if (material != null && alpha >= 0f)
        {
            SetAlpha(clearAlpha);
        }
        alpha = -1f;
    }

    protected override void OnAfterFrame()
    {
        if (material == null)
        {
            return;
        }
        if (alpha < 0f)
        {
            alpha = material.color.a;
        }
        TargetAlpha = FillsView() ? fadedAlpha : clearAlpha;
        float next = TargetAlpha + (alpha - TargetAlpha) * MathF.Exp(-fadeRate * Clock.DeltaTime);
        if (MathF.Abs(next - TargetAlpha) < ALPHA_STEP)
        {
            next = TargetAlpha;
        }
        alpha = next;
        if (MathF.Abs(material.color.a - alpha) >= ALPHA_STEP || (alpha == TargetAlpha && material.color.a != alpha))
        {
            SetAlpha(alpha);
        }
    }

    private bool FillsView()
    {
        if (!cameras.IsAlive() || !cameras!.mainCamera.IsAlive() || SceneObject.Scene is not { } scene)
        {
            return false;
        }
        Transform cam = cameras.mainCamera!.Transform;
        Vector3 from = cam.Position;
        PhysicsWorld world = PhysicsWorld.Of(scene);
        int mask = 1 << opponentLayer;
        Transform? car = cameras.target;
        if (car.IsAlive())
        {
            Vector3 pivot = CameraClearance.Pivot(car!.DrawnPosition, car.DrawnRotation);
            Vector3 sight = pivot - from;
            float length = sight.Length();
            if (length > 1e-3f && world.Raycast(from, sight, length, out _, mask))
            {
                return true;
            }
        }
        return world.Raycast(from, cam.Forward, nearDistance, out _, mask);
    }

    private void SetAlpha(float a)
    {
        Color c = material!.color;
        c.a = a;
        material.color = c;
    }
}
