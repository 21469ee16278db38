namespace Vela.Levels;

/// <summary>
/// Reads a level file (JSON with comments and trailing commas; the format is described in README.md
/// beside the files). Never throws: every fault comes back as one message naming the file and the line.
/// </summary>
public static class LevelFileParser
{
    private static readonly string[] rootFields =
    [
        "name", "levelScene", "showTutorial", "difficulty", "updateDistance", "availableCarColors", "hints",
        "ground", "start", "endPoints", "bays", "markings", "areas", "kerbs", "walls", "fences", "pillars",
        "planters", "buildings", "barriers", "wheelStops", "trees", "cones", "parkedCars", "streetLights",
    ];

    private static readonly string[] segmentFields = ["from", "to", "thickness", "height", "color"];
    private static readonly string[] boxFields = ["position", "rotation", "size", "height", "color"];
    private static readonly string[] endPointFields = ["position", "rotation", "width", "length", "entry", "extension"];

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

    private static readonly Color defaultLampColor = new(1f, 0.9f, 0.7f);

    public static LevelParseResult Parse(string? text, string fileName)
    {
        fileName = string.IsNullOrWhiteSpace(fileName) ? "(unnamed)" : fileName;
        try
        {
            if (text == null)
            {
                return LevelParseResult.Failed($"file {fileName}: there is no text");
            }
            JsonNode root = LevelJson.Read(text);
            return LevelParseResult.Ok(ReadLevel(root, fileName));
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

    private static LevelFile ReadLevel(JsonNode rootNode, string fileName)
    {
        if (rootNode is not JsonObjectNode rootObject)
        {
            throw new LevelFault(rootNode.Line, $"the level must be an object {{ ... }}, not {rootNode.KindName}");
        }
        var root = new Fields(rootObject, "the level", rootFields);
        string name = root.Text("name");
        if (name.Trim().Length == 0)
        {
            throw new LevelFault(root.LineOf("name"), "the level's name is empty");
        }
        var ground = root.Object("ground", ["size", "surface"], "ground");
        (float gw, float gl) = ground.Size("size");
        var start = root.Object("start", ["position", "rotation"], "start point");

        root.Require("endPoints");
        List<LevelEndPoint> endPoints = root.List("endPoints", "end point", ReadEndPoint, endPointFields);
        if (endPoints.Count == 0)
        {
            throw new LevelFault(root.LineOf("endPoints"), "endPoints needs at least one end point");
        }

        JsonNode? hintsNode = root.Get("hints");
        LevelHints hints = new(null, null);
        if (hintsNode != null)
        {
            var h = root.Object("hints", ["drive", "parking"], "hints");
            hints = new LevelHints(h.OptionalText("drive"), h.OptionalText("parking"));
        }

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
            Ground = new LevelGround(gw, gl, ground.Choice("surface", surfaces)),
            Start = new GroundPlacement(start.Point("position"), start.Number("rotation")),
            EndPoints = endPoints,
            Bays = root.List("bays", "bay", f => new LevelBay(f.Point("position"), f.Number("rotation"), f.Positive("width"),
                f.Positive("length"), f.Positive("lineWidth", 0.12f), f.Choice("lines", bayLines, BayLines.U), f.Line),
                "position", "rotation", "width", "length", "lineWidth", "lines"),
            Markings = root.List("markings", "marking", f =>
            {
                (GroundPoint from, GroundPoint to) = f.Segment();
                return new LevelMarking(from, to, f.Positive("width", 0.12f), f.OptionalColor("color") ?? Color.white, f.Line);
            }, "from", "to", "width", "color"),
            Areas = root.List("areas", "area", f =>
            {
                (float w, float l) = f.Size("size");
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

    private static LevelEndPoint ReadEndPoint(Fields f)
    {
        EndPointEntry entry = f.Choice("entry", entries, EndPointEntry.FORWARD);
        // The long-car half metre goes to the end the car drives in through, where the aisle has room for it.
        EndPointExtension defaultExtension = entry == EndPointEntry.REVERSE ? EndPointExtension.FRONT : EndPointExtension.REAR;
        return new LevelEndPoint(f.Point("position"), f.Number("rotation"), f.Positive("width"), f.Positive("length"),
            entry, f.Choice("extension", extensions, defaultExtension), f.Line);
    }

    private static LevelSegment ReadSegment(Fields f, float thickness, float height)
    {
        (GroundPoint from, GroundPoint to) = f.Segment();
        return new LevelSegment(from, to, f.Positive("thickness", thickness), f.Positive("height", height), f.OptionalColor("color"), f.Line);
    }

    private static LevelBox ReadBox(Fields f, (float, float)? size, float? height)
    {
        (float w, float l) = size.HasValue && f.Get("size") == null ? size.Value : f.Size("size");
        float h = height.HasValue ? f.Positive("height", height.Value) : f.Positive("height");
        return new LevelBox(f.Point("position"), f.Number("rotation", 0f), w, l, h, f.OptionalColor("color"), f.Line);
    }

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

        public Fields(JsonObjectNode node, string label, string[] known)
        {
            this.node = node;
            Label = label;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach ((string name, JsonNode value) in node.Members)
            {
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

        public int LineOf(string name) => Get(name)?.Line ?? node.Line;

        private JsonNode Required(string name) => Get(name) ?? throw new LevelFault(node.Line, $"{Label} has no {name}");

        public void Require(string name) => Required(name);

        public float Number(string name) => ToFloat(Required(name), name);

        public float Number(string name, float fallback) => Get(name) is { } v ? ToFloat(v, name) : fallback;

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

        public string? OptionalText(string name) => Get(name) == null ? null : Text(name);

        public T Choice<T>(string name, (string Text, T Value)[] choices) => ToChoice(Required(name), name, choices);

        public T Choice<T>(string name, (string Text, T Value)[] choices, T fallback) =>
            Get(name) is { } v ? ToChoice(v, name, choices) : fallback;

        public GroundPoint Point(string name)
        {
            (float x, float z) = Pair(Required(name), name, "[x, z]");
            return new GroundPoint(x, z);
        }

        /// <summary>A [width, length] pair, both above zero.</summary>
        public (float, float) Size(string name)
        {
            JsonNode v = Required(name);
            (float w, float l) = Pair(v, name, "[width, length]");
            if (w <= 0f || l <= 0f)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be above zero in both directions (got [{Format(w)}, {Format(l)}])");
            }
            return (w, l);
        }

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
            var colors = new List<Color>();
            for (int i = 0; i < array.Items.Count; i++)
            {
                colors.Add(ToColor(array.Items[i], $"{name} {i + 1}"));
            }
            return colors;
        }

        public Fields Object(string name, string[] known, string label)
        {
            JsonNode v = Required(name);
            if (v is not JsonObjectNode o)
            {
                throw new LevelFault(v.Line, $"{label} must be an object {{ ... }}, not {v.KindName}");
            }
            return new Fields(o, label, known);
        }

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
            for (int i = 0; i < array.Items.Count; i++)
            {
                JsonNode item = array.Items[i];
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
            if (Math.Abs(n.Value) > 100_000)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} is out of range ({Format((float)n.Value)})");
            }
            return (float)n.Value;
        }

        private float CheckPositive(JsonNode v, string name)
        {
            float f = ToFloat(v, name);
            if (f <= 0f)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be above zero (got {Format(f)})");
            }
            return f;
        }

        private (float, float) Pair(JsonNode v, string name, string shape)
        {
            if (v is not JsonArrayNode a || a.Items.Count != 2)
            {
                throw new LevelFault(v.Line, $"{Label}: {name} must be a pair of numbers {shape}");
            }
            return (ToFloat(a.Items[0], name), ToFloat(a.Items[1], name));
        }

        private T ToChoice<T>(JsonNode v, string name, (string Text, T Value)[] choices)
        {
            string allowed = string.Join(" or ", choices.Select(c => c.Text));
            if (v is JsonStringNode s)
            {
                foreach ((string text, T value) in choices)
                {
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
            if (v is JsonStringNode s && IsHexColor(s.Value) && Color.TryParseHex(s.Value, out Color c))
            {
                return c;
            }
            string shown = v is JsonStringNode t ? $"\"{t.Value}\"" : v.KindName;
            throw new LevelFault(v.Line, $"{what}: {shown} is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }

        private static bool IsHexColor(string s)
        {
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

        private static string Format(float f) => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    }
}
