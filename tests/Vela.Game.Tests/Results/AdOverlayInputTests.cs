/*
 * Drives a simulated interstitial over the menu and over a parking level, and checks that input
 * stops at it until it can be closed. The constructor sets short ad latencies and full fill rates,
 * so MenuWithAdReady only has to run the host for a second before an advert is available. The
 * tests then send keys, pad buttons and clicks through the fixture, and read the effect from
 * AdOverlay, UiSystem.Focused and the active scene. The last test uses the same menu for store
 * links that fail to open.
 */
using Vela.Engine.Ads;
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Platform;
using Vela.Engine.UI;
using Vela.Game.Tests.Menu;

namespace Vela.Game.Tests.Results;

/// <summary>
/// xUnit builds a new instance for each test, so every test gets its own menu fixture and Dispose
/// closes it.
/// </summary>
public sealed class AdOverlayInputTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public AdOverlayInputTests()
    {
        AdNetworks.Configure(new AdSettings
        {
            PrimaryInitLatency = 0.1f,
            PrimaryLoadLatency = 0.2f,
            PrimaryFillRate = 1f,
            SecondaryInitLatency = 0.1f,
            SecondaryCacheLatency = 0.2f,
            SecondaryFillRate = 1f,
            InterstitialSeconds = 2f,
        });
        // Set before any test opens the main menu, so the menu loads with its tutorial already
        // seen.
        PlayerInfo.MenuTutorialViewed = true;
    }

    public void Dispose() => menu.Dispose();

    private (MainMenuController Menu, Button Play) MenuWithAdReady()
    {
        // The manager is built after AdNetworks.Configure has run in the constructor. A zero delay
        // lets an advert show at once, with no waiting time since an earlier one.
        AdsManager ads = AdsSetup.Build();
        ads.delayBetweenAds = 0f;
        menu.Host.Step();
        menu.Open(VelaScene.MAIN_MENU);
        // One second covers the 0.1 s start-up and the 0.2 s load set in the constructor, with
        // time to spare.
        menu.Host.RunFor(1f);
        // A keyboard player: the first key puts the focus on PLAY.
        menu.Tap(Key.DOWN);
        Button play = MenuFixture.ButtonNamed("Main Menu UI/Menu/Play");
        Assert.Same(play, UiSystem.Focused);
        return (MenuFixture.Find<MainMenuController>(), play);
    }

    /// <summary>
    /// True as soon as the loader has the garage as its target, even while the menu is still the
    /// active scene, so a press that only starts the change is caught too.
    /// </summary>
    private bool LeftTheMenu() => SceneLoader.Storage.Instance.sceneIndex == (int)VelaScene.GARAGE || Scenes.Active.Number != (int)VelaScene.MAIN_MENU;

    [Fact]
    public void Nothing_reaches_the_menu_under_an_advert_and_the_focus_comes_back_to_where_it_was()
    {
        // The returned button belongs to the first load of the menu; PLAY is looked up again after
        // the reload below.
        MenuWithAdReady();
        // Back in the menu the advert opens on its first frame, and the menu focuses PLAY for the keyboard player.
        menu.Open(VelaScene.MAIN_MENU);
        Button play = MenuFixture.ButtonNamed("Main Menu UI/Menu/Play");
        AdOverlay overlay = AdOverlay.Current!;
        Assert.NotNull(overlay);

        // Keys, the gamepad and a click where PLAY stands all stop at the advert.
        menu.Tap(Key.ENTER);
        menu.Tap(Key.SPACE);
        menu.Tap(Key.ESCAPE);
        menu.Tap(Key.TAB);
        menu.Tap(Key.UP);
        menu.Pad(GamepadButton.A);
        menu.Pad(GamepadButton.START);
        menu.Click(play);
        Assert.True(AdOverlay.IsShowing);
        Assert.False(LeftTheMenu());
        Assert.False(MenuFixture.Find<MainMenuController>().optionsController.active);
        // While the advert is up the focus may be empty or on one of the advert's own controls,
        // but never on a control of the menu.
        Assert.True(UiSystem.Focused == null || UiSystem.Focused.Transform.IsChildOf(overlay.Transform));

        // The Enter that closes it does nothing beneath; the next one presses PLAY again.
        Assert.True(menu.Host.RunUntil(() => overlay.CanClose, 5f));
        menu.Tap(Key.ENTER);
        Assert.False(AdOverlay.IsShowing);
        // Three more frames give a leaked Enter time to act before the menu is checked.
        menu.Host.StepFrames(3);
        Assert.False(LeftTheMenu());
        Assert.Same(play, UiSystem.Focused);
        menu.Tap(Key.ENTER);
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 3f));
    }

    [Fact]
    public void A_control_the_screen_beneath_focuses_meanwhile_has_the_focus_when_the_advert_closes()
    {
        MenuWithAdReady();
        AdsManager.Instance!.ShowAds();
        AdOverlay overlay = AdOverlay.Current!;
        Button options = MenuFixture.ButtonNamed("Main Menu UI/Menu/Options");
        UiSystem.Focus(options);
        // The request to focus OPTIONS does not take effect under the advert, yet it is
        // remembered: OPTIONS, not PLAY, holds the focus once B closes the overlay.
        Assert.NotSame(options, UiSystem.Focused);

        Assert.True(menu.Host.RunUntil(() => overlay.CanClose, 5f));
        menu.Pad(GamepadButton.B);
        Assert.False(AdOverlay.IsShowing);
        Assert.Same(options, UiSystem.Focused);
        Assert.False(LeftTheMenu());
    }

    [Fact]
    public void Keys_the_game_reads_itself_wait_for_the_advert_too()
    {
        // The menu's host is closed before the parking scene brings up its own; the ad settings
        // and the manager are then made again for that scene.
        menu.Dispose();
        using var s = new Parking.ParkingScene(0);
        AdNetworks.Configure(new AdSettings { PrimaryInitLatency = 0.1f, PrimaryLoadLatency = 0.2f, PrimaryFillRate = 1f, InterstitialSeconds = 2f });
        AdsManager ads = AdsSetup.Build();
        ads.delayBetweenAds = 0f;
        s.Host.RunFor(1f);
        ads.ShowAds();
        Assert.True(AdOverlay.IsShowing);
        s.Input.TapKey(Key.DIGIT_4);
        s.Host.StepFrames(2);
        // Had the key reached the game, the gear would have changed; it must still be P while the
        // advert shows.
        Assert.Equal((int)VehicleMobileInput.Transmission.P, s.Game.mobileInput!.TransInput);
        Assert.True(s.Host.RunUntil(() => AdOverlay.Current!.CanClose, 5f));
        s.Input.TapKey(Key.ENTER);
        s.Host.StepFrames(2);
        Assert.False(AdOverlay.IsShowing);
        s.Gear(VehicleMobileInput.Transmission.D);
    }

    [Fact]
    public void A_store_link_no_program_can_open_is_shown_with_its_address()
    {
        (MainMenuController m, _) = MenuWithAdReady();
        TimedNotice notice = m.linkNotice!.notice!;
        Assert.Null(notice.Shown);

        // No browser on this host: the link is shown instead.
        m.OnRateGameButtonPressed();
        Assert.Equal(LinkNotice.Line(StoreLinks.RATE_GOOGLE_PLAY), notice.Shown);

        // A launcher that started but found nothing to open the page with tells us later.
        notice.Hide();
        Application.UrlOpener = uri =>
        {
            Application.ReportFailedLink(uri);
            return true;
        };
        // The opener returns true, so the press itself shows nothing. The failure it reported is
        // turned into a notice on the next frame, which is why one Step stands between the two
        // checks.
        m.OnMoreGamesButtonPressed();
        Assert.Null(notice.Shown);
        menu.Host.Step();
        Assert.Equal(LinkNotice.Line(new Uri(StoreLinks.MORE_GOOGLE_PLAY).AbsoluteUri), notice.Shown);
        // Runs just past the notice's own display time, so it has to have hidden itself.
        menu.Host.RunFor(notice.seconds + 0.1f);
        Assert.Null(notice.Shown);
    }
}
