namespace Vela.Engine.Platform;

/// <summary>
/// Who the running program is, as the engine shows and files it: the product name (window title,
/// advert overlays, the screenshots folder) and the folder name under the user's data and state
/// directories (profile, log). The executable hands it over at start-up through
/// <see cref="Application.Identity"/>, before anything opens a file.
/// </summary>
public sealed record AppIdentity
{
    public AppIdentity(string productName, string folderName)
    {
        ProductName = CheckedFolder(productName, nameof(productName));
        FolderName = CheckedFolder(folderName, nameof(folderName));
    }

    /// <summary>What programs on the engine are called until the executable names itself.</summary>
    public static AppIdentity Unnamed { get; } = new("Vela Engine", "vela-engine");

    /// <summary>The name a player reads, e.g. in the window title; also the screenshots folder under ~/Pictures.</summary>
    public string ProductName { get; }

    /// <summary>One folder name (no separators) under $XDG_DATA_HOME and $XDG_STATE_HOME.</summary>
    public string FolderName { get; }

    // Both names become one path segment each, so neither may climb out of its parent folder.
    private static string CheckedFolder(string name, string parameter)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name, parameter);
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\') || name.Trim() is "." or "..")
        {
            throw new ArgumentException($"'{name}' cannot name a folder", parameter);
        }
        return name;
    }
}
