namespace Vela;

/// <summary>A locked level's button: a click on it says which level opens it (the button itself does nothing).</summary>
public sealed class LockedLevelTile : Behaviour, ITapReceiver
{
    public int levelIndex = -1;

    public TimedNotice? notice;

    public void OnTap(UiPointerEvent e) => Tell();

    public void Tell()
    {
        if (notice.IsAlive() && levelIndex > 0)
        {
            notice!.Show(Requirement(levelIndex));
        }
    }

    /// <summary>Levels open one by one: level index i opens once the level before it is complete.</summary>
    public static string Requirement(int levelIndex)
    {
        SceneObject[] levels = VelaResources.Locations.GetAll();
        string before = levelIndex - 1 < levels.Length ? LevelTileNames.LevelDisplayName(levels[levelIndex - 1].Name) : string.Empty;
        string number = (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string previous = levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return before.Length > 0
            ? $"Level {number} opens when you finish level {previous}, {before}"
            : $"Level {number} opens when you finish level {previous}";
    }
}
