namespace Vela;

/// <summary>Shows a player-panel row's plate only while the row has a car, so a two-car race lists two rows.</summary>
public sealed class PanelRowShown : Behaviour
{
    public CarPanelGUI? row;

    public SceneObject? plate;

    public void Set(CarPanelGUI gui, SceneObject shown)
    {
        row = gui;
        plate = shown;
        shown.SetActive(false);
    }

    protected override void OnFrame()
    {
        bool hasCar = row.IsAlive() && row!.car.IsAlive();
        if (plate.IsAlive() && plate!.ActiveSelf != hasCar)
        {
            plate.SetActive(hasCar);
        }
    }
}
