/*
 * Builds the shipped level catalogue and compares each template with the file it came from, then
 * checks that the real cars fit. The constructor registers the catalogue once the headless host
 * exists, and the tests then read templates from VelaResources.Locations and files from
 * LevelCatalogue. Both are looked up by the same index, so a template out of play order shows up
 * as a mismatch.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Levels;

namespace Vela.Game.Tests.Parking;

/// <summary>The level catalogue as built: one template per file, in play order, each matching its file.</summary>
public sealed class LevelBuilderTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so it is in place before the constructor body registers
    /// the levels. xUnit makes a new instance for each test, which gives each one its own host and
    /// registration.
    /// </summary>
    private readonly HeadlessHost host = new(Clock.FIXED_STEP);

    public LevelBuilderTests()
    {
        LevelCatalogue.Register();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, with 1 mm allowed unless told otherwise, and names both points on
    /// failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_level_file_becomes_a_template_whose_end_points_and_start_match_the_file()
    {
        using LogCapture log = Log.Capture(LogLevel.WARNING);
        SceneObject[] templates = VelaResources.Locations.GetAll();
        Assert.Equal(LevelFiles.All().Count, templates.Length);
        // The capture starts at warnings, so an empty log means that no level was built with a
        // complaint.
        Assert.Empty(log.Lines);
        for (int i = 0; i < templates.Length; i++)
        {
            LevelFile file = LevelCatalogue.FileAt(i)!;
            SceneObject t = templates[i];
            Assert.Equal(LevelFiles.LocationName(file.FileName), t.Name);
            LevelController c = t.GetComponent<LevelController>()!;
            Assert.NotNull(c);
            Assert.Equal(file.LevelScene == LevelScene.GAME_DARK ? VelaScene.GAME_DARK : VelaScene.GAME, c.levelScene);
            Assert.Equal(file.ShowTutorial, c.showTutorial);
            Assert.Equal(file.UpdateDistance, c.updateDistance);
            Assert.Equal(file.AvailableCarColors, c.availableCarColors);
            Assert.NotNull(c.levelPreviewImage);
            Near(file.Start.Position.ToWorld(), c.startPoint!.Position);
            Near(file.Start.Forward.ToWorld(), c.startPoint.Forward);
            Assert.Equal(file.EndPoints.Count, c.TotalStages);
            for (int k = 0; k < file.EndPoints.Count; k++)
            {
                LevelEndPoint e = file.EndPoints[k];
                Transform p = c.endPoints[k];
                Near(e.Position.ToWorld(), p.Position);
                // The direction test compares with the end point's x axis: it must be the way to face.
                Near(e.Facing.ToWorld(), p.Right);
                // End points are built inactive.
                Assert.False(p.SceneObject.ActiveSelf);
                CollidersDetector d = p.GetComponent<CollidersDetector>()!;
                // Four outer colliders and one in the centre. Each must be a trigger on the
                // end-point layer and sit on its own object, hence five distinct objects.
                Assert.Equal(4, d.colliders.Length);
                Assert.All(d.colliders.Append(d.centerCollider!), x => Assert.True(x.isTrigger && x.SceneObject.Layer == PhysicsLayers.END_POINT));
                Assert.Equal(5, d.colliders.Append(d.centerCollider!).Select(x => x.SceneObject).Distinct().Count());
                Assert.NotNull(p.GetComponent<BasicColorChanger>()!.target!.GetComponent<MeshRenderer>());
            }
            // The first half short-circuits for day levels, so the street lights are looked up in
            // dark levels alone.
            Assert.True(file.LevelScene != LevelScene.GAME_DARK || t.Transform.Find(LevelBuilder.STREET_LIGHTS)!.SceneObject.GetComponentsInChildren<Light>().Length == file.StreetLights.Count);
            // The argument true includes inactive objects, so a parked car that is switched off is
            // counted too.
            Assert.Equal(file.ParkedCars.Count, t.GetComponentsInChildren<CarColorChanger>(true).Length);
        }
    }

    [Fact]
    public void The_extension_edge_opens_the_bay_by_half_a_metre_when_moved_up()
    {
        LevelFile file = LevelCatalogue.FileAt(18)!;
        LevelController c = VelaResources.Locations.GetAll()[18].GetComponent<LevelController>()!;
        for (int k = 0; k < file.EndPoints.Count; k++)
        {
            LevelEndPoint e = file.EndPoints[k];
            Transform edge = c.endPoints[k].Find(LevelBuilder.EDGE_EXTENSION)!;
            // The edge's up axis must point out of the bay, so that moving it up makes the bay
            // longer at the end the file names: along the facing for FRONT, against it otherwise.
            float outward = e.Extension == EndPointExtension.FRONT ? 1f : -1f;
            Near(e.Facing.ToWorld() * outward, edge.Up);
            // Half the bay plus half the edge's own depth puts the edge's inner side on the bay's
            // end: for a 6 m bay, 3 m from the middle.
            Assert.Equal(e.Length * 0.5f + LevelBuilder.EDGE_DEPTH * 0.5f, MathF.Abs(edge.LocalPosition.X), 3);
        }
    }

    /// <summary>
    /// The levels are designed to the roster's size envelope; the real cars are a little off it (one
    /// short car is 1.92 m wide, the limousine 6.1 m long). With their real sizes every end point must
    /// still take every car open to it and be reachable; only the difficulty labels may shift.
    /// </summary>
    [Fact]
    public void Every_level_can_be_parked_by_the_real_cars_open_to_it()
    {
        // Sizes come from the car sheets in catalogue order, because the same index decides
        // whether a car is long.
        var roster = new CarRoster(CarCatalogue.Sheets.Select((s, i) => new CarSize(s.Length, s.Width, LongCars.IsLong(i))).ToArray());
        var check = new LevelGeometryCheck(roster);
        var problems = new List<string>();
        for (int i = 0; i < LevelCatalogue.Count; i++)
        {
            LevelFile file = LevelCatalogue.FileAt(i)!;
            LevelGeometryReport report = check.Check(file, i);
            // Problems from all levels are gathered before the assertion, so one run lists every
            // level that fails.
            problems.AddRange(report.Problems.Where(p => !IsDifficultyBand(p)).Select(p => $"{file}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A difficulty-label problem that still leaves the room a replay needs (0.2 m each side, 0.1 m each end).</summary>
    private static bool IsDifficultyBand(string problem)
    {
        // Too much room cannot stop a car from parking, so this is a matter of the label whatever
        // the figures.
        if (problem.Contains("too roomy for", StringComparison.Ordinal))
        {
            return true;
        }
        // Reads the room and the direction out of the message. 0.15 m each side is below 0.2 and
        // stays a real problem, while 0.15 m at each end is above 0.1 and is let through.
        var m = System.Text.RegularExpressions.Regex.Match(problem, @"has ([0-9.]+) m (each side|at each end); (easy|medium|hard) needs");
        if (!m.Success)
        {
            // Wording that does not match is treated as a real problem, so an unknown message
            // fails the test.
            return false;
        }
        // The invariant culture keeps the point a decimal separator on machines whose own culture
        // uses a comma.
        float room = float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        return room >= (m.Groups[2].Value == "each side" ? LevelGeometryCheck.ANY_CAR_MIN_SIDE : LevelGeometryCheck.ANY_CAR_MIN_END);
    }
}
