namespace Vela;

/// <summary>What the lobby shows of a car: its name and icon.</summary>
public class CarConfig : Behaviour
{
    public string CarName = "Car";

    public Sprite? CarIcon;
}
