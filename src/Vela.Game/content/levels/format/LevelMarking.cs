namespace Vela.Levels;

/// <summary>A painted line on the ground.</summary>
public sealed record LevelMarking(GroundPoint From, GroundPoint To, float Width, Color Color, int Line);
