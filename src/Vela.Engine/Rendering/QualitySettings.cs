namespace Vela.Engine.Rendering;

/// <summary>
/// The named graphics quality levels and the current one. The renderer reads
/// <see cref="Current"/> every frame, so a change applies from the next frame.
/// </summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevelInfo> Levels =
    [
        new("Low", 0, 0, 120f, 0.75f, false),
        new("Medium", 0, 1, 200f, 1f, false),
        new("High", 2, 2, 320f, 1f, true),
        new("Ultra", 4, 3, 500f, 1f, true),
    ];

    public const int DEFAULT_LEVEL = 2;

    private static int level = DEFAULT_LEVEL;

    public static string[] Names => Levels.Select(l => l.Name).ToArray();

    /// <summary>The current level's index; values outside the list are clamped into it.</summary>
    public static int Level => level;

    public static QualityLevelInfo Current => Levels[level];

    public static event Action<int>? Changed;

    public static void SetLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, Levels.Count - 1);
        if (clamped == level)
        {
            return;
        }
        level = clamped;
        Changed?.Invoke(level);
    }

    internal static void Reset()
    {
        level = DEFAULT_LEVEL;
        Changed = null;
    }
}
