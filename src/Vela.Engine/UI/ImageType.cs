/*
 * Lists the ways an image can be drawn; SIMPLE comes first, so it is the default value.
 */
namespace Vela.Engine.UI;

public enum ImageType
{
    SIMPLE,
    SLICED,
    FILLED,
}
