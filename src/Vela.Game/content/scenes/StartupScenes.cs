using Vela.Engine.UI;

namespace Vela;

/// <summary>The start-up scene (profile step and logo) and, until the real menu exists, a title screen for the main menu.</summary>
public static class StartupScenes
{
    /// <summary>Build settings of this build: the all-inclusive switch and the profile format.</summary>
    public const bool IS_ADMIN_BUILD = false;
    public const int PLAYER_INFO_VERSION = 1;

    private static readonly Color NIGHT = new(0.05f, 0.06f, 0.09f);
    private static readonly Color ACCENT = new(0.30f, 0.78f, 0.45f);

    public static void Register()
    {
        Scenes.Register((int)VelaScene.INIT, nameof(VelaScene.INIT), BuildInit);
        Scenes.Register((int)VelaScene.MAIN_MENU, nameof(VelaScene.MAIN_MENU), BuildTitleScreen);
    }

    private static void BuildInit(Scene scene)
    {
        var start = new SceneObject("Init");
        InitScript init = start.AddComponent<InitScript>();
        init.IsAdmin = IS_ADMIN_BUILD;
        init.PlayerInfoVersion = PLAYER_INFO_VERSION;

        Canvas canvas = UiFactory.Canvas("Logo");
        UiFactory.Panel(canvas, "Background", NIGHT);
        Text logo = UiFactory.Text(canvas, "Logo", "VELA", 140f, Color.white);
        logo.Rect.Place(new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(900f, 180f));
        Text sub = UiFactory.Text(canvas, "Studio", "P A R K I N G", 36f, ACCENT);
        sub.Rect.Place(new Vector2(0.5f), new Vector2(0f, -80f), new Vector2(900f, 60f));
        LogoScreen screen = canvas.SceneObject.AddComponent<LogoScreen>();
        screen.nextScene = (int)VelaScene.MAIN_MENU;
    }

    private static void BuildTitleScreen(Scene scene)
    {
        Canvas canvas = UiFactory.Canvas("Main Menu");
        UiFactory.Panel(canvas, "Background", NIGHT);
        Image band = UiFactory.Panel(canvas, "Band", new Color(1f, 1f, 1f, 0.05f));
        band.Rect.Place(new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(4000f, 260f));
        Text title = UiFactory.Text(canvas, "Title", "Vela Parking", 110f, Color.white);
        title.Rect.Place(new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(1100f, 150f));
        Text tag = UiFactory.Text(canvas, "Tagline", "Park it right. Park it first.", 34f, ACCENT);
        tag.Rect.Place(new Vector2(0.5f), new Vector2(0f, -50f), new Vector2(1100f, 60f));
        Text hint = UiFactory.Text(canvas, "Hint", "The garage and the levels open soon", 24f, new Color(1f, 1f, 1f, 0.6f));
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1100f, 40f));
    }
}

/// <summary>Shows the logo for a moment, then moves on through the scene loader.</summary>
public sealed class LogoScreen : Behaviour
{
    public float showSeconds = 2f;
    public int nextScene = (int)VelaScene.MAIN_MENU;
    private bool left;

    protected override void OnFrame()
    {
        if (!left && Clock.Time >= showSeconds)
        {
            left = true;
            SceneLoader.LoadScene(nextScene, true, true);
        }
    }
}
