/*
 * Describes a tree whose footprint is a square around the trunk, leaving out the crown.
 */
namespace Vela.Levels;

public sealed record LevelTree(GroundPoint Position, float Height, float TrunkRadius, float CrownRadius, int Line)
{
    public GroundRect Footprint => new(Position, 0f, TrunkRadius * 2f, TrunkRadius * 2f);
}
