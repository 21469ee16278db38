namespace Vela;

/// <summary>The lap race's input component: reads input when controllable and applies it every fixed step.</summary>
public class CarInput : Behaviour
{
    public VehiclePhysics? car;

    public float Steer { get; set; }

    public float Accell { get; set; }

    public float Handbrake { get; set; }

    public bool controlable;

    public virtual void GetInput()
    {
    }

    public virtual void ApplyInput()
    {
    }

    protected override void OnFirstFrame()
    {
        car = GetComponent<VehiclePhysics>();
    }

    protected override void OnFixedStep()
    {
        if (controlable)
        {
            GetInput();
        }
        ApplyInput();
    }
}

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
