using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// Once the garage has made its level tiles, gives each tile whose level has a kept best run a small
/// Watch button in its corner that plays that run. Runs once; a tile without a best run stays as it is.
/// </summary>
public sealed class LevelTileReplays : Behaviour
{
    public const string BUTTON_NAME = "Watch Best";

    public SceneObject? content;

    protected override void OnFrame()
    {
        if (!content.IsAlive() || content!.Transform.ChildCount == 0)
        {
            return;
        }
        for (int i = 0; i < content.Transform.ChildCount; i++)
        {
            Transform tile = content.Transform.GetChild(i);
            if (tile.SceneObject.GetComponent<LockedLevelTile>() != null || tile.Find(BUTTON_NAME) != null || !ReplayStore.HasBest(i))
            {
                continue;
            }
            int level = i;
            Button watch = HudStyle.Button(tile.SceneObject.GetComponent<UiRect>()!, BUTTON_NAME, "WATCH", () => WatchBest(level), fontSize: 13f);
            watch.Rect.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(66f, 24f));
            watch.Navigation = NavigationMode.NONE;
        }
        Enabled = false;
    }

    private static void WatchBest(int level)
    {
        if (ReplayStore.Best(level) is { } rec && rec.CheckLevel(LevelFileNames()) == null)
        {
            AttemptRecorder.Watch(rec);
        }
    }

    private static string[] LevelFileNames() =>
        [.. VelaResources.Locations.GetAll().Select(l => l.GetComponent<LevelInfo>()?.fileName ?? string.Empty)];
}
