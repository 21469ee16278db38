using System.Globalization;
using Vela.Network;

namespace Vela;

/// <summary>
/// The weapons of a lap-race car, the selected one's icon and ammunition on the HUD, and firing:
/// the fire key, gamepad button or on-screen button sends the selected weapon's bullet through the
/// service (so every player sees it) when its cooldown has run out and it has a round left; the
/// cycle key or button selects the next weapon. Enabled on the local car when the race starts.
/// </summary>
public partial class WeaponManager : Behaviour
{
    public Weapon[] weapons = [];

    public Image? weaponImageGUI;

    public Text? weaponTextGUI;

    public int weaponSelectedIndex;

    public Weapon? weaponSelected;

    private NetworkView? view;

    /// <summary>This device drives the car (its owner, or any car outside a room).</summary>
    public bool IsOwnCar
    {
        get
        {
            view = view.IsAlive() ? view : SceneObject.GetComponentInParent<NetworkView>(true);
            return view == null || view.IsMine;
        }
    }

    protected override void OnFirstFrame()
    {
        weapons = SceneObject.GetComponentsInChildren<Weapon>(false);
        int selected = 0;
        for (int i = 0; i < weapons.Length; i++)
        {
            weapons[i].currentAmmo = Weapon.START_AMMO;
            if (weapons[i].order == 1)
            {
                selected = i;
            }
        }
        Select(selected);
        if (weaponImageGUI.IsAlive())
        {
            weaponImageGUI!.Enabled = true;
        }
        if (weaponTextGUI.IsAlive())
        {
            weaponTextGUI!.Enabled = true;
        }
    }

    public void Select(int index)
    {
        if (index < 0 || index >= weapons.Length)
        {
            return;
        }
        if (weaponSelected.IsAlive())
        {
            weaponSelected!.isSelected = false;
        }
        weaponSelectedIndex = index;
        weaponSelected = weapons[index];
        weaponSelected.isSelected = true;
        if (weaponImageGUI.IsAlive())
        {
            weaponImageGUI!.Sprite = weaponSelected.sprite;
        }
        UpdateAmmo();
    }

    /// <summary>The weapons whose scene object is named <paramref name="weaponName"/>, or all when none is given; a negative amount fills up.</summary>
    public void Refill(string? weaponName, int ammount)
    {
        foreach (Weapon w in weapons)
        {
            if (string.IsNullOrEmpty(weaponName) || w.Name == weaponName)
            {
                w.Refill(ammount);
            }
        }
        UpdateAmmo();
    }

    public void UpdateAmmo()
    {
        if (weaponTextGUI.IsAlive() && weaponSelected.IsAlive())
        {
            weaponTextGUI!.Value = AmmoText(weaponSelected!.currentAmmo);
        }
    }

    private static readonly string[] smallNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The count in decimal digits; the common ones come from a table, so the HUD allocates nothing.</summary>
    public static string AmmoText(int ammo) =>
        ammo >= 0 && ammo < smallNumbers.Length ? smallNumbers[ammo] : ammo.ToString(CultureInfo.InvariantCulture);
}
