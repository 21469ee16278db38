/*
 * Drives the real menu scenes through MenuFixture with clicks, key taps and gamepad buttons, then
 * checks label texts, focus and what the profile holds. xUnit builds a new instance, and so a new
 * fixture, for each test case. State is also held statically in PlayerInfo, ProfileStore.Current
 * and LastDevice, so a test sets the values it depends on itself, mostly before it opens a scene.
 * The host has to be stepped before the screen shows the result of a direct controller call.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Storage;
using Vela.Engine.UI;

namespace Vela.Game.Tests.Menu;

/// <summary>The menus as a keyboard or gamepad player meets them: names, rebinding, help texts, Enter through the screens.</summary>
public sealed class DesktopMenuTests : IDisposable
{
    private const string KEYS_PAGE = "Options/Options Panel/Card/Plate/Keys Page/";

    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The tutorial is marked as viewed before the scene opens, since otherwise its steps take the
    /// input first. Tab 3 is the keys page, and the closing step lets the page settle before a test
    /// clicks on it.
    /// </summary>
    private void OpenKeysPage()
    {
        PlayerInfo.MenuTutorialViewed = true;
        menu.Open(VelaScene.MAIN_MENU);
        MenuFixture.Find<MainMenuController>().OnOptionsButtonPressed();
        MenuFixture.Find<OptionTabs>().Show(3);
        menu.Host.Step();
    }

    [Fact]
    public void Without_a_tilt_sensor_the_default_type_is_named_keyboard_and_gamepad_and_a_stored_choice_is_kept()
    {
        // The stored default is still ACCELEROMETER. Without a sensor only its label changes,
        // which is why the button found under "Tilt" reads "Keyboard / gamepad" below.
        Assert.Equal(PlayerInfo.ControlType.ACCELEROMETER, PlayerInfo.SelectedControlType);
        PlayerInfo.MenuTutorialViewed = true;
        menu.Open(VelaScene.MAIN_MENU);
        MainMenuController m = MenuFixture.Find<MainMenuController>();
        m.OnOptionsButtonPressed();
        menu.Host.Step();
        Assert.False(Tilt.HasSensor);
        const string type = "Options/Options Panel/Card/Plate/Controls Page/Control Type/";
        Assert.Equal("Keyboard / gamepad", TextOf(type + "Tilt/Label"));
        Assert.Equal("Not used with keys", TextOf("Options/Options Panel/Card/Plate/Controls Page/Hand/Label"));

        // The other types stay selectable and stored.
        menu.Click(MenuFixture.ButtonNamed(type + "Steering wheel"));
        Assert.Equal(PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT, PlayerInfo.SelectedControlType);
        // The profile holds the choice as the enum's number, so renumbering ControlType would
        // change the meaning of stored profiles.
        Assert.Equal((int)PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT, ProfileStore.Current.GetInt(PlayerInfo.CONTROL_TYPE_TAG));
    }

    /// <summary>
    /// Pairs each action with a key that belongs to another one. CHANGE_VIEW already owns C and is
    /// given Q; the rest, GEAR_DOWN included, are given C, so no row rebinds an action to its own
    /// key.
    /// </summary>
    public static TheoryData<DriveAction, Key> Conflicts()
    {
        var data = new TheoryData<DriveAction, Key>();
        foreach (DriveAction a in DriveActions.All)
        {
            // C is the view's only key, Q the only key of gear down.
            data.Add(a, a == DriveAction.CHANGE_VIEW ? Key.Q : Key.C);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void Every_action_takes_a_key_in_its_second_slot_and_the_action_that_lost_it_is_named(DriveAction action, Key key)
    {
        OpenKeysPage();
        // Read before the click, because the capture rewrites the table and the expected swap
        // depends on the old second key.
        Key[] before = DriveActions.KeysOf(action);
        DriveAction loser = key == Key.C ? DriveAction.CHANGE_VIEW : DriveAction.GEAR_DOWN;
        menu.Click(MenuFixture.ButtonNamed(KEYS_PAGE + DriveActions.Id(action) + " 2"));
        Assert.True(KeyCapture.Active);
        menu.Tap(key);

        // A second key already there goes to the loser in a swap; otherwise the loser is left without one.
        Key[] loserKeys = before.Length > 1 ? [before[1]] : [];
        // GEAR_D starts with DIGIT_4 and KEYPAD_4: taking C leaves it DIGIT_4 and C, and Change
        // view moves to KEYPAD_4. PAUSE has just ESCAPE, so it gains C and Change view ends up
        // with no key, shown as a dash.
        string outcome = before.Length > 1
            ? DriveActions.Label(loser) + " is now on " + KeyCapture.KeyName(before[1])
            : "now unbound";
        Assert.Equal(KeyCapture.KeyName(key) + " was " + DriveActions.Label(loser) + " — " + outcome, TextOf(KEYS_PAGE + "Binding Message"));
        Assert.Equal([before[0], key], DriveActions.KeysOf(action));
        Assert.Equal(KeyCapture.KeyName(key), TextOf(KEYS_PAGE + DriveActions.Id(action) + " 2/Label"));
        Assert.Equal(loserKeys.Length > 0 ? KeyCapture.KeyName(loserKeys[0]) : "—", TextOf(KEYS_PAGE + DriveActions.Id(loser) + " 1/Label"));
        // Stored: a fresh read of the profile has the same table.
        KeyBindings d = KeyBindings.Load(KeyBindings.Store);
        // Driving keys and gear keys load as two separate tables, and an action may sit in either,
        // so KeysOf is given both.
        GearKeyBindings g = GearKeyBindings.Load(KeyBindings.Store);
        Assert.Equal([before[0], key], DriveActions.KeysOf(action, d, g));
        Assert.Equal(loserKeys, DriveActions.KeysOf(loser, d, g));
    }

    /// <summary>
    /// The steps build on each other: the first swap puts Change view on X, which is the button
    /// Gear P then takes.
    /// </summary>
    [Fact]
    public void A_gamepad_button_taken_from_another_action_swaps_and_says_so_and_delete_clears_a_slot()
    {
        OpenKeysPage();
        menu.Click(MenuFixture.ButtonNamed(KEYS_PAGE + "Handbrake Pad"));
        menu.Pad(GamepadButton.Y);
        Assert.Equal(GamepadButton.Y, DriveActions.PadOf(DriveAction.HANDBRAKE));
        Assert.Equal(GamepadButton.X, DriveActions.PadOf(DriveAction.CHANGE_VIEW));
        Assert.Equal("Y was Change view — Change view is now on X", TextOf(KEYS_PAGE + "Binding Message"));
        // Pad buttons are stored by name, not by number.
        Assert.Equal("Y", ProfileStore.Current.GetString(ProfileKeys.PAD_HANDBRAKE));

        // Gear P has no button to give back.
        menu.Click(MenuFixture.ButtonNamed(KEYS_PAGE + "Gear P Pad"));
        menu.Pad(GamepadButton.X);
        Assert.Equal("X was Change view — now unbound", TextOf(KEYS_PAGE + "Binding Message"));
        Assert.Equal(GamepadButton.NONE, GearKeyBindings.Load(KeyBindings.Store).padView);

        // While a slot is capturing, Delete empties it instead of being bound. The remaining key
        // moves up, so KEYPAD_4 becomes the whole list.
        menu.Click(MenuFixture.ButtonNamed(KEYS_PAGE + "Gear D 1"));
        menu.Tap(Key.DELETE);
        Assert.Equal([Key.KEYPAD_4], DriveActions.KeysOf(DriveAction.GEAR_D));

        menu.Click(MenuFixture.ButtonNamed(KEYS_PAGE + "Reset Keys"));
        Assert.Equal((GamepadButton.X, GamepadButton.Y, GamepadButton.NONE),
            (DriveActions.PadOf(DriveAction.HANDBRAKE), DriveActions.PadOf(DriveAction.CHANGE_VIEW), DriveActions.PadOf(DriveAction.GEAR_P)));
        // The reset brings back the key deleted above as well as the pad buttons, in their first
        // order.
        Assert.Equal([Key.DIGIT_4, Key.KEYPAD_4], DriveActions.KeysOf(DriveAction.GEAR_D));
    }

    [Fact]
    public void A_profile_from_before_the_gear_and_pad_keys_loads_its_driving_keys_and_the_defaults_for_the_rest()
    {
        // Written straight to the store before the bindings are read, with no menu open. The
        // single stored key replaces the whole default list for that action, while actions without
        // an entry fall back to their defaults.
        ProfileStore.Current.SetString(ProfileKeys.BIND_ACCELERATOR, "I");
        ProfileStore.Current.SetString(ProfileKeys.PAD_HANDBRAKE, "LEFT_BUMPER");
        Assert.Equal([Key.I], DriveActions.KeysOf(DriveAction.ACCELERATE));
        Assert.Equal(GamepadButton.LEFT_BUMPER, DriveActions.PadOf(DriveAction.HANDBRAKE));
        Assert.Equal([Key.ESCAPE], DriveActions.KeysOf(DriveAction.PAUSE));
        Assert.Equal(GamepadButton.START, DriveActions.PadOf(DriveAction.PAUSE));
        Assert.Equal(GamepadButton.NONE, DriveActions.PadOf(DriveAction.ACCELERATE));
    }

    [Fact]
    public void Enter_alone_goes_through_the_tutorial_and_on_into_the_garage()
    {
        menu.Open(VelaScene.MAIN_MENU);
        MainMenuController m = MenuFixture.Find<MainMenuController>();
        menu.Host.RunFor(0.6f);
        // A player who has not touched a key: nothing has the focus yet.
        Assert.Null(UiSystem.Focused);
        // ShownTutorial counts from 0, so three Enters pass steps 0, 1 and 2, after which it reads
        // -1 for none.
        for (int step = 0; step < 3; step++)
        {
            Assert.Equal(step, m.ShownTutorial);
            menu.Tap(Key.ENTER);
        }
        Assert.Equal(-1, m.ShownTutorial);
        // Closing the last step hands the focus to Play, so the fourth Enter needs no arrow key
        // before it.
        Assert.Equal("Play", UiSystem.Focused?.Name);
        menu.Tap(Key.ENTER);
        // The scene change takes some frames, so the host runs until the garage is active, for at
        // most two seconds.
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 2f));
    }

    [Fact]
    public void Gamepad_A_presses_the_tutorials_button_too()
    {
        menu.Open(VelaScene.MAIN_MENU);
        MainMenuController m = MenuFixture.Find<MainMenuController>();
        menu.Host.RunFor(0.6f);
        menu.Pad(GamepadButton.A);
        Assert.Equal(1, m.ShownTutorial);
    }

    [Fact]
    public void Select_keeps_the_focus_when_browsing_past_a_locked_car_and_enter_opens_the_level_list()
    {
        PlayerInfo.LevelReached = 3;
        menu.Open(VelaScene.GARAGE);
        GarageController g = MenuFixture.Find<GarageController>();
        menu.Tap(Key.DOWN);
        UiSystem.Focus(g.selectButton!.GetComponent<Button>());
        // Q browses to a car that is not available and E comes back. The select button must still
        // hold the focus afterwards, or the Enter below would not open the level list.
        menu.Tap(Key.Q);
        Assert.False(g.IsCurrentCarAvailable);
        Assert.Equal("Comes with the all-inclusive edition", g.unavailableText!.Value);
        menu.Tap(Key.E);
        Assert.True(g.IsCurrentCarAvailable);
        Assert.Same(g.selectButton.GetComponent<Button>(), UiSystem.Focused);
        menu.Tap(Key.ENTER);
        Assert.True(g.IsLevelListOpen);
    }

    /// <summary>
    /// The two strings are the end of the first step's text and the start of the third's.
    /// </summary>
    public static TheoryData<InputDevice, PlayerInfo.ControlType, string, string> TutorialWords => new()
    {
        { InputDevice.KEYBOARD, PlayerInfo.ControlType.ACCELEROMETER, "Enter goes on.", "Hide tucks it away" },
        { InputDevice.GAMEPAD, PlayerInfo.ControlType.ARROWS_RIGHT, "A goes on.", "Hide tucks it away" },
        // The pointer alone does not make touch words: only with a touch control type chosen.
        { InputDevice.POINTER, PlayerInfo.ControlType.ACCELEROMETER, "Enter goes on.", "Hide tucks it away" },
        { InputDevice.POINTER, PlayerInfo.ControlType.ARROWS_LEFT, "park in.", "Swipe right" },
    };

    [Theory]
    [MemberData(nameof(TutorialWords))]
    public void The_tutorial_speaks_of_the_device_used_last(InputDevice device, PlayerInfo.ControlType type, string first, string third)
    {
        // The control type is set before the scene opens and the device after it. Both must be in
        // place before the loop shows the steps whose texts are read.
        PlayerInfo.SelectedControlType = type;
        menu.Open(VelaScene.MAIN_MENU);
        LastDevice.Set(device);
        MainMenuController m = MenuFixture.Find<MainMenuController>();
        menu.Host.RunFor(0.7f);
        var texts = new List<string>();
        for (int step = 0; step < 3; step++)
        {
            // The first pass hands over -1, the number that stands for no step.
            m.HideTutorial(step - 1);
            m.ShowTutorial(step);
            menu.Host.Step();
            // Steps are numbered from 0 in code but from 1 in the object names, so step 0 is read
            // from "Step 1".
            texts.Add(TextOf("Tutorial/Step " + (step + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Callout/Plate/Body"));
        }
        Assert.EndsWith(first, texts[0], StringComparison.Ordinal);
        Assert.StartsWith(third, texts[2], StringComparison.Ordinal);
        string all = string.Concat(texts);
        bool touch = device == InputDevice.POINTER && type != PlayerInfo.ControlType.ACCELEROMETER;
        // Checked both ways: touch rows must use one of the words somewhere in the three steps,
        // the others in none. The search is case-sensitive, and "wipe" matches both "Swipe" and
        // "swipe".
        Assert.Equal(touch, all.Contains("wipe", StringComparison.Ordinal) || all.Contains("tilt", StringComparison.Ordinal));
    }
}
