namespace Vela;

/// <summary>Where a race stands (the online parking race and the lap race).</summary>
public enum RaceState
{
    PRE_START = 0,
    COUNTDOWN = 1,
    RACING = 2,
    FINISHED = 3,
}
