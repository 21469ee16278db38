namespace Vela.Autopilot;

/// <summary>One rectangle of a car's contact shape in the frame of its rear axle: x to the right, z forward, metres.</summary>
public readonly record struct BodyPart(float X, float Z, float HalfX, float HalfZ);

/// <summary>
/// What the planner needs of a car: wheelbase, tightest curvature and its contact outline, all read
/// from the car as built (wheel colliders, steering lock, the obstacle trigger's boxes), so the
/// autopilot plans with the shape the contact rule tests.
/// </summary>
public sealed class CarBody
{
    public CarBody(float wheelbase, float maxSteerDegrees, float rearAxleZ, float height, IReadOnlyList<BodyPart> parts)
    {
        if (wheelbase <= 0f || maxSteerDegrees <= 0f || parts.Count == 0)
        {
            throw new ArgumentException("a car needs a wheelbase, a steering lock and an outline");
        }
        Wheelbase = wheelbase;
        MaxSteerDegrees = maxSteerDegrees;
        MaxCurvature = MathF.Tan(maxSteerDegrees * Mathf.DEG_TO_RAD) / wheelbase;
        RearAxleZ = rearAxleZ;
        Height = height;
        Parts = parts.ToArray();
        float reach = 0f, halfWidth = float.MaxValue;
        foreach (BodyPart p in Parts)
        {
            reach = MathF.Max(reach, MathF.Sqrt(Sq(MathF.Abs(p.X) + p.HalfX) + Sq(MathF.Abs(p.Z) + p.HalfZ)));
        }
        Reach = reach;
        // The main box (the first, the longest) gives the width the car's centre line keeps from anything.
        halfWidth = Parts[0].HalfX;
        HalfWidth = halfWidth;
    }

    public float Wheelbase { get; }

    public float MaxSteerDegrees { get; }

    /// <summary>Curvature at full lock, 1/m (at parking speeds the lock is full).</summary>
    public float MaxCurvature { get; }

    /// <summary>Where the rear axle sits along the car from its origin (the middle of the car), metres (negative: behind).</summary>
    public float RearAxleZ { get; }

    /// <summary>Top of the contact shape above the ground, metres: anything higher passes over.</summary>
    public float Height { get; }

    /// <summary>The body box first, then the parts sticking out of it (mirrors).</summary>
    public BodyPart[] Parts { get; }

    /// <summary>Farthest corner of the outline from the rear axle, metres.</summary>
    public float Reach { get; }

    public float HalfWidth { get; }

    /// <summary>Distance from the rear axle forward to the middle of the car.</summary>
    public float CentreAhead => -RearAxleZ;

    /// <summary>The body of a car object built by the car builder; null when it lacks wheels, a controller or an obstacle trigger.</summary>
    public static CarBody? Of(SceneObject car)
    {
        VehiclePhysics? physics = car.GetComponent<VehiclePhysics>();
        CollidersDetector? detector = car.GetComponent<CollidersDetector>();
        if (physics == null || detector?.centerCollider is not BoxCollider main)
        {
            return null;
        }
        Transform root = car.Transform;
        float front = 0f, rear = 0f;
        int nf = 0, nr = 0;
        foreach (WheelCollider w in car.GetComponentsInChildren<WheelCollider>(true))
        {
            float z = root.InverseTransformPoint(w.Transform.Position).Z;
            if (z >= 0f)
            {
                front += z;
                nf++;
            }
            else
            {
                rear += z;
                nr++;
            }
        }
        if (nf == 0 || nr == 0)
        {
            return null;
        }
        front /= nf;
        rear /= nr;
        var parts = new List<BodyPart>();
        float top = 0f;
        AddPart(root, main, rear, parts, ref top);
        BodyPart body = parts[0];
        foreach (BoxCollider box in main.SceneObject.GetComponents<BoxCollider>())
        {
            if (box == main || !box.isTrigger)
            {
                continue;
            }
            var added = new List<BodyPart>();
            AddPart(root, box, rear, added, ref top);
            BodyPart p = added[0];
            // The tyres lie inside the body's outline; only what sticks out (the mirrors) needs a test of its own.
            bool inside = MathF.Abs(p.X - body.X) + p.HalfX <= body.HalfX + 1e-3f && MathF.Abs(p.Z - body.Z) + p.HalfZ <= body.HalfZ + 1e-3f;
            if (!inside)
            {
                parts.Add(p);
            }
        }
        return new CarBody(front - rear, physics.maxSteerAngle, rear, top, parts);
    }

    private static void AddPart(Transform root, BoxCollider box, float rearZ, List<BodyPart> into, ref float top)
    {
        box.GetWorldBox(out Vector3 centre, out _, out Vector3 half);
        Vector3 local = root.InverseTransformPoint(centre);
        into.Add(new BodyPart(local.X, local.Z - rearZ, half.X, half.Z));
        top = MathF.Max(top, local.Y + half.Y);
    }

    private static float Sq(float v) => v * v;
}
