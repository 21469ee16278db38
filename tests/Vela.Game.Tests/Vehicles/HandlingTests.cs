/*
 * Holds each catalogue car to limits on how it handles at low speed. The driving itself is done by
 * HandlingTrials, which returns one measured figure per trial; the tests here pick a sheet by its
 * number and compare that figure with a range, a reference circle or the legacy behaviour. The
 * last test covers the key binding for precise driving.
 */
using Vela.Engine.Input;

namespace Vela.Game.Tests.Vehicles;

/// <summary>Every car at parking speed, driven by keyboard as a player would (the trials the handling bench prints).</summary>
public class HandlingTests
{
    public static TheoryData<string> Cars => new(CarCatalogue.Sheets.Select(s => s.Number));

    /// <summary>
    /// First throws when no sheet has the number, so a wrong number in the test data fails loudly.
    /// </summary>
    private static CarSheet Sheet(string number) => CarCatalogue.Sheets.First(s => s.Number == number);

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_doses_creeps_holds_stops_on_a_line_and_turns_like_its_class(string number)
    {
        CarSheet s = Sheet(number);
        Assert.InRange(HandlingTrials.TapTravel(s, legacy: false), 0f, 0.6f);
        Assert.InRange(HandlingTrials.CreepSpeed(s), 0.8f, 1.5f);
        Assert.InRange(HandlingTrials.SlopeRollback(s, legacy: false), 0f, 0.1f);
        Assert.InRange(HandlingTrials.PrecisionStopError(s, legacy: false), 0f, 10f);
        float circle = HandlingTrials.TurningCircle(s, legacy: false);
        float real = TurningCircles.For(number).Metres;
        // The circle may differ by 5 % either way: for a reference of 10 m, 9.5 to 10.5 m passes.
        Assert.True(MathF.Abs(circle / real - 1f) <= 0.05f, $"{s.Name}: {circle:0.00} m against {real} m");
    }

    [Theory]
    [InlineData("002")]
    [InlineData("012")]
    public void Braking_from_speed_and_the_P_hold_stay_as_they_were(string number)
    {
        CarSheet s = Sheet(number);
        // The same car is braked in both modes, and the two distances may differ by no more than
        // 0.15.
        Assert.Equal(HandlingTrials.BrakingDistance(s, legacy: true), HandlingTrials.BrakingDistance(s, legacy: false), 0.15f);
        Assert.InRange(HandlingTrials.ParkedSlip(s, legacy: false), 0f, 0.02f);
    }

    [Fact]
    public void The_precision_key_caps_the_drive_at_walking_pace_and_creep_can_be_turned_off()
    {
        CarSheet s = Sheet("011");
        Assert.InRange(HandlingTrials.PreciseSpeed(s), 1.2f, 1.6f);
        // The absolute value is taken so that creeping backwards would fail as well.
        Assert.InRange(MathF.Abs(HandlingTrials.CreepSpeed(s, creep: false)), 0f, 0.01f);
        // Without creep the hill hold alone keeps the car for its two seconds.
        Assert.InRange(HandlingTrials.SlopeRollback(s, legacy: false, creep: false), 0f, 0.1f);
        Assert.True(HandlingTrials.SlopeRollback(s, legacy: true) > 1f, "the earlier car rolls back, or the trial proves nothing");
    }

    [Fact]
    public void The_precision_key_is_rebindable_and_stored_with_the_others()
    {
        using var host = new Vela.Engine.Hosting.HeadlessHost();
        KeyBindings.Store.Write(KeyBindings.PRECISION_TAG, "LEFT_CONTROL");
        Assert.Equal([Key.LEFT_CONTROL], KeyBindings.Load(KeyBindings.Store).precision);
        // A fresh KeyBindings must still hold both shift keys: the stored choice shows only in
        // what Load returns.
        Assert.Equal([Key.LEFT_SHIFT, Key.RIGHT_SHIFT], new KeyBindings().precision);
    }
}
