using Vela.Engine.Audio;

namespace Vela;

/// <summary>
/// The start-up scene <see cref="VelaScene.INIT"/>: the profile step, the two singletons that live
/// for the whole run (the ads manager and the music player, made here so they exist before anything
/// asks for them), the stored settings, and the logo screen whose fader moves on to the main menu.
/// </summary>
public static class StartupScenes
{
    /// <summary>Build settings of this build: the all-inclusive switch and the profile format.</summary>
    public const bool IS_ADMIN_BUILD = false;
    public const int PLAYER_INFO_VERSION = 1;

    /// <summary>Seconds the logo stays at least.</summary>
    public const float LOGO_SECONDS = 3f;

    public const float MUSIC_VOLUME = 0.55f;

    public static void Register()
    {
        Scenes.Register((int)VelaScene.INIT, nameof(VelaScene.INIT), BuildInit);
    }

    private static void BuildInit(Scene scene)
    {
        Profile();
        GameSettings.ApplyAtStartup();
        AdsSetup.Build();
        MusicPlayer();
        Logo();
    }

    private static void Profile()
    {
        var start = new SceneObject("Init");
        InitScript init = start.AddComponent<InitScript>();
        init.IsAdmin = IS_ADMIN_BUILD;
        init.PlayerInfoVersion = PLAYER_INFO_VERSION;
    }

    /// <summary>The background music: the synthesised playlist on a music source that does not loop (the player moves on).</summary>
    public static StatisSoundManager MusicPlayer()
    {
        var obj = new SceneObject("Music");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Category = AudioCategory.MUSIC;
        source.Loop = false;
        source.Volume = MUSIC_VOLUME;
        StatisSoundManager player = obj.AddComponent<StatisSoundManager>();
        player.musicLoop = SoundBank.Music.ToArray();
        return player;
    }

    private static void Logo()
    {
        Canvas canvas = UiFactory.Canvas("Logo");
        canvas.KeyboardNavigation = false;
        MenuKit.Scrim(canvas, "Background", MenuTheme.NIGHT);

        MenuKit.Icon(canvas, "Sign", MenuIcons.ParkingSign, MenuTheme.BLUE, new Vector2(0.5f), new Vector2(0f, 110f), 132f);
        MenuKit.Label(canvas, "Title", "VELA PARKING", MenuTheme.TITLE, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(900f, 80f));
        MenuKit.Label(canvas, "Tagline", "Park it right. Park it first.", MenuTheme.H2, MenuTheme.ACCENT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f), new Vector2(0f, -78f), new Vector2(900f, 40f));

        // One of the cars of the game, chosen afresh at every start.
        Image car = UiFactory.Panel(canvas, "Car", Color.white);
        car.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(192f, 96f));
        car.PointerTarget = false;
        RandomImage random = car.SceneObject.AddComponent<RandomImage>();
        random.images = CarCatalogue.Sheets.Where((_, i) => i % 3 == 0).Select(s => new Sprite(CarIcons.Of(s))).ToArray();
        MenuKit.Label(canvas, "Studio", "A game by Vela Games", MenuTheme.SMALL, MenuTheme.TEXT_FAINT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 26f));

        Image overlay = MenuKit.Scrim(canvas, "Fader", MenuTheme.NIGHT);
        overlay.PointerTarget = false;
        ScreenFader fader = overlay.SceneObject.AddComponent<ScreenFader>();
        Color32 night = MenuTheme.NIGHT;
        fader.startColor = night;
        // The faintest overlay that still lets the fader leave (it moves on once the alpha is at least 0.01).
        fader.endColor = new Color32(night.r, night.g, night.b, 3);
        fader.showLogoDelay = LOGO_SECONDS;
        fader.nextlevelIndex = (int)VelaScene.MAIN_MENU;
    }
}
