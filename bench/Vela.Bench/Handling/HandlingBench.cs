/*
 * Runs the handling trials for every car in the catalogue and condenses them into a few summary
 * lines. Run calls each HandlingTrials method with false for the present handling and true for the
 * baseline, except creep speed, which has no baseline. The results are gathered in one row per car
 * before anything is printed, since the summary takes its maximums and minimums across all rows.
 * With --cars the rows are printed first, one line each.
 */
using System.Globalization;

namespace Vela.Bench.Handling;

/// <summary>
/// Parking-speed handling of every car, measured on the headless host (see <see cref="HandlingTrials"/>):
/// the largest figure over the cars for each trial, and the same trials with the earlier keyboard and
/// car as a baseline. `--cars` prints each car's figures too.
/// </summary>
public sealed class HandlingBench : IBenchScenario
{
    public string Name => "handling";

    public void Run(string[] args)
    {
        bool perCar = args.Contains("--cars");
        // The rows are filled by position and the figures are all floats, so a trial added or
        // moved here must move in the Add call too; the compiler would not notice two swapped
        // values.
        var rows = new List<(CarSheet Sheet, float Tap, float Stop, float Roll, float Circle, float Brake, float Slip,
            float OldTap, float OldStop, float OldRoll, float OldCircle, float OldBrake, float OldSlip, float Creep)>();
        foreach (CarSheet s in CarCatalogue.Sheets)
        {
            // The turning circle is stored as a ratio to the car's listed figure: a measured 11 m
            // against a listed 10 m gives 1.10, and 1.00 is an exact match.
            rows.Add((s,
                HandlingTrials.TapTravel(s, false), HandlingTrials.PrecisionStopError(s, false), HandlingTrials.SlopeRollback(s, false),
                HandlingTrials.TurningCircle(s, false) / TurningCircles.For(s.Number).Metres,
                HandlingTrials.BrakingDistance(s, false), HandlingTrials.ParkedSlip(s, false),
                HandlingTrials.TapTravel(s, true), HandlingTrials.PrecisionStopError(s, true), HandlingTrials.SlopeRollback(s, true),
                HandlingTrials.TurningCircle(s, true) / TurningCircles.For(s.Number).Metres,
                HandlingTrials.BrakingDistance(s, true), HandlingTrials.ParkedSlip(s, true),
                HandlingTrials.CreepSpeed(s)));
        }
        if (perCar)
        {
            foreach (var r in rows)
            {
                Console.WriteLine($"{r.Sheet.Name}: tap {F(r.Tap)} m (was {F(r.OldTap)}), stop {F(r.Stop)} cm (was {F(r.OldStop)}), " +
                    $"rollback {F(r.Roll)} m (was {F(r.OldRoll)}), circle ratio {F(r.Circle)} (was {F(r.OldCircle)}), " +
                    $"braking 50 km/h {F(r.Brake)} m (was {F(r.OldBrake)}), P slip {F(r.Slip)} m (was {F(r.OldSlip)}), creep {F(r.Creep)} m/s");
            }
        }
        // The maximum is the worst car's figure, so one car getting worse shows here even if the
        // others improve.
        Console.WriteLine($"tap travel max m: {F(rows.Max(r => r.Tap))}");
        Console.WriteLine($"precision stop error cm: {F(rows.Max(r => r.Stop))}");
        Console.WriteLine($"slope rollback m: {F(rows.Max(r => r.Roll))}");
        Console.WriteLine($"turning circle ratio: {F(rows.Max(r => r.Circle))}");
        Console.WriteLine($"baseline tap travel max m: {F(rows.Max(r => r.OldTap))}");
        Console.WriteLine($"baseline precision stop error cm: {F(rows.Max(r => r.OldStop))}");
        Console.WriteLine($"baseline slope rollback m: {F(rows.Max(r => r.OldRoll))}");
        Console.WriteLine($"baseline turning circle ratio: {F(rows.Max(r => r.OldCircle))}");
        // Braking is printed as a range, from the shortest distance over the cars to the longest,
        // with the baseline's range beside it.
        Console.WriteLine($"braking from 50 km/h m: {F(rows.Min(r => r.Brake))}-{F(rows.Max(r => r.Brake))} (baseline {F(rows.Min(r => r.OldBrake))}-{F(rows.Max(r => r.OldBrake))})");
        Console.WriteLine($"parked slip on the slope m: {F(rows.Max(r => r.Slip))} (baseline {F(rows.Max(r => r.OldSlip))})");
        Console.WriteLine($"creep speed m/s: {F(rows.Min(r => r.Creep))}-{F(rows.Max(r => r.Creep))}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on any machine, so the printed figures
    /// stay comparable.
    /// </summary>
    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
