/*
 * Carries two optional hint texts of a level; either may be null.
 */
namespace Vela.Levels;

public sealed record LevelHints(string? Drive, string? Parking);
