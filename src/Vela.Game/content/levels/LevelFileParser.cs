/*
 * Turns the text of a level file into a LevelFile or a failure message. Parse has LevelJson build
 * a node tree, ReadLevel pulls the members out of it through Fields, and CheckPieces then weighs
 * the finished level against a budget of drawn pieces. Fields wraps one JSON object: its
 * constructor refuses unknown and repeated names, and its getters check type and range and fill in
 * defaults. A fault at any depth is thrown as a LevelFault and becomes a result in Parse, so the
 * readers in between need no error returns. The static tables are fixed lookup data; nothing is
 * kept between calls.
 */
namespace Vela.Levels;

/// <summary>
/// Reads a level file (JSON with comments and trailing commas; the format is described in README.md
/// beside the files). Never throws: every fault comes back as one message naming the file and the line.
/// </summary>
public static class LevelFileParser
{
    /// <summary>
    /// The names allowed at the top level. A new member must be added here as well as read in
    /// ReadLevel, or Fields refuses the file for an unknown field before any value is looked at.
    /// </summary>
    private static readonly string[] rootFields =
    [
        "name", "levelScene", "showTutorial", "difficulty", "updateDistance", "availableCarColors", "hints",
        "ground", "start", "endPoints", "bays", "markings", "areas", "kerbs", "walls", "fences", "pillars",
        "planters", "buildings", "barriers", "wheelStops", "trees", "cones", "parkedCars", "streetLights", "targetTimes",
    ];

    /// <summary>
    /// Shared by kerbs, walls and fences, which all go through ReadSegment; a field added there has
    /// to be listed here too.
    /// </summary>
    private static readonly string[] segmentFields = ["from", "to", "thickness", "height", "color"];
    /// <summary>
    /// Shared by the five box lists (pillars, planters, buildings, barriers, wheel stops), which
    /// all go through ReadBox.
    /// </summary>
    private static readonly string[] boxFields = ["position", "rotation", "size", "height", "color"];
    private static readonly string[] endPointFields = ["position", "rotation", "width", "length", "entry", "extension"];

    /// <summary>
    /// Spellings are matched exactly, including case, and error messages list them in this order.
    /// The same holds for the tables below.
    /// </summary>
    private static readonly (string Text, LevelScene Value)[] scenes = [("GAME", LevelScene.GAME), ("GAME_DARK", LevelScene.GAME_DARK)];

    private static readonly (string, LevelDifficulty)[] difficulties =
        [("easy", LevelDifficulty.EASY), ("medium", LevelDifficulty.MEDIUM), ("hard", LevelDifficulty.HARD)];

    private static readonly (string, LevelSurface)[] surfaces =
    [
        ("asphalt", LevelSurface.ASPHALT), ("concrete", LevelSurface.CONCRETE),
        ("garageFloor", LevelSurface.GARAGE_FLOOR), ("grass", LevelSurface.GRASS),
    ];

    private static readonly (string, EndPointEntry)[] entries =
    [
        ("forward", EndPointEntry.FORWARD), ("reverse", EndPointEntry.REVERSE),
        ("fromLeft", EndPointEntry.FROM_LEFT), ("fromRight", EndPointEntry.FROM_RIGHT),
    ];

    private static readonly (string, EndPointExtension)[] extensions = [("rear", EndPointExtension.REAR), ("front", EndPointExtension.FRONT)];

    private static readonly (string, BayLines)[] bayLines = [("u", BayLines.U), ("sides", BayLines.SIDES), ("box", BayLines.BOX)];

    /// <summary>
    /// Stands in for the color of a street light that gives none.
    /// </summary>
    private static readonly Color defaultLampColor = new(1f, 0.9f, 0.7f);

    /// <summary>
    /// The steps run from cheap to dependent: length, syntax, fields, then piece count. The first
    /// fault ends the work, so a file with three faults shows them one at a time, over three
    /// attempts.
    /// </summary>
    public static LevelParseResult Parse(string? text, string fileName)
    {
        // Replaced before anything else, so that messages and the FileName of the finished level
        // both have something to show.
        fileName = string.IsNullOrWhiteSpace(fileName) ? "(unnamed)" : fileName;
        try
        {
            if (text == null)
            {
                return LevelParseResult.Failed($"file {fileName}: there is no text");
            }
            // Checked before the JSON is read, so an oversized text costs no parsing.
            if (text.Length > LevelLimits.MAX_FILE_CHARS)
            {
                int line = 1 + text.AsSpan(0, LevelLimits.MAX_FILE_CHARS).Count('\n');
                return LevelParseResult.Failed($"file {fileName}: line {line}: the file is longer than {LevelLimits.MAX_FILE_CHARS} characters");
            }
            JsonNode root = LevelJson.Read(text);
            LevelFile level = ReadLevel(root, fileName);
            // Runs last because it multiplies sizes that ReadLevel has already checked, and inside
            // the try because it too reports by LevelFault.
            CheckPieces(level);
            return LevelParseResult.Ok(level);
        }
        catch (JsonSyntaxError ex)
        {
            return LevelParseResult.Failed($"file {fileName}: line {ex.Line}: {ex.Message}");
        }
        catch (LevelFault ex)
        {
            return LevelParseResult.Failed($"file {fileName}: line {ex.Line}: {ex.Message}");
        }
        catch (Exception ex)
        {
            // A fault of the parser itself must not take the game down with the file.
            return LevelParseResult.Failed($"file {fileName}: could not be read ({ex.GetType().Name}: {ex.Message})");
        }
    }

    /// <summary>
    /// Reads the name, ground size, start and end points first, then the rest in the order of the
    /// initializer below. That order decides which of several faults is reported.
    /// </summary>
    private static LevelFile ReadLevel(JsonNode rootNode, string fileName)
    {
        if (rootNode is not JsonObjectNode rootObject)
        {
            throw new LevelFault(rootNode.Line, $"the level must be an object {{ ... }}, not {rootNode.KindName}");
        }
        // Building this wrapper already checks the names of all top-level members, so a misspelt
        // optional field is a fault instead of a silent default.
        var root = new Fields(rootObject, "the level", rootFields);
        string name = root.Text("name");
        // Measured before trimming, so leading and trailing blanks count towards the limit.
        if (name.Length > LevelLimits.MAX_TEXT_LENGTH)
        {
            throw new LevelFault(root.LineOf("name"), $"the level's name is longer than {LevelLimits.MAX_TEXT_LENGTH} characters");
        }
        // A name of blanks alone gets through Text, which only checks that the value is a string.
        if (name.Trim().Length == 0)
        {
            throw new LevelFault(root.LineOf("name"), "the level's name is empty");
        }
        var ground = root.Object("ground", ["size", "surface"], "ground");
        (float gw, float gl) = ground.Size("size");
        var start = root.Object("start", ["position", "rotation"], "start point");

        // List treats an absent member as an empty list. This call keeps "has no endPoints" apart
        // from an endPoints list that is present but empty, which is refused below.
        root.Require("endPoints");
        List<LevelEndPoint> endPoints = root.List("endPoints", "end point", ReadEndPoint, endPointFields);
        if (endPoints.Count == 0)
        {
            throw new LevelFault(root.LineOf("endPoints"), "endPoints needs at least one end point");
        }
        if (endPoints.Count > LevelLimits.MAX_END_POINTS)
        {
            throw new LevelFault(root.LineOf("endPoints"), $"endPoints holds {endPoints.Count} end points (at most {LevelLimits.MAX_END_POINTS})");
        }

        // Looked up first because Object demands that its member exists, while hints may be left
        // out.
        JsonNode? hintsNode = root.Get("hints");
        LevelHints hints = new(null, null);
        if (hintsNode != null)
        {
            var h = root.Object("hints", ["drive", "parking"], "hints");
            hints = new LevelHints(h.OptionalText("drive"), h.OptionalText("parking"));
        }

        // The names at the end of each List call are the fields an item may have, and must match
        // what its reader asks for. A name that is read but not listed can't be used in a file;
        // one that is listed but not read would be accepted and ignored. Numbers passed as second
        // arguments are the defaults for absent fields.
        return new LevelFile
        {
            FileName = fileName,
            Name = name.Trim(),
            LevelScene = root.Choice("levelScene", scenes),
            Difficulty = root.Choice("difficulty", difficulties),
            ShowTutorial = root.Bool("showTutorial", false),
            UpdateDistance = root.Positive("updateDistance", 10f),
            AvailableCarColors = root.Colors("availableCarColors"),
            Hints = hints,
            TargetTimes = root.TargetTimes("targetTimes"),
            Ground = new LevelGround(gw, gl, ground.Choice("surface", surfaces)),
            Start = new GroundPlacement(start.Point("position"), start.Number("rotation")),
            EndPoints = endPoints,
            Bays = root.List("bays", "bay", f => new LevelBay(f.Point("position"), f.Number("rotation"), f.Positive("width"),
                f.Positive("length"), f.Positive("lineWidth", 0.12f), f.Choice("lines", bayLines, BayLines.U), f.Line),
                "position", "rotation", "width", "length", "lineWidth", "lines"),
            Markings = root.List("markings", "marking", f =>
            {
                (GroundPoint from, GroundPoint to) = f.Segment();
                // Alpha in a given color is kept if written as eight digits; without a color the
                // line is white.
                return new LevelMarking(from, to, f.Positive("width", 0.12f), f.OptionalColor("color") ?? Color.white, f.Line);
            }, "from", "to", "width", "color"),
            Areas = root.List("areas", "area", f =>
            {
                (float w, float l) = f.Size("size");
                // The surface has no default here, so an area without one is refused, whereas its
                // rotation falls back to 0.
                return new LevelArea(f.Point("position"), f.Number("rotation", 0f), w, l, f.Choice("surface", surfaces), f.Line);
            }, "position", "rotation", "size", "surface"),
            Kerbs = root.List("kerbs", "kerb", f => ReadSegment(f, 0.3f, 0.15f), segmentFields),
            Walls = root.List("walls", "wall", f => ReadSegment(f, 0.3f, 2.5f), segmentFields),
            Fences = root.List("fences", "fence", f => ReadSegment(f, 0.1f, 1.2f), segmentFields),
            Pillars = root.List("pillars", "pillar", f => ReadBox(f, (0.6f, 0.6f), 3f), boxFields),
            Planters = root.List("planters", "planter", f => ReadBox(f, null, 0.6f), boxFields),
            Buildings = root.List("buildings", "building", f => ReadBox(f, null, null), boxFields),
            Barriers = root.List("barriers", "barrier", f => ReadBox(f, (2f, 0.5f), 1f), boxFields),
            WheelStops = root.List("wheelStops", "wheel stop", f => ReadBox(f, (1.8f, 0.15f), 0.1f), boxFields),
            Trees = root.List("trees", "tree", f => new LevelTree(f.Point("position"), f.Positive("height", 6f),
                f.Positive("trunk", 0.2f), f.Positive("crown", 2f), f.Line), "position", "height", "trunk", "crown"),
            Cones = root.List("cones", "cone", f => new LevelCone(f.Point("position"), f.Line), "position"),
            ParkedCars = root.List("parkedCars", "parked car", ReadParkedCar, "model", "position", "rotation"),
            StreetLights = root.List("streetLights", "street light", f => new LevelStreetLight(f.Point("position"),
                f.Number("rotation", 0f), f.Positive("height", 6f), f.Positive("range", 14f), f.OptionalColor("color") ?? defaultLampColor, f.Line),
                "position", "rotation", "height", "range", "color"),
        };
    }

    /// <summary>Counts what the builder would draw and refuses a level past <see cref="LevelLimits.MAX_PIECES"/>, at the item that crosses it.</summary>
    private static void CheckPieces(LevelFile level)
    {
        // The ground counts as tiles of 2 m, rounded up in each direction: 61 by 40 m gives 31 *
        // 20 = 620. The total is a double because several counts below are fractions, which add up
        // without rounding.
        double pieces = Math.Ceiling(level.Ground.Width / 2f) * Math.Ceiling(level.Ground.Length / 2f);
        // Adds to the running total and throws as soon as it exceeds the limit; a total equal to
        // the limit passes. Since items are added in turn, the line reported is that of the item
        // that tipped it over, not necessarily the largest one.
        void Add(double count, int at)
        {
            pieces += count;
            if (pieces > LevelLimits.MAX_PIECES)
            {
                throw new LevelFault(at, $"the level is too detailed to build: more than {LevelLimits.MAX_PIECES} pieces by this item (a smaller ground, fewer or smaller objects)");
            }
        }
        Add(0, 1);
        // A footprint 10 m long counts 3 + 10 / 2.5 = 7.
        foreach (LevelSegment s in level.Fences)
        {
            Add(3 + s.Footprint.Length / 2.5, s.Line);
        }
        // The longer side decides: the default 2 by 0.5 m barrier counts 2 + 2 / 0.5 = 6.
        foreach (LevelBox b in level.Barriers)
        {
            Add(2 + Math.Max(b.Width, b.Length) / 0.5, b.Line);
        }
        // Storeys of 3.2 m, rounded up, times the perimeter in steps of 2.3 m. A building of 20 by
        // 10 m and 10 m high has 4 storeys and a 60 m perimeter, so it counts 1 + 4 * 60 / 2.3,
        // about 105. Large buildings therefore use up the budget fastest among the boxes of
        // ordinary size.
        foreach (LevelBox b in level.Buildings)
        {
            Add(1 + Math.Ceiling(b.Height / 3.2) * 2 * (b.Width + b.Length) / 2.3, b.Line);
        }
        // One piece plus a grid of 1.2 m cells, rounded up each way: 2 by 1 m counts 1 + 2 * 1 =
        // 3.
        foreach (LevelBox b in level.Planters)
        {
            Add(1 + Math.Ceiling(b.Width / 1.2) * Math.Ceiling(b.Length / 1.2), b.Line);
        }
        // The remaining kinds cost a flat 4 whatever their size, so only their lines are needed.
        foreach (var list in new IEnumerable<int>[]
        {
            level.Bays.Select(x => x.Line), level.Markings.Select(x => x.Line), level.Areas.Select(x => x.Line),
            level.Kerbs.Select(x => x.Line), level.Walls.Select(x => x.Line), level.Pillars.Select(x => x.Line),
            level.WheelStops.Select(x => x.Line), level.Trees.Select(x => x.Line), level.Cones.Select(x => x.Line),
            level.ParkedCars.Select(x => x.Line), level.StreetLights.Select(x => x.Line),
        })
        {
            foreach (int at in list)
            {
                Add(4, at);
            }
        }
    }

    private static LevelEndPoint ReadEndPoint(Fields f)
    {
        // Read before the rest because the default for extension depends on it; an extension given
        // in the file overrides that default.
        EndPointEntry entry = f.Choice("entry", entries, EndPointEntry.FORWARD);
        // The long-car half metre goes to the end the car drives in through, where the aisle has room for it.
        EndPointExtension defaultExtension = entry == EndPointEntry.REVERSE ? EndPointExtension.FRONT : EndPointExtension.REAR;
        return new LevelEndPoint(f.Point("position"), f.Number("rotation"), f.Positive("width"), f.Positive("length"),
            entry, f.Choice("extension", extensions, defaultExtension), f.Line);
    }

    /// <summary>
    /// The thickness and height passed in are the defaults of the calling list, such as 0.3 and 2.5
    /// m for walls.
    /// </summary>
    private static LevelSegment ReadSegment(Fields f, float thickness, float height)
    {
        (GroundPoint from, GroundPoint to) = f.Segment();
        return new LevelSegment(from, to, f.Positive("thickness", thickness), f.Positive("height", height), f.OptionalColor("color"), f.Line);
    }

    /// <summary>
    /// A null size or height means that the kind has no default and the file must give the field.
    /// Buildings pass null for both, planters for the size alone. A default size is replaced as a
    /// whole, never one side at a time.
    /// </summary>
    private static LevelBox ReadBox(Fields f, (float, float)? size, float? height)
    {
        (float w, float l) = size.HasValue && f.Get("size") == null ? size.Value : f.Size("size");
        float h = height.HasValue ? f.Positive("height", height.Value) : f.Positive("height");
        return new LevelBox(f.Point("position"), f.Number("rotation", 0f), w, l, h, f.OptionalColor("color"), f.Line);
    }

    /// <summary>
    /// Accepts a whole number or one of two fixed phrases for model. The phrases leave index at -1,
    /// as LevelParkedCar expects for kinds other than MODEL.
    /// </summary>
    private static LevelParkedCar ReadParkedCar(Fields f)
    {
        JsonNode? model = f.Get("model");
        ParkedCarKind kind;
        int index = -1;
        switch (model)
        {
            case null:
                throw new LevelFault(f.Line, $"{f.Label} has no model");
            case JsonStringNode { Value: "any short" }:
                kind = ParkedCarKind.ANY_SHORT;
                break;
            case JsonStringNode { Value: "any long" }:
                kind = ParkedCarKind.ANY_LONG;
                break;
            // The range test comes with the whole-number test so that the cast below is exact: 3
            // passes, while 2.5, -1 and 1000 fall through to the default case. The car list is not
            // consulted here.
            case JsonNumberNode n when n.Value >= 0 && n.Value <= 999 && n.Value == Math.Floor(n.Value):
                kind = ParkedCarKind.MODEL;
                index = (int)n.Value;
                break;
            default:
                throw new LevelFault(model.Line, $"{f.Label}: model must be a car index (0, 1, ...), \"any short\" or \"any long\"");
        }
        return new LevelParkedCar(kind, index, f.Point("position"), f.Number("rotation"), f.Line);
    }

    /// <summary>A fault at a line of the file; caught inside <see cref="Parse"/>.</summary>
    private sealed class LevelFault(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    /// <summary>The members of one JSON object with the label that names it in messages ("end point 2").</summary>
    private sealed class Fields
    {
        private readonly JsonObjectNode node;

        /// <summary>
        /// Checks names only; values are checked when a getter asks for them. Each fault carries
        /// the line of the member's value.
        /// </summary>
        public Fields(JsonObjectNode node, string label, string[] known)
        {
            this.node = node;
            Label = label;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach ((string name, JsonNode value) in node.Members)
            {
                // Names are compared ordinally, so "Name" and "name" are different fields, and the
                // first of these is then refused as unknown. Refusing repeats lets Get return the
                // first match without ambiguity.
                if (!seen.Add(name))
                {
                    throw new LevelFault(value.Line, $"{label}: field \"{name}\" is given twice");
                }
                if (Array.IndexOf(known, name) < 0)
                {
                    throw new LevelFault(value.Line, $"{label}: unknown field \"{name}\" (known: {string.Join(", ", known)})");
                }
            }
        }

        public string Label { get; }

        public int Line => node.Line;

        /// <summary>
        /// Returns null for an absent member, which the getters with a fallback take as the sign to
        /// use it.
        /// </summary>
        public JsonNode? Get(string name)
        {
            foreach ((string n, JsonNode value) in node.Members)
            {
                if (n == name)
                {
                    return value;
                }
            }
            return null;
        }

        /// <summary>
        /// Falls back to the line of the object itself when the member is absent.
        /// </summary>
        public int LineOf(string name) => Get(name)?.Line ?? node.Line;

        /// <summary>
        /// A missing member has no line, so the fault points at the object that lacks it.
        /// </summary>
        private JsonNode Required(string name) => Get(name) ?? throw new LevelFault(node.Line, $"{Label} has no {name}");

        public void Require(string name) => Required(name);

        /// <summary>A free number: a rotation in degrees, within a few turns either way.</summary>
        public float Number(string name) => Rotation(Required(name), name);

        /// <summary>
        /// The fallback covers an absent field only; a field that is present but wrong still
        /// throws. The other getters with a fallback work the same way, and none of them
        /// range-checks the fallback.
        /// </summary>
        public float Number(string name, float fallback) => Get(name) is { } v ? Rotation(v, name) : fallback;

        /// <summary>
        /// The angle is returned as written, not wrapped to one turn, and a value exactly at the
        /// limit passes.
        /// </summary>
        private float Rotation(JsonNode v, string name)
        {
            float f = ToFloat(v, name);
            if (MathF.Abs(f) > LevelLimits.MAX_ROTATION)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be within {Format(LevelLimits.MAX_ROTATION)} degrees either way (got {Format(f)})");
            }
            return f;
        }

        public float Positive(string name) => CheckPositive(Required(name), name);

        public float Positive(string name, float fallback) => Get(name) is { } v ? CheckPositive(v, name) : fallback;

        public bool Bool(string name, bool fallback) => Get(name) switch
        {
            null => fallback,
            JsonBoolNode b => b.Value,
            JsonNode other => throw new LevelFault(other.Line, $"{Label}: {name} must be true or false, not {other.KindName}"),
        };

        public string Text(string name) => Required(name) switch
        {
            JsonStringNode s => s.Value,
            JsonNode other => throw new LevelFault(other.Line, $"{Label}: {name} must be a string, not {other.KindName}"),
        };

        /// <summary>
        /// Null means that the field is absent; an empty string in the file is returned as it is.
        /// </summary>
        public string? OptionalText(string name)
        {
            if (Get(name) == null)
            {
                return null;
            }
            string text = Text(name);
            if (text.Length > LevelLimits.MAX_TEXT_LENGTH)
            {
                throw new LevelFault(LineOf(name), $"{Label}: {name} is longer than {LevelLimits.MAX_TEXT_LENGTH} characters");
            }
            return text;
        }

        public T Choice<T>(string name, (string Text, T Value)[] choices) => ToChoice(Required(name), name, choices);

        public T Choice<T>(string name, (string Text, T Value)[] choices, T fallback) =>
            Get(name) is { } v ? ToChoice(v, name, choices) : fallback;

        /// <summary>
        /// The limit applies to each axis separately and includes the limit itself, so the allowed
        /// area is a square around the origin.
        /// </summary>
        public GroundPoint Point(string name)
        {
            JsonNode v = Required(name);
            (float x, float z) = Pair(v, name, "[x, z]");
            if (MathF.Abs(x) > LevelLimits.MAX_COORDINATE || MathF.Abs(z) > LevelLimits.MAX_COORDINATE)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must lie within {LevelLimits.MAX_COORDINATE} m of the centre (got [{Format(x)}, {Format(z)}])");
            }
            return new GroundPoint(x, z);
        }

        /// <summary>A [width, length] pair, both above zero.</summary>
        public (float, float) Size(string name)
        {
            JsonNode v = Required(name);
            (float w, float l) = Pair(v, name, "[width, length]");
            // Tested after the conversion to float, so a positive number too small for a float,
            // which has become 0, is refused as well.
            if (w <= 0f || l <= 0f)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be above zero in both directions (got [{Format(w)}, {Format(l)}])");
            }
            if (w > LevelLimits.MAX_SIZE || l > LevelLimits.MAX_SIZE)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be at most {LevelLimits.MAX_SIZE} m either way (got [{Format(w)}, {Format(l)}])");
            }
            return (w, l);
        }

        /// <summary>
        /// Both ends pass the checks of Point first. Ends closer than 1 cm are refused because they
        /// give the run no usable direction; the fault is placed on the line of "to".
        /// </summary>
        public (GroundPoint, GroundPoint) Segment()
        {
            GroundPoint from = Point("from");
            GroundPoint to = Point("to");
            if ((to - from).Length < 0.01f)
            {
                throw new LevelFault(LineOf("to"), $"{Label} has no length: from and to are the same point");
            }
            return (from, to);
        }

        public Color? OptionalColor(string name) => Get(name) is { } v ? ToColor(v, $"{Label}: {name}") : null;

        /// <summary>
        /// An absent list and an empty one both give an empty result. A bad entry is named by its
        /// position counted from 1, such as "availableCarColors 2".
        /// </summary>
        public IReadOnlyList<Color> Colors(string name)
        {
            JsonNode? v = Get(name);
            if (v == null)
            {
                return [];
            }
            if (v is not JsonArrayNode array)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be a list of colours like \"#RRGGBB\"");
            }
            if (array.Items.Count > LevelLimits.MAX_COLORS)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} holds {array.Items.Count} colours (at most {LevelLimits.MAX_COLORS})");
            }
            var colors = new List<Color>();
            for (int i = 0; i < array.Items.Count; i++)
            {
                colors.Add(ToColor(array.Items[i], $"{name} {i + 1}"));
            }
            return colors;
        }

        /// <summary>Seconds for one, two and three stars: three numbers above zero, each faster than the one before.</summary>
        public LevelTargetTimes? TargetTimes(string name)
        {
            JsonNode? v = Get(name);
            if (v == null)
            {
                return null;
            }
            if (v is not JsonArrayNode a || a.Items.Count != 3)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be three times in seconds [one star, two stars, three stars]");
            }
            // The name is passed on because CheckPositive picks the upper limit by it.
            float one = CheckPositive(a.Items[0], name), two = CheckPositive(a.Items[1], name), three = CheckPositive(a.Items[2], name);
            // Strictly falling times are needed: 90, 60, 45 passes, while 60, 60, 45 fails because
            // two are equal.
            if (!(one > two && two > three))
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must get faster star by star (got [{Format(one)}, {Format(two)}, {Format(three)}])");
            }
            return new LevelTargetTimes(one, two, three);
        }

        /// <summary>
        /// The member is required. The label passed in replaces the outer one, so later faults
        /// inside read "start point has no rotation".
        /// </summary>
        public Fields Object(string name, string[] known, string label)
        {
            JsonNode v = Required(name);
            if (v is not JsonObjectNode o)
            {
                throw new LevelFault(v.Line, $"{label} must be an object {{ ... }}, not {v.KindName}");
            }
            return new Fields(o, label, known);
        }

        /// <summary>
        /// Reads the items in file order and stops at the first fault. Each item gets its own
        /// Fields, so its names are checked against the known list before the read callback sees
        /// it.
        /// </summary>
        public List<T> List<T>(string name, string itemLabel, Func<Fields, T> read, params string[] known)
        {
            var result = new List<T>();
            JsonNode? v = Get(name);
            if (v == null)
            {
                return result;
            }
            if (v is not JsonArrayNode array)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be a list [ ... ], not {v.KindName}");
            }
            if (array.Items.Count > LevelLimits.MAX_ITEMS)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} holds {array.Items.Count} items (at most {LevelLimits.MAX_ITEMS})");
            }
            for (int i = 0; i < array.Items.Count; i++)
            {
                JsonNode item = array.Items[i];
                // Counted from 1, so the third entry of bays is "bay 3" in messages.
                string label = $"{itemLabel} {i + 1}";
                if (item is not JsonObjectNode o)
                {
                    throw new LevelFault(item.Line, $"{label} must be an object {{ ... }}, not {item.KindName}");
                }
                result.Add(read(new Fields(o, label, known)));
            }
            return result;
        }

        private float ToFloat(JsonNode v, string name)
        {
            if (v is not JsonNumberNode n)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be a number, not {v.KindName}");
            }
            // The range is tested on the double, before narrowing, so the cast can't overflow to
            // infinity. This is an outer bound for all numbers read through here; the callers
            // apply tighter ones.
            if (Math.Abs(n.Value) > 100_000)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} is out of range ({Format((float)n.Value)})");
            }
            return (float)n.Value;
        }

        private float CheckPositive(JsonNode v, string name)
        {
            float f = ToFloat(v, name);
            // Works on the converted float, so a tiny positive number that rounds to 0 is refused
            // here.
            if (f <= 0f)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be above zero (got {Format(f)})");
            }
            // The field name chooses the limit, so it is more than message text: renaming "height"
            // in the file format without changing it here would move that field to the general
            // MAX_MEASURE limit.
            float max = name switch
            {
                "height" => LevelLimits.MAX_HEIGHT,
                "updateDistance" => LevelLimits.MAX_UPDATE_DISTANCE,
                "targetTimes" => LevelLimits.MAX_TARGET_SECONDS,
                _ => LevelLimits.MAX_MEASURE,
            };
            if (f > max)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be at most {Format(max)} (got {Format(f)})");
            }
            return f;
        }

        private (float, float) Pair(JsonNode v, string name, string shape)
        {
            // The shape text only describes the expected pair in the message; the number of items
            // is what is checked.
            if (v is not JsonArrayNode a || a.Items.Count != 2)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be a pair of numbers {shape}");
            }
            return (ToFloat(a.Items[0], name), ToFloat(a.Items[1], name));
        }

        private T ToChoice<T>(JsonNode v, string name, (string Text, T Value)[] choices)
        {
            // Gives a phrase such as "easy or medium or hard", used by both faults below.
            string allowed = string.Join(" or ", choices.Select(c => c.Text));
            if (v is JsonStringNode s)
            {
                foreach ((string text, T value) in choices)
                {
                    // An exact match, so "Easy" is refused and shown in the message next to the
                    // allowed spellings.
                    if (s.Value == text)
                    {
                        return value;
                    }
                }
                throw new LevelFault(v.Line, $"{Label}: {name} must be {allowed} (got \"{s.Value}\")");
            }
            throw new LevelFault(v.Line, $"{Label}: {name} must be {allowed}, not {v.KindName}");
        }

        private static Color ToColor(JsonNode v, string what)
        {
            // IsHexColor runs first, so TryParseHex is handed nothing but '#' followed by six or
            // eight hex digits, whatever other forms it may take.
            if (v is JsonStringNode s && IsHexColor(s.Value) && Color.TryParseHex(s.Value, out Color c))
            {
                return c;
            }
            // A string is quoted as written; any other kind of value is described by its kind.
            string shown = v is JsonStringNode t ? $"\"{t.Value}\"" : v.KindName;
            throw new LevelFault(v.Line, $"{what}: {shown} is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }

        private static bool IsHexColor(string s)
        {
            // The length is tested first, so s[0] is reached only for strings of 7 or 9 characters
            // and an empty string can't index out of range.
            if (s.Length != 7 && s.Length != 9 || s[0] != '#')
            {
                return false;
            }
            for (int i = 1; i < s.Length; i++)
            {
                if (!char.IsAsciiHexDigit(s[i]))
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// Up to three decimals with a point in every culture, so messages match the file's own
        /// notation: 2.5 stays "2.5" and 1.23456 becomes "1.235".
        /// </summary>
        private static string Format(float f) => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    }
}
