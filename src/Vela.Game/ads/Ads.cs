namespace Vela;

/// <summary>An ad network, as the ads manager names it.</summary>
public enum Ads
{
    PrimaryNetwork = 0,

    /// <summary>A place for a third network; showing on it always fails.</summary>
    SpareNetwork = 1,

    SecondaryNetwork = 2,
}
