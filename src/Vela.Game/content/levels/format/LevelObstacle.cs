namespace Vela.Levels;

/// <summary>Something solid on the ground, with a label naming it in the level file for messages.</summary>
public readonly record struct LevelObstacle(string Label, GroundRect Footprint, bool IsParkedCar, bool IsCone);
