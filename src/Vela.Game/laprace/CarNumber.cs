/*
 * Checks that the badge's text or background element is alive before each write, so a badge
 * without one ignores that setter; no value is kept, so one set while its element is missing is
 * not applied later.
 */
namespace Vela;

/// <summary>A small number badge; each setter changes its element only where it is present.</summary>
public class CarNumber : Behaviour
{
    public Text? numberText;

    public Image? numberBackground;

    public void SetText(string text)
    {
        if (numberText.IsAlive())
        {
            numberText!.Value = text;
        }
    }

    public void SetTextColor(Color color)
    {
        if (numberText.IsAlive())
        {
            numberText!.Color = color;
        }
    }

    public void SetBackground(Sprite? sprite)
    {
        if (numberBackground.IsAlive())
        {
            numberBackground!.Sprite = sprite;
        }
    }

    public void SetBackgroundColor(Color color)
    {
        if (numberBackground.IsAlive())
        {
            numberBackground!.Color = color;
        }
    }
}
