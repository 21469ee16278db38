using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// The two online scenes: the lobby (<see cref="VelaScene.MULTIPLAYER"/>) and the parking race
/// (<see cref="VelaScene.MULTIPLAYER_GAME"/>), with the pieces both use (the player card, the look).
/// </summary>
public static partial class OnlineScenes
{
    // The menus' scheme, so the online screens read as part of the same game.
    public static readonly Color BACKGROUND = MenuTheme.NIGHT;
    public static readonly Color PANEL = MenuTheme.PANEL;
    public static readonly Color ACCENT = MenuTheme.ACCENT;
    public static readonly Color DIM_TEXT = MenuTheme.TEXT_MUTED;
    public static readonly Color WARNING = MenuTheme.AMBER;
    public static readonly Color BUTTON = MenuTheme.RAISED;
    public static readonly Color OVERLAY = Palette.OVERLAY;

    /// <summary>Card size in canvas units (1280 x 720 reference).</summary>
    public static readonly Vector2 CARD_SIZE = new(380f, 230f);

    public static void Register()
    {
        Scenes.Register((int)VelaScene.MULTIPLAYER, nameof(VelaScene.MULTIPLAYER), BuildLobby);
        Scenes.Register((int)VelaScene.MULTIPLAYER_GAME, nameof(VelaScene.MULTIPLAYER_GAME), BuildRace);
    }

    /// <summary>
    /// A player card: the filled body (icon, nickname, level, wins, losses, win rate, ready mark)
    /// and, when <paramref name="placeholder"/> is given, the look of an empty card.
    /// </summary>
    public static PlayerInfoHolder Card(Component parent, string name, Vector2 anchor, Vector2 offset, string? placeholder)
    {
        Image frame = MenuKit.Card(parent, name, anchor, offset, CARD_SIZE, PANEL);
        PlayerInfoHolder holder = frame.SceneObject.AddComponent<PlayerInfoHolder>();

        UiRect body = UiFactory.Rect(frame, "Main").Stretch();
        holder.mainPanel = body.SceneObject;
        Image icon = UiFactory.Panel(body, "CarIcon", Color.white);
        icon.Rect.Place(new Vector2(0f, 1f), new Vector2(18f, -18f), new Vector2(CarIcon.WIDTH, CarIcon.HEIGHT));
        icon.PointerTarget = false;
        holder.CarIcon = icon;
        holder.NameText = Label(body, "Name", "", MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(160f, -22f), new Vector2(210f, 40f));
        Label(body, "LevelLabel", "Level", MenuTheme.SMALL, DIM_TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(160f, -62f), new Vector2(80f, 30f));
        holder.levelText = Label(body, "Level", "0", MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(230f, -62f), new Vector2(120f, 30f));

        string[] labels = ["Wins", "Losses", "Win rate"];
        Text[] values = new Text[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            float x = 18f + i * 120f;
            Label(body, labels[i] + "Label", labels[i], MenuTheme.SMALL, DIM_TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 0f), new Vector2(x, 62f), new Vector2(115f, 26f));
            values[i] = Label(body, labels[i], "0", MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 0f), new Vector2(x, 22f), new Vector2(115f, 38f));
        }
        holder.wins = values[0];
        holder.looses = values[1];
        holder.winLooseRate = values[2];

        Image ready = UiFactory.Panel(body, "Ready", ACCENT, 8f);
        ready.Rect.Place(new Vector2(1f, 1f), new Vector2(-14f, -102f), new Vector2(110f, 34f));
        ready.PointerTarget = false;
        UiFactory.Text(ready, "Label", "READY", MenuTheme.SMALL, MenuTheme.ON_ACCENT);
        holder.readyObject = ready.SceneObject;
        ready.SceneObject.SetActive(false);

        if (placeholder != null)
        {
            UiRect empty = UiFactory.Rect(frame, "Placeholder").Stretch();
            UiFactory.Text(empty, "Label", placeholder, MenuTheme.BODY, DIM_TEXT);
            holder.placeholderObject = empty.SceneObject;
            body.SceneObject.SetActive(false);
        }
        return holder;
    }

    /// <summary>The icon shown for a car this game does not know: a grey car outline with a question mark.</summary>
    public static Sprite UnknownCarIcon()
    {
        var tex = new Texture(CarIcon.WIDTH, CarIcon.HEIGHT) { Name = "unknown car icon" };
        tex.Fill(new Color32(0, 0, 0, 0));
        var grey = new Color32(120, 124, 132, 255);
        for (int x = 10; x < CarIcon.WIDTH - 10; x++)
        {
            for (int y = 24; y < 50; y++)
            {
                bool cabin = y < 34 && (x < 36 || x > 96);
                if (!cabin)
                {
                    tex.SetPixel(x, y, grey);
                }
            }
        }
        // A question mark from a few blocks (rows counted from the top).
        var mark = new Color32(245, 245, 245, 255);
        (int X, int Y, int W, int H)[] blocks = [(56, 26, 16, 3), (70, 28, 3, 8), (62, 35, 10, 3), (62, 37, 3, 5), (62, 44, 3, 3)];
        foreach ((int bx, int by, int bw, int bh) in blocks)
        {
            for (int x = bx; x < bx + bw; x++)
            {
                for (int y = by; y < by + bh; y++)
                {
                    tex.SetPixel(x, y, mark);
                }
            }
        }
        tex.Apply();
        return new Sprite(tex) { Name = "unknown car icon" };
    }

    private static Text Label(Component parent, string name, string value, float size, Color color, TextAlign align, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        Text t = UiFactory.Text(parent, name, value, size, color, align);
        t.Rect.Place(anchor, offset, box);
        return t;
    }

    /// <summary>A menu button: raised by default, the accent plate for the screen's main action.</summary>
    internal static Button ActionButton(Component parent, string name, string label, Action onClick, Vector2 anchor, Vector2 offset, Vector2 size,
        ButtonStyle style = ButtonStyle.RAISED) =>
        MenuKit.Button(parent, name, label, null, style, anchor, offset, size, onClick, MenuTheme.H2 - 2f);

    /// <summary>A text field on a raised plate with the menus' ink.</summary>
    internal static TextInput ThemedInput(Component parent, string name, string placeholder, int limit)
    {
        TextInput input = UiFactory.TextInput(parent, name, placeholder, limit);
        if (input.SceneObject.GetComponent<Image>() is { } plate)
        {
            plate.Color = MenuTheme.RAISED;
            plate.CornerRadius = MenuTheme.BUTTON_RADIUS;
        }
        input.Colors = MenuKit.Tints(ButtonStyle.RAISED);
        if (input.TextComponent.IsAlive())
        {
            input.TextComponent!.Color = MenuTheme.TEXT;
            input.TextComponent.FontSize = MenuTheme.H2 - 2f;
        }
        if (input.Placeholder is Text hint && hint.IsAlive())
        {
            hint.Color = MenuTheme.TEXT_FAINT;
            hint.FontSize = MenuTheme.H2 - 2f;
        }
        return input;
    }

    /// <summary>A screen title on a card at the top centre, as the garage and level list have.</summary>
    internal static Text TitlePlate(Component parent, string title)
    {
        Image plate = MenuKit.Card(parent, "Title Plate", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(420f, 76f), MenuTheme.PANEL);
        Text t = MenuKit.Label(plate, "Title", title, MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER);
        t.Rect.Stretch();
        return t;
    }
}
