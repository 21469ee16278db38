/*
 * Builds the options panel, its five tabbed pages, and the themed rows and controls they are made
 * of. BuildOptions makes the card, lets OptionPages create the tabs and empty pages, fills each
 * page with its own method, and records in the controller's Options the objects that the menu has
 * to show, hide or read later. Rows are placed by number through RowAt, RowLabel and ControlBox,
 * so labels and controls line up without a layout component. Controls get their present value
 * before their listener, so building the panel changes no setting; later changes go straight to
 * GameSettings, SpeedUnits or the controller.
 */
using System.Globalization;
using Vela.Engine.Platform;

namespace Vela;

public static partial class MenuScenes
{
    /// <summary>
    /// Rows repeat every 68 units, this height and the gap of 12 that RowAt adds.
    /// </summary>
    private const float ROW_HEIGHT = 56f;
    private const float LABEL_WIDTH = 300f;
    /// <summary>
    /// Labels take 300 from the left of a page and controls 520 from the right. A page is 916 wide,
    /// the card's 980 less 64, so 96 units stay free between the two columns.
    /// </summary>
    private const float CONTROL_WIDTH = 520f;

    /// <summary>
    /// The position in this list is cast to WindowMode and back on the display page, so the order
    /// has to follow the values of that enum.
    /// </summary>
    private static readonly string[] WindowModeNames = ["Windowed", "Borderless window", "Fullscreen"];

    /// <summary>
    /// The options panel, made on its first opening: tabs for the controls, the display, the sound and
    /// the keys, with "Remove ads" and "Done" below. Fills the menu's <see cref="MainMenuController.Options"/>.
    /// </summary>
    private static void BuildOptions(MainMenuController menu, Button optionsButton)
    {
        Canvas canvas = UiFactory.Canvas("Options", PANEL_LAYER);
        SceneObject root = canvas.SceneObject;
        // Kept inactive while the pages are built, and activated after the controller's Options
        // has been filled, so nothing in the panel starts half made.
        root.SetActive(false);
        Image scrim = MenuKit.Scrim(canvas, "Scrim", new Color(0.02f, 0.03f, 0.06f, 0.6f));
        // The scrim's image starts switched off and is handed to the controller as
        // backgroundEffect further down.
        scrim.Enabled = false;
        UiRect panel = UiFactory.Rect(canvas, "Options Panel").Stretch();
        Image card = MenuKit.Card(panel, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(980f, 680f), MenuTheme.PANEL_SOLID);

        // Shared by the corner button and Done. It does the same as Back does in MainMenuBack: the
        // controller leaves the options, then the focus returns to the button that opened them if
        // the keyboard is in use.
        void Close()
        {
            menu.OnExitOptionsPressed();
            MenuKeys.FocusIfKeyboard(optionsButton);
        }

        OptionsTitle(card);
        MenuKit.Button(card, "Close", "", MenuIcons.Close, ButtonStyle.GHOST, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(52f, 52f), Close);

        // The pages stand between the tabs' line and the footer.
        (Button[] tabs, SceneObject[] pages, _) = OptionPages(card, ["Controls", "Display", "Sound", "Keys", AIDS_TAB], topInset: 164f, bottomInset: 114f);

        var capture = root.AddComponent<KeyCapture>();
        // The page indexes follow the tab names given to OptionPages above. A tab put in between
        // shifts the ones after it, so the two lists have to be changed together.
        ControlsPage(menu, pages[0].GetComponent<UiRect>()!);
        DisplayPage(menu, pages[1].GetComponent<UiRect>()!);
        SoundPage(pages[2].GetComponent<UiRect>()!);
        KeysPage(pages[3].GetComponent<UiRect>()!, capture);
        AidsPage(pages[4].GetComponent<UiRect>()!);
        Footer(card, Close);
        // Made last so that it lies over the tabs, pages and footer, all of which share the card
        // as their parent.
        SceneObject chooser = HandChooser(menu, card);

        // ControlsPage and DisplayPage have already put the radio group and the quality list into
        // this same object. controlsTypeGraphics is also what MainMenuBack looks at to see whether
        // the hand chooser is open.
        MainMenuController.Options options = menu.optionsController;
        options.optionsGraphic = panel.SceneObject;
        options.backgroundEffect = scrim;
        options.controlsTypeGraphics = chooser;
        root.SetActive(true);
        var focus = panel.SceneObject.AddComponent<FocusOnStart>();
        focus.target = tabs[0];
    }

    /// <summary>
    /// Offsets from a page's top, with y pointing up: row 0 is at 0, row 1 at -68, row 2 at -136.
    /// </summary>
    private static Vector2 RowAt(int row) => new(0f, -row * (ROW_HEIGHT + 12f));

    /// <summary>
    /// Without a note the label fills the row's height. With one, the two share it: in row 1 the
    /// label goes from -60 to -96, and the note from there to -122, just inside the row's end at
    /// -124.
    /// </summary>
    private static Text RowLabel(UiRect page, string name, string text, int row, string? note = null)
    {
        Text label = MenuKit.Label(page, name + " Label", text, MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 1f), RowAt(row) + new Vector2(0f, note == null ? 0f : 8f), new Vector2(LABEL_WIDTH, note == null ? ROW_HEIGHT : 36f));
        if (note != null)
        {
            MenuKit.Label(page, name + " Note", note, MenuTheme.SMALL, MenuTheme.TEXT_FAINT, TextAlign.MIDDLE_LEFT,
                new Vector2(0f, 1f), RowAt(row) + new Vector2(0f, -28f), new Vector2(LABEL_WIDTH + 40f, 26f));
        }
        return label;
    }

    /// <summary>The control's box on a row, right of the label.</summary>
    /// <summary>A control's box on a row: the left part of the column right of the label, centred on the row.</summary>
    private static (Vector2 Anchor, Vector2 Offset, Vector2 Size) ControlBox(int row, float height = ROW_HEIGHT, float width = CONTROL_WIDTH) =>
        (new Vector2(1f, 1f), RowAt(row) - new Vector2(CONTROL_WIDTH - width, (ROW_HEIGHT - height) / 2f), new Vector2(width, height));

    private static void ControlsPage(MainMenuController menu, UiRect page)
    {
        RowLabel(page, "Driving", "Driving controls", 0, "How you steer in a level");
        (Vector2 a, Vector2 o, _) = ControlBox(0);
        // The tiles are 128 high, more than one row, so they run over row 1. That is why the next
        // label is given row 2, which starts at -136.
        UiRect group = UiFactory.Rect(page, "Control Type").Place(a, o, new Vector2(CONTROL_WIDTH, 128f));
        RadioGroup radio = group.SceneObject.AddComponent<RadioGroup>();
        radio.defaultColor = new Color(0.2f, 0.24f, 0.33f, 1f);
        radio.selectedColor = MenuTheme.ACCENT;
        (string Name, Texture Icon)[] items = [("Arrows", MenuIcons.Arrows), ("Steering wheel", MenuIcons.Wheel), ControlTypeCaption.TiltItem];
        // The index of a tile is the number sent to OnControlTypeChanged, so the order of the
        // items is part of what the control types mean and cannot be changed for looks alone.
        for (int k = 0; k < items.Length; k++)
        {
            // Named for the type, whatever its label says on this machine.
            Image tile = UiFactory.Panel(group, k == 2 ? "Tilt" : items[k].Name, radio.defaultColor, 14f);
            // Tiles start at 0, 176 and 352 and are 168 wide, so the third ends at 520, exactly
            // the control column's width. A fourth would need narrower tiles.
            tile.Rect.Place(new Vector2(0f, 1f), new Vector2(k * 176f, 0f), new Vector2(168f, 128f));
            Button b = tile.SceneObject.AddComponent<Button>();
            b.Colors = MenuKit.Tints(ButtonStyle.PRIMARY);
            MenuKit.Icon(tile, "Icon", items[k].Icon, Color.white, new Vector2(0.5f, 1f), new Vector2(0f, -16f), 56f);
            // "Steering wheel" has 14 characters and still gets the body size; a longer caption,
            // such as a wordier tilt label, drops to the small size to fit in 160 units.
            MenuKit.Label(tile, "Label", items[k].Name, items[k].Name.Length > 14 ? MenuTheme.SMALL : MenuTheme.BODY, Color.white, TextAlign.MIDDLE_CENTER,
                new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(160f, 30f));
            // A for loop has one variable for all its rounds, so the handlers would otherwise
            // share k and send 3, its value after the loop. The copy gives each tile its own
            // number.
            int item = k;
            b.OnClick.AddListener(() => menu.OnControlTypeChanged(item));
            if (k < 2)
            {
                // Arrows and the wheel come in a left- and a right-hand layout: ask which.
                b.OnClick.AddListener(menu.ShowControlTypeOptionsSelector);
            }
        }
        menu.optionsController.controlTypeRadioGroup = radio;

        RowLabel(page, "Hand", "Layout", 2, "Which side the steering sits on");
        (a, o, Vector2 s) = ControlBox(2, 48f, 280f);
        // ControlBox keeps the left edges of controls aligned whatever their width. This box of
        // 280 by 48 in row 2 gets the offset (-240, -140): 240 is what it lacks of the column's
        // 520, and the extra 4 down centres it in a row of 56.
        Button hand = MenuKit.Button(page, "Hand", "Right hand", MenuIcons.Hand, ButtonStyle.RAISED, a, o, s, menu.ShowControlTypeOptionsSelector);
        ControlTypeCaption caption = hand.SceneObject.AddComponent<ControlTypeCaption>();
        caption.label = hand.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        caption.button = hand;

        RowLabel(page, "Tilt Rate", "Tilt ease rate", 3, "How fast the keys or the stick tilt");
        // The readout uses the invariant culture, so a rate of 2.5 reads "2.5 /s" with a point on
        // any system language.
        ValueSlider(page, "Tilt Rate", 3, GameSettings.MIN_TILT_RATE, GameSettings.MAX_TILT_RATE, GameSettings.TiltRate,
            v => GameSettings.TiltRate = v, v => v.ToString("0.0", CultureInfo.InvariantCulture) + " /s");

        RowLabel(page, "Creep", "Creep in gear", 4, "In D or R the car rolls gently off the brake");
        ThemedToggle(page, "Creep", 4, GameSettings.Creep, v => GameSettings.Creep = v);
    }

    /// <summary>The left/right-hand chooser inside the options card (hidden until asked for).</summary>
    private static SceneObject HandChooser(MainMenuController menu, Image card)
    {
        // Covers the whole card with an almost opaque panel, so the page behind cannot be reached
        // or read while the question is open.
        Image cover = MenuKit.Panel(card, "Hand Chooser", new Color(0.05f, 0.065f, 0.11f, 0.97f));
        cover.Rect.Stretch();
        MenuKit.Label(cover, "Title", "Which hand steers?", MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(700f, 48f));
        MenuKit.Label(cover, "Note", "The steering goes on that side of the screen, the pedals on the other.", MenuTheme.BODY, MenuTheme.TEXT_MUTED,
            TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(760f, 30f));
        Button left = MenuKit.Button(cover, "Left", "LEFT HAND", MenuIcons.ChevronLeft, ButtonStyle.RAISED,
            new Vector2(0.5f), new Vector2(-150f, 0f), new Vector2(270f, 110f),
            () => menu.OnSelectControlTypeOption((int)PlayerInfo.ControlTypeOption.LEFT), MenuTheme.H2);
        MenuKit.Button(cover, "Right", "RIGHT HAND", MenuIcons.ChevronRight, ButtonStyle.RAISED,
            new Vector2(0.5f), new Vector2(150f, 0f), new Vector2(270f, 110f),
            () => menu.OnSelectControlTypeOption((int)PlayerInfo.ControlTypeOption.RIGHT), MenuTheme.H2);
        // Cancel just hides the chooser. The type picked on the tile has already gone to the
        // controller by then, so cancelling leaves the hand as it was but does not take the type
        // back.
        MenuKit.Button(cover, "Cancel", "Cancel", null, ButtonStyle.GHOST, new Vector2(0.5f), new Vector2(0f, -130f), new Vector2(180f, 48f),
            () => cover.SceneObject.SetActive(false));
        cover.SceneObject.AddComponent<FocusOnStart>().target = left;
        // Hidden until ShowControlTypeOptionsSelector is called, by the Arrows or Steering wheel
        // tile or by the Layout button.
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }

    private static void DisplayPage(MainMenuController menu, UiRect page)
    {
        RowLabel(page, "Quality", "Graphics quality", 0, "Shadows, detail and draw distance");
        // The entries stand in the order of QualitySettings.Names, so the list index and the
        // quality level are the same number.
        Dropdown quality = ThemedDropdown(page, "Quality", 0, QualitySettings.Names, PlayerInfo.QualityLevel);
        quality.OnValueChanged.AddListener(menu.OnQualitySettingsChanged);
        menu.optionsController.qualityDropDown = quality;

        RowLabel(page, "Window", "Window", 1);
        Dropdown window = ThemedDropdown(page, "Window Mode", 1, WindowModeNames, (int)GameSettings.WindowMode);
        window.OnValueChanged.AddListener(v => GameSettings.WindowMode = (WindowMode)v);

        RowLabel(page, "Resolution", "Resolution", 2);
        // Modes that share a width and height are folded into one entry, the first of them, as the
        // list shows nothing but the size.
        List<Resolution> sizes = Screen.Resolutions.DistinctBy(r => (r.Width, r.Height)).ToList();
        // No stored resolution means the screen's present one is taken as the choice.
        Resolution now = GameSettings.Resolution ?? Screen.CurrentResolution;
        // FindIndex gives -1 when the size is not listed, and Max turns that into 0 so that the
        // index stays valid.
        int current = Math.Max(0, sizes.FindIndex(r => r.Width == now.Width && r.Height == now.Height));
        // A size the display does not report, say 1600 × 900 in a window, is put at the front and
        // selected, so the list shows what is really set. It also means that the list has at least
        // one entry when the display reports none.
        if (!sizes.Exists(r => r.Width == now.Width && r.Height == now.Height))
        {
            sizes.Insert(0, now);
            current = 0;
        }
        Dropdown resolution = ThemedDropdown(page, "Resolution", 2, sizes.Select(r => r.Width.ToString(CultureInfo.InvariantCulture) + " × " + r.Height.ToString(CultureInfo.InvariantCulture)), current);
        // The list index is used on sizes directly, so sizes must keep the order and length it had
        // when the entries were made. The insertion above therefore has to happen before the
        // dropdown is created.
        resolution.OnValueChanged.AddListener(v => GameSettings.Resolution = sizes[v]);

        RowLabel(page, "Vsync", "Vertical sync", 3, "Waits for the display: no tearing");
        ThemedToggle(page, "Vsync", 3, GameSettings.Vsync, v => GameSettings.Vsync = v);

        RowLabel(page, "Frame Time", "Show frame time", 4);
        ThemedToggle(page, "Frame Time", 4, GameSettings.ShowFrameTime, v => GameSettings.ShowFrameTime = v);

        RowLabel(page, "Speed Unit", "Speed in", 5, "The speedometer and every speed shown");
        // The two names must stand in the order of the SpeedUnit values, since the index is cast
        // to the enum and the present unit is cast to an index.
        Dropdown unit = ThemedDropdown(page, "Speed Unit", 5, [SpeedUnits.Name(SpeedUnit.KMH), SpeedUnits.Name(SpeedUnit.MPH)], (int)SpeedUnits.Current);
        unit.OnValueChanged.AddListener(v => SpeedUnits.Current = (SpeedUnit)v);
    }

    private static void SoundPage(UiRect page)
    {
        // Volumes run from 0 to 1 and are shown as whole per cent. MathF.Round takes halves to the
        // even number, so 0.125 gives 12.5 and reads "12 %".
        Func<float, string> percent = v => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";
        RowLabel(page, "Master", "Master volume", 0);
        ValueSlider(page, "Master", 0, 0f, 1f, GameSettings.MasterVolume, v => GameSettings.MasterVolume = v, percent);
        RowLabel(page, "Music", "Music", 1, "The background playlist");
        ValueSlider(page, "Music", 1, 0f, 1f, GameSettings.MusicVolume, v => GameSettings.MusicVolume = v, percent);
        RowLabel(page, "Effects", "Effects", 2, "Engine, gears, bumps and chimes");
        ValueSlider(page, "Effects", 2, 0f, 1f, GameSettings.EffectsVolume, v => GameSettings.EffectsVolume = v, percent);
        // The sliders above stay usable in this case; only a line in row 3 is added. It is 820
        // wide, so it runs across the label and control columns. A headless run does not get the
        // line.
        if (!Vela.Engine.Audio.AudioSystem.IsAudible && !Application.IsHeadless)
        {
            // The volumes are kept for when a device is there.
            MenuKit.Label(page, "No Device", "No audio device found: the game plays silently.", MenuTheme.BODY, MenuTheme.AMBER, TextAlign.MIDDLE_LEFT,
                new Vector2(0f, 1f), RowAt(3), new Vector2(LABEL_WIDTH + CONTROL_WIDTH, ROW_HEIGHT));
        }
    }

    private static void KeysPage(UiRect page, KeyCapture capture) => BindingsPage.Build(page, capture);

    private static void Footer(Image card, Action close)
    {
        MenuKit.Divider(card, "Footer Line", new Vector2(0.5f, 0f), new Vector2(0f, 92f), 916f);
        // Made without an action, because the click has to refresh two texts, and the second of
        // them does not exist yet.
        Button ads = MenuKit.Button(card, "Remove Ads", "Remove ads", MenuIcons.Close, ButtonStyle.RAISED,
            new Vector2(0f, 0f), new Vector2(32f, 24f), new Vector2(230f, 52f), null);
        Text adsLabel = ads.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Text adsWhat = MenuKit.Label(card, "Remove Ads Note", RemoveAdsNote(AdsManager.Instance), 14f, MenuTheme.TEXT_FAINT, TextAlign.MIDDLE_LEFT,
            Vector2.Zero, new Vector2(36f, 3f), new Vector2(440f, 20f));
        // Handles three cases. Without a manager the button reads "No adverts here" and its note
        // is empty; with adverts on, the button keeps its label and can be pressed; with adverts
        // off it reads "Ads removed". The last and the first also disable it, and nothing here
        // enables it again.
        void ShowAdsState()
        {
            AdsManager? m = AdsManager.Instance;
            adsWhat.Value = RemoveAdsNote(m);
            if (m == null || !m.adsEnabled)
            {
                adsLabel.Value = m == null ? "No adverts here" : "Ads removed";
                ads.Interactable = false;
            }
        }
        ads.OnClick.AddListener(() =>
        {
            // The state is read again after the call, so the button changes to "Ads removed" when
            // the manager's flag has really gone off, not merely because it was clicked.
            AdsManager.Instance?.DisableAds();
            ShowAdsState();
        });
        // Run once during the build too, so a profile without adverts opens with the button
        // already disabled.
        ShowAdsState();
        MenuKit.Label(card, "Saved", "Changes are saved as you make them", MenuTheme.SMALL, MenuTheme.TEXT_FAINT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(380f, 26f));
        MenuKit.Button(card, "Done", "DONE", MenuIcons.Check, ButtonStyle.PRIMARY, new Vector2(1f, 0f), new Vector2(-32f, 24f), new Vector2(200f, 52f), close);
    }

    /// <summary>What the "Remove ads" button does, or has done.</summary>
    internal static string RemoveAdsNote(AdsManager? m) =>
        m == null ? string.Empty
        : m.adsEnabled ? "Stops the adverts between levels for this profile; videos you choose to watch stay"
        : "No adverts between levels on this profile";

    /// <summary>
    /// The starting value goes in when the list is created, and callers add their listener to the
    /// returned dropdown, so the first selection is not saved as if the player had made it.
    /// </summary>
    private static Dropdown ThemedDropdown(UiRect page, string name, int row, IEnumerable<string> options, int value)
    {
        (Vector2 a, Vector2 o, Vector2 s) = ControlBox(row, 48f, 320f);
        Dropdown d = UiFactory.Dropdown(page, name, options, value);
        d.Rect.Place(a, o, s);
        Image bg = d.GetComponent<Image>()!;
        bg.Color = MenuTheme.RAISED;
        bg.CornerRadius = MenuTheme.BUTTON_RADIUS;
        d.Colors = MenuKit.Tints(ButtonStyle.RAISED);
        // The caption is optional, so its styling is skipped when there is none. The inset of 16
        // keeps the text off the rounded edge.
        if (d.CaptionText != null)
        {
            d.CaptionText.Color = MenuTheme.TEXT;
            d.CaptionText.FontSize = MenuTheme.BODY;
            d.CaptionText.Rect.Stretch(16f);
        }
        MenuKit.Label(bg, "Arrow", "▼", MenuTheme.SMALL, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_RIGHT, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(30f, 30f));
        d.ListColor = new Color(0.1f, 0.12f, 0.19f, 1f);
        d.ItemColor = new Color(0.1f, 0.12f, 0.19f, 1f);
        d.SelectedItemColor = new Color(0.16f, 0.36f, 0.3f, 1f);
        d.ItemTextColor = MenuTheme.TEXT;
        d.FontSize = MenuTheme.BODY;
        d.ItemHeight = 44f;
        return d;
    }

    /// <summary>
    /// The hit area is 44 by 40 with a box of 40 by 40 at its left. The tick is inset by 8 on all
    /// sides, which makes it 24 square.
    /// </summary>
    private static Toggle ThemedToggle(UiRect page, string name, int row, bool value, Action<bool> changed)
    {
        (Vector2 a, Vector2 o, Vector2 size) = ControlBox(row, 40f, 44f);
        Toggle t = UiFactory.Toggle(page, name, "", value);
        t.Rect.Place(a, o, size);
        if (t.TargetGraphic is Image box)
        {
            box.Color = MenuTheme.RAISED;
            box.CornerRadius = 8f;
            box.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        }
        if (t.Checkmark is Image check)
        {
            check.Color = MenuTheme.ACCENT;
            check.CornerRadius = 5f;
            check.Rect.Stretch(8f);
        }
        t.Colors = MenuKit.Tints(ButtonStyle.RAISED);
        // Added after the toggle has its value, so that building the page does not call the
        // setter.
        t.OnValueChanged.AddListener(changed);
        return t;
    }

    private static Slider ValueSlider(UiRect page, string name, int row, float min, float max, float value, Action<float> changed, Func<float, string> format)
    {
        // A tall clear hit area around a thin track, so the slider is easy to grab.
        (Vector2 a, Vector2 o, Vector2 size) = ControlBox(row, 30f, 340f);
        Slider s = UiFactory.Slider(page, name, min, max);
        s.Rect.Place(a, o, size);
        // Practically invisible, yet the image stays there to catch the pointer over the full 30
        // units of height.
        s.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.001f);
        Image track = MenuKit.Panel(s, "Track", MenuTheme.RAISED, 4f);
        track.PointerTarget = false;
        track.Rect.Stretch();
        // The track stretches over the slider, and the -22 takes its height from 30 to 8. Its
        // corner radius of 4 is half of that, which gives round ends; the fill gets the same
        // numbers.
        track.Rect.SizeDelta = new Vector2(0f, -22f);
        // Moved to the front of the child order so that the fill and the handle are drawn over it,
        // although it was created after them.
        track.Transform.SetAsFirstSibling();
        if (s.FillRect is { } fillRect)
        {
            fillRect.SizeDelta = new Vector2(0f, -22f);
            if (fillRect.SceneObject.GetComponent<Image>() is { } fill)
            {
                fill.Color = MenuTheme.ACCENT;
                fill.CornerRadius = 4f;
            }
        }
        if (s.HandleRect is { } handle)
        {
            // 26 wide and 4 less than the slider's 30 in height, so 26 by 26; with the corner
            // radius of 13 below, the knob becomes a circle.
            handle.SizeDelta = new Vector2(26f, -4f);
            if (handle.SceneObject.GetComponent<Image>() is { } knob)
            {
                knob.CornerRadius = 13f;
            }
        }
        s.Colors = MenuKit.Tints(ButtonStyle.PRIMARY);
        // Set without notice, so that opening the options does not write the setting. The readout
        // is not told either, which is why its first text is formatted by hand in the next step.
        s.SetValueWithoutNotify(value);
        Text readout = MenuKit.Label(page, name + " Value", format(value), MenuTheme.BODY, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_RIGHT,
            new Vector2(1f, 1f), RowAt(row), new Vector2(120f, ROW_HEIGHT));
        // The setting is written first, then the readout shows the slider's own value; it is not
        // read back from the setting.
        s.OnValueChanged.AddListener(v =>
        {
            changed(v);
            readout.Value = format(v);
        });
        return s;
    }

    /// <summary>The gear icon and "Options" title at the top of an options card.</summary>
    private static void OptionsTitle(Image card)
    {
        MenuKit.Icon(card, "Icon", MenuIcons.Gear, MenuTheme.ACCENT, new Vector2(0f, 1f), new Vector2(32f, -30f), 34f);
        MenuKit.Label(card, "Title", "Options", MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 1f), new Vector2(80f, -26f), new Vector2(400f, 44f));
    }

    /// <summary>
    /// A row of tabs under the title, a line under them and a page for each, inset from the card's
    /// top and bottom by the given amounts; the tabs switch the pages.
    /// </summary>
    private static (Button[] Tabs, SceneObject[] Pages, OptionTabs Tabber) OptionPages(Image card, string[] tabNames, float topInset, float bottomInset)
    {
        var tabs = new Button[tabNames.Length];
        var pages = new SceneObject[tabNames.Length];
        OptionTabs tabber = card.SceneObject.AddComponent<OptionTabs>();
        for (int i = 0; i < tabNames.Length; i++)
        {
            // A copy for the click handler, which would otherwise see the loop variable's final
            // value, the number of tabs, whichever tab is pressed.
            int index = i;
            // Tabs are 148 wide and placed every 156, so the fifth spans 656 to 804 of the card's
            // 980. Their handlers use the tabber, whose arrays are set after the loop, before a
            // click can arrive.
            tabs[i] = MenuKit.Button(card, "Tab " + tabNames[i], tabNames[i], null, ButtonStyle.GHOST,
                new Vector2(0f, 1f), new Vector2(32f + i * 156f, -88f), new Vector2(148f, 46f), () => tabber.Show(index));
            UiRect page = UiFactory.Rect(card, tabNames[i] + " Page");
            page.AnchorMin = Vector2.Zero;
            page.AnchorMax = Vector2.One;
            // The page is stretched over the card, so these are amounts to take off. With insets
            // of 164 and 114 a card of 680 leaves 402, enough for the six rows of the display
            // page, which end at 396.
            page.SizeDelta = new Vector2(-64f, -(topInset + bottomInset));
            // Shifts the page's centre to make the two insets differ: (114 - 164) / 2 moves it 25
            // down, leaving 164 free above and 114 below.
            page.AnchoredPosition = new Vector2(0f, (bottomInset - topInset) * 0.5f);
            pages[i] = page.SceneObject;
        }
        MenuKit.Divider(card, "Tab Line", new Vector2(0.5f, 1f), new Vector2(0f, -142f), 916f);
        // The tabber gets both arrays in the same order, and that shared index is what ties a tab
        // to its page.
        tabber.tabs = tabs;
        tabber.pages = pages;
        return (tabs, pages, tabber);
    }
}
