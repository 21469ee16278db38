namespace Vela.Autopilot;

/// <summary>
/// Where a car parks in an end point: the middle of the room its edge triggers leave (so a long
/// car's opened end counts), facing the end point's way. Read from the end point as it stands in
/// the scene, so a moved or turned end point is parked where it now is.
/// </summary>
public static class BayGoal
{
    /// <summary>The rear-axle pose that parks <paramref name="car"/> in <paramref name="endPoint"/>.</summary>
    public static GroundPose For(CollidersDetector endPoint, CarBody car)
    {
        Transform t = endPoint.Transform;
        float x0 = float.NegativeInfinity, x1 = float.PositiveInfinity, z0 = float.NegativeInfinity, z1 = float.PositiveInfinity;
        foreach (Collider? edge in endPoint.colliders)
        {
            if (edge is not BoxCollider box || box.IsDestroyed)
            {
                continue;
            }
            box.GetWorldBox(out Vector3 centre, out Quaternion rotation, out Vector3 half);
            Vector3 local = t.InverseTransformPoint(centre);
            // The edge's extent along the end point's own axes.
            Quaternion relative = Quaternion.Inverse(t.Rotation) * rotation;
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(relative);
            float ex = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z;
            float ez = MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
            if (ex < ez)
            {
                if (local.X < 0f)
                {
                    x0 = MathF.Max(x0, local.X + ex);
                }
                else
                {
                    x1 = MathF.Min(x1, local.X - ex);
                }
            }
            else if (local.Z < 0f)
            {
                z0 = MathF.Max(z0, local.Z + ez);
            }
            else
            {
                z1 = MathF.Min(z1, local.Z - ez);
            }
        }
        float mx = float.IsFinite(x0) && float.IsFinite(x1) ? (x0 + x1) * 0.5f : 0f;
        float mz = float.IsFinite(z0) && float.IsFinite(z1) ? (z0 + z1) * 0.5f : 0f;
        Vector3 middle = t.TransformPoint(new Vector3(mx, 0f, mz));
        Vector3 facing = t.Right;
        float yaw = MathF.Atan2(facing.X, facing.Z);
        return new GroundPose(middle.X + MathF.Sin(yaw) * car.RearAxleZ, middle.Z + MathF.Cos(yaw) * car.RearAxleZ, yaw);
    }
}
