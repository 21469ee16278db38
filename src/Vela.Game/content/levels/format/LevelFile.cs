/*
 * Holds one level's content as init-only properties: its settings, ground, start, end points and
 * the objects standing on the lot. Required members must be set when the object is built, while
 * the optional lists default to empty, so readers can loop over them without null checks.
 * FixedObstacles flattens the solid objects into one sequence of labelled footprints, which
 * LevelPreviewPainter draws from. Areas, bays and markings are left out of it because they are
 * only surface drawing.
 */
namespace Vela.Levels;

/// <summary>One parsed level file. Metres and degrees, world convention (Y up, +Z forward, +X right).</summary>
public sealed class LevelFile
{
    public required string FileName { get; init; }
    public required string Name { get; init; }
    public required LevelScene LevelScene { get; init; }
    public required LevelDifficulty Difficulty { get; init; }
    public bool ShowTutorial { get; init; }
    public float UpdateDistance { get; init; } = 10f;
    /// <summary>
    /// May be empty. The preview painter gives parked car i the colour at i modulo the count, so
    /// with two colours car 3 takes index 1, and falls back to grey when there are none.
    /// </summary>
    public IReadOnlyList<Color> AvailableCarColors { get; init; } = [];
    public LevelHints Hints { get; init; } = new(null, null);

    /// <summary>The times that earn stars; none in a file without them (any park then earns one star).</summary>
    public LevelTargetTimes? TargetTimes { get; init; }
    /// <summary>
    /// Centred on the world origin in the previews, which divide by its width and length to find
    /// their scale; neither may be zero.
    /// </summary>
    public required LevelGround Ground { get; init; }
    public required GroundPlacement Start { get; init; }
    /// <summary>
    /// Order matters: the first entry is the first stage, which the preview outlines in gold, and
    /// the later ones in blue.
    /// </summary>
    public required IReadOnlyList<LevelEndPoint> EndPoints { get; init; }
    public IReadOnlyList<LevelBay> Bays { get; init; } = [];
    public IReadOnlyList<LevelMarking> Markings { get; init; } = [];
    public IReadOnlyList<LevelArea> Areas { get; init; } = [];
    public IReadOnlyList<LevelSegment> Kerbs { get; init; } = [];
    public IReadOnlyList<LevelSegment> Walls { get; init; } = [];
    public IReadOnlyList<LevelSegment> Fences { get; init; } = [];
    public IReadOnlyList<LevelBox> Pillars { get; init; } = [];
    public IReadOnlyList<LevelBox> Planters { get; init; } = [];
    public IReadOnlyList<LevelBox> Buildings { get; init; } = [];
    public IReadOnlyList<LevelBox> Barriers { get; init; } = [];
    public IReadOnlyList<LevelBox> WheelStops { get; init; } = [];
    public IReadOnlyList<LevelTree> Trees { get; init; } = [];
    public IReadOnlyList<LevelCone> Cones { get; init; } = [];
    /// <summary>
    /// A car's place in this list also picks its preview model and colour, so reordering can change
    /// how the cars look.
    /// </summary>
    public IReadOnlyList<LevelParkedCar> ParkedCars { get; init; } = [];
    public IReadOnlyList<LevelStreetLight> StreetLights { get; init; } = [];

    /// <summary>
    /// Every solid thing of the level except the parked cars, whose size depends on the car list
    /// (<see cref="LevelGeometryCheck"/> adds them).
    /// </summary>
    public IEnumerable<LevelObstacle> FixedObstacles()
    {
        // Grouped by shared element type, so one loop serves several lists. The sequence is lazy:
        // footprints and labels are made as the caller iterates, and again on each new pass.
        foreach (var (label, list) in new[] { ("kerb", Kerbs), ("wall", Walls), ("fence", Fences) })
        {
            for (int i = 0; i < list.Count; i++)
            {
                yield return new LevelObstacle(Label(label, i, list[i].Line), list[i].Footprint, false, false);
            }
        }
        foreach (var (label, list) in new[] { ("pillar", Pillars), ("planter", Planters), ("building", Buildings), ("barrier", Barriers), ("wheel stop", WheelStops) })
        {
            for (int i = 0; i < list.Count; i++)
            {
                yield return new LevelObstacle(Label(label, i, list[i].Line), list[i].Footprint, false, false);
            }
        }
        for (int i = 0; i < Trees.Count; i++)
        {
            yield return new LevelObstacle(Label("tree", i, Trees[i].Line), Trees[i].Footprint, false, false);
        }
        for (int i = 0; i < Cones.Count; i++)
        {
            // Cones alone pass true as the last argument, so callers can tell them from the other
            // obstacles.
            yield return new LevelObstacle(Label("cone", i, Cones[i].Line), Cones[i].Footprint, false, true);
        }
        for (int i = 0; i < StreetLights.Count; i++)
        {
            yield return new LevelObstacle(Label("street light", i, StreetLights[i].Line), StreetLights[i].Footprint, false, false);
        }
    }

    internal static string Label(string kind, int index, int line) => $"{kind} {index + 1} (line {line})";

    public override string ToString() => $"{FileName} \"{Name}\"";
}
