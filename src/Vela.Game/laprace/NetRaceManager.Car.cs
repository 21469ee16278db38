/*
 * Creates the player's networked car at its published start place, then connects it to the driving
 * session, camera, HUD and weapons. The driving controls are built here but stay hidden until
 * StartDriving shows them and sets a flag, which PutInDrive uses up to select D. StopDriving takes
 * control away again, and the weapon buttons pass their requests to the local car's WeaponManager.
 */
using System.Globalization;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

// The local car: created through the service, handed to the session, the HUD and the weapons.
public partial class NetRaceManager
{
    public void CreateLocalCar()
    {
        // Actor 0 stands for the local player. Unset properties read as place 0 and car 1, so a
        // car can still be created without them.
        int spawn = LapRaceProperties.SpawnOf(0);
        int number = LapRaceProperties.CarNumberOf(0);
        if (spawnPoints.Length == 0)
        {
            Log.Error("The lap race has no spawn points");
            return;
        }
        if (spawn < 0 || spawn >= spawnPoints.Length)
        {
            Log.Error($"Spawn {spawn} is not one of the {spawnPoints.Length} start places; starting at the first");
            spawn = 0;
        }
        Transform place = spawnPoints[spawn];
        string path = LapRaceResources.CAR_PREFIX + number.ToString(CultureInfo.InvariantCulture);
        SceneObject? car = NetworkSession.Current.Instantiate(path, place.Position, place.Rotation, 0, null, RemoteCallAccess.OWNER_AND_MASTER);
        if (car == null)
        {
            Log.Error($"Could not create the car '{path}' for the lap race");
            return;
        }
        localCar = car.GetComponent<CarRaceControl>();
        if (localCar != null)
        {
            // Until the race works out a position, the car holds its grid place counted from 1:
            // spawn 2 gives position 3.
            localCar.currentPosition = spawn + 1;
        }

        Session.controlsParent = controlsParent;
        // Stops at the shorter of the two arrays; session templates beyond that keep their own
        // values. The copy precedes CreateControls so that the session already holds the race's
        // templates.
        for (int i = 0; i < controlTemplates.Length && i < Session.controlTemplates.Length; i++)
        {
            Session.controlTemplates[i] = controlTemplates[i];
        }
        Session.CreateControls();
        SetShown(Session.Input, false);
        Session.AdoptCar(car, headLights: false);
        // Keeps the camera already set here when the session has none.
        cameraControl = Session.Camera ?? cameraControl;
        if (cameraControl.IsAlive())
        {
            cameraControl!.target = car.Transform;
        }

        if (car.GetComponent<CarGUI>() is { } gui)
        {
            // The HUD texts are assigned before the component is enabled, so it has them from its
            // first enabled frame.
            gui.lapGUI = lapGUI;
            gui.positionGUI = positionGUI;
            gui.speedGUI = speedGUI;
            gui.messagesGUI = messagesGUI;
            gui.Enabled = true;
            gui.SendColor(Color.black);
        }
        if (car.GetComponent<WeaponManager>() is { } weapons)
        {
            weapons.weaponImageGUI = weaponImageGUI;
            weapons.weaponTextGUI = weaponTextGUI;
            // Passing true includes weapons on inactive objects, so one that is switched on later
            // is marked as local too.
            foreach (Weapon w in car.GetComponentsInChildren<Weapon>(true))
            {
                w.local = true;
            }
        }
    }

    /// <summary>
    /// The driver's controls come up when the race starts and go into D a frame later: controls
    /// that come up start in P in their first frame.
    /// </summary>
    private void StartDriving()
    {
        SetShown(Session.Input, true);
        driveNextFrame = true;
    }

    private void PutInDrive()
    {
        // Does nothing unless StartDriving has set the flag, and clears it on use, so D is
        // selected once per start and later gear changes by the driver stand.
        if (!driveNextFrame)
        {
            return;
        }
        driveNextFrame = false;
        Session.SetGear((int)VehicleMobileInput.Transmission.D);
    }

    /// <summary>A finished car gets no more input: controls down, in N, handbrake on.</summary>
    private void StopDriving()
    {
        if (Session.Input.IsAlive())
        {
            // Clears the input while the controls are still shown, before they are hidden.
            Session.Input!.Reset();
        }
        SetShown(Session.Input, false);
        Session.SetGear((int)VehicleMobileInput.Transmission.N);
        if (localCar.IsAlive() && localCar!.GetComponent<VehiclePhysics>() is { } physics)
        {
            physics.HandbrakeInput = 1f;
        }
    }

    /// <summary>The on-screen fire button.</summary>
    public void Fire() => LocalWeapons?.RequestFire();

    /// <summary>The on-screen weapon button.</summary>
    public void NextWeapon() => LocalWeapons?.RequestCycle();

    public WeaponManager? LocalWeapons => localCar.IsAlive() ? localCar!.GetComponent<WeaponManager>() : null;
}
