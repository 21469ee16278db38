/*
 * Registers factories for the lap race's resources and holds the methods that assemble them from
 * components. Register stores delegates, so a car, bullet or pick-up is built by its Build method
 * only when its key is asked for. BuildCar in turn loads the bullets and weapon icons by key
 * through AddWeapon, so those keys must be registered before a car is built. The names in the
 * constants tie it together, since the same string forms the resource key, the template's name
 * and, for pick-ups, the case that is chosen.
 */
using System.Globalization;
using Vela.Network;

namespace Vela;

/// <summary>
/// The lap race's content: the "Car" + number templates (the garage's cars with the race parts),
/// the bullets under "Bullets/", the pick-ups under "Collectable/", the "Explosion", the car icons
/// "icon" + number, the weapon icons, and the lobby and circuit scenes. Registered after the car
/// catalogue and the online content.
/// </summary>
public static class LapRaceContent
{
    /// <summary>
    /// The two weapon names each key both a bullet template and an icon, and AddWeapon looks up
    /// both from the one string, so the pair must be registered under the same name.
    /// </summary>
    public const string SLOW_SHOT = "SlowShot";
    public const string SPIN_MINE = "SpinMine";
    public const string AMMO = "AmmoBox";
    public const string SLOW_ALL = "SlowOthers";
    public const string BOOST = "Boost";

    public static void Register()
    {
        LapRaceLayers.Apply();
        ResourceStore.Register(LapRaceResources.EXPLOSION, BuildExplosion);
        ResourceStore.Register(WeaponManager.BULLET_FOLDER + "/" + SLOW_SHOT, () => BuildBullet(SLOW_SHOT, BulletType.Ranged));
        ResourceStore.Register(WeaponManager.BULLET_FOLDER + "/" + SPIN_MINE, () => BuildBullet(SPIN_MINE, BulletType.Fixed));
        ResourceStore.Register(CollectableSpawn.FOLDER + "/" + AMMO, () => BuildPickup(AMMO));
        ResourceStore.Register(CollectableSpawn.FOLDER + "/" + SLOW_ALL, () => BuildPickup(SLOW_ALL));
        ResourceStore.Register(CollectableSpawn.FOLDER + "/" + BOOST, () => BuildPickup(BOOST));
        ResourceStore.Register("WeaponIcons/" + SLOW_SHOT, () => LapRaceIcons.SlowShot());
        ResourceStore.Register("WeaponIcons/" + SPIN_MINE, () => LapRaceIcons.SpinMine());
        // Numbers start at 1: 14 sheets give numbers 1 to 14, with CarCount as the last valid one.
        // They follow the order of the sheets, so reordering the catalogue changes which car a
        // number means. Both sheet and number are declared inside the loop, so each delegate keeps
        // its own pair.
        for (int i = 0; i < CarCatalogue.Sheets.Count; i++)
        {
            CarSheet sheet = CarCatalogue.Sheets[i];
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            ResourceStore.Register(LapRaceResources.CAR_PREFIX + number, () => BuildCar(sheet, LapRaceResources.CAR_PREFIX + number));
            ResourceStore.Register(CarGUI.ICON_PREFIX + number, () => CarIcon.Paint(sheet));
        }
        LapRaceScenes.Register();
    }

    /// <summary>The number of lap-race cars: one per garage car, "Car1" first.</summary>
    public static int CarCount => CarCatalogue.Sheets.Count;

    /// <summary>A garage car with the race parts: network view (car ticks and progress), progress, HUD, weapons, hit detector.</summary>
    public static SceneObject BuildCar(CarSheet sheet, string name)
    {
        SceneObject car = CarBuilder.Build(sheet);
        car.Name = name;
        car.Tag = LapRaceLayers.PLAYER_TAG;
        NetworkCar networkCar = car.AddComponent<NetworkCar>();
        CarRaceControl progress = car.AddComponent<CarRaceControl>();
        CarGUI gui = car.AddComponent<CarGUI>();
        // The HUD, the input and, below, the weapons are attached switched off, so a freshly built
        // car does not respond to the player until other code enables them.
        gui.Enabled = false;
        CarInput input = car.AddComponent<CarInput>();
        input.Enabled = false;
        WeaponManager weapons = car.AddComponent<WeaponManager>();
        weapons.Enabled = false;
        car.AddComponent<LapRaceCarLook>();
        NetworkView view = car.AddComponent<NetworkView>();
        // Lists the components the view watches; another component whose state must travel over
        // the network has to be added to this array.
        view.observed = [networkCar, progress];

        AddWeapon(car, SLOW_SHOT, order: 1, cooldown: 0.6f, maxAmmo: 10);
        AddWeapon(car, SPIN_MINE, order: 2, cooldown: 2f, maxAmmo: 5);
        // Looks among the car's direct children only. Where there is no "Detector", the clean-up
        // is skipped and Damage goes on the car itself; otherwise Damage sits on the same object
        // as the box that is kept.
        Transform? detector = car.Transform.Children.FirstOrDefault(t => t.Name == "Detector");
        if (detector != null)
        {
            // The parking contact shape hugs each tyre and mirror; a hit needs only the body's box,
            // and every trigger box costs each physics step against every other.
            CollidersDetector? contacts = car.GetComponent<CollidersDetector>();
            foreach (BoxCollider box in detector.SceneObject.GetComponents<BoxCollider>())
            {
                // Keeps just the box that CollidersDetector names as its centre. The comparison is
                // by reference, so it does not depend on the order or size of the boxes.
                if (contacts == null || box != contacts.centerCollider)
                {
                    SceneObject.DestroyNow(box);
                }
            }
        }
        (detector?.SceneObject ?? car).AddComponent<Damage>();
        return car;
    }

    /// <summary>
    /// Hangs the weapon on the car as a child object named after its bullet. A missing bullet
    /// template leaves w.bullet null instead of throwing, so a mistyped name shows up only when the
    /// weapon is used.
    /// </summary>
    private static void AddWeapon(SceneObject car, string bullet, int order, float cooldown, int maxAmmo)
    {
        var obj = new SceneObject(bullet, car.Transform) { Layer = car.Layer };
        Weapon w = obj.AddComponent<Weapon>();
        w.order = order;
        w.cooldown = cooldown;
        w.maxAmmo = maxAmmo;
        w.bullet = ResourceStore.Load<SceneObject>(WeaponManager.BULLET_FOLDER + "/" + bullet)?.GetComponent<Bullet>();
        w.sprite = ResourceStore.Load<Sprite>("WeaponIcons/" + bullet);
    }

    public static SceneObject BuildBullet(string name, BulletType type)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Layer = LapRaceLayers.BULLET;
        root.Tag = LapRaceLayers.BULLET_TAG;
        root.AddComponent<NetworkView>();
        Bullet bullet = root.AddComponent<Bullet>();
        bullet.type = type;
        BoxCollider trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        // The type decides the effect, trigger and look together. Anything other than Ranged is
        // built as a mine, so a new BulletType needs its own branch here.
        if (type == BulletType.Ranged)
        {
            root.AddComponent<BulletEffectSlowDown>();
            trigger.size = new Vector3(0.8f, 0.8f, 1.6f);
            r.mesh = MeshBuilder.Sphere(0.35f, 10, 6, new Color32(90, 190, 255, 255));
            r.sharedMaterial = new Material(ShaderKind.EMISSIVE, Color.white, "slow shot") { emission = 1.6f };
        }
        else
        {
            root.AddComponent<BulletEffectSpin>();
            // Set for the mine alone; a slow shot keeps the default lifetime of Bullet.
            bullet.lifetime = 25f;
            // Wider than the 0.6 m radius disc, so a car sets it off slightly before touching it.
            // With the centre at 0.3 the box spans -0.1 to 0.7 m about the root.
            trigger.size = new Vector3(1.6f, 0.8f, 1.6f);
            trigger.center = new Vector3(0f, 0.3f, 0f);
            r.mesh = MeshBuilder.Cylinder(0.6f, 0.18f, Axis.Y, 14, new Color32(230, 40, 40, 255));
            r.sharedMaterial = new Material(ShaderKind.EMISSIVE, Color.white, "spin mine") { emission = 1.2f };
        }
        return root;
    }

    public static SceneObject BuildPickup(string name)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Layer = LapRaceLayers.PICKUP;
        root.Tag = LapRaceLayers.COLLECTABLE_TAG;
        root.AddComponent<NetworkView>();
        BoxCollider trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Lifts the 2 m cube so that it stands on the root's origin, which CircuitBuilder's spawn
        // points put at ground level.
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(2f, 2f, 2f);
        // The visible shape is a child, so Spinner acts on its transform and leaves the trigger on
        // the root still.
        var look = new SceneObject("Look", root.Transform) { Layer = root.Layer };
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        look.AddComponent<Spinner>();
        MeshRenderer r = look.AddComponent<MeshRenderer>();
        Color32 colour;
        switch (name)
        {
            case AMMO:
                CollectableEffectAmmo ammo = root.AddComponent<CollectableEffectAmmo>();
                ammo.ammount = 3;
                colour = new Color32(250, 200, 40, 255);
                r.mesh = MeshBuilder.Box(new Vector3(1f, 1f, 1f), colour);
                break;
            case SLOW_ALL:
                CollectableEffectMaxSpeed slow = root.AddComponent<CollectableEffectMaxSpeed>();
                slow.executionTarget = CollectableEffect.ExecutionTarget.Enemy;
                slow.maxSpeedMultiplier = 0.5f;
                colour = new Color32(170, 80, 240, 255);
                r.mesh = MeshBuilder.Sphere(0.6f, 12, 8, colour);
                break;
            // Catches BOOST and any name not listed above, so a new pick-up without its own case
            // would quietly become a boost for the player.
            default:
                CollectableEffectMaxSpeed boost = root.AddComponent<CollectableEffectMaxSpeed>();
                boost.executionTarget = CollectableEffect.ExecutionTarget.Player;
                boost.maxSpeedMultiplier = 1.3f;
                colour = new Color32(60, 220, 110, 255);
                r.mesh = MeshBuilder.Cone(0.6f, 1.2f, Axis.Y, 12, colour);
                break;
        }
        r.sharedMaterial = new Material(ShaderKind.EMISSIVE, Color.white, "pick-up " + name) { emission = 1.1f };
        return root;
    }

    /// <summary>
    /// Unlike bullets and pick-ups, the explosion gets no NetworkView and no collider: it is only a
    /// look, and SelfDestruct with its 0.8 timeout is what ends it.
    /// </summary>
    public static SceneObject BuildExplosion()
    {
        SceneObject root = SceneObject.CreateTemplate(LapRaceResources.EXPLOSION);
        root.Layer = PhysicsLayers.MARKING;
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Sphere(1f, 12, 8, new Color32(255, 150, 40, 255));
        r.sharedMaterial = new Material(ShaderKind.EMISSIVE, Color.white, "explosion") { emission = 2f };
        root.AddComponent<ExplosionPuff>();
        root.AddComponent<SelfDestruct>().timeout = 0.8f;
        return root;
    }
}
