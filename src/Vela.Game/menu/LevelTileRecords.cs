namespace Vela;

/// <summary>
/// Fills the stars and the best time of each level button from the profile once the garage has made
/// the buttons, and gives each locked one the notice that tells what opens it.
/// </summary>
public sealed class LevelTileRecords : Behaviour
{
    public SceneObject? content;

    /// <summary>Where a locked tile says what opens it.</summary>
    public TimedNotice? notice;

    protected override void OnFrame()
    {
        if (!content.IsAlive() || content!.Transform.ChildCount == 0)
        {
            return;
        }
        for (int i = 0; i < content.Transform.ChildCount; i++)
        {
            Transform tile = content.Transform.GetChild(i);
            Fill(tile, i);
            if (tile.SceneObject.GetComponent<LockedLevelTile>() is { } locked)
            {
                locked.levelIndex = i;
                locked.notice = notice;
            }
        }
        Enabled = false;
    }

    /// <summary>Earned stars lit, the others faint; the best time under them, or nothing before the first park.</summary>
    public static void Fill(Transform tile, int levelIndex)
    {
        int stars = LevelRecords.Stars(levelIndex);
        if (tile.Find("Stars") is { } row)
        {
            for (int s = 0; s < row.ChildCount; s++)
            {
                if (row.GetChild(s).SceneObject.GetComponent<RawImage>() is { } star)
                {
                    star.Color = s < stars ? ResultStars.EARNED : ResultStars.OPEN;
                }
            }
        }
        if (tile.Find("Best")?.SceneObject.GetComponent<Text>() is { } best)
        {
            best.Value = LevelRecords.BestTime(levelIndex) is float t ? TimeFormat.Clock(t) : string.Empty;
        }
    }
}
