namespace Vela.Levels;

/// <summary>How the car is meant to arrive in an end point.</summary>
public enum EndPointEntry
{
    /// <summary>Nose first: the car comes from behind the parked position.</summary>
    FORWARD,

    /// <summary>Backing in: the car comes from ahead of the parked position.</summary>
    REVERSE,

    /// <summary>Parallel: the lane lies on the parked car's left.</summary>
    FROM_LEFT,

    /// <summary>Parallel: the lane lies on the parked car's right.</summary>
    FROM_RIGHT,
}
