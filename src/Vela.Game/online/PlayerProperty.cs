namespace Vela;

/// <summary>Keys of the player custom properties the online mode keeps on the room service.</summary>
public static class PlayerProperty
{
    public const string RATING_PROPERTY = "rating";
    public const string WINS_PROPERTY = "wins";
    public const string LOOSES_PROPERTY = "looses";
    public const string CAR_PROPERTY = "car_index";
    public const string CAR_COLOR_PROPERTY = "car_color";
    public const string PLAYER_LEVEL_PROPERTY = "player_level";
    public const string PLAYER_READY_PROPERTY = "ready";
}
