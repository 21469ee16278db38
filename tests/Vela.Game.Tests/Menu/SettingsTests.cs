/*
 * Runs the menu scenes in a headless host to check that stored settings reach the engine and that
 * changes on the options pages reach the store. Most tests write to the profile store first, open
 * the main menu through the fixture, then read the audio, screen and key state. The tests for the
 * options pages work the other way: they drive widgets found by scene path and then read the
 * store. The rebinding theory needs no scene at all, since it calls DriveActions.Rebind on plain
 * lists.
 */
using Vela.Engine.Audio;
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Platform;
using Vela.Engine.Storage;
using Vela.Engine.UI;

namespace Vela.Game.Tests.Menu;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so each case gets
    /// its own fixture, and Dispose tears it down before the next one.
    /// </summary>
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Read through ProfileStore.Current at each use instead of being kept in a field, so a test
    /// talks to the store that is current at that moment.
    /// </summary>
    private static KeyValueStore Store => ProfileStore.Current;

    [Fact]
    public void Stored_settings_are_applied_when_the_first_menu_scene_starts()
    {
        // The values must be in the store before the scene opens, because they are applied when
        // the first menu scene starts.
        Store.SetFloat(GameSettings.MASTER_VOLUME_TAG, 0.25f);
        Store.SetFloat(GameSettings.MUSIC_VOLUME_TAG, 0.5f);
        Store.SetInt(GameSettings.WINDOW_MODE_TAG, (int)WindowMode.WINDOWED);
        Store.SetString(GameSettings.RESOLUTION_TAG, "1600x900");
        Store.SetString(GameSettings.PAD_HANDBRAKE_TAG, "LEFT_BUMPER");
        Store.SetInt(GameSettings.FRAME_TIME_TAG, 1);
        // The saved level (0) and the engine's level (3) are made to differ on purpose. The last
        // assertion can then pass only if opening the menu copied the saved level over.
        PlayerInfo.QualityLevel = 0;
        Vela.Engine.Rendering.QualitySettings.SetLevel(3);

        menu.Open(VelaScene.MAIN_MENU);
        Assert.Equal(0.25f, AudioSettings.MasterVolume);
        Assert.Equal(0.5f, AudioSettings.MusicVolume);
        Assert.Equal((1600, 900), (Screen.Width, Screen.Height));
        Assert.Equal(GamepadButton.LEFT_BUMPER, KeyBindings.Current.padHandbrake);
        Assert.True(FrameTimeOverlay.IsShown);
        Assert.Equal(0, Vela.Engine.Rendering.QualitySettings.Level);
    }

    [Fact]
    public void A_profile_without_settings_leaves_the_host_as_it_is()
    {
        // This size differs from the 1280 by 720 that the fallback test below expects, so a
        // default resolution applied by mistake would show up here.
        menu.Input.SetScreenSize(1920, 1080);
        menu.Host.Step();
        menu.Open(VelaScene.MAIN_MENU);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        Assert.Equal(GameSettings.DEFAULT_MUSIC_VOLUME, AudioSettings.MusicVolume);
        Assert.False(FrameTimeOverlay.IsShown);
    }

    /// <summary>
    /// Values fail in different ways: "9999x9999" has the right form but is still unusable, "wide"
    /// is no size at all, and 3.5, 7 and 2 have the right type but are not accepted for their
    /// setting.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.RESOLUTION_TAG, "9999x9999")]
    [InlineData(GameSettings.RESOLUTION_TAG, "wide")]
    [InlineData(GameSettings.MASTER_VOLUME_TAG, "3.5")]
    [InlineData(GameSettings.WINDOW_MODE_TAG, "7")]
    [InlineData(GameSettings.VSYNC_TAG, "2")]
    [InlineData(GameSettings.PAD_HANDBRAKE_TAG, "TRIGGER")]
    public void An_unusable_stored_value_falls_back_to_the_default_with_one_log_line(string key, string value)
    {
        // The rows carry text, but the store has a setter per type. The key picks the setter, so
        // "3.5" is stored as a float, "7" as an int and "TRIGGER" stays a string. The invariant
        // culture keeps "3.5" from being read differently on a machine that uses a decimal comma.
        if (key == GameSettings.MASTER_VOLUME_TAG)
        {
            Store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (key is GameSettings.WINDOW_MODE_TAG or GameSettings.VSYNC_TAG)
        {
            Store.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            Store.SetString(key, value);
        }
        using LogCapture log = Log.Capture();
        menu.Open(VelaScene.MAIN_MENU);
        // Reads two settings again after the menu has opened. For rows that spoil one of these,
        // the count of one log line then also proves that a repeated read does not log again.
        _ = GameSettings.Resolution;
        _ = GameSettings.MasterVolume;

        Assert.Equal(1, log.Lines.Count(l => l.Contains(key, StringComparison.Ordinal)));
        // Only one key is stored per row, so the same set of defaults holds for each: the spoilt
        // setting falls back and the others were never set.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Null(GameSettings.Resolution);
        Assert.Equal(GameSettings.DEFAULT_MASTER_VOLUME, GameSettings.MasterVolume);
        Assert.Equal(WindowMode.WINDOWED, GameSettings.WindowMode);
        Assert.True(GameSettings.Vsync);
        Assert.Equal(GamepadButton.X, GameSettings.PadHandbrake);
    }

    [Fact]
    public void The_options_store_what_the_player_changes_under_keys_of_their_own()
    {
        menu.Open(VelaScene.MAIN_MENU);
        MainMenuController m = MenuFixture.Find<MainMenuController>();
        m.OnOptionsButtonPressed();
        OptionTabs tabs = MenuFixture.Find<OptionTabs>();
        tabs.Show(2);
        menu.Host.Step();
        // Assigning Value acts like a drag by the player. No frame is stepped before the
        // assertions, so both the store and the audio level must change within the assignment
        // itself.
        SceneObject.Find("Options/Options Panel/Card/Plate/Sound Page/Music")!.GetComponent<Slider>()!.Value = 0.3f;
        Assert.Equal(0.3f, Store.GetFloat(GameSettings.MUSIC_VOLUME_TAG), 3);
        Assert.Equal(0.3f, AudioSettings.MusicVolume, 3);

        tabs.Show(1);
        menu.Host.Step();
        SceneObject.Find("Options/Options Panel/Card/Plate/Display Page/Window Mode")!.GetComponent<Dropdown>()!.Value = (int)WindowMode.FULLSCREEN;
        Assert.Equal((int)WindowMode.FULLSCREEN, Store.GetInt(GameSettings.WINDOW_MODE_TAG));
        Assert.True(Screen.Fullscreen);
        SceneObject.Find("Options/Options Panel/Card/Plate/Display Page/Frame Time")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.True(FrameTimeOverlay.IsShown);
        Assert.Equal(1, Store.GetInt(GameSettings.FRAME_TIME_TAG));
    }

    [Theory]
    [InlineData(0, "Controls Page")]
    [InlineData(3, "Keys Page")]
    public void No_row_of_an_options_page_runs_below_it_into_the_footer(int tab, string name)
    {
        menu.Open(VelaScene.MAIN_MENU);
        MenuFixture.Find<MainMenuController>().OnOptionsButtonPressed();
        MenuFixture.Find<OptionTabs>().Show(tab);
        menu.Host.Step();
        UiRect page = SceneObject.Find("Options/Options Panel/Card/Plate/" + name)!.GetComponent<UiRect>()!;
        Vela.Engine.Mathematics.Rect area = page.WorldRect;
        foreach (UiRect r in page.SceneObject.GetComponentsInChildren<UiRect>())
        {
            Vela.Engine.Mathematics.Rect w = r.WorldRect;
            // yMin is the lower edge, so a smaller value means further down. Half a unit of slack
            // absorbs rounding: with a page bottom at 100, a row ending at 99.6 passes and one
            // ending at 99.4 fails.
            Assert.True(w.yMin >= area.yMin - 0.5f, $"{r.Name} at {w} runs below {area}");
        }
    }

    [Fact]
    public void A_key_is_bound_by_pressing_it_escape_cancels_and_reset_brings_the_defaults_back()
    {
        menu.Open(VelaScene.MAIN_MENU);
        MenuFixture.Find<MainMenuController>().OnOptionsButtonPressed();
        MenuFixture.Find<OptionTabs>().Show(3);
        menu.Host.Step();
        const string page = "Options/Options Panel/Card/Plate/Keys Page/";

        // The button stands for the first slot of the action. Clicking it starts the capture, and
        // the next key replaces W there while UP in the second slot stays, giving "I,UP" in the
        // store.
        menu.Click(MenuFixture.ButtonNamed(page + "Accelerate 1"));
        Assert.True(KeyCapture.Active);
        menu.Tap(Key.I);
        Assert.False(KeyCapture.Active);
        Assert.Equal("I", MenuFixture.ButtonNamed(page + "Accelerate 1").Transform.Find("Label")!.SceneObject.GetComponent<Vela.Engine.UI.Text>()!.Value);
        Assert.Equal([Key.I, Key.UP], KeyBindings.Current.accelerator);
        Assert.Equal("I,UP", Store.GetString(KeyBindings.ACCELERATOR_TAG));

        // Escape has to be used up by the capture. If it also reached the menu, the options panel
        // would close, which the check on optionsController rules out.
        menu.Click(MenuFixture.ButtonNamed(page + "Brake 1"));
        menu.Tap(Key.ESCAPE);
        Assert.False(KeyCapture.Active);
        Assert.Equal([Key.S, Key.DOWN], KeyBindings.Current.brake);
        Assert.True(MenuFixture.Find<MainMenuController>().optionsController.active);

        menu.Click(MenuFixture.ButtonNamed(page + "Reset Keys"));
        Assert.Equal([Key.W, Key.UP], KeyBindings.Current.accelerator);
    }

    [Fact]
    public void Remove_ads_switches_interstitials_off_for_good()
    {
        AdsManager ads = AdsSetup.Build();
        menu.Host.Step();
        menu.Open(VelaScene.MAIN_MENU);
        MenuFixture.Find<MainMenuController>().OnOptionsButtonPressed();
        menu.Host.Step();
        Button remove = MenuFixture.ButtonNamed("Options/Options Panel/Card/Plate/Remove Ads");
        menu.Click(remove);
        Assert.False(ads.adsEnabled);
        // The choice is checked in the running manager and in the store, since only the stored
        // value can outlive this session.
        Assert.Equal(AdsManager.ADS_OFF_VALUE, Store.GetString(AdsManager.ADS_OFF_KEY));
        Assert.False(remove.Interactable);
    }

    /// <summary>
    /// Columns are the key lists before, the action index, the slot index, the new key, the lists
    /// after, the action that lost a key, and the outcome. The loser is -1 when no other action is
    /// affected, even if two slots of one action swap.
    /// </summary>
    public static TheoryData<Key[][], int, int, Key, Key[][], int, DriveActions.RebindOutcome> Rebinds => new()
    {
        // A free key goes into the slot.
        { [[Key.W, Key.UP], [Key.S]], 0, 0, Key.I, [[Key.I, Key.UP], [Key.S]], -1, DriveActions.RebindOutcome.NONE },
        // A key another action has: that action gets this slot's old key.
        { [[Key.W, Key.UP], [Key.S, Key.DOWN]], 0, 0, Key.S, [[Key.S, Key.UP], [Key.W, Key.DOWN]], 1, DriveActions.RebindOutcome.SWAPPED },
        // The other slot of the same action: the two swap, no one else pays.
        { [[Key.W, Key.UP], [Key.S]], 0, 1, Key.W, [[Key.UP, Key.W], [Key.S]], -1, DriveActions.RebindOutcome.NONE },
        // Past the end: appended; the other action loses its only key rather than sharing it.
        { [[Key.W], [Key.S]], 0, 1, Key.S, [[Key.W, Key.S], []], 1, DriveActions.RebindOutcome.UNBOUND },
        // The other action has the slot's old key already: it only loses the taken one.
        { [[Key.W], [Key.S, Key.W]], 0, 0, Key.S, [[Key.S], [Key.W]], 1, DriveActions.RebindOutcome.KEPT_OTHER },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void Rebinding_moves_a_taken_key_rather_than_binding_it_twice(Key[][] before, int action, int slot, Key key, Key[][] after, int loser, DriveActions.RebindOutcome outcome)
    {
        // Rebind changes the lists in place, so the arrays of the row are copied into growable
        // lists first. One row appends past the end, and another empties a list.
        List<Key>[] lists = before.Select(k => k.ToList()).ToArray();
        DriveActions.RebindResult r = DriveActions.Rebind(lists, action, slot, key);
        // Joining the keys compares lists by content and order; an action left without keys
        // becomes an empty string.
        Assert.Equal(after.Select(k => string.Join(",", k)), lists.Select(l => string.Join(",", l)));
        Assert.Equal((loser, outcome), (r.Loser, r.Outcome));
    }
}
