namespace Vela.Autopilot;

/// <summary>
/// A short way between two poses for a car that may drive both ways: at most three pieces, each a
/// full-lock arc or a straight, each driven forward or backward. Lengths are signed (negative:
/// backwards); a piece's side is −1 left, 0 straight, +1 right.
/// </summary>
public struct CurveWord
{
    public float Length0, Length1, Length2;
    public sbyte Side0, Side1, Side2;
    public float Cost;

    public readonly float Length(int i) => i == 0 ? Length0 : i == 1 ? Length1 : Length2;

    public readonly int Side(int i) => i == 0 ? Side0 : i == 1 ? Side1 : Side2;

    public readonly float TotalLength => MathF.Abs(Length0) + MathF.Abs(Length1) + MathF.Abs(Length2);
}
