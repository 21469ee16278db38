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
