namespace Vela;

/// <summary>One weapon of a lap-race car: its bullet, cooldown, ammunition and icon.</summary>
public class Weapon : Behaviour
{
    public const int START_AMMO = 10;

    public int order = 1;

    /// <summary>The bullet template; it is created through the service under "Bullets/" and its name.</summary>
    public Bullet? bullet;

    /// <summary>Seconds between shots.</summary>
    public float cooldown = 0.5f;

    /// <summary>The limit refills stop at.</summary>
    public int maxAmmo = 10;

    public Sprite? sprite;

    public int currentAmmo;

    public bool local;

    public bool isSelected;

    public WeaponManager? weaponManager;

    /// <summary>Seconds until the next shot may go; 0 or less: ready.</summary>
    public float currentTime;

    public bool Ready => currentTime <= 0f && currentAmmo > 0;

    protected override void OnFirstFrame()
    {
        weaponManager = SceneObject.GetComponentInParent<WeaponManager>(true);
    }

    protected override void OnFrame()
    {
        if (weaponManager.IsAlive() && weaponManager!.IsOwnCar)
        {
            currentTime -= Clock.DeltaTime;
        }
    }

    /// <summary>A negative amount fills up to <see cref="maxAmmo"/>; otherwise adds, never past it.</summary>
    public void Refill(int amount)
    {
        currentAmmo = amount < 0 ? maxAmmo : Math.Min(maxAmmo, currentAmmo + amount);
    }
}
