/*
 * Selects one coordinate axis; the values run X 0, Y 1, Z 2.
 */
namespace Vela.Engine.Rendering;

public enum Axis
{
    X,
    Y,
    Z,
}
