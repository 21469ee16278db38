using System.Globalization;

namespace Vela;

/// <summary>
/// The cars whose bays are half a metre longer: the limousines, vans and pickups, by car number
/// (the first three digits of a car template's name, which is also its place in the catalogue).
/// </summary>
public static class LongCars
{
    public static readonly IReadOnlyList<int> NUMBERS = [6, 8, 9, 10, 12, 13];

    /// <summary>How much longer a long car's bay is, metres.</summary>
    public const float BAY_EXTENSION = 0.5f;

    public static bool IsLong(int number)
    {
        for (int i = 0; i < NUMBERS.Count; i++)
        {
            if (NUMBERS[i] == number)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a car of this template name is long: its first three characters are one of the long car numbers.</summary>
    public static bool IsLongCarName(string? carName) =>
        carName is { Length: >= 3 }
        && int.TryParse(carName.AsSpan(0, 3), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
        && IsLong(number);
}
