/*
 * Follows the speed unit option from the menu to the places that show speeds. The first half picks
 * mph in the options and checks the profile entry and the garage figures; the second starts a
 * parking level with mph already set and compares the speedometer with the physics speed. Speeds
 * are held in metres per second and converted only for display.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Storage;
using Vela.Engine.UI;
using Vela.Game.Tests.Menu;
using Vela.Game.Tests.Parking;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Results;

public sealed class SpeedUnitTests
{
    [Fact]
    public void In_mph_the_speedometer_and_the_garage_figures_follow_the_option_stored_in_the_profile()
    {
        using (var menu = new MenuFixture())
        {
            menu.Open(VelaScene.MAIN_MENU);
            MainMenuController m = MenuFixture.Find<MainMenuController>();
            m.OnOptionsButtonPressed();
            Dropdown unit = SceneObject.FindAllOfType<Dropdown>(includeInactive: true).Single(d => d.Name == "Speed Unit");
            Assert.Equal((int)SpeedUnit.KMH, unit.Value);
            // Setting the value stands in for the player's choice; the dropdown's change handling
            // has to write it to the profile.
            unit.Value = (int)SpeedUnit.MPH;
            Assert.Equal((int)SpeedUnit.MPH, ProfileStore.Current.GetInt(ProfileKeys.SPEED_UNIT));

            menu.Open(VelaScene.GARAGE);
            menu.Host.StepFrames(2);
            Text figures = SceneObject.FindAllOfType<Text>().Single(t => t.Name == "Figures" && t.Value.Length > 0);
            CarSheet first = CarCatalogue.Sheets[0];
            // Both the figure and the expected text are rounded to whole mph: 50 m/s times
            // 2.2369363 is 111.85 and reads 112.
            Assert.StartsWith($"Top speed   {MathF.Round(first.TopSpeed * 2.2369363f):0} mph\n", figures.Value, StringComparison.Ordinal);
        }

        // The unit is set before the level loads, so the readout has to pick it up as it is built.
        using var s = new ParkingScene(0, beforeLoad: () => SpeedUnits.Current = SpeedUnit.MPH);
        DrivingReadout readout = SceneObject.FindAnyOfType<DrivingReadout>()!;
        Assert.Equal("mph", readout.unitText!.Value);
        s.Gear(Transmission.D);
        s.Input.PressKey(Key.W);
        s.Host.RunFor(2f);
        s.Input.ReleaseKey(Key.W);
        // One frame after the key is let go, speed and text are read with no step between them, so
        // both belong to the same moment.
        s.Host.Step();
        float mps = s.Physics.Speed;
        Assert.True(mps > 2f);
        Assert.Equal(((int)MathF.Round(mps * 2.2369363f)).ToString(System.Globalization.CultureInfo.InvariantCulture), readout.speedText!.Value);
    }
}
