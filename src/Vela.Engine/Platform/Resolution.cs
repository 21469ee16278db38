/*
 * Holds a display mode compared by value, refresh rate included.
 */
namespace Vela.Engine.Platform;

/// <summary>A display mode.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    /// <summary>
    /// The default rate shows: new(1280, 720) gives "1280 x 720 @ 60 Hz".
    /// </summary>
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate} Hz";
}
