namespace Vela;

/// <summary>A backwards shove of <see cref="impact"/> (an impulse, N·s) against the hit car's heading.</summary>
public class BulletEffectSlowDown : BulletEffect
{
    public float impact = 5000f;

    public override void Hit(SceneObject car)
    {
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.AddForce(-car.Transform.Forward * impact, ForceKind.IMPULSE);
        }
        PreFinish();
    }

    public override void Finish()
    {
        Explode();
        base.Finish();
    }
}
