/*
 * Drives level 0 through simulated keys, gamepad and pointer, and checks the car, camera, pause
 * menu and on-screen words that result. Each test builds its own ParkingScene, queues input on
 * p.Input and then steps p.Host, since input takes effect only as frames run. Key bindings are
 * changed through the static DriveActions, directly or through the controls page, and both the
 * driving code and the hint labels follow them. Checks therefore come after the frames that carry
 * an input through.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Storage;
using Vela.Engine.UI;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Parking;

/// <summary>A level driven from a desktop: the default controls, rebound keys, hints in the device's words, the pause menu's settings.</summary>
public sealed class DesktopDrivingTests
{
    private static void Tap(ParkingScene p, Key key)
    {
        p.Input.TapKey(key);
        p.Host.StepFrames(2);
    }

    /// <summary>
    /// Presses and then releases the button, with two frames for each state. Without the empty
    /// state the button would stay held, and a later call with the same button would not be a new
    /// press.
    /// </summary>
    private static void Pad(ParkingScene p, GamepadButton button)
    {
        p.Input.SetGamepad(0, new GamepadState(Vector2.Zero, Vector2.Zero, 0f, 0f, button));
        p.Host.StepFrames(2);
        p.Input.SetGamepad(0, default);
        p.Host.StepFrames(2);
    }

    [Fact]
    public void A_fresh_profile_without_a_tilt_sensor_drives_by_keys_with_the_touch_widgets_out_of_sight_until_touched()
    {
        // The stored control type is deleted before the level loads, so the selection asserted
        // below is the profile's default. It stays ACCELEROMETER although there is no tilt sensor,
        // and the keys must drive all the same.
        using var p = new ParkingScene(0, controls: PlayerInfo.ControlType.ACCELEROMETER,
            beforeLoad: () => ProfileStore.Current.DeleteKey(PlayerInfo.CONTROL_TYPE_TAG));
        p.Host.StepFrames(5);
        Assert.False(Tilt.HasSensor);
        Assert.Equal(PlayerInfo.ControlType.ACCELEROMETER, PlayerInfo.SelectedControlType);
        TouchControlsReveal reveal = SceneObject.FindAnyOfType<TouchControlsReveal>()!;
        CanvasGroup group = reveal.group!;
        Assert.Equal(0f, group.Alpha);

        // Key 4 puts the gear in D, so that W has a gear to drive in.
        Tap(p, Key.DIGIT_4);
        p.Input.PressKey(Key.W);
        p.Host.RunFor(0.5f);
        Assert.True(p.Physics.ThrottleInput > 0.5f);
        p.Input.ReleaseKey(Key.W);
        p.Host.RunFor(0.5f);
        Assert.Equal(0f, group.Alpha);

        // The unseen pedal takes the first press, and shows.
        PedalButton gas = reveal.SceneObject.GetComponentsInChildren<PedalButton>().Single(b => b.pedal == Pedal.ACCELERATOR);
        // The press lands on the pedal's centre while the group's alpha is still 0; the same press
        // must both reveal the widgets and give throttle.
        p.Input.PointerDown(gas.GetComponent<UiRect>()!.WorldRect.center);
        p.Host.RunFor(0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(p.Physics.ThrottleInput > 0.5f);
        p.Input.PointerUp();
        // Standing still they stay; a few seconds of keys put them away.
        p.Host.RunFor(6f);
        Assert.Equal(1f, group.Alpha);
        p.Input.PressKey(Key.S);
        // Key driving hides the widgets after somewhere between 2 and 5 seconds: alpha is still 1
        // after two seconds of S and 0 after three more. The six idle seconds before were longer
        // than that, so elapsed time alone does not hide them.
        p.Host.RunFor(2f);
        Assert.Equal(1f, group.Alpha);
        p.Host.RunFor(3f);
        Assert.Equal(0f, group.Alpha);
        p.Input.ReleaseKey(Key.S);
    }

    [Fact]
    public void Rebound_gear_view_and_pause_keys_and_buttons_drive_the_level()
    {
        using var p = new ParkingScene(0);
        p.Host.StepFrames(5);
        // Index 0 is the slot that holds the default key, so binding it replaces that key instead
        // of adding a second one. The old keys C and Escape are tapped below to show that they no
        // longer act.
        DriveActions.BindKey(DriveAction.GEAR_D, 0, Key.G);
        DriveActions.BindKey(DriveAction.CHANGE_VIEW, 0, Key.V);
        DriveActions.BindKey(DriveAction.PAUSE, 0, Key.P);
        DriveActions.BindPad(DriveAction.GEAR_R, GamepadButton.DPAD_DOWN);
        GamePause pause = SceneObject.FindAnyOfType<GamePause>()!;
        GameCameraController camera = p.Game.Session.Camera!;

        Tap(p, Key.G);
        Assert.Equal((int)Transmission.D, p.Game.Session.Gear);
        // One press goes from D straight to R, as a button bound to a gear selects it directly and
        // does not step through N.
        Pad(p, GamepadButton.DPAD_DOWN);
        Assert.Equal((int)Transmission.R, p.Game.Session.Gear);
        GameCameraController.CameraMode view = camera.cameraMode;
        Tap(p, Key.C);
        Assert.Equal(view, camera.cameraMode);
        Tap(p, Key.V);
        Assert.NotEqual(view, camera.cameraMode);

        Tap(p, Key.ESCAPE);
        Assert.False(pause.IsPaused);
        Tap(p, Key.P);
        Assert.True(pause.IsPaused);
        Tap(p, Key.P);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void The_pause_menu_opens_the_sound_and_controls_pages_and_esc_closes_them_before_it_resumes()
    {
        using var p = new ParkingScene(0);
        p.Host.StepFrames(5);
        GamePause pause = SceneObject.FindAnyOfType<GamePause>()!;
        Tap(p, Key.ESCAPE);
        Assert.True(pause.IsPaused);
        Button controls = SceneObject.FindAllOfType<Button>().Single(b => b.Name == "Controls" && b.SceneObject.ActiveInHierarchy);
        // Clicking at the button's centre sends the press through the pointer input, so the button
        // must really be reachable on screen.
        p.Input.Click(controls.Rect.WorldRect.center);
        p.Host.StepFrames(2);
        SceneObject options = SceneObject.FindAllOfType<OptionTabs>().Single().SceneObject;
        Assert.True(options.ActiveInHierarchy);
        Button view = SceneObject.FindAllOfType<Button>().Single(b => b.Name == "View 1" && b.SceneObject.ActiveInHierarchy);
        // The click leaves the slot waiting for a key, and the next key tapped becomes its
        // binding. KeysOf then returns V alone, so the previous key is gone.
        p.Input.Click(view.Rect.WorldRect.center);
        p.Host.StepFrames(2);
        Tap(p, Key.V);
        Assert.Equal([Key.V], DriveActions.KeysOf(DriveAction.CHANGE_VIEW));

        // Escape closes one layer at a time: the first tap hides the options and leaves the game
        // paused, the second resumes it.
        Tap(p, Key.ESCAPE);
        Assert.False(options.ActiveInHierarchy);
        Assert.True(pause.IsPaused);
        Tap(p, Key.ESCAPE);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void The_level_hints_name_the_keys_or_buttons_of_the_device_used_last()
    {
        using var p = new ParkingScene(0, controls: PlayerInfo.ControlType.ARROWS_RIGHT);
        p.Host.StepFrames(5);
        GameHudStatus status = SceneObject.FindAnyOfType<GameHudStatus>(includeInactive: true)!;
        // The pause menu is closed, so its label is found only with inactive objects included. The
        // parent names single it out, and Single throws if the layout ever gives none or two.
        Text pauseHint = SceneObject.FindAllOfType<Text>(includeInactive: true).Single(t => t.Name == "Hint" && t.Transform.Parent!.Name == "Card" && t.Transform.Parent.Parent!.Name == "Pause");
        // The hints come and go with the level's stages; a shown label writes itself for the device again.
        string Hints()
        {
            foreach (Text t in new[] { status.driveHint!, status.parkingHint!, pauseHint })
            {
                t.GetComponent<DeviceText>()!.Refresh();
            }
            return status.driveHint!.Value + " | " + status.parkingHint!.Value;
        }

        // Shift is tapped only to make the keyboard the device used last; the click further down
        // needs the ARROWS_RIGHT control type chosen above to get the touch wording.
        Tap(p, Key.LEFT_SHIFT);
        p.Host.StepFrames(10);
        Assert.Equal("Press 4 for D and drive to the green bay. | Stop inside the lines and press 1 for P.", Hints());
        // Read after Hints(), which refreshes this label as well; read earlier, it could still
        // hold the words for the previous device.
        Assert.Equal("Esc to resume", pauseHint.Value);
        Assert.True(status.driveHint!.SceneObject.ActiveInHierarchy);

        Pad(p, GamepadButton.X);
        p.Host.StepFrames(10);
        Assert.Equal("Press RB until D and drive to the green bay. | Stop inside the lines and press LB until P.", Hints());
        Assert.Equal("Start to resume", pauseHint.Value);

        // A touch control type and the pointer: the gear is slid.
        p.Input.Click(new Vector2(640f, 420f));
        p.Host.StepFrames(10);
        Assert.Equal("Slide the gear to D and drive to the green bay. | Stop inside the lines and slide the gear to P.", Hints());

        // The pointer was used last, so the new key shows in the hint only after Shift brings the
        // keyboard wording back.
        DriveActions.BindKey(DriveAction.GEAR_D, 0, Key.G);
        Tap(p, Key.LEFT_SHIFT);
        p.Host.StepFrames(10);
        Assert.StartsWith("Press G for D and", Hints(), StringComparison.Ordinal);
        // Only D changes, from 4 to G, while P, R and N keep 1, 2 and 3. The gamepad line is built
        // from its own bindings, so a key change leaves it alone.
        Assert.Equal("GEAR  Q / E  ·  P 1 R 2 N 3 D G", DeviceWords.GearLine(HintDevice.KEYBOARD));
        Assert.Equal("GEAR  LB / RB", DeviceWords.GearLine(HintDevice.GAMEPAD));
    }
}
