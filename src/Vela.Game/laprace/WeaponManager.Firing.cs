using Vela.Network;
using Vela.Net.Protocol;

namespace Vela;

// Firing and cycling on the local car.
public partial class WeaponManager
{
    public static readonly Key[] FIRE_KEYS = [Key.F, Key.ENTER];
    public static readonly Key[] CYCLE_KEYS = [Key.TAB, Key.G];
    public const GamepadButton PAD_FIRE = GamepadButton.A;
    public const GamepadButton PAD_CYCLE = GamepadButton.B;

    /// <summary>Metres ahead of the car's centre a ranged bullet starts, and behind it a mine is laid.</summary>
    public const float MUZZLE_AHEAD = 3.2f;
    public const float MINE_BEHIND = 3.4f;

    /// <summary>Folder of the bullet templates in the resource store.</summary>
    public const string BULLET_FOLDER = "Bullets";

    private bool fireRequested;
    private bool cycleRequested;

    /// <summary>Bullets this car has fired (for the HUD's tests and the bench).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The on-screen fire button: the shot goes in this frame's update.</summary>
    public void RequestFire() => fireRequested = true;

    public void RequestCycle() => cycleRequested = true;

    protected override void OnFrame()
    {
        if (!IsOwnCar)
        {
            return;
        }
        if (cycleRequested || Keys.AnyPressed(CYCLE_KEYS) || Gamepads.AnyPressed(PAD_CYCLE))
        {
            cycleRequested = false;
            Cycle();
        }
        if (fireRequested || Keys.AnyPressed(FIRE_KEYS) || Gamepads.AnyPressed(PAD_FIRE))
        {
            fireRequested = false;
            Fire();
        }
    }

    public void Cycle()
    {
        if (weapons.Length > 1)
        {
            Select((weaponSelectedIndex + 1) % weapons.Length);
        }
    }

    /// <summary>Fires the selected weapon: false while it cools down, without ammunition, or when the bullet cannot be created.</summary>
    public bool Fire()
    {
        Weapon? w = weaponSelected;
        if (!w.IsAlive() || !w!.Ready || w.bullet == null)
        {
            return false;
        }
        Transform car = Transform;
        bool laid = w.bullet.type == BulletType.Fixed;
        Vector3 position = car.Position + car.Forward * (laid ? -MINE_BEHIND : MUZZLE_AHEAD) + car.Up * (laid ? 0.25f : 0.7f);
        SceneObject? shot = NetworkSession.Current.Instantiate(BULLET_FOLDER + "/" + w.bullet.Name, position, car.Rotation, 0, null, RemoteCallAccess.ROOM);
        if (shot == null)
        {
            return false;
        }
        w.currentAmmo--;
        w.currentTime = w.cooldown;
        ShotsFired++;
        UpdateAmmo();
        return true;
    }
}
