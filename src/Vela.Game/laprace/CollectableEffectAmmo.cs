namespace Vela;

/// <summary>Refills the collector's weapon named as <see cref="weapon"/> (all weapons when none) by <see cref="ammount"/> rounds.</summary>
public class CollectableEffectAmmo : CollectableEffect
{
    public Weapon? weapon;

    public int ammount = 1;

    public override CollectableType GetCollectableType() => CollectableType.Ammo;

    public override void Hit(SceneObject car)
    {
        car.GetComponentInChildren<WeaponManager>(true)?.Refill(weapon != null ? weapon.Name : null, ammount);
        PreFinish();
    }
}
