namespace Vela.Levels;

/// <summary>A straight solid run (kerb, wall, fence) centred on the segment from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record LevelSegment(GroundPoint From, GroundPoint To, float Thickness, float Height, Color? Color, int Line)
{
    public GroundRect Footprint => GroundRect.FromSegment(From, To, Thickness);
}
