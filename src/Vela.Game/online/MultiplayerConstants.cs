namespace Vela;

/// <summary>The two player keys the lap race reads.</summary>
public static class MultiplayerConstants
{
    public const string PROPERTY_CAR = "car";
    public const string PROPERTY_SPAWN = "spawn";
}
