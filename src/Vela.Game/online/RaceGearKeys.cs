namespace Vela;

/// <summary>
/// The gear keys of the online race, the same bindings as the single-player game: Q / E step towards
/// P / D, 1-4 select P, R, N, D; the gamepad's bumpers step. Only while the driving controls are up.
/// </summary>
public class RaceGearKeys : Behaviour
{
    public NetRaceManager1? manager;

    private GearKeyBindings bindings = new();
    private int gear;

    protected override void OnCreated() => bindings = GearKeyBindings.Load(new ProfileBindingStore());

    protected override void OnFrame()
    {
        if (!manager.IsAlive() || manager!.transmissionConfig.transmissionSlider is not { } slider || !slider.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        gear = (int)slider.Value;
        int chosen = gear;
        for (int i = 0; i < 4; i++)
        {
            if (Keys.AnyPressed(bindings.KeysOf(i)))
            {
                chosen = i;
            }
        }
        if (Keys.AnyPressed(bindings.gearDown) || Gamepads.AnyPressed(bindings.padGearDown))
        {
            chosen = Math.Max(0, chosen - 1);
        }
        if (Keys.AnyPressed(bindings.gearUp) || Gamepads.AnyPressed(bindings.padGearUp))
        {
            chosen = Math.Min(3, chosen + 1);
        }
        if (chosen != gear)
        {
            manager.SetCurrenttransmissionType(chosen);
        }
    }
}
