namespace Vela.Levels;

public enum ParkedCarKind
{
    /// <summary>A given car model by its index in the car list.</summary>
    MODEL,
    ANY_SHORT,
    ANY_LONG,
}
