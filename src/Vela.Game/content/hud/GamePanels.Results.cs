namespace Vela;

public static partial class GamePanels
{
    private const float STAR_SIZE = 56f;

    /// <summary>Three stars in a row across the card, <paramref name="top"/> below its top edge.</summary>
    private static void ResultStarRow(Image card, GameController game, float top)
    {
        ResultStars stars = card.SceneObject.AddComponent<ResultStars>();
        stars.game = game;
        stars.stars = new RawImage?[Levels.LevelTargetTimes.MAX_STARS];
        for (int i = 0; i < stars.stars.Length; i++)
        {
            // The middle star stands a little higher, as on a podium.
            float x = (i - 1) * (STAR_SIZE + 14f);
            float y = top - (i == 1 ? 0f : 8f);
            UiRect r = UiFactory.Rect(card, "Star " + (i + 1)).Place(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(STAR_SIZE, STAR_SIZE));
            RawImage star = r.SceneObject.AddComponent<RawImage>();
            star.Texture = MenuIcons.Star;
            star.Color = ResultStars.OPEN;
            star.PointerTarget = false;
            stars.stars[i] = star;
        }
    }

    /// <summary>The best-time line and the next target under the time, <paramref name="top"/> below the card's top edge.</summary>
    private static void ResultRecordLines(Image card, float top)
    {
        ResultStars stars = card.SceneObject.GetComponent<ResultStars>()!;
        Text best = HudStyle.Label(card, "Best Time", "", 22f, HudStyle.ACCENT);
        best.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(560f, 28f));
        Text target = HudStyle.Label(card, "Next Target", "", 18f, HudStyle.MUTED);
        target.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, top - 30f), new Vector2(560f, 24f));
        stars.bestText = best;
        stars.targetText = target;
    }
}
