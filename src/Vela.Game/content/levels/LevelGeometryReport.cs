namespace Vela.Levels;

/// <summary>What <see cref="LevelGeometryCheck.Check"/> found for one level.</summary>
public sealed class LevelGeometryReport
{
    internal LevelGeometryReport(IReadOnlyList<string> problems, IReadOnlyList<int> unlockedCars, float side, float end)
    {
        Problems = problems;
        UnlockedCars = unlockedCars;
        TightestSideClearance = side;
        TightestEndClearance = end;
    }

    /// <summary>Every fault found, each naming the objects and their lines; empty when the level is fine.</summary>
    public IReadOnlyList<string> Problems { get; }

    public bool Passed => Problems.Count == 0;

    /// <summary>The cars open to the player when the level first opens.</summary>
    public IReadOnlyList<int> UnlockedCars { get; }

    /// <summary>Smallest clearance each side between an unlocked car and an end point's long edges, metres.</summary>
    public float TightestSideClearance { get; }

    /// <summary>Smallest clearance at each end (long cars with their extension), metres.</summary>
    public float TightestEndClearance { get; }
}
