namespace Vela;

/// <summary>
/// The keys and gamepad buttons of a driving screen beside the pedals and steering: the gear
/// selector (a key naming a gear wins over a step in the same frame) and the view. Only while the
/// driving screen and its controls are up, and not while the game is paused.
/// </summary>
public class DrivingKeys : Behaviour
{
    public DrivingSession? session;

    /// <summary>The pause menu, where the mode has one.</summary>
    public GamePause? pause;

    /// <summary>Set to drive this screen with bindings of its own; by default the player's, as the options change them.</summary>
    public GearKeyBindings? bindings;

    protected override void OnFrame()
    {
        GearKeyBindings bindings = this.bindings ?? GearKeyBindings.Current;
        if (session == null || !session.AcceptsDriverKeys || (pause.IsAlive() && pause!.IsPaused))
        {
            return;
        }
        if (Keys.AnyPressed(bindings.view) || Gamepads.AnyPressed(bindings.padView))
        {
            session.Camera?.ChangeView();
        }
        int gear = session.Gear;
        int wanted = gear;
        if (Keys.AnyPressed(bindings.gearDown) || Gamepads.AnyPressed(bindings.padGearDown))
        {
            wanted--;
        }
        if (Keys.AnyPressed(bindings.gearUp) || Gamepads.AnyPressed(bindings.padGearUp))
        {
            wanted++;
        }
        for (int g = (int)VehicleMobileInput.Transmission.P; g <= (int)VehicleMobileInput.Transmission.D; g++)
        {
            if (Keys.AnyPressed(bindings.KeysOf(g)) || Gamepads.AnyPressed(bindings.PadOf(g)))
            {
                wanted = g;
            }
        }
        wanted = Math.Clamp(wanted, (int)VehicleMobileInput.Transmission.P, (int)VehicleMobileInput.Transmission.D);
        if (wanted != gear)
        {
            session.SetGear(wanted);
        }
    }
}
