namespace Vela;

/// <summary>The lap race's input on a car driven by the mobile controls: it only makes sure the handbrake never stays on.</summary>
public class CarMobileInput : CarInput
{
    public VehiclePhysics? target;

    public float Brake { get; set; }

    public int TransmissionInput { get; set; }

    protected override void OnEnabled()
    {
        if (target == null)
        {
            target = GetComponent<VehiclePhysics>();
        }
    }

    public override void GetInput()
    {
    }

    public override void ApplyInput()
    {
        if (target == null || target.IsDestroyed)
        {
            target = GetComponent<VehiclePhysics>();
            return;
        }
        Handbrake = 0f;
        target.HandbrakeInput = 0f;
    }
}
