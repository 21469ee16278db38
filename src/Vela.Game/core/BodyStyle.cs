namespace Vela;

/// <summary>The shape of a car's body, which decides its cabin, bed and proportions.</summary>
public enum BodyStyle
{
    HATCH = 0,
    SALOON = 1,
    COUPE = 2,
    ROADSTER = 3,
    SUV = 4,
    ESTATE = 5,
    PICKUP = 6,
    VAN = 7,
    LIMOUSINE = 8,
    MINIBUS = 9,
}
