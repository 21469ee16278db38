using Vela.Levels;

namespace Vela;

/// <summary>
/// The level templates in the resource folder "Locations", one per shipped level file, in play
/// order (the files' ordinal name order). Each is built on first load. A file that cannot be read
/// keeps its entry, so no later level changes index: its template has no level controller, and the
/// game scene reports it and returns to the garage.
/// </summary>
public static class LevelCatalogue
{
    public const string FOLDER = VelaResources.Locations.FOLDER;

    private static readonly List<Entry> entries = [];
    private static SceneObject? marker;

    static LevelCatalogue()
    {
        EngineReset.Register(static () =>
        {
            entries.Clear();
            marker = null;
        });
    }

    private sealed class Entry(string fileName, string text)
    {
        public string FileName { get; } = fileName;

        public string Text { get; } = text;

        public LevelParseResult? Parsed { get; set; }
    }

    /// <summary>How many level files ship with the game (readable or not).</summary>
    public static int Count => entries.Count;

    /// <summary>Registers every shipped level file with the resource store; the car models are needed for the parked cars.</summary>
    public static void Register()
    {
        if (!ResourceStore.Contains(CarCatalogue.Sheets[0].ResourcePath))
        {
            CarCatalogue.Register();
        }
        entries.Clear();
        marker = null;
        Scenes.Loaded -= DrawPreviewsAtStart;
        Scenes.Loaded += DrawPreviewsAtStart;
        IReadOnlyList<(string ResourceName, string Text)> files = LevelFiles.All();
        for (int i = 0; i < files.Count; i++)
        {
            var entry = new Entry(LevelFiles.FileNameOf(files[i].ResourceName), files[i].Text);
            entries.Add(entry);
            int index = i;
            ResourceStore.Register(PathOf(entry.FileName), () => Build(index));
        }
    }

    /// <summary>Registers one level built from <paramref name="text"/> under its file's name (tests and tools).</summary>
    public static void Register(string fileName, string text)
    {
        var entry = new Entry(LevelFiles.FileNameOf(fileName), text);
        entries.Add(entry);
        int index = entries.Count - 1;
        ResourceStore.Register(PathOf(entry.FileName), () => Build(index));
    }

    public static string PathOf(string fileName) => FOLDER + "/" + LevelFiles.LocationName(fileName);

    /// <summary>The parsed file of level <paramref name="index"/>, or null when it cannot be read.</summary>
    public static LevelFile? FileAt(int index) => index >= 0 && index < entries.Count ? Parse(entries[index]).Level : null;

    /// <summary>The garage's and lobby's picture of a level; null for an index without a readable level.</summary>
    public static Sprite? Preview(int index)
    {
        SceneObject[] all = VelaResources.Locations.GetAll();
        return index >= 0 && index < all.Length ? all[index].GetComponent<LevelController>()?.levelPreviewImage : null;
    }

    /// <summary>The floating arrow shared by every level's end points.</summary>
    public static SceneObject Marker => marker ??= BuildMarker();

    /// <summary>While the start-up scene shows the logo, the levels are built and their previews drawn, one a frame.</summary>
    private static void DrawPreviewsAtStart(Scene scene)
    {
        if (scene.Number == (int)VelaScene.INIT && !RenderSystem.IsHeadless && SceneObject.FindAnyOfType<LevelPreviewRenderer>() == null)
        {
            new SceneObject("Level Previews").AddComponent<LevelPreviewRenderer>();
        }
    }

    private static LevelParseResult Parse(Entry e) => e.Parsed ??= LevelFileParser.Parse(e.Text, e.FileName);

    private static SceneObject Build(int index)
    {
        Entry e = entries[index];
        LevelParseResult parsed = Parse(e);
        if (parsed.Level == null)
        {
            Log.Error("Level not loaded, " + parsed.Error);
            return LevelBuilder.BuildUnreadable(e.FileName);
        }
        try
        {
            return LevelBuilder.Build(parsed.Level, index, Marker);
        }
        catch (Exception ex)
        {
            // A builder fault must cost one level, not the catalogue.
            Log.Error($"Level not built, file {e.FileName}: {ex}");
            return LevelBuilder.BuildUnreadable(e.FileName);
        }
    }

    /// <summary>A downward arrow over a short shaft, glowing, that bobs over the current end point.</summary>
    private static SceneObject BuildMarker()
    {
        SceneObject root = SceneObject.CreateTemplate("End Point Marker");
        root.Layer = PhysicsLayers.MARKING;
        var b = new MeshBuilder();
        var colour = new Color32(255, 255, 255, 255);
        b.AddCone(Vector3.Zero, 0.36f, 0.55f, Axis.Y, 16, colour, transform: Matrix4x4.CreateRotationX(MathF.PI));
        b.AddCylinder(new Vector3(0f, 0.35f, 0f), 0.13f, 0.7f, Axis.Y, 12, colour);
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("end point marker");
        r.sharedMaterial = new Material(ShaderKind.EMISSIVE, new Color(1f, 0.78f, 0.12f), "end point marker") { emission = 1.4f };
        root.Transform.LocalPosition = new Vector3(0f, EndPointMarker.HEIGHT, 0f);
        root.AddComponent<EndPointMarker>();
        return root;
    }
}
