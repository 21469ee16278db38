/*
 * Drives the UI controls through simulated pointer, keyboard and gamepad input and checks both
 * their state and the events they report. Each test builds its own UiFixture, places controls at
 * fixed canvas positions and steps the host so that queued input is handled. Listeners append to
 * lists, so a missing or repeated notification shows up as a wrong sequence.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.UI;

namespace Vela.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Slider_follows_press_and_drag_in_whole_numbers_and_reports_each_change_once()
    {
        using var ui = new UiFixture();
        Slider s = UiFactory.Slider(ui.Canvas, "Gear", 0, 3, wholeNumbers: true);
        s.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 40));
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);

        // The slider spans X 100 to 400 over values 0 to 3: 210 is about 1.1 and rounds to 1, and
        // 390 is about 2.9 and rounds to 3. At 999 the drag is past the end and stays at 3, so
        // nothing new is reported.
        ui.Host.Input.PointerDown(new Vector2(210, 120));
        ui.Host.Step();
        Assert.Equal(1f, s.Value);
        ui.Host.Input.MovePointer(new Vector2(390, 120));
        ui.Host.Step();
        ui.Host.Input.MovePointer(new Vector2(999, 120));
        ui.Host.Step();
        ui.Host.Input.PointerUp();
        ui.Host.Step();
        Assert.Equal(3f, s.Value);
        Assert.Equal([1f, 3f], values);
        Assert.Equal(1f, s.HandleRect!.AnchorMin.X);

        // 7.6 is limited to 3, which is already the value, so it is not reported. 1.4 rounds to 1
        // and is.
        s.Value = 7.6f;
        s.Value = 1.4f;
        Assert.Equal([1f, 3f, 1f], values);
    }

    [Fact]
    public void Dropdown_opens_a_list_above_everything_and_a_chosen_item_sets_the_value()
    {
        using var ui = new UiFixture();
        // Fills the space directly below the dropdown, so a press that passed through the open
        // list would be counted here.
        Button behind = ui.Button("Behind", 100, 300, 300, 300);
        Func<int> behindClicks = Clicks.Count(behind);
        Dropdown d = UiFactory.Dropdown(ui.Canvas, "Quality", ["Low", "Medium", "High", "Ultra"], 2);
        d.Rect.Place(Vector2.Zero, new Vector2(100, 600), new Vector2(300, 40));
        var values = new List<int>();
        d.OnValueChanged.AddListener(values.Add);
        Assert.Equal("High", d.CaptionText!.Value);

        ui.Click(new Vector2(200, 620));
        Assert.True(d.IsExpanded);
        Assert.Equal(4, d.Items.Count);
        ui.Host.Step();
        ui.Click(d.Items[0].Rect.WorldRect.center);
        Assert.False(d.IsExpanded);
        Assert.Equal(0, d.Value);
        Assert.Equal("Low", d.CaptionText.Value);
        Assert.Equal([0], values);
        Assert.Equal(0, behindClicks());

        // A press outside the list closes it unchanged, and is not a click on what lies below.
        ui.Click(new Vector2(200, 620));
        // This point is inside the button behind, yet the press is used up by closing the list.
        ui.Click(new Vector2(200, 350));
        Assert.False(d.IsExpanded);
        Assert.Equal(0, behindClicks());
        Assert.Equal([0], values);
    }

    [Fact]
    public void Toggles_flip_on_tap_and_a_group_keeps_exactly_one_on()
    {
        using var ui = new UiFixture();
        ToggleGroup group = ui.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            Toggle t = UiFactory.Toggle(ui.Canvas, $"T{i}", $"Option {i}", isOn: i == 0);
            t.Rect.Place(Vector2.Zero, new Vector2(100, 100 + i * 60), new Vector2(200, 40));
            t.Group = group;
            toggles.Add(t);
        }
        var changes = new List<bool>();
        toggles[0].OnValueChanged.AddListener(changes.Add);

        ui.Click(toggles[2].Rect.WorldRect.center);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Tapping the third toggle makes the group switch the first one off, and its listener
        // hears that once.
        Assert.Equal([false], changes);
        Assert.False(toggles[0].Checkmark!.Enabled);
        // Tapping the toggle that is already on leaves it on, because the group does not allow
        // none until AllowSwitchOff is set below.
        ui.Click(toggles[2].Rect.WorldRect.center);
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        ui.Click(toggles[2].Rect.WorldRect.center);
        Assert.Equal([false, false, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void Text_input_types_at_the_caret_skips_control_characters_and_keeps_its_limit()
    {
        using var ui = new UiFixture();
        TextInput input = UiFactory.TextInput(ui.Canvas, "Nickname", "Your name", characterLimit: 8);
        input.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 40));
        var changes = new List<string>();
        var submitted = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnSubmit.AddListener(submitted.Add);

        // Typed before the field has focus, so it must leave no trace in the value or in the
        // change list.
        ui.Host.Input.Type("ignored");
        ui.Host.Step();
        ui.Click(new Vector2(150, 120));
        Assert.True(input.IsEditing);
        // The tab, the bell character and the line break are dropped, which leaves "Abc". The line
        // break does not submit either, as the single entry checked later shows.
        ui.Host.Input.Type("Ab\tc\u0007\n");
        ui.Host.Step();
        Assert.Equal("Abc", input.Value);
        // Moves the caret between b and c. X goes in there and is deleted again, and then the
        // limit of 8 leaves room for five of the ten digits, giving "Ab12345c".
        ui.Host.Input.TapKey(Key.LEFT);
        ui.Host.Step();
        ui.Host.Input.Type("X");
        ui.Host.Step();
        ui.Host.Input.TapKey(Key.BACKSPACE);
        ui.Host.Step();
        ui.Host.Input.Type("1234567890");
        ui.Host.Step();
        Assert.Equal("Ab12345c", input.Value);
        Assert.Equal("Ab12345c", input.TextComponent!.Value);
        Assert.False(input.Placeholder!.Enabled);

        ui.Host.Input.TapKey(Key.ENTER);
        ui.Host.Step();
        Assert.Equal(["Ab12345c"], submitted);
        Assert.False(input.IsEditing);
        // Text typed in one frame is reported as one change, not one for each character.
        Assert.Equal(["Abc", "AbXc", "Abc", "Ab12345c"], changes);

        // The limit also holds for values set from code: the first eight characters are kept,
        // spaces included.
        input.Value = "a much longer name";
        Assert.Equal("a much l", input.Value);
    }

    [Fact]
    public void Keys_move_focus_to_the_nearest_control_in_a_direction_and_enter_presses_it()
    {
        using var ui = new UiFixture();
        Button play = ui.Button("Play", 500, 500, 200, 60);
        Button options = ui.Button("Options", 500, 400, 200, 60);
        Button exit = ui.Button("Exit", 500, 300, 200, 60);
        Button side = ui.Button("Side", 900, 410, 200, 60);
        Func<int> exitClicks = Clicks.Count(exit);

        // Nothing has focus yet, so the first arrow press only gives focus to a control.
        ui.Host.Input.TapKey(Key.DOWN);
        ui.Host.Step();
        Assert.Same(play, UiSystem.Focused);
        ui.Host.Input.TapKey(Key.DOWN);
        ui.Host.Step();
        Assert.Same(options, UiSystem.Focused);
        ui.Host.Input.TapKey(Key.RIGHT);
        ui.Host.Step();
        Assert.Same(side, UiSystem.Focused);
        // Returns to Options, which is why the next move down reaches Exit. The d-pad moves focus
        // just as the arrow keys do.
        ui.Host.Input.TapKey(Key.LEFT);
        ui.Host.Step();
        ui.Host.Input.SetGamepad(0, new GamepadState(Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.DPAD_DOWN));
        ui.Host.Step();
        Assert.Same(exit, UiSystem.Focused);
        ui.Host.Input.TapKey(Key.ENTER);
        ui.Host.Step();
        Assert.Equal(1, exitClicks());

        // A control covered by another panel cannot be reached.
        Image cover = UiFactory.Panel(ui.Canvas, "Cover", Color.black);
        // Covers X 450 to 750 and Y 450 to 650, which hides Play entirely but only the top edge of
        // Options.
        cover.Rect.Place(Vector2.Zero, new Vector2(450, 450), new Vector2(300, 200));
        ui.Host.Input.TapKey(Key.TAB);
        ui.Host.Step();
        ui.Host.Input.TapKey(Key.TAB);
        ui.Host.Step();
        Assert.NotSame(play, UiSystem.Focused);
    }
}
