using Vela.Engine.Mathematics;
using Vela.Levels;

namespace Vela.Game.Tests.Levels;

public class LevelGeometryCheckTests
{
    // Level index 5 opens with cars 0..3 (all short, 4.8 x 1.9); index 12 adds the first long car.
    private const int SHORT_ONLY = 5;
    private const int WITH_LONG = 12;

    private static readonly GroundPoint bay = new(0f, 8f);

    /// <summary>An open 30 x 40 m lot, start in the south facing north, one medium bay to the north.</summary>
    private static LevelFile Lot(float width = 3.0f, float length = 6.2f, LevelDifficulty difficulty = LevelDifficulty.MEDIUM,
        EndPointEntry entry = EndPointEntry.FORWARD, float rotation = 0f, IReadOnlyList<LevelSegment>? walls = null,
        IReadOnlyList<LevelCone>? cones = null, IReadOnlyList<LevelParkedCar>? cars = null)
    {
        EndPointExtension extension = entry == EndPointEntry.REVERSE ? EndPointExtension.FRONT : EndPointExtension.REAR;
        return new LevelFile
        {
            FileName = "fixture.json",
            Name = "Fixture",
            LevelScene = LevelScene.GAME,
            Difficulty = difficulty,
            Ground = new LevelGround(30f, 40f, LevelSurface.ASPHALT),
            Start = new GroundPlacement(new GroundPoint(0f, -12f), 0f),
            EndPoints = [new LevelEndPoint(bay, rotation, width, length, entry, extension, 7)],
            Walls = walls ?? [],
            Cones = cones ?? [],
            ParkedCars = cars ?? [],
        };
    }

    private static LevelSegment Wall(float x0, float z0, float x1, float z1) => new(new(x0, z0), new(x1, z1), 0.3f, 2.5f, null, 20);

    // The lots below are sized against round envelopes, not against the catalogue's cars.
    private static readonly LevelGeometryCheck Enveloped =
        new(new CarRoster(Enumerable.Range(0, 14).Select(i => LongCars.IsLong(i) ? CarRoster.LONG_ENVELOPE : CarRoster.SHORT_ENVELOPE).ToArray()));

    private static LevelGeometryReport Check(LevelFile level, int index = SHORT_ONLY) => Enveloped.Check(level, index);

    [Fact]
    public void An_open_lot_with_a_fitting_bay_passes_and_reports_its_clearance()
    {
        LevelGeometryReport report = Check(Lot());

        Assert.True(report.Passed, string.Join("\n", report.Problems));
        Assert.Equal([0, 1, 2, 3], report.UnlockedCars);
        Assert.Equal(0.55f, report.TightestSideClearance, 3);
        Assert.Equal(0.7f, report.TightestEndClearance, 3);
    }

    [Theory]
    [InlineData(2.9f, 6.2f, LevelDifficulty.MEDIUM, SHORT_ONLY, true)]    // 0.5 a side: the floor of medium
    [InlineData(2.85f, 6.2f, LevelDifficulty.MEDIUM, SHORT_ONLY, false)]  // 0.475
    [InlineData(3.3f, 6.2f, LevelDifficulty.MEDIUM, SHORT_ONLY, false)]   // 0.7: too roomy for medium
    [InlineData(3.1f, 6.2f, LevelDifficulty.MEDIUM, WITH_LONG, true)]     // the long car leaves 0.525
    [InlineData(2.95f, 6.2f, LevelDifficulty.MEDIUM, WITH_LONG, false)]   // fine for short cars, 0.45 for the long one
    [InlineData(3.1f, 5.9f, LevelDifficulty.MEDIUM, WITH_LONG, false)]    // long car: (5.9 + 0.5 - 6.0) / 2 = 0.2 < 0.3
    [InlineData(2.7f, 5.8f, LevelDifficulty.HARD, WITH_LONG, true)]       // 0.325 a side, 0.15 at the ends with the extension
    [InlineData(2.7f, 5.7f, LevelDifficulty.HARD, SHORT_ONLY, true)]      // a later long car still fits: 0.325 and 0.1
    [InlineData(2.7f, 5.6f, LevelDifficulty.HARD, SHORT_ONLY, false)]     // ... but not here: the replay check
    [InlineData(3.6f, 6.0f, LevelDifficulty.EASY, SHORT_ONLY, true)]
    [InlineData(3.9f, 6.0f, LevelDifficulty.EASY, SHORT_ONLY, false)]     // 1.0 a side is not a lesson
    public void End_point_size_is_held_to_the_band_of_its_difficulty(float width, float length, LevelDifficulty difficulty, int index, bool passes)
    {
        LevelGeometryReport report = Check(Lot(width, length, difficulty), index);

        Assert.True(passes == report.Passed, string.Join("\n", report.Problems));
    }

    public static TheoryData<string, LevelFile> Faults => new()
    {
        { "cone 1 (line 1) stands in end point 1 (line 7)", Lot(cones: [new LevelCone(bay, 1)]) },
        { "wall 1 (line 20) stands in the long-car extension of end point 1", Lot(walls: [Wall(-3, 4.7f, 3, 4.7f)]) },
        { "wall 1 (line 20) blocks the way into end point 1", Lot(walls: [Wall(-3, 4f, 3, 4f)]) },
        { "wall 1 (line 20) blocks the way into end point 1", Lot(entry: EndPointEntry.REVERSE, rotation: 180f, walls: [Wall(-3, 4f, 3, 4f)]) },
        { "parked car 1 (line 3) stands within 1.5 m of the start footprint", Lot(cars: [new LevelParkedCar(ParkedCarKind.ANY_SHORT, -1, new(3.4f, -12f), 0f, 3)]) },
        { "parked car 1 (line 3) overlaps wall 1 (line 20)", Lot(walls: [Wall(8, -5, 8, 5)], cars: [new LevelParkedCar(ParkedCarKind.ANY_LONG, -1, new(8.5f, 0f), 0f, 3)]) },
        { "cone 1 (line 1) overlaps cone 2 (line 2)", Lot(cones: [new LevelCone(new(10f, 0f), 1), new LevelCone(new(10.2f, 0f), 2)]) },
        { "wall 1 (line 20) reaches beyond the ground", Lot(walls: [Wall(10, 0, 16, 0)]) },
        // A wall right across the lot: the bay is clear, but there is no way to it.
        { "no way from the start to the approach (0, 3.4) of end point 1", Lot(walls: [Wall(-15, 0, 15, 0)]) },
        // A gap of 2.2 m is wide enough for a 1.9 m car but not with the margin the search keeps.
        { "no way from the start to the approach", Lot(walls: [Wall(-15, 0, -1.1f, 0), Wall(1.1f, 0, 15, 0)]) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_found_and_named(string expected, LevelFile level)
    {
        LevelGeometryReport report = Check(level);

        Assert.Contains(report.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_gap_with_room_to_spare_is_passable()
    {
        LevelGeometryReport report = Check(Lot(walls: [Wall(-15, 0, -1.6f, 0), Wall(1.6f, 0, 15, 0)]));

        Assert.True(report.Passed, string.Join("\n", report.Problems));
    }

    [Fact]
    public void Parallel_end_point_is_approached_from_its_lane_side()
    {
        // The lane lies on the parked car's left (west) for a car heading north; a kerb on its right.
        var spot = new LevelEndPoint(new(5f, 0f), 0f, 2.9f, 6.6f, EndPointEntry.FROM_LEFT, EndPointExtension.REAR, 1);

        GroundPoint approach = LevelGeometryCheck.ApproachPoint(spot);
        Assert.Equal(5f - 1.45f - LevelGeometryCheck.APPROACH_DISTANCE, approach.X, 3);
        Assert.Equal(0f, approach.Z, 3);
        GroundRect strip = LevelGeometryCheck.EntryStrip(spot);
        Assert.Equal(0f, strip.DistanceTo(new(3f, 3f)));
        Assert.True(strip.DistanceTo(new(6.5f, 0f)) > 2f);
        // The extension lies behind the car (south), half a metre deep.
        Assert.Equal(-3.55f, spot.ExtensionRect.Center.Z, 3);
        Assert.Equal(0.5f, spot.ExtensionRect.Length, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-45f)]
    [InlineData(180f)]
    [InlineData(60f)]
    public void End_point_transform_yaw_puts_its_x_axis_along_the_facing(float rotation)
    {
        var spot = new LevelEndPoint(default, rotation, 3f, 6f, EndPointEntry.FORWARD, EndPointExtension.REAR, 1);

        Vector3 right = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, spot.EndPointYaw, 0f));
        Vector3 carForward = Vector3.Transform(Vector3.UnitZ, new GroundPlacement(default, rotation).WorldRotation);

        Assert.Equal(spot.Facing.ToWorld(), right, new Vector3Tolerance());
        Assert.Equal(spot.Facing.ToWorld(), carForward, new Vector3Tolerance());
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(6, 11, false)]
    [InlineData(6, 12, true)]
    [InlineData(8, 16, false)]
    [InlineData(8, 17, true)]
    [InlineData(12, 29, true)]
    [InlineData(13, 1000, false)]
    public void Cars_unlock_at_the_garage_thresholds(int car, int levelReached, bool unlocked)
    {
        Assert.Equal(unlocked, CarRoster.IsUnlocked(car, levelReached));
        Assert.Equal(unlocked, CarRoster.Standard.UnlockedFor(levelReached).Contains(car));
    }

    [Fact]
    public void Standard_roster_marks_the_long_cars()
    {
        int[] longCars = CarRoster.Standard.Cars.Select((c, i) => (c, i)).Where(x => x.c.IsLong).Select(x => x.i).ToArray();

        Assert.Equal([6, 8, 9, 10, 12, 13], longCars);
        // The real cars, at least as large as the envelope the parked cars are picked within.
        Assert.Equal((6.1f, 2.05f), (CarRoster.Standard.AnyLong.Length, CarRoster.Standard.AnyLong.Width));
        Assert.Equal((4.8f, 1.92f), (CarRoster.Standard.AnyShort.Length, CarRoster.Standard.AnyShort.Width));
        Assert.True(CarRoster.Standard.AnyLong.Length >= CarRoster.LONG_ENVELOPE.Length && CarRoster.Standard.AnyShort.Width >= CarRoster.SHORT_ENVELOPE.Width);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 2f, 2f, 2f, 0f, false)]    // sharing an edge
    [InlineData(0f, 0f, 0f, 2f, 2f, 1.9f, 0f, true)]
    [InlineData(0f, 0f, 45f, 2f, 2f, 2.45f, 0f, false)] // a diamond's tip short of the square
    [InlineData(0f, 0f, 45f, 2f, 2f, 2.3f, 0f, true)]
    [InlineData(0f, 0f, 30f, 1f, 10f, 2f, 4f, true)]   // a long thin bar through a square
    public void Ground_rectangles_overlap_only_with_depth(float x, float z, float rot, float w, float l, float ox, float oz, bool overlaps)
    {
        var a = new GroundRect(new(x, z), rot, w, l);
        var b = new GroundRect(new(ox, oz), 0f, 2f, 2f);

        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    private sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
