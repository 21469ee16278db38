namespace Vela;

/// <summary>Where the driver input takes its steering (and, for the keyboard mode, its pedals) from.</summary>
[Serializable]
public abstract class InputMode
{
    public virtual float GetSteerInput() => 0f;

    /// <summary>True when the mode supplies its own pedal values.</summary>
    public virtual bool UsesEngine() => false;

    public virtual float GetAcceleratorInput() => 0f;

    public virtual float GetBrakeInput() => 0f;

    public virtual float GetHandbrakeInput() => 0f;
}
