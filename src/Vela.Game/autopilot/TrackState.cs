namespace Vela.Autopilot;

/// <summary>Where the tracker stands on its drive.</summary>
public enum TrackState
{
    DRIVING,

    /// <summary>Stopped at the end of the last piece: time for P.</summary>
    ARRIVED,

    /// <summary>The car is too far off the drive to follow it: stop and plan again.</summary>
    OFF_PATH,
}
