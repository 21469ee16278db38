/*
 * Tests the level file parser from text to model and from faulty text to message. Nearly all cases
 * start from one small valid file: a test swaps a snippet of it for another, parses the result and
 * looks for the expected line and fault. The parser reports through its result instead of
 * throwing, with a level on success and an error that begins with the file name on failure. Two
 * tables hold the swaps, one for mistakes and one for values past the size bounds, and the last
 * test damages the file at every position.
 */
using Vela.Engine.Mathematics;
using Vela.Levels;

namespace Vela.Game.Tests.Levels;

/// <summary>
/// In the messages, lines and list items both count from 1, so "end point 2" is the second entry of
/// its list.
/// </summary>
public class LevelFileParserTests
{
    // Line numbers matter: the broken-snippet table below points at them.
    private const string VALID = """
        // a small but complete level
        {
          "name": "Test Lot",
          "levelScene": "GAME_DARK",
          "difficulty": "medium",
          "availableCarColors": ["#FF0000", "#00ff0080"],
          "ground": { "size": [30, 40], "surface": "asphalt" },
          "start": { "position": [0, -12], "rotation": 0 },
          "endPoints": [
            { "position": [0, 10], "rotation": 0, "width": 3.0, "length": 6.0 },
            { "position": [8, 10], "rotation": 180, "width": 3.1, "length": 6.2, "entry": "reverse" },
          ],
          "parkedCars": [
            { "model": "any long", "position": [-3, 10], "rotation": 0 },
            { "model": 3, "position": [3, 10], "rotation": 180 }
          ],
          "walls": [ { "from": [-14, 19], "to": [14, 19] } ],
          "streetLights": [ { "position": [5, 5] } ]
        }
        """;

    /// <summary>
    /// For files that must parse: a failure shows the parser's message instead of a null level
    /// further on.
    /// </summary>
    private static LevelFile ParseOk(string text)
    {
        LevelParseResult result = LevelFileParser.Parse(text, "test.json");
        Assert.True(result.Succeeded, result.Error);
        return result.Level!;
    }

    [Fact]
    public void Valid_file_fills_the_model_and_its_defaults()
    {
        // The text opens with a line comment and has a trailing comma after its second end point,
        // so this parse also shows that both are allowed.
        LevelFile level = ParseOk(VALID);

        Assert.Equal("test.json", level.FileName);
        Assert.Equal("Test Lot", level.Name);
        Assert.Equal(LevelScene.GAME_DARK, level.LevelScene);
        // Pins the number behind the name as well, so reordering the enum fails here.
        Assert.Equal(4, (int)level.LevelScene);
        Assert.Equal(LevelDifficulty.MEDIUM, level.Difficulty);
        // Neither the tutorial flag nor the update distance is in the text, so these two lines
        // check defaults.
        Assert.False(level.ShowTutorial);
        Assert.Equal(10f, level.UpdateDistance);
        // Six digits give full opacity. In "#00ff0080" the last pair is alpha: hex 80 is 128,
        // hence 128 / 255.
        Assert.Equal(new[] { new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 128 / 255f) }, level.AvailableCarColors);
        Assert.Equal(new LevelGround(30f, 40f, LevelSurface.ASPHALT), level.Ground);
        Assert.Equal(new GroundPlacement(new GroundPoint(0f, -12f), 0f), level.Start);

        Assert.Equal(2, level.EndPoints.Count);
        LevelEndPoint first = level.EndPoints[0];
        Assert.Equal((EndPointEntry.FORWARD, EndPointExtension.REAR, 10), (first.Entry, first.Extension, first.Line));
        LevelEndPoint second = level.EndPoints[1];
        Assert.Equal((EndPointEntry.REVERSE, EndPointExtension.FRONT, 3.1f, 6.2f), (second.Entry, second.Extension, second.Width, second.Length));

        // A car given by kind has no index of its own and carries -1; one given by number keeps
        // that number.
        Assert.Equal((ParkedCarKind.ANY_LONG, -1), (level.ParkedCars[0].Kind, level.ParkedCars[0].Model));
        Assert.Equal((ParkedCarKind.MODEL, 3, 180f), (level.ParkedCars[1].Kind, level.ParkedCars[1].Model, level.ParkedCars[1].Rotation));
        Assert.Equal((0.3f, 2.5f), (level.Walls[0].Thickness, level.Walls[0].Height));
        Assert.Equal((6f, 14f), (level.StreetLights[0].Height, level.StreetLights[0].Range));
        // A list missing from the file comes back empty, not null, so callers can loop over it
        // without a check.
        Assert.Empty(level.Cones);
    }

    [Fact]
    public void Byte_order_mark_block_comments_and_item_defaults_are_accepted()
    {
        // The new lists go in ahead of "walls", and the replacement ends with that same key, so
        // the original walls entry still follows it. The byte order mark and the block comment
        // come before the opening brace.
        string text = "\uFEFF/* header */" + VALID.Replace(
            "\"walls\"",
            """
            "barriers": [ { "position": [1, 1] } ],
              "wheelStops": [ { "position": [0, 13.25], "rotation": 90 } ],
              "bays": [ { "position": [0, 10], "rotation": 0, "width": 3, "length": 6, "lines": "box" } ],
              "trees": [ { "position": [9, 17], "crown": 3 } ],
              "walls"
            """);
        LevelFile level = ParseOk(text);

        // The barrier gives only its position, so all three sizes are defaults.
        Assert.Equal((2f, 0.5f, 1f), (level.Barriers[0].Width, level.Barriers[0].Length, level.Barriers[0].Height));
        Assert.Equal((1.8f, 0.15f, 90f), (level.WheelStops[0].Width, level.WheelStops[0].Length, level.WheelStops[0].Rotation));
        Assert.Equal((BayLines.BOX, 0.12f), (level.Bays[0].Lines, level.Bays[0].LineWidth));
        // Only the crown comes from the text; the tree's height and trunk are defaults.
        Assert.Equal((6f, 0.2f, 3f), (level.Trees[0].Height, level.Trees[0].TrunkRadius, level.Trees[0].CrownRadius));
    }

    public static TheoryData<string, string, string> BrokenSnippets => new()
    {
        // snippet in VALID, its replacement, the expected message after "file broken.json: "
        { "\"width\": 3.1, ", "", "line 11: end point 2 has no width" },
        { "\"width\": 3.0", "\"width\": 0", "line 10: end point 1: width must be above zero (got 0)" },
        { "\"length\": 6.0 }", "\"length\": -2 }", "line 10: end point 1: length must be above zero (got -2)" },
        { "\"width\": 3.0", "\"width\": \"3\"", "line 10: end point 1: width must be a number, not a string" },
        { "\"width\": 3.0", "\"widht\": 3.0", "line 10: end point 1: unknown field \"widht\"" },
        { "\"rotation\": 180, ", "\"rotation\": 180, \"rotation\": 90, ", "line 11: end point 2: field \"rotation\" is given twice" },
        { "\"entry\": \"reverse\"", "\"entry\": \"sideways\"", "line 11: end point 2: entry must be forward or reverse or fromLeft or fromRight (got \"sideways\")" },
        { "\"position\": [8, 10]", "\"position\": [8]", "line 11: end point 2: position must be a pair of numbers [x, z]" },
        { "\"levelScene\": \"GAME_DARK\"", "\"levelScene\": \"GAME_NIGHT\"", "line 4: the level: levelScene must be GAME or GAME_DARK (got \"GAME_NIGHT\")" },
        { "\"levelScene\": \"GAME_DARK\",", "", "line 2: the level has no levelScene" },
        { "\"difficulty\": \"medium\"", "\"difficulty\": \"brutal\"", "line 5: the level: difficulty must be easy or medium or hard (got \"brutal\")" },
        { "\"#00ff0080\"", "\"#12345\"", "line 6: availableCarColors 2: \"#12345\" is not a colour" },
        { "\"#FF0000\"", "\"FF0000\"", "line 6: availableCarColors 1: \"FF0000\" is not a colour" },
        { "\"#FF0000\"", "\"#GG0000\"", "line 6: availableCarColors 1: \"#GG0000\" is not a colour" },
        { "\"#FF0000\"", "7", "line 6: availableCarColors 1: a number is not a colour" },
        { "\"size\": [30, 40]", "\"size\": [30, -40]", "line 7: ground: size must be above zero in both directions (got [30, -40])" },
        { "\"surface\": \"asphalt\"", "\"surface\": \"ice\"", "line 7: ground: surface must be asphalt or concrete or garageFloor or grass (got \"ice\")" },
        { "\"start\": { \"position\": [0, -12], \"rotation\": 0 }", "\"start\": { \"position\": [0, -12] }", "line 8: start point has no rotation" },
        { "\"name\": \"Test Lot\"", "\"name\": \"  \"", "line 3: the level's name is empty" },
        { "\"name\": \"Test Lot\"", "\"name\": 12", "line 3: the level: name must be a string, not a number" },
        { "\"model\": \"any long\"", "\"model\": \"any medium\"", "line 14: parked car 1: model must be a car index" },
        { "\"model\": 3", "\"model\": 2.5", "line 15: parked car 2: model must be a car index" },
        { "\"model\": 3, ", "", "line 15: parked car 2 has no model" },
        { "\"to\": [14, 19]", "\"to\": [-14, 19]", "line 17: wall 1 has no length: from and to are the same point" },
        { "\"position\": [5, 5]", "\"position\": [5, 1e300]", "line 18: street light 1: position is out of range" },
        { "\"walls\": [ {", "\"walls\": {", "not valid JSON" },
        { "\"difficulty\": \"medium\",", "\"difficulty\": \"medium\"", "line 6: not valid JSON" },
        { "\"streetLights\": [ { \"position\": [5, 5] } ]", "\"streetLights\": 5", "line 18: the level: streetLights must be a list [ ... ], not a number" },
        { "\"parkedCars\": [", "\"parkedCars\": [ 4,", "line 13: parked car 1 must be an object { ... }, not a number" },
    };

    public static TheoryData<string, string, string> OversizedSnippets => new()
    {
        // Each of these once built a level that ran the machine out of memory, or would.
        { "\"size\": [30, 40]", "\"size\": [30000, 40000]", "line 7: ground: size must be at most 300 m either way (got [30000, 40000])" },
        { "\"position\": [5, 5]", "\"position\": [5, 9000]", "line 18: street light 1: position must lie within 500 m of the centre (got [5, 9000])" },
        { "\"to\": [14, 19]", "\"to\": [14, 50000]", "line 17: wall 1: to must lie within 500 m of the centre" },
        { "\"rotation\": 180, \"width\"", "\"rotation\": 99999, \"width\"", "line 11: end point 2: rotation must be within 3600 degrees either way" },
        { "\"width\": 3.0", "\"width\": 3000", "line 10: end point 1: width must be at most 100 (got 3000)" },
        { "\"walls\": [ { \"from\": [-14, 19], \"to\": [14, 19] } ]", "\"walls\": [ { \"from\": [-14, 19], \"to\": [14, 19], \"height\": 5000 } ]", "line 17: wall 1: height must be at most 100 (got 5000)" },
        { "\"streetLights\": [ { \"position\": [5, 5] } ]", "\"streetLights\": [ { \"position\": [5, 5] } ],\n  \"buildings\": [ { \"position\": [0, 0], \"size\": [400, 20], \"height\": 20 } ]",
            "line 19: building 1: size must be at most 300 m either way" },
        { "\"streetLights\": [ { \"position\": [5, 5] } ]", "\"streetLights\": [ { \"position\": [5, 5] } ],\n  \"planters\": [ { \"position\": [0, 0], \"size\": [290, 290] }, { \"position\": [0, 0], \"size\": [290, 290] } ]",
            "line 19: the level is too detailed to build: more than 100000 pieces" },
        { "\"streetLights\": [ { \"position\": [5, 5] } ]", "\"cones\": [" + string.Concat(Enumerable.Repeat("{ \"position\": [1, 1] }, ", 501)) + "]", "line 18: the level: cones holds 501 items (at most 500)" },
        { "\"#00ff0080\"", string.Join(", ", Enumerable.Repeat("\"#00ff00\"", 65)), "line 6: the level: availableCarColors holds 66 colours (at most 64)" },
        { "\"name\": \"Test Lot\"", "\"name\": \"" + new string('x', 201) + "\"", "line 3: the level's name is longer than 200 characters" },
    };

    [Theory]
    [MemberData(nameof(OversizedSnippets))]
    public void A_file_past_the_bounds_is_refused_at_its_line(string snippet, string replacement, string expected)
    {
        // If the snippet were not in the text, the swap would do nothing and the valid file would
        // be parsed instead. This stops with a clear reason when VALID is edited and a row is
        // forgotten.
        Assert.Contains(snippet, VALID);
        LevelParseResult result = LevelFileParser.Parse(VALID.Replace(snippet, replacement), "big.json");

        Assert.False(result.Succeeded);
        Assert.StartsWith("file big.json: ", result.Error);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void A_file_past_the_length_bound_is_refused_before_it_is_read()
    {
        string text = VALID + new string(' ', LevelLimits.MAX_FILE_CHARS);
        LevelParseResult result = LevelFileParser.Parse(text, "long.json");

        Assert.False(result.Succeeded);
        Assert.StartsWith("file long.json: line 19: the file is longer than 1000000 characters", result.Error);
    }

    [Theory]
    [MemberData(nameof(BrokenSnippets))]
    public void Broken_file_names_the_file_the_line_and_the_fault(string snippet, string replacement, string expected)
    {
        Assert.Contains(snippet, VALID);
        LevelParseResult result = LevelFileParser.Parse(VALID.Replace(snippet, replacement), "broken.json");

        Assert.False(result.Succeeded);
        // A refused file hands back no half-filled level, so a caller can't use one by mistake.
        Assert.Null(result.Level);
        Assert.StartsWith("file broken.json: ", result.Error);
        // Looks for the expected text anywhere after the prefix, because some rows leave out the
        // line number or the end of the message.
        Assert.Contains(expected, result.Error);
    }

    [Theory]
    [InlineData(null, "file x.json: there is no text")]
    [InlineData("", "file x.json: line 1: the file is empty")]
    [InlineData("  // nothing but a comment\n", "file x.json: line 1: the file is empty")]
    [InlineData("[1, 2]", "file x.json: line 1: the level must be an object { ... }, not a list")]
    [InlineData("{ \"name\": \"A\" } { }", "file x.json: line 1: not valid JSON")]
    [InlineData("{\n\"name\": \"A\",\n\"levelScene\": \"GAME\",\n\"difficulty\": \"easy\",\n\"ground\": { \"size\": [9, 9], \"surface\": \"grass\" },\n\"start\": { \"position\": [0, 0], \"rotation\": 0 },\n\"endPoints\": []\n}",
        "file x.json: line 7: endPoints needs at least one end point")]
    [InlineData("{\n\"name\": \"A\",\n\"levelScene\": \"GAME\",\n\"difficulty\": \"easy\",\n\"ground\": { \"size\": [9, 9], \"surface\": \"grass\" },\n\"start\": { \"position\": [0, 0], \"rotation\": 0 }\n}",
        "file x.json: line 1: the level has no endPoints")]
    public void Degenerate_files_are_reported(string? text, string expected)
    {
        LevelParseResult result = LevelFileParser.Parse(text, "x.json");

        Assert.False(result.Succeeded);
        Assert.StartsWith(expected, result.Error);
    }

    [Fact]
    public void Parse_never_throws_on_a_cut_or_damaged_file()
    {
        // Every prefix of a valid file, and the file with one character replaced at every position.
        for (int i = 0; i < VALID.Length; i++)
        {
            // The first cut is the empty text and the longest lacks only the closing brace.
            LevelParseResult cut = LevelFileParser.Parse(VALID[..i], "cut.json");
            // Either outcome will do, so long as a failure carries the file name. What fails the
            // test is an exception or an error without that prefix.
            Assert.True(cut.Succeeded || cut.Error!.StartsWith("file cut.json: ", StringComparison.Ordinal), cut.Error);

            // Swaps one character and keeps the length. Some of these files stay valid: a brace
            // inside the opening comment or the level's name does no harm, and the last character
            // is a brace already, so the final round parses VALID unchanged.
            string damaged = VALID[..i] + '}' + VALID[(i + 1)..];
            LevelParseResult bad = LevelFileParser.Parse(damaged, "bad.json");
            Assert.True(bad.Succeeded || bad.Error!.StartsWith("file bad.json: ", StringComparison.Ordinal), bad.Error);
        }
    }
}
