namespace Vela.Levels;

/// <summary>The game scene a level is played in; the numbers are the scene numbers of the game's scene list.</summary>
public enum LevelScene
{
    GAME = 3,
    GAME_DARK = 4,
}

public enum LevelDifficulty
{
    EASY,
    MEDIUM,
    HARD,
}

/// <summary>What the ground or a patch of it is made of (drawing only).</summary>
public enum LevelSurface
{
    ASPHALT,
    CONCRETE,
    GARAGE_FLOOR,
    GRASS,
}

/// <summary>How the car is meant to arrive in an end point.</summary>
public enum EndPointEntry
{
    /// <summary>Nose first: the car comes from behind the parked position.</summary>
    FORWARD,

    /// <summary>Backing in: the car comes from ahead of the parked position.</summary>
    REVERSE,

    /// <summary>Parallel: the lane lies on the parked car's left.</summary>
    FROM_LEFT,

    /// <summary>Parallel: the lane lies on the parked car's right.</summary>
    FROM_RIGHT,
}

/// <summary>The end of an end point that the long-car half metre is added to.</summary>
public enum EndPointExtension
{
    /// <summary>Behind the parked car (against its heading).</summary>
    REAR,

    /// <summary>Ahead of the parked car (along its heading).</summary>
    FRONT,
}

/// <summary>Which edges of a bay are painted.</summary>
public enum BayLines
{
    /// <summary>Both sides and the head (the edge ahead of a car parked nose-in); the entry edge stays open.</summary>
    U,
    SIDES,
    BOX,
}

public enum ParkedCarKind
{
    /// <summary>A given car model by its index in the car list.</summary>
    MODEL,
    ANY_SHORT,
    ANY_LONG,
}

/// <summary>A position with a heading: the heading is the yaw in degrees of the object's forward (+Z) axis.</summary>
public readonly record struct GroundPlacement(GroundPoint Position, float Rotation)
{
    public GroundPoint Forward => GroundPoint.Heading(Rotation);

    public Quaternion WorldRotation => Rotations.Euler(0f, Rotation, 0f);
}

public sealed record LevelGround(float Width, float Length, LevelSurface Surface);

public sealed record LevelHints(string? Drive, string? Parking);

/// <summary>
/// Where a stage is parked. <see cref="Rotation"/> is the heading the parked car must face; <see cref="Width"/>
/// runs across the car and <see cref="Length"/> along it. The level's end-point transform is turned by
/// <see cref="EndPointYaw"/> so that its local x axis points the way the car must face.
/// </summary>
public sealed record LevelEndPoint(GroundPoint Position, float Rotation, float Width, float Length,
    EndPointEntry Entry, EndPointExtension Extension, int Line)
{
    /// <summary>Metres added to a long car's end point by its trigger adjustment.</summary>
    public const float LONG_CAR_EXTENSION = LongCars.BAY_EXTENSION;

    public GroundRect Rect => new(Position, Rotation, Width, Length);

    /// <summary>The yaw of the end point's transform: its local +X is then the facing direction.</summary>
    public float EndPointYaw => Rotation - 90f;

    public GroundPoint Facing => GroundPoint.Heading(Rotation);

    /// <summary>The strip a long car's end point gains beyond its base rectangle.</summary>
    public GroundRect ExtensionRect
    {
        get
        {
            float sign = Extension == EndPointExtension.FRONT ? 1f : -1f;
            return new GroundRect(Position, Rotation, Width, LONG_CAR_EXTENSION).Offset(0f, sign * (Length + LONG_CAR_EXTENSION) * 0.5f);
        }
    }
}

/// <summary>A painted bay: same frame as an end point (rotation = heading of a car parked nose-in).</summary>
public sealed record LevelBay(GroundPoint Position, float Rotation, float Width, float Length, float LineWidth, BayLines Lines, int Line)
{
    public GroundRect Rect => new(Position, Rotation, Width, Length);
}

/// <summary>A painted line on the ground.</summary>
public sealed record LevelMarking(GroundPoint From, GroundPoint To, float Width, Color Color, int Line);

/// <summary>A flat patch of another surface on the ground (drawing only, not an obstacle).</summary>
public sealed record LevelArea(GroundPoint Position, float Rotation, float Width, float Length, LevelSurface Surface, int Line)
{
    public GroundRect Rect => new(Position, Rotation, Width, Length);
}

/// <summary>A straight solid run (kerb, wall, fence) centred on the segment from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record LevelSegment(GroundPoint From, GroundPoint To, float Thickness, float Height, Color? Color, int Line)
{
    public GroundRect Footprint => GroundRect.FromSegment(From, To, Thickness);
}

/// <summary>A solid box standing on the ground (pillar, planter, building, barrier, wheel stop).</summary>
public sealed record LevelBox(GroundPoint Position, float Rotation, float Width, float Length, float Height, Color? Color, int Line)
{
    public GroundRect Footprint => new(Position, Rotation, Width, Length);
}

public sealed record LevelTree(GroundPoint Position, float Height, float TrunkRadius, float CrownRadius, int Line)
{
    public GroundRect Footprint => new(Position, 0f, TrunkRadius * 2f, TrunkRadius * 2f);
}

public sealed record LevelCone(GroundPoint Position, int Line)
{
    /// <summary>Base diameter of a traffic cone, metres.</summary>
    public const float BASE = 0.4f;

    public const float HEIGHT = 0.7f;

    public GroundRect Footprint => new(Position, 0f, BASE, BASE);
}

/// <summary>
/// A parked car: a static obstacle recoloured by the level. <see cref="Model"/> is the car index for
/// <see cref="ParkedCarKind.MODEL"/>, else -1 and the builder picks any short or long model.
/// </summary>
public sealed record LevelParkedCar(ParkedCarKind Kind, int Model, GroundPoint Position, float Rotation, int Line)
{
    public GroundPlacement Placement => new(Position, Rotation);
}

/// <summary>A lamp post; <see cref="Rotation"/> is the heading its arm and lamp reach towards.</summary>
public sealed record LevelStreetLight(GroundPoint Position, float Rotation, float Height, float Range, Color Color, int Line)
{
    /// <summary>Side of the square footprint of the pole's base, metres.</summary>
    public const float POLE = 0.3f;

    public GroundRect Footprint => new(Position, 0f, POLE, POLE);
}

/// <summary>Something solid on the ground, with a label naming it in the level file for messages.</summary>
public readonly record struct LevelObstacle(string Label, GroundRect Footprint, bool IsParkedCar, bool IsCone);

/// <summary>One parsed level file. Metres and degrees, world convention (Y up, +Z forward, +X right).</summary>
public sealed class LevelFile
{
    public required string FileName { get; init; }
    public required string Name { get; init; }
    public required LevelScene LevelScene { get; init; }
    public required LevelDifficulty Difficulty { get; init; }
    public bool ShowTutorial { get; init; }
    public float UpdateDistance { get; init; } = 10f;
    public IReadOnlyList<Color> AvailableCarColors { get; init; } = [];
    public LevelHints Hints { get; init; } = new(null, null);
    public required LevelGround Ground { get; init; }
    public required GroundPlacement Start { get; init; }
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
    public IReadOnlyList<LevelParkedCar> ParkedCars { get; init; } = [];
    public IReadOnlyList<LevelStreetLight> StreetLights { get; init; } = [];

    /// <summary>
    /// Every solid thing of the level except the parked cars, whose size depends on the car list
    /// (<see cref="LevelGeometryCheck"/> adds them).
    /// </summary>
    public IEnumerable<LevelObstacle> FixedObstacles()
    {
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
