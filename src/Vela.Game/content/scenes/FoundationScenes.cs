/*
 * Builds the preloader scene, which pairs a SceneLoader object with a full-screen loading view.
 * RegisterPreloader passes BuildPreloader as a callback, so the objects are created when that
 * callback runs. The view is a canvas with a background, a title and a progress bar, and the
 * LoadingScreen component is given the bar's fill image.
 */
using Vela.Engine.UI;

namespace Vela;

/// <summary>Builders of the foundation's scenes.</summary>
public static class FoundationScenes
{
    public const string PRELOADER_SCENE_NAME = "PRELOADER";

    private static readonly Color BACKGROUND = new(0.06f, 0.07f, 0.09f);
    private static readonly Color TRACK = new(1f, 1f, 1f, 0.12f);
    private static readonly Color FILL = new(0.30f, 0.78f, 0.45f);

    /// <summary>Registers the preloader as scene <see cref="VelaScene.PRELOADER"/>; call once with the other scene builders.</summary>
    public static void RegisterPreloader() => Scenes.Register((int)VelaScene.PRELOADER, PRELOADER_SCENE_NAME, BuildPreloader);

    private static void BuildPreloader(Scene scene)
    {
        BuildLoader();
        BuildLoadingScreen();
    }

    private static void BuildLoader()
    {
        var loader = new SceneObject("SceneLoader");
        loader.AddComponent<SceneLoader>();
    }

    private static void BuildLoadingScreen()
    {
        var root = new SceneObject("LoadingScreen");
        root.AddComponent<Canvas>();
        LoadingScreen screen = root.AddComponent<LoadingScreen>();
        // Built first, so that the title and bar added after it lie in front of the full-size
        // background.
        BuildBackground(root.Transform);
        BuildTitle(root.Transform);
        screen.bar = BuildBar(root.Transform);
    }

    private static void BuildBackground(Transform parent)
    {
        var background = new SceneObject("Background", parent);
        background.AddComponent<UiRect>().Stretch();
        // Takes the pointer, so nothing beneath reacts while the next scene loads.
        background.AddComponent<Image>().Color = BACKGROUND;
    }

    /// <summary>
    /// Centred 60 above the middle and 110 high, the title spans 5 to 115 above it; the bar spans
    /// 38 to 62 below it, so the two stay apart.
    /// </summary>
    private static void BuildTitle(Transform parent)
    {
        var title = new SceneObject("Title", parent);
        title.AddComponent<UiRect>().Place(new Vector2(0.5f), new Vector2(0f, 60f), new Vector2(900f, 110f));
        Text text = title.AddComponent<Text>();
        text.Value = LoadingScreen.TITLE;
        text.FontSize = 64f;
        text.Color = Color.white;
        text.Alignment = TextAlign.MIDDLE_CENTER;
    }

    /// <summary>
    /// Returns the fill, not the track, because progress shows through the fill's FillAmount.
    /// </summary>
    private static Image BuildBar(Transform parent)
    {
        var track = new SceneObject("ProgressBar", parent);
        track.AddComponent<UiRect>().Place(new Vector2(0.5f), new Vector2(0f, -50f), new Vector2(640f, 24f));
        Image trackImage = track.AddComponent<Image>();
        trackImage.Color = TRACK;
        trackImage.CornerRadius = 12f;
        trackImage.PointerTarget = false;

        var fill = new SceneObject("Fill", track.Transform);
        // The inset of 4 leaves 632 by 16 inside the 640 by 24 track; each corner radius is half
        // its image's height (12 and 8), which rounds the ends fully.
        fill.AddComponent<UiRect>().Stretch(4f);
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Color = FILL;
        fillImage.CornerRadius = 8f;
        fillImage.Type = ImageType.FILLED;
        fillImage.FillMethod = FillMethod.HORIZONTAL;
        fillImage.FillAmount = 0f;
        fillImage.PointerTarget = false;
        return fillImage;
    }
}
