namespace Vela;

/// <summary>
/// Keeps a following camera out of walls, slabs, fences and columns: a ray from a point on the
/// car's roof towards the followed position finds the first solid thing in the way, and the camera
/// is drawn in along that ray to stay in front of it. A second ray from the middle of the body
/// catches a wall whose top the roof ray just clears: from behind it the camera would see the top
/// of the wall and nothing of the car. The camera goes in at once as far as it must and eases the
/// last centimetres quickly; it goes back out slowly, so a post passing behind the car does not make
/// it pump. A plain struct held by its view; two raycasts a frame, no allocation.
/// </summary>
internal struct CameraClearance
{
    /// <summary>Height of the ray's start above the car's origin (on the ground), metres: about a roof.</summary>
    public const float PIVOT_HEIGHT = 1.4f;

    /// <summary>Height of the second ray's start, metres: mid-body, above kerb and wheel-stop colliders.</summary>
    public const float BODY_HEIGHT = 0.7f;

    /// <summary>
    /// What the ray sees: the layers the contact rule counts as obstacles and the ground. Not the
    /// player's car, not other players' see-through cars, not bay triggers or paint.
    /// </summary>
    public static readonly int SOLID_MASK = LayerMatrix.Mask(PhysicsLayers.DEFAULT, PhysicsLayers.GROUND, PhysicsLayers.OBSTACLE);

    /// <summary>Sine of the pitch above which only the roof ray counts (45 degrees).</summary>
    private const float STEEP_SINE = 0.7071f;

    /// <summary>Where the camera settles in front of an obstacle, metres: well clear of the 0.1 m near plane.</summary>
    private const float MARGIN = 0.3f;

    /// <summary>Never closer to an obstacle than this, metres, even while easing in.</summary>
    private const float HARD_MARGIN = 0.15f;

    /// <summary>Rates per second of easing in (quick) and back out (slow).</summary>
    private const float IN_RATE = 30f;
    private const float OUT_RATE = 2.5f;

    /// <summary>How far the camera is drawn in from the followed position, metres.</summary>
    private float pull;

    public readonly float Pull => pull;

    /// <summary>The start of the ray: the roof point of a car at <paramref name="position"/>, <paramref name="rotation"/>.</summary>
    public static Vector3 Pivot(Vector3 position, Quaternion rotation) => position + Vector3.Transform(new Vector3(0f, PIVOT_HEIGHT, 0f), rotation);

    /// <summary>The second ray's start: the middle of the car's body.</summary>
    public static Vector3 Body(Vector3 position, Quaternion rotation) => position + Vector3.Transform(new Vector3(0f, BODY_HEIGHT, 0f), rotation);

    public void Reset() => pull = 0f;

    /// <summary>
    /// Where the camera goes for the followed position <paramref name="wanted"/> behind a car drawn
    /// at <paramref name="position"/>, <paramref name="rotation"/>, after <paramref name="dt"/>
    /// seconds. <paramref name="world"/> may be null (no physics in the scene): nothing is in the way.
    /// </summary>
    public Vector3 Apply(PhysicsWorld? world, Vector3 position, Quaternion rotation, Vector3 wanted, float dt)
    {
        Vector3 pivot = Pivot(position, rotation);
        Vector3 ray = wanted - pivot;
        float reach = ray.Length();
        if (!(reach > 1e-4f) || !float.IsFinite(reach))
        {
            pull = 0f;
            return wanted;
        }
        Vector3 dir = ray / reach;
        // How far along the roof ray the first thing in the way stands, counting both rays.
        float blocked = float.PositiveInfinity;
        if (world != null)
        {
            // Cast a margin beyond the camera, so a wall just behind it counts too.
            if (world.Raycast(pivot, dir, reach + MARGIN, out RayHit hit, SOLID_MASK))
            {
                blocked = hit.distance;
            }
            Vector3 body = Body(position, rotation);
            Vector3 bodyRay = wanted - body;
            float bodyReach = bodyRay.Length();
            // Looking steeply down, a wall's top hides nothing of the car; the body ray would only
            // catch the kerb or wheel stop the car stands against and pull the camera into it.
            bool steep = dir.Y > STEEP_SINE;
            // Both rays end at the camera, so equal shares of them stand at about the same depth.
            if (!steep && bodyReach > 1e-4f && world.Raycast(body, bodyRay, bodyReach * (1f + MARGIN / reach), out hit, SOLID_MASK))
            {
                blocked = MathF.Min(blocked, hit.distance / bodyReach * reach);
            }
        }
        float settle = MathF.Min(reach, MathF.Max(0f, blocked - MARGIN));
        float limit = MathF.Min(reach, MathF.Max(0f, blocked - HARD_MARGIN));
        float wantPull = reach - settle;
        float rate = wantPull > pull ? IN_RATE : OUT_RATE;
        pull = wantPull + (pull - wantPull) * MathF.Exp(-rate * MathF.Max(0f, dt));
        pull = Math.Clamp(pull, reach - limit, reach);
        return pivot + dir * (reach - pull);
    }
}
