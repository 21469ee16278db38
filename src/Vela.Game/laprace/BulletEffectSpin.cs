namespace Vela;

/// <summary>
/// A burst of yaw: for <see cref="rotationTime"/> seconds of physics steps the hit car's spin about
/// its up axis is pushed by <see cref="impact"/>, then the bullet explodes. The spin is held to
/// <see cref="MAX_SPIN_RATE"/>, as a body's turn rate is capped, so the car turns round rather
/// than being thrown out of the world.
/// </summary>
public class BulletEffectSpin : BulletEffect
{
    /// <summary>Radians per second.</summary>
    public const float MAX_SPIN_RATE = 7f;

    public float impact = 5000f;

    /// <summary>Seconds of physics steps the spin lasts.</summary>
    public float rotationTime = 0.5f;

    public SceneObject? car;

    /// <summary>Physics steps the car has been spun (for the tests and the effects).</summary>
    public int SpunSteps { get; private set; }

    public override void Hit(SceneObject car)
    {
        this.car = car;
    }

    protected override void OnFixedStep()
    {
        if (!car.IsAlive() || Finished)
        {
            return;
        }
        if (rotationTime > 0f)
        {
            if (car!.GetComponent<RigidBody>() is { } body)
            {
                Vector3 up = car.Transform.Up;
                Vector3 w = body.AngularVelocity;
                float about = Vector3.Dot(w, up);
                float spun = Math.Clamp(about + impact, -MAX_SPIN_RATE, MAX_SPIN_RATE);
                body.AngularVelocity = w + up * (spun - about);
            }
            rotationTime -= Clock.FIXED_STEP;
            SpunSteps++;
        }
        else
        {
            PreFinish();
        }
    }

    public override void Finish()
    {
        Explode();
        base.Finish();
    }
}
