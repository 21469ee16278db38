namespace Vela;

/// <summary>
/// The turning circle of every car of the catalogue, from typical published figures for real cars of
/// its class and size (road-design practice and makers' data sheets, rounded to 0.1 m). A car whose
/// wheelbase falls between two classes takes the figure between theirs, in proportion to the wheelbase.
/// The car's full lock is worked out from its figure (<see cref="CarBuilder"/>), so a car turns as
/// tightly as its class does, no tighter.
/// </summary>
public static class TurningCircles
{
    private const string DATA_SHEETS = "typical maker's data-sheet figure for the class";

    public static readonly IReadOnlyList<TurningCircle> Table =
    [
        new("000", "city car, 3.6 m, wheelbase 2.4 m", 9.5f, DATA_SHEETS),
        new("001", "compact hatchback, 4.2 m, wheelbase 2.6 m", 10.5f, DATA_SHEETS),
        new("002", "sports coupé, 4.5 m, wheelbase 2.7 m", 11.0f, DATA_SHEETS),
        new("003", "saloon, 4.8 m, wheelbase 2.85 m", 11.3f, DATA_SHEETS),
        new("004", "SUV, 4.7 m, wheelbase 2.8 m", 11.5f, DATA_SHEETS),
        new("005", "small roadster, 4.0 m, wheelbase 2.45 m", 9.8f, "between the city car (9.5 m, 2.4 m) and the compact (10.5 m, 2.6 m) by wheelbase"),
        new("006", "large estate, 5.3 m, wheelbase 3.05 m", 12.2f, "between the estate (11.5 m, 2.85 m) and the pickup (12.8 m, 3.2 m) by wheelbase"),
        new("007", "compact hatchback, 4.1 m, wheelbase 2.65 m", 10.5f, DATA_SHEETS),
        new("008", "pickup, 5.4 m, wheelbase 3.25 m", 12.8f, DATA_SHEETS),
        new("009", "large van, 5.3 m, wheelbase 3.2 m", 12.5f, DATA_SHEETS),
        new("010", "limousine, 6.1 m, wheelbase 3.7 m", 13.5f, DATA_SHEETS),
        new("011", "sports coupé, 4.75 m, wheelbase 2.75 m", 11.1f, "between the sports coupé (11.0 m, 2.7 m) and the saloon (11.3 m, 2.85 m) by wheelbase"),
        new("012", "minibus, 6.0 m, wheelbase 3.7 m", 14.0f, DATA_SHEETS),
        new("013", "camper on a van base, 5.7 m, wheelbase 3.45 m", 13.4f, "between the pickup (12.8 m, 3.2 m) and the minibus (14.0 m, 3.7 m) by wheelbase"),
    ];

    /// <summary>The figure for a car number; throws for a car the table lacks (a new car needs its figure first).</summary>
    public static TurningCircle For(string number)
    {
        foreach (TurningCircle t in Table)
        {
            if (t.Number == number)
            {
                return t;
            }
        }
        throw new ArgumentException($"No turning circle for car {number}", nameof(number));
    }

    /// <summary>
    /// The steering angle (degrees, at the middle of the front axle) that makes a car with Ackermann
    /// steering turn a kerb-to-kerb circle of <paramref name="circle"/> metres: the outer front tyre's
    /// centre runs on a radius of half the circle less half the tyre, at a wheelbase ahead of the rear axle.
    /// </summary>
    public static float LockFor(float circle, float wheelbase, float track, float tyreWidth)
    {
        float outer = circle / 2f - tyreWidth / 2f;
        float sq = outer * outer - wheelbase * wheelbase;
        if (wheelbase <= 0f || sq <= 0f)
        {
            throw new ArgumentException($"A {circle} m circle cannot be turned with a {wheelbase} m wheelbase");
        }
        float rearAxle = MathF.Sqrt(sq) - track / 2f;
        return MathF.Atan2(wheelbase, rearAxle) * Mathf.RAD_TO_DEG;
    }
}
