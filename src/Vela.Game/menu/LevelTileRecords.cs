namespace Vela;

/// <summary>
/// Fills the stars and the best time of each level button from the profile once the garage has made
/// the buttons, and gives each locked one the notice that tells what opens it.
/// </summary>
public sealed class LevelTileRecords : Behaviour
{
    public const float STARS_ONLY_HEIGHT = 30f;
    public const float WITH_TIME_HEIGHT = 50f;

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
        Transform? row = tile.Find("Stars");
        if (row != null)
        {
            for (int s = 0; s < row.ChildCount; s++)
            {
                if (row.GetChild(s).SceneObject.GetComponent<RawImage>() is { } star)
                {
                    star.Color = s < stars ? ResultStars.EARNED : ResultStars.OPEN;
                }
            }
        }
        float? time = LevelRecords.BestTime(levelIndex);
        if (tile.Find("Best")?.SceneObject.GetComponent<Text>() is { } best)
        {
            best.Value = time is float t ? TimeFormat.Result(t) : string.Empty;
        }
        // The stars' plate reaches down under the time only when there is one.
        if (row?.SceneObject.GetComponent<UiRect>() is { } plate)
        {
            plate.SizeDelta = new Vector2(plate.SizeDelta.X, time == null ? STARS_ONLY_HEIGHT : WITH_TIME_HEIGHT);
        }
    }
}
