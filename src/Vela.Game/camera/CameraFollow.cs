namespace Vela;

/// <summary>
/// The chase and orbit views' follow: a first-order lag of the camera's position and Euler angles
/// behind a moving goal, integrated exactly for a goal that moves at a steady rate over the frame.
/// A goal moving at speed v is trailed by v / rate whatever the frame rate (a plain
/// exp(-rate·dt) blend trails by v·dt·e/(1 - e), which shrinks at higher frame rates).
/// A plain struct held by its view: no allocation, no tween.
/// </summary>
internal struct CameraFollow
{
    /// <summary>
    /// Follow rate for a view's "follow speed" in seconds: an ease-out glide of that length starts by
    /// closing 2·dt/seconds of the gap a frame, so the views keep the feel their settings were tuned for.
    /// </summary>
    public static float RateFor(float followSeconds) => followSeconds > 0f ? 2f / followSeconds : float.PositiveInfinity;

    private Vector3 lastGoal;
    private Vector3 lastGoalAngles;
    private bool hasGoal;

    /// <summary>The followed position, before any pull-in: the spring keeps its own state, not the camera's.</summary>
    public Vector3 Position;

    /// <summary>The followed Euler angles, degrees.</summary>
    public Vector3 Angles;

    /// <summary>Starts from the camera's pose; the first goal seen counts as standing still.</summary>
    public void Begin(Vector3 position, Vector3 angles)
    {
        Position = position;
        Angles = angles;
        hasGoal = false;
    }

    /// <summary>Moves <paramref name="dt"/> seconds towards the goal at <paramref name="rate"/> per second.</summary>
    public void Step(Vector3 goal, Vector3 goalAngles, float rate, float dt)
    {
        if (!hasGoal)
        {
            lastGoal = goal;
            lastGoalAngles = goalAngles;
            hasGoal = true;
        }
        if (!float.IsFinite(rate))
        {
            Position = goal;
            Angles = goalAngles;
        }
        else if (dt > 0f)
        {
            // The lag L = goal - position obeys dL/dt = goalVelocity - rate·L. With the goal moving
            // by g over the frame at a steady rate: L' = L·e + g·(1 - e)/(rate·dt), e = exp(-rate·dt).
            float x = rate * dt;
            float keep = MathF.Exp(-x);
            float carry = x > 1e-5f ? (1f - keep) / x : 1f - 0.5f * x;
            Vector3 lag = (lastGoal - Position) * keep + (goal - lastGoal) * carry;
            Position = goal - lag;
            Angles = new Vector3(
                AngleStep(Angles.X, lastGoalAngles.X, goalAngles.X, keep, carry),
                AngleStep(Angles.Y, lastGoalAngles.Y, goalAngles.Y, keep, carry),
                AngleStep(Angles.Z, lastGoalAngles.Z, goalAngles.Z, keep, carry));
        }
        // With no time passed the camera stays and the goal's move becomes lag, caught up later.
        lastGoal = goal;
        lastGoalAngles = goalAngles;
    }

    /// <summary>The same lag on one angle, each difference taken the short way round.</summary>
    private static float AngleStep(float angle, float lastGoal, float goal, float keep, float carry)
    {
        float lag = Mathf.DeltaAngle(angle, lastGoal) * keep + Mathf.DeltaAngle(lastGoal, goal) * carry;
        return Mathf.Repeat(goal - lag, 360f);
    }
}
