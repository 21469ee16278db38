namespace Vela.Levels;

/// <summary>
/// The car list as far as level design cares: each car's size and the progress that unlocks it in the garage.
/// </summary>
public sealed class CarRoster
{
    /// <summary>
    /// Levels that must be completed before car i can be chosen. Cars past the end of this table are only
    /// open to the admin profile.
    /// </summary>
    public static readonly IReadOnlyList<int> UNLOCK_LEVEL_REACHED = [0, 0, 3, 5, 7, 10, 12, 15, 17, 20, 23, 26, 29];

    /// <summary>The largest short and long bodies the car list is built to.</summary>
    public static readonly CarSize SHORT_ENVELOPE = new(4.8f, 1.9f, false);
    public static readonly CarSize LONG_ENVELOPE = new(6.0f, 2.05f, true);

    public CarRoster(IReadOnlyList<CarSize> cars)
    {
        ArgumentNullException.ThrowIfNull(cars);
        if (cars.Count == 0)
        {
            throw new ArgumentException("the roster needs at least one car", nameof(cars));
        }
        Cars = cars;
        Envelopes(out CarSize s, out CarSize l);
        AnyShort = s;
        AnyLong = l;
    }

    /// <summary>Fourteen cars (0..13), each at the envelope of its kind.</summary>
    public static CarRoster Standard { get; } =
        new(Enumerable.Range(0, 14).Select(i => LongCars.IsLong(i) ? LONG_ENVELOPE : SHORT_ENVELOPE).ToArray());

    public IReadOnlyList<CarSize> Cars { get; }

    /// <summary>The largest short car: what an "any short" parked car may turn out to be.</summary>
    public CarSize AnyShort { get; }

    /// <summary>The largest long car: what an "any long" parked car may turn out to be.</summary>
    public CarSize AnyLong { get; }

    /// <summary>Whether the garage offers car <paramref name="carIndex"/> to a profile that has completed <paramref name="levelReached"/> levels.</summary>
    public static bool IsUnlocked(int carIndex, int levelReached) =>
        carIndex >= 0 && carIndex < UNLOCK_LEVEL_REACHED.Count && levelReached >= UNLOCK_LEVEL_REACHED[carIndex];

    /// <summary>
    /// The cars a player can bring to level <paramref name="levelIndex"/> (0-based) when it first opens, that is
    /// with exactly that many levels completed.
    /// </summary>
    public IReadOnlyList<int> UnlockedFor(int levelIndex) =>
        Enumerable.Range(0, Cars.Count).Where(i => IsUnlocked(i, levelIndex)).ToArray();

    public CarSize SizeOf(LevelParkedCar car) => car.Kind switch
    {
        ParkedCarKind.ANY_SHORT => AnyShort,
        ParkedCarKind.ANY_LONG => AnyLong,
        _ => car.Model < Cars.Count ? Cars[car.Model] : AnyLong,
    };

    private void Envelopes(out CarSize shortCar, out CarSize longCar)
    {
        CarSize s = new(0f, 0f, false);
        CarSize l = new(0f, 0f, true);
        foreach (CarSize c in Cars)
        {
            if (c.IsLong)
            {
                l = new CarSize(MathF.Max(l.Length, c.Length), MathF.Max(l.Width, c.Width), true);
            }
            else
            {
                s = new CarSize(MathF.Max(s.Length, c.Length), MathF.Max(s.Width, c.Width), false);
            }
        }
        shortCar = s.Length > 0f ? s : l with { IsLong = false };
        longCar = l.Length > 0f ? l : s with { IsLong = true };
    }
}
