namespace Vela.Levels;

/// <summary>Which edges of a bay are painted.</summary>
public enum BayLines
{
    /// <summary>Both sides and the head (the edge ahead of a car parked nose-in); the entry edge stays open.</summary>
    U,
    SIDES,
    BOX,
}
