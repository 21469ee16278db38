namespace Vela.Autopilot;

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
        MiddleAhead = Parts[0].Z;
        float middleReach = 0f;
        foreach (BodyPart p in Parts)
        {
            middleReach = MathF.Max(middleReach, MathF.Sqrt(Sq(MathF.Abs(p.X) + p.HalfX) + Sq(MathF.Abs(p.Z - MiddleAhead) + p.HalfZ)));
        }
        MiddleReach = middleReach;
        BodyPart b = Parts[0];
        Covered = new bool[Parts.Length];
        for (int i = 1; i < Parts.Length; i++)
        {
            BodyPart p = Parts[i];
            Covered[i] = MathF.Abs(p.X - b.X) + p.HalfX <= b.HalfX + 1e-3f && MathF.Abs(p.Z - b.Z) + p.HalfZ <= b.HalfZ + 1e-3f;
        }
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

    /// <summary>Part i lies within the body's outline (the tyres): it needs a test only against what passes under the body.</summary>
    public bool[] Covered { get; }

    /// <summary>The middle of the body box, ahead of the rear axle, metres.</summary>
    public float MiddleAhead { get; }

    /// <summary>Farthest corner of the outline from the middle of the body box, metres.</summary>
    public float MiddleReach { get; }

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
        var parts = new List<BodyPart> { PartOf(root, main, rear) };
        foreach (BoxCollider box in main.SceneObject.GetComponents<BoxCollider>())
        {
            if (box != main && box.isTrigger)
            {
                parts.Add(PartOf(root, box, rear));
            }
        }
        return new CarBody(front - rear, physics.maxSteerAngle, rear, parts.Max(p => p.Top), parts);
    }

    private static BodyPart PartOf(Transform root, BoxCollider box, float rearZ)
    {
        box.GetWorldBox(out Vector3 centre, out _, out Vector3 half);
        Vector3 local = root.InverseTransformPoint(centre);
        return new BodyPart(local.X, local.Z - rearZ, half.X, half.Z, local.Y - half.Y, local.Y + half.Y);
    }

    private static float Sq(float v) => v * v;
}
