/*
 * Covers how AdsManager paces interstitials, shares them between two networks, and treats rewarded
 * videos and the ads-off marker. AdsFixture runs the networks on a headless host; its Request and
 * RequestReward show an advert, close it and return "P", "S" or "-" for the network that showed.
 * The usual order is to Build the manager, Settle so that the networks have started and loaded,
 * and then request. A delay of zero takes the pacing out where a test is about something else.
 */
using Vela.Engine.Ads;
using Vela.Engine.Core;
using Vela.Engine.Storage;
using Vela.Game.Tests.Core;

namespace Vela.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    [Fact]
    public void The_first_interstitial_waits_half_the_delay_then_each_needs_the_full_delay_of_running_time()
    {
        using var ads = new AdsFixture(s => s.InterstitialSeconds = 3f);
        AdsManager m = ads.Build(delay: 60f);
        ads.Settle();

        // Settle has already used one second, so this reaches about 29 of the 30 seconds that make
        // half the delay; the next 1.05 seconds pass it.
        ads.Host.RunFor(28f);
        Assert.Equal("-", ads.Request());
        ads.Host.RunFor(1.05f);
        m.ShowAds();
        Assert.True(AdOverlay.IsShowing);
        // A show restarts the countdown at the full delay, not at the half used for the first one.
        Assert.Equal(60f, m.TimeToShowAdsDelay);

        // While the advert is up the game clock stands still, and so does the countdown.
        ads.Host.RunFor(3.1f);
        Assert.Equal(60f, m.TimeToShowAdsDelay);
        Assert.Equal("P", ads.CloseShown());
        Assert.Equal(1f, Clock.TimeScale);

        // Paused by the game: the countdown waits too.
        float before = m.TimeToShowAdsDelay;
        Clock.TimeScale = 0f;
        ads.Host.RunFor(10f);
        Assert.Equal(before, m.TimeToShowAdsDelay);
        Clock.TimeScale = 1f;

        // The running time since the show adds up to about 59, 59.5 and then 60.1 seconds, so only
        // the last request is past the delay.
        ads.Host.RunFor(59f);
        Assert.Equal("-", ads.Request());
        // An early request is dropped, not kept for later.
        ads.Host.RunFor(0.5f);
        Assert.False(AdOverlay.IsShowing);
        ads.Host.RunFor(0.6f);
        Assert.Equal("S", ads.Request());
    }

    /// <summary>
    /// Each row gives the market, the fill rates of the primary and the secondary network, and who
    /// should show on four requests in a row. With both filling they take turns, starting with the
    /// primary; with one empty the other takes its turns too. On Amazon the primary shows nothing
    /// even at a fill rate of one.
    /// </summary>
    public static TheoryData<Market, float, float, string> Networks => new()
    {
        { Market.GooglePlay, 1f, 1f, "PSPS" },
        { Market.AppStore, 1f, 1f, "PSPS" },
        { Market.GooglePlay, 1f, 0f, "PPPP" },
        { Market.GooglePlay, 0f, 1f, "SSSS" },
        { Market.Amazon, 1f, 1f, "SSSS" },
        { Market.GooglePlay, 0f, 0f, "----" },
        { Market.Amazon, 1f, 0f, "----" },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Interstitials_alternate_between_ready_networks_and_fall_back_to_the_other(Market market, float primaryFill, float secondaryFill, string expected)
    {
        using var ads = new AdsFixture(s =>
        {
            s.PrimaryFillRate = primaryFill;
            s.SecondaryFillRate = secondaryFill;
        });
        using LogCapture log = Log.Capture(LogLevel.DEBUG);
        // The log capture starts before the manager is built, so start-up lines are in it; the
        // check below that no Init Success appears depends on that.
        ads.Build(market, delay: 0f);
        ads.Settle();

        string shown = string.Empty;
        for (int i = 0; i < 4; i++)
        {
            shown += ads.Request();
            // A shown advert is used up, so the network needs this time to load another before its
            // turn comes round.
            ads.Settle();
        }

        Assert.Equal(expected, shown);
        // Each request that shows nothing logs exactly one Fail line.
        Assert.Equal(shown.Count(c => c == '-'), AdsFixture.FailLines(log));
        if (market == Market.Amazon)
        {
            // The primary network is never started; falling back to it only asks for a load.
            Assert.False(AdNetworks.Primary.IsInitialized);
            Assert.DoesNotContain(log.Lines, l => l.Contains("Init Success", StringComparison.Ordinal));
            // One failed load for each of the four requests, including those where the secondary
            // network did show.
            Assert.Equal(4, log.Lines.Count(l => l.Contains("Load Failed: [NOT_INITIALIZED:video]", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_network_with_nothing_ready_is_asked_for_an_advert_and_the_other_one_shows()
    {
        using var ads = new AdsFixture(s => s.SecondaryFillRate = 0f);
        ads.Build(delay: 0f);
        ads.Settle();
        Assert.Equal("P", ads.Request());
        ads.Settle();

        // The secondary network has adverts again, but none cached yet: the request asks it to cache one and the primary shows.
        AdSettings filling = AdNetworks.Settings.Clone();
        filling.SecondaryFillRate = 1f;
        AdNetworks.Configure(filling);
        Assert.Equal("P", ads.Request());
        // After the fallback the turn lies with the secondary network, so it shows as soon as its
        // cache request has been answered.
        Assert.Equal(Vela.Ads.SecondaryNetwork, ads.Manager.CurrentAdsId);
        ads.Settle();
        Assert.Equal("S", ads.Request());
    }

    [Fact]
    public void Rewarded_videos_ignore_the_pacing_and_alternate_on_their_own()
    {
        // This host is disposed at the end of the block, before the next fixture starts its own.
        using (var none = new AdsFixture(s => s.PrimaryFillRate = s.SecondaryFillRate = 0f))
        {
            none.Build(delay: 0f);
            none.Settle();
            using LogCapture log = Log.Capture(LogLevel.DEBUG);
            Assert.Equal("-", none.RequestReward());
            Assert.Equal(1, AdsFixture.FailLines(log));
        }

        using var ads = new AdsFixture();
        AdsManager m = ads.Build(delay: 60f);
        ads.Settle();
        ads.Host.RunFor(30f);
        Assert.Equal("P", ads.Request());

        // Right after an interstitial, with the countdown near the full delay.
        Assert.Equal("P", ads.RequestReward(3));
        Assert.Equal(3, m.RewardType);
        Assert.InRange(m.TimeToShowAdsDelay, 59f, 60f);
        ads.Settle();
        Assert.Equal("S", ads.RequestReward());
        Assert.Equal(-1, m.RewardType);
        ads.Settle();
        Assert.Equal("P", ads.RequestReward());
        // About two seconds of settling have passed, so a value below 59 shows that rewarded
        // videos do not restart the countdown.
        Assert.InRange(m.TimeToShowAdsDelay, 57f, 59f);
    }

    [Fact]
    public void The_ads_off_marker_stops_interstitials_in_this_and_every_later_run_but_not_rewarded_videos()
    {
        // The marker is kept in the player's profile and any other value means ads on, so changing
        // the key or the value would bring ads back for profiles that already hold it.
        Assert.Equal((7, 8), (AdsManager.ADS_OFF_KEY.Length, AdsManager.ADS_OFF_VALUE.Length));
        Assert.True((AdsManager.ADS_OFF_KEY + AdsManager.ADS_OFF_VALUE).All(char.IsAsciiLetterOrDigit));

        using var profile = new TempProfile();
        using (var first = new AdsFixture(profilePath: profile.Path))
        {
            // With no delay, the refused request below cannot be put down to the pacing.
            AdsManager m = first.Build(delay: 0f);
            first.Settle();
            Assert.True(m.adsEnabled);
            m.DisableAds();
            Assert.False(m.adsEnabled);
            Assert.Equal("-", first.Request());
        }

        // The first host is gone by now, so the marker has to come back from the stored profile.
        using var second = new AdsFixture(profilePath: profile.Path);
        Assert.Equal(AdsManager.ADS_OFF_VALUE, ProfileStore.Current.GetString(AdsManager.ADS_OFF_KEY));
        AdsManager again = second.Build(delay: 0f);
        second.Settle();
        Assert.False(again.adsEnabled);
        Assert.Equal("-", second.Request());
        Assert.Equal("P", second.RequestReward());

        // Any other stored value leaves the ads on.
        ProfileStore.Current.SetString(AdsManager.ADS_OFF_KEY, "Disabled");
        using var third = new AdsFixture(profilePath: profile.Path);
        Assert.True(third.Build(delay: 0f).adsEnabled);
    }

    [Fact]
    public void One_manager_lives_across_scene_changes_and_a_scene_that_makes_another_keeps_the_first()
    {
        using var ads = new AdsFixture();
        // INIT builds the manager, MAIN_MENU asks for an advert as it starts, and GARAGE holds the
        // test buttons.
        Scenes.Register((int)VelaScene.INIT, nameof(VelaScene.INIT), _ => AdsSetup.Build());
        Scenes.Register((int)VelaScene.MAIN_MENU, nameof(VelaScene.MAIN_MENU), _ => new SceneObject("Menu").AddComponent<AdsRunAtStart>());
        Scenes.Register((int)VelaScene.GARAGE, nameof(VelaScene.GARAGE), _ => new SceneObject("Tests").AddComponent<TestAds>());

        Scenes.Load((int)VelaScene.INIT);
        AdsManager first = ads.Manager;
        Assert.Equal((Market.GooglePlay, 60f, "video", "rewardedVideo"), (first.market, first.delayBetweenAds, first.defaultPlacement, first.rewardedPlacement));
        ads.Settle();

        // INIT comes round a second time, so its builder runs while a manager already exists. The
        // search includes inactive objects, so a duplicate that was merely switched off would be
        // found as well.
        foreach (VelaScene scene in new[] { VelaScene.MAIN_MENU, VelaScene.INIT, VelaScene.GARAGE })
        {
            Scenes.Load((int)scene);
            ads.Host.Step();
            Assert.Same(first, AdsManager.Instance);
            Assert.True(first.IsActiveAndEnabled);
            Assert.Single(SceneObject.FindAllOfType<AdsManager>(true));
        }
        // The start-of-scene request came during the first half-delay, so nothing showed.
        Assert.False(AdOverlay.IsShowing);

        // The test buttons go past the pacing.
        TestAds buttons = SceneObject.FindAnyOfType<TestAds>()!;
        buttons.SpareAds();
        Assert.Equal("-", ads.CloseShown());
        buttons.PrimaryAds();
        Assert.Equal("P", ads.CloseShown());
        buttons.SecondaryAds();
        Assert.Equal("S", ads.CloseShown());

        // Sixty seconds cover a full delay, so whatever was left of the countdown, the menu's own
        // request is now let through.
        ads.Host.RunFor(60f);
        ads.Settle();
        Scenes.Load((int)VelaScene.MAIN_MENU);
        ads.Host.Step();
        Assert.Equal("P", ads.CloseShown());
    }
}
