namespace Vela;

/// <summary>
/// Multiplies the affected car's top forward speed by <see cref="maxSpeedMultiplier"/> for
/// <see cref="lifetime"/> seconds of physics steps. When the pick-up's copy goes before its time
/// (its creator's copy ended and took every copy with it), the rest of the time runs on the car.
/// </summary>
public class CollectableEffectMaxSpeed : CollectableEffect
{
    public float maxSpeedMultiplier = 1f;

    public float lifetime = 5f;

    public SceneObject? car;

    public float oldMaxSpeed;

    private bool restored;

    public override CollectableType GetCollectableType() => CollectableType.PowerUp;

    public override void Hit(SceneObject car)
    {
        if (car.GetComponent<VehiclePhysics>() is not { } physics)
        {
            return;
        }
        this.car = car;
        oldMaxSpeed = physics.maxSpeedForward;
        physics.maxSpeedForward = maxSpeedMultiplier * oldMaxSpeed;
    }

    protected override void OnFixedStep()
    {
        if (!car.IsAlive() || restored)
        {
            return;
        }
        lifetime -= Clock.FIXED_STEP;
        if (lifetime <= 0f)
        {
            Restore();
            PreFinish();
        }
    }

    protected override void OnDestroyed()
    {
        if (car.IsAlive() && !restored && lifetime > 0f)
        {
            SpeedLimitTimer timer = car!.AddComponent<SpeedLimitTimer>();
            timer.secondsLeft = lifetime;
            timer.restoreTo = oldMaxSpeed;
            restored = true;
        }
    }

    private void Restore()
    {
        restored = true;
        if (car.IsAlive() && car!.GetComponent<VehiclePhysics>() is { } physics)
        {
            physics.maxSpeedForward = oldMaxSpeed;
        }
    }
}

/// <summary>The rest of a speed pick-up's time, on the car, after the pick-up itself went.</summary>
public class SpeedLimitTimer : Behaviour
{
    public float secondsLeft;
    public float restoreTo;

    protected override void OnFixedStep()
    {
        secondsLeft -= Clock.FIXED_STEP;
        if (secondsLeft <= 0f)
        {
            if (GetComponent<VehiclePhysics>() is { } physics)
            {
                physics.maxSpeedForward = restoreTo;
            }
            SceneObject.Destroy(this);
        }
    }
}
