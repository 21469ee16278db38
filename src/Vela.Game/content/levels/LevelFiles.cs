using System.Globalization;
using System.Reflection;
using System.Text;

namespace Vela.Levels;

/// <summary>
/// The level files shipped inside the game assembly ("levels/level-NN-words.json"). Their ordinal name
/// order is the play order, and so the level index stored in profiles.
/// </summary>
public static class LevelFiles
{
    public const string RESOURCE_PREFIX = "levels/";

    /// <summary>Every embedded level file as (resource name, text), in ordinal order of the names.</summary>
    public static IReadOnlyList<(string ResourceName, string Text)> All()
    {
        Assembly assembly = typeof(LevelFiles).Assembly;
        var names = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
        var result = new List<(string, string)>(names.Length);
        foreach (string name in names)
        {
            using Stream? stream = assembly.GetManifestResourceStream(name);
            if (stream == null)
            {
                continue;
            }
            using var reader = new StreamReader(stream, Encoding.UTF8);
            result.Add((name, reader.ReadToEnd()));
        }
        return result;
    }

    /// <summary>
    /// Parses every embedded level in play order. A file that does not parse is logged and left out,
    /// so the game still starts with the others.
    /// </summary>
    public static IReadOnlyList<LevelFile> LoadAll()
    {
        var levels = new List<LevelFile>();
        foreach ((string resourceName, string text) in All())
        {
            LevelParseResult result = LevelFileParser.Parse(text, FileNameOf(resourceName));
            if (result.Level != null)
            {
                levels.Add(result.Level);
            }
            else
            {
                Log.Error("Level file skipped: " + result.Error);
            }
        }
        return levels;
    }

    /// <summary>"levels/level-01-first-bay.json" -> "level-01-first-bay.json".</summary>
    public static string FileNameOf(string resourceName) =>
        resourceName.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal) ? resourceName[RESOURCE_PREFIX.Length..] : resourceName;

    /// <summary>
    /// The level's name in the "Locations" folder, made from its file name: "level-01-first-bay.json" gives
    /// "01 First Bay". The number stays first so the folder's name order is still the play order.
    /// </summary>
    public static string LocationName(string fileName)
    {
        string stem = Path.GetFileNameWithoutExtension(FileNameOf(fileName));
        if (stem.StartsWith("level-", StringComparison.Ordinal))
        {
            stem = stem["level-".Length..];
        }
        string[] words = stem.Split('-', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++)
        {
            words[i] = char.ToUpper(words[i][0], CultureInfo.InvariantCulture) + words[i][1..];
        }
        return string.Join(' ', words);
    }
}
