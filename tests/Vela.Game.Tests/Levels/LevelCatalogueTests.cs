/*
 * Holds the shipped level files to the rules they must keep as a set and one by one. The files are
 * read once into a static list that the tests share. Numbering and names are checked as text, the
 * parser and the loader are run over the whole list, and a geometry check then runs as a separate
 * case for each level. The last tests look at the mix of lessons and at how file names become
 * location names.
 */
using System.Text.RegularExpressions;
using Vela.Engine.Core;
using Vela.Levels;

namespace Vela.Game.Tests.Levels;

/// <summary>The shipped level files: they all read, they come in play order, and each can be parked.</summary>
public class LevelCatalogueTests
{
    private static readonly IReadOnlyList<(string ResourceName, string Text)> files = LevelFiles.All();

    /// <summary>
    /// Takes an index from 0, so index 0 is the file numbered 01. A file that doesn't parse fails
    /// the test here with the parser's own message.
    /// </summary>
    private static LevelFile Level(int index)
    {
        (string name, string text) = files[index];
        LevelParseResult result = LevelFileParser.Parse(text, LevelFiles.FileNameOf(name));
        Assert.True(result.Succeeded, result.Error);
        return result.Level!;
    }

    /// <summary>
    /// Gives one case per file, so a level that can't be parked is reported by itself and new files
    /// are covered without a change here.
    /// </summary>
    public static TheoryData<int> LevelIndexes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < files.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Fact]
    public void Thirty_or_more_files_numbered_in_play_order()
    {
        Assert.True(files.Count >= 30, $"{files.Count} level files");
        for (int i = 0; i < files.Count; i++)
        {
            string fileName = LevelFiles.FileNameOf(files[i].ResourceName);
            Match m = Regex.Match(fileName, "^level-(\\d\\d)(-[a-z0-9]+)+\\.json$");
            Assert.True(m.Success, fileName);
            // Each number must equal its position plus one, so a gap or a repeated number fails.
            Assert.Equal(i + 1, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        // The location names keep the file order, which is the order the level catalogue lists them in.
        string[] locations = files.Select(f => LevelFiles.LocationName(f.ResourceName)).ToArray();
        // Names start with a two-digit number, so plain text order is also play order: "08" sorts
        // before "28".
        Assert.Equal(locations.Order(StringComparer.Ordinal), locations);
        Assert.Equal(locations.Length, locations.Distinct().Count());
    }

    [Fact]
    public void Every_file_parses_and_load_all_keeps_them_all()
    {
        var errors = files.Select(f => LevelFileParser.Parse(f.Text, LevelFiles.FileNameOf(f.ResourceName)).Error).Where(e => e != null).ToList();
        Assert.Empty(errors);

        using LogCapture log = Log.Capture();
        IReadOnlyList<LevelFile> levels = LevelFiles.LoadAll();
        Assert.Equal(files.Count, levels.Count);
        Assert.Empty(log.At(LogLevel.ERROR));
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Level_can_be_parked_by_every_car_open_to_it(int index)
    {
        LevelFile level = Level(index);
        LevelGeometryReport report = LevelGeometryCheck.Standard.Check(level, index);

        // Lists the problems together, so one run shows all there is to mend in a level.
        Assert.True(report.Passed, $"{level}:\n  " + string.Join("\n  ", report.Problems));
    }

    [Fact]
    public void The_mix_of_levels_covers_the_lessons()
    {
        LevelFile[] levels = Enumerable.Range(0, files.Count).Select(Level).ToArray();

        Assert.True(levels[0].ShowTutorial && levels[1].ShowTutorial, "the first two levels teach");
        // Only the first two levels may show the tutorial; one added further on fails here.
        Assert.All(levels.Skip(2), l => Assert.False(l.ShowTutorial, l.ToString()));
        Assert.All(levels.Take(2), l => Assert.False(string.IsNullOrEmpty(l.Hints.Drive) || string.IsNullOrEmpty(l.Hints.Parking), l.ToString()));

        LevelFile[] night = levels.Where(l => l.LevelScene == LevelScene.GAME_DARK).ToArray();
        Assert.True(night.Length >= 5, $"{night.Length} night levels");
        Assert.All(night, l => Assert.NotEmpty(l.StreetLights));

        Assert.All(levels, l => Assert.InRange(l.EndPoints.Count, 1, 4));
        Assert.Contains(levels, l => l.EndPoints.Count == 2);
        Assert.Contains(levels, l => l.EndPoints.Count == 4);
        Assert.Contains(levels, l => l.EndPoints.Any(e => e.Entry == EndPointEntry.REVERSE));
        Assert.Contains(levels, l => l.EndPoints.Any(e => e.Entry is EndPointEntry.FROM_LEFT or EndPointEntry.FROM_RIGHT));
        // The remainder drops whole quarter turns and keeps the sign, hence the absolute value:
        // 135 and -45 both give 45, a diagonal bay.
        Assert.Contains(levels, l => l.EndPoints.Any(e => MathF.Abs(e.Rotation % 90f) is > 40f and < 50f));
        // Looks for a bay at about 60 degrees: 60 and 150 count, while 30 and 120 leave 30 and do
        // not.
        Assert.Contains(levels, l => l.EndPoints.Any(e => MathF.Abs(e.Rotation % 90f) is > 55f and < 65f));
        Assert.Contains(levels, l => l.Cones.Count >= 20);
        Assert.All(levels, l => Assert.NotEmpty(l.AvailableCarColors));

        // Rising difficulty: it opens easy and closes hard.
        Assert.All(levels.Take(3), l => Assert.Equal(LevelDifficulty.EASY, l.Difficulty));
        Assert.All(levels.TakeLast(3), l => Assert.Equal(LevelDifficulty.HARD, l.Difficulty));
    }

    /// <summary>
    /// The folder, the "level-" prefix and the extension go, hyphens become spaces and words get a
    /// capital. A name without the prefix works too.
    /// </summary>
    [Theory]
    [InlineData("level-01-first-bay.json", "01 First Bay")]
    [InlineData("levels/level-08-forty-five.json", "08 Forty Five")]
    [InlineData("level-28-multi-storey.json", "28 Multi Storey")]
    [InlineData("practice.json", "Practice")]
    public void Location_name_comes_from_the_file_name(string fileName, string expected)
    {
        Assert.Equal(expected, LevelFiles.LocationName(fileName));
    }
}
