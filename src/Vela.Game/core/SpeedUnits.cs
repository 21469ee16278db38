using System.Globalization;

namespace Vela;

/// <summary>The unit every speed the player reads is shown in.</summary>
public enum SpeedUnit
{
    KMH = 0,
    MPH = 1,
}

/// <summary>
/// The player's speed unit (kilometres or miles an hour), kept in the profile; the speedometer and
/// every speed text follow it. Read every frame by the speedometer, so the stored value is read once.
/// </summary>
public static class SpeedUnits
{
    public const string SPEED_UNIT_TAG = ProfileKeys.SPEED_UNIT;

    private const float KMH_PER_MPS = 3.6f;
    private const float MPH_PER_MPS = 2.2369363f;

    private static SpeedUnit? current;

    static SpeedUnits()
    {
        EngineReset.Register(static () => current = null);
    }

    /// <summary>The chosen unit; km/h unless the profile holds a known other one.</summary>
    public static SpeedUnit Current
    {
        get => current ??= ProfileStore.Current.GetInt(SPEED_UNIT_TAG, (int)SpeedUnit.KMH) == (int)SpeedUnit.MPH ? SpeedUnit.MPH : SpeedUnit.KMH;
        set
        {
            ProfileStore.Current.SetInt(SPEED_UNIT_TAG, (int)value);
            current = value;
        }
    }

    /// <summary>"km/h" or "mph".</summary>
    public static string Name(SpeedUnit unit) => unit == SpeedUnit.MPH ? "mph" : "km/h";

    public static string CurrentName => Name(Current);

    /// <summary>A speed in metres a second, in the chosen unit.</summary>
    public static float FromMetresPerSecond(float mps) => mps * (Current == SpeedUnit.MPH ? MPH_PER_MPS : KMH_PER_MPS);

    /// <summary>"120 km/h" or "75 mph".</summary>
    public static string Format(float mps) =>
        string.Create(CultureInfo.InvariantCulture, $"{FromMetresPerSecond(mps):0} {CurrentName}");
}
