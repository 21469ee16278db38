namespace Vela;

/// <summary>Swaps the side menu's toggle between "hide" and "show" as the menu moves.</summary>
public sealed class SideMenuToggle : Behaviour
{
    public CollapsingMenuController? menu;
    public RawImage? icon;
    public Text? label;

    private bool? shownAsOpen;

    /// <summary>Collapses an expanded menu and expands a collapsed one, as a swipe would.</summary>
    public void Toggle()
    {
        if (!menu.IsAlive())
        {
            return;
        }
        if (menu!.isShown)
        {
            menu.CollapseMenu();
            menu.isShown = false;
        }
        else
        {
            menu.ExpandMenu();
            menu.isShown = true;
        }
    }

    protected override void OnFrame()
    {
        if (!menu.IsAlive() || shownAsOpen == menu!.isShown)
        {
            return;
        }
        shownAsOpen = menu.isShown;
        if (icon.IsAlive())
        {
            icon!.Texture = menu.isShown ? MenuIcons.ChevronRight : MenuIcons.ChevronLeft;
        }
        if (label.IsAlive())
        {
            label!.Value = menu.isShown ? "Hide" : "Show";
        }
    }
}
