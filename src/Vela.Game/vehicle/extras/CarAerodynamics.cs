namespace Vela;

/// <summary>Air drag on the car: a quadratic part (air density 1.29) and a linear part of 15 N per m/s.</summary>
public class CarAerodynamics : Behaviour
{
    /// <summary>Drag coefficient.</summary>
    public float coeficient = 0.3f;

    /// <summary>Frontal area, square metres.</summary>
    public float frontalArea = 2f;

    public RigidBody? rb;

    private bool warned;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<RigidBody>();
    }

    protected override void OnFixedStep()
    {
        if (rb == null || rb.IsDestroyed)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"Car '{Name}' has no rigid body for its air drag");
            }
            return;
        }
        Vector3 v = rb.Velocity;
        float s = v.Length();
        float k = s * coeficient * frontalArea * 1.1f * 1.29f + 15f;
        rb.AddForce(-v * k);
        if (Log.IsDebugEnabled)
        {
            Log.Debug($"CarAerodynamics '{Name}': speed {s:0.00}");
        }
    }
}
