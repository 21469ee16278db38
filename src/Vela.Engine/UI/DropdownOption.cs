/*
 * Holds one dropdown entry's text and optional sprite.
 */
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

[Serializable]
public sealed class DropdownOption
{
    public string text = string.Empty;
    public Sprite? image;

    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        // Null becomes empty text, as the parameterless constructor leaves it.
        this.text = text ?? string.Empty;
        this.image = image;
    }
}
