namespace Vela.Levels;

/// <summary>Outer size of a car body on the ground, metres; long cars get the end-point extension.</summary>
public readonly record struct CarSize(float Length, float Width, bool IsLong)
{
    public override string ToString() => FormattableString.Invariant($"{Length:0.0#} x {Width:0.0#} m");
}
