namespace Vela.Autopilot;

/// <summary>
/// Follows a <see cref="DrivePath"/> piece by piece. Steering is pure pursuit about the rear axle,
/// worked in the frame of the way the car moves, so the same law steers ahead and backwards: aim at
/// the point a look-ahead distance on along the drive and take the arc through it. Speed follows a
/// profile that slows for tight arcs and comes down to a stop at each change of direction and at
/// the end; a small proportional–integral law turns it into throttle and brake. No allocation per step.
/// </summary>
public sealed class PathTracker
{
    /// <summary>Cruising speeds, metres per second.</summary>
    public float forwardSpeed = 3f;
    public float reverseSpeed = 2f;

    /// <summary>Sideways acceleration allowed in arcs, m/s².</summary>
    public float lateralAcceleration = 1.2f;

    /// <summary>Deceleration planned for the stops, m/s²; the brakes manage several times this.</summary>
    public float stopDeceleration = 0.9f;

    /// <summary>Speed kept over the last centimetres so the car does not stall short of its mark, m/s.</summary>
    public float finalCreep = 0.3f;

    /// <summary>A piece counts as driven this close to its end, metres.</summary>
    public float arriveTolerance = 0.03f;

    public float lookAheadMin = 1.1f;
    public float lookAheadPerSpeed = 0.45f;

    /// <summary>Lateral error and heading error beyond which the drive is abandoned, metres and radians.</summary>
    public float offPathDistance = 0.5f;
    public float offPathHeading = 0.45f;

    private DrivePath? path;
    private int piece;
    private int nearest;
    private float integral;
    private bool stopping;
    private float wheelbase = 2.6f;
    private float maxSteer = 0.6f;

    public int Piece => piece;

    /// <summary>The point of the drive nearest the car.</summary>
    public int Nearest => nearest;

    /// <summary>Metres driven along the current piece so far.</summary>
    public float Progress => path == null ? 0f : path.Travelled(nearest) - path.Travelled(path.PieceStart(piece));

    public float LateralError { get; private set; }

    /// <summary>The largest lateral error since the drive began, metres.</summary>
    public float MaxLateralError { get; private set; }

    /// <summary>Pure pursuit (true) or the curvature law with feed-forward (false).</summary>
    public bool usePursuit;

    /// <summary>Gains of the curvature law: per metre of lateral error (1/m²) and per radian of heading error (1/m).</summary>
    public float lateralGain = 2f;
    public float headingGain = 3f;

    /// <summary>How far ahead (metres) the path's curvature is taken, for the few hundredths of a second the car takes to answer.</summary>
    public float curvaturePreview = 0.15f;

    public float HeadingError { get; private set; }

    public void Start(DrivePath drive, CarBody car)
    {
        path = drive;
        piece = 0;
        nearest = 0;
        integral = 0f;
        stopping = false;
        MaxLateralError = 0f;
        wheelbase = car.Wheelbase;
        maxSteer = car.MaxSteerDegrees * Mathf.DEG_TO_RAD;
    }

    /// <summary>One control step at the car's rear-axle pose and forward speed (m/s, negative backwards).</summary>
    public TrackState Step(GroundPose car, float speed, float dt, out DriveCommand command)
    {
        command = default;
        DrivePath? p = path;
        if (p == null || p.Count < 2)
        {
            command.Brake = 1f;
            return TrackState.ARRIVED;
        }
        int first = p.PieceStart(piece);
        int last = p.PieceEnd(piece);
        int dir = p.Direction(first);
        command.Direction = dir;
        float travel = dir * speed;

        nearest = Math.Clamp(nearest, first, last);
        FindNearest(p, car, first, last);
        GroundPose on = p.Pose(nearest);
        Vector2 offset = car.Position - on.Position;
        Vector2 tangent = on.Forward * dir;
        float along = Vector2.Dot(offset, tangent);
        float remaining = p.Travelled(last) - (p.Travelled(nearest) + along);
        LateralError = Vector2.Dot(offset, on.Right);
        HeadingError = Angles.Wrap(car.Yaw - on.Yaw);
        if (MathF.Abs(LateralError) > offPathDistance || MathF.Abs(HeadingError) > offPathHeading)
        {
            command.Brake = 1f;
            return TrackState.OFF_PATH;
        }

        MaxLateralError = MathF.Max(MaxLateralError, MathF.Abs(LateralError));
        command.Steer = usePursuit ? SteerFor(p, car, first, last, dir, MathF.Abs(travel), remaining) : SteerByFeedback(p, dir, last);

        if (remaining <= arriveTolerance)
        {
            stopping = true;
        }
        if (stopping)
        {
            command.Brake = 1f;
            integral = 0f;
            if (MathF.Abs(speed) < 0.03f)
            {
                if (piece + 1 >= p.PieceCount)
                {
                    return TrackState.ARRIVED;
                }
                piece++;
                nearest = p.PieceStart(piece);
                stopping = false;
            }
            return TrackState.DRIVING;
        }

        float target = TargetSpeed(p, dir, remaining);
        float error = target - travel;
        integral = Math.Clamp(integral + 0.6f * error * dt, -0.4f, 0.5f);
        float u = 0.7f * error + integral;
        if (u >= 0f)
        {
            command.Throttle = MathF.Min(u, 1f);
        }
        else
        {
            command.Brake = MathF.Min(-u * 1.5f, 1f);
        }
        return TrackState.DRIVING;
    }

    private void FindNearest(DrivePath p, GroundPose car, int first, int last)
    {
        float best = float.MaxValue;
        int bestIndex = nearest;
        int from = Math.Max(first, nearest - 5);
        int to = Math.Min(last, nearest + 40);
        for (int i = from; i <= to; i++)
        {
            float d = Vector2.DistanceSquared(p.Pose(i).Position, car.Position);
            if (d < best)
            {
                best = d;
                bestIndex = i;
            }
        }
        nearest = bestIndex;
    }

    private float SteerFor(DrivePath p, GroundPose car, int first, int last, int dir, float speed, float remaining)
    {
        float lookAhead = lookAheadMin + lookAheadPerSpeed * speed;
        float wanted = p.Travelled(nearest) + lookAhead;
        Vector2 aim;
        if (wanted >= p.Travelled(last))
        {
            // Past the end of the piece the aim runs on along its last heading.
            GroundPose end = p.Pose(last);
            aim = end.Position + end.Forward * (dir * (wanted - p.Travelled(last)));
        }
        else
        {
            int i = nearest;
            while (i < last && p.Travelled(i) < wanted)
            {
                i++;
            }
            aim = p.Pose(i).Position;
        }
        Vector2 travelAhead = car.Forward * dir;
        Vector2 travelRight = car.Right * dir;
        Vector2 d = aim - car.Position;
        float ahead = Vector2.Dot(d, travelAhead);
        float side = Vector2.Dot(d, travelRight);
        float distSq = MathF.Max(ahead * ahead + side * side, 0.04f);
        float travelCurvature = 2f * side / distSq;
        if (ahead < 0f)
        {
            // Aim behind the car: turn fully toward it rather than through the arc's far side.
            travelCurvature = MathF.Sign(side) * 1e3f;
        }
        float curvature = dir * travelCurvature;
        float angle = MathF.Atan(curvature * wheelbase);
        return Math.Clamp(angle / maxSteer, -1f, 1f);
    }

    /// <summary>
    /// The curvature law about the rear axle, in the frame of the way the car moves: the path's own
    /// curvature, corrected by the heading error and the lateral error (a critically damped pull back
    /// onto the path over a few metres). The rear axle's motion is the same ahead and backwards, so
    /// one law serves both.
    /// </summary>
    private float SteerByFeedback(DrivePath p, int dir, int last)
    {
        int ahead = nearest;
        float preview = p.Travelled(nearest) + curvaturePreview;
        while (ahead < last && p.Travelled(ahead) < preview)
        {
            ahead++;
        }
        float pathCurvature = dir * p.Curvature(ahead);
        float e = dir * LateralError;
        float theta = HeadingError;
        float sinc = MathF.Abs(theta) < 1e-3f ? 1f : MathF.Sin(theta) / theta;
        float denominator = MathF.Max(1f - pathCurvature * e, 0.2f);
        float travelCurvature = pathCurvature * MathF.Cos(theta) / denominator - headingGain * theta - lateralGain * e * sinc;
        float angle = MathF.Atan(dir * travelCurvature * wheelbase);
        return Math.Clamp(angle / maxSteer, -1f, 1f);
    }

    private float TargetSpeed(DrivePath p, int dir, float remaining)
    {
        float cruise = dir > 0 ? forwardSpeed : reverseSpeed;
        // The tightest arc within the next two metres sets the pace.
        float tight = 0f;
        float cap = cruise;
        int last = p.PieceEnd(piece);
        for (int i = nearest; i <= last && p.Travelled(i) - p.Travelled(nearest) < 2f; i += 2)
        {
            tight = MathF.Max(tight, MathF.Abs(p.Curvature(i)));
            cap = MathF.Min(cap, p.SpeedCap(i));
        }
        float v = tight > 1e-3f ? MathF.Min(cap, MathF.Sqrt(lateralAcceleration / tight)) : cap;
        float stop = finalCreep + MathF.Sqrt(2f * stopDeceleration * MathF.Max(remaining - arriveTolerance, 0f));
        return MathF.Min(v, stop);
    }
}
