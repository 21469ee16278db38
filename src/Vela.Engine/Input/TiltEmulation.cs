namespace Vela.Engine.Input;

/// <summary>Settings of the emulated tilt.</summary>
public sealed class TiltEmulation
{
    public IReadOnlyList<Key> LeftKeys { get; set; } = [Key.A, Key.LEFT];

    public IReadOnlyList<Key> RightKeys { get; set; } = [Key.D, Key.RIGHT];

    /// <summary>How fast x moves towards the aim, in units per second (unscaled time).</summary>
    public float Rate { get; set; } = 2f;

    public bool UseGamepad { get; set; } = true;

    public float StickDeadZone { get; set; } = 0.15f;
}
