namespace Vela;

public static partial class MenuScenes
{
    /// <summary>
    /// The sound and controls settings inside a game's pause menu: the main menu's own Sound and Keys
    /// pages in a card of their own, over the pause card. Esc or B closes the card, not the pause.
    /// Returns the two buttons for the pause card to place.
    /// </summary>
    internal static (Button Sound, Button Controls) PauseOptions(UiRect pausePanel, Component pauseCard, GamePause pause)
    {
        UiRect holder = UiFactory.Rect(pausePanel, "Pause Options").Stretch();
        MenuKit.Scrim(holder, "Scrim", new Color(0.02f, 0.03f, 0.06f, 0.6f));
        Image card = MenuKit.Card(holder, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(980f, 560f), MenuTheme.PANEL_SOLID);
        OptionsTitle(card);
        // The pages stand between the tabs' line and the footer.
        (Button[] tabs, SceneObject[] pages, OptionTabs tabber) = OptionPages(card, ["Sound", "Controls"], topInset: 142f, bottomInset: 76f);

        KeyCapture capture = holder.SceneObject.AddComponent<KeyCapture>();
        SoundPage(pages[0].GetComponent<UiRect>()!);
        KeysPage(pages[1].GetComponent<UiRect>()!, capture);

        Button? opener = null;
        long closedFrame = -1;
        void Close()
        {
            capture.Cancel();
            holder.SceneObject.SetActive(false);
            closedFrame = Clock.FrameCount;
            MenuKeys.FocusIfKeyboard(opener);
        }
        void Open(int tab, Button from)
        {
            opener = from;
            holder.SceneObject.SetActive(true);
            tabber.Show(tab);
            MenuKeys.FocusIfKeyboard(tabs[tab]);
        }

        MenuKit.Button(card, "Close", "", MenuIcons.Close, ButtonStyle.GHOST, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(52f, 52f), Close);
        MenuKit.Button(card, "Done", "DONE", MenuIcons.Check, ButtonStyle.PRIMARY, new Vector2(1f, 0f), new Vector2(-32f, 20f), new Vector2(200f, 52f), Close);
        MenuKeys keys = holder.SceneObject.AddComponent<MenuKeys>();
        keys.onBack = Close;
        keys.suspended = () => KeyCapture.Active;
        holder.SceneObject.SetActive(false);
        pause.PanelOpen = () => holder.SceneObject.ActiveSelf || closedFrame == Clock.FrameCount || KeyCapture.Active;

        Button sound = HudStyle.Button(pauseCard, "Sound", "SOUND", () => { }, fontSize: 22f);
        Button controls = HudStyle.Button(pauseCard, "Controls", "CONTROLS", () => { }, fontSize: 22f);
        sound.OnClick.AddListener(() => Open(0, sound));
        controls.OnClick.AddListener(() => Open(1, controls));
        return (sound, controls);
    }
}
