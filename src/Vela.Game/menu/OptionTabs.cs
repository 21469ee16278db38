/*
 * Shows one options page at a time, pairing pages and tabs by index. Show activates the chosen
 * page, deactivates the others and restyles the tabs in the same pass. The first frame opens page
 * 0 unless Show has already chosen one, and later frames turn key presses into steps that go
 * through Show.
 */
namespace Vela;

/// <summary>The options' pages behind a row of tabs; the bumpers (or Page Up / Page Down) switch pages too.</summary>
public sealed class OptionTabs : Behaviour
{
    public SceneObject?[] pages = [];
    public Button?[] tabs = [];

    /// <summary>
    /// Stays −1 until Show accepts an index, which is how OnFirstFrame knows whether to open page
    /// 0.
    /// </summary>
    private int current = -1;

    public int Current => current;

    public void Show(int index)
    {
        if (index < 0 || index >= pages.Length)
        {
            return;
        }
        current = index;
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i].IsAlive())
            {
                pages[i]!.SetActive(i == index);
            }
            if (i < tabs.Length && tabs[i].IsAlive() && tabs[i]!.GetComponent<Image>() is { } plate)
            {
                (plate.Color, _) = MenuKit.Colours(i == index ? ButtonStyle.RAISED : ButtonStyle.GHOST);
                tabs[i]!.Colors = MenuKit.Tints(i == index ? ButtonStyle.RAISED : ButtonStyle.GHOST);
                if (tabs[i]!.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label)
                {
                    label.Color = i == index ? MenuTheme.TEXT : MenuTheme.TEXT_MUTED;
                }
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (current < 0)
        {
            Show(0);
        }
    }

    protected override void OnFrame()
    {
        // The empty check also keeps the remainder below from dividing by zero.
        if (KeyCapture.Active || pages.Length == 0)
        {
            return;
        }
        int step = 0;
        if (Keys.Pressed(Key.PAGE_DOWN) || Gamepads.AnyPressed(GamepadButton.RIGHT_BUMPER))
        {
            step = 1;
        }
        else if (Keys.Pressed(Key.PAGE_UP) || Gamepads.AnyPressed(GamepadButton.LEFT_BUMPER))
        {
            step = -1;
        }
        if (step != 0)
        {
            // Adding the length keeps the remainder from going negative: with 4 pages, back from 0
            // gives (0 − 1 + 4) % 4 = 3.
            Show((current + step + pages.Length) % pages.Length);
            MenuKeys.FocusIfKeyboard(current < tabs.Length ? tabs[current] : null);
        }
    }
}
