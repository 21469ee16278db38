namespace Vela;

/// <summary>What the bay verdict gave: nothing, a stage, or the whole level.</summary>
public enum BayVerdict
{
    NONE = 0,
    STAGE = 1,
    LEVEL = 2,
}
