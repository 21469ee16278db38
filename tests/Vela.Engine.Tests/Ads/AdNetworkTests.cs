/*
 * Runs the simulated primary and secondary advert networks, their shared overlay and their
 * settings on a headless host. Most tests follow one path: start a network, request an advert, run
 * the host past the latency, show it, end it through AdOverlay, then step once more and compare
 * the reports. The networks, overlay, clock and profile store are reached through static members,
 * so the tests depend on a fresh host for a known starting state. Run times are chosen to fall
 * just before or just after the latencies and countdowns set in AdFixture, so changing those
 * values means changing the times here.
 */
using System.Numerics;
using Vela.Engine.Ads;
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Storage;
using Vela.Engine.UI;

namespace Vela.Engine.Tests.Ads;

public class AdNetworkTests
{
    [Fact]
    public void A_load_is_answered_after_its_latency_and_never_inside_the_call()
    {
        using var ads = new AdFixture();
        AdNetworks.Primary.Initialize("game-1", false, ads.Listener);
        // Nothing may be reported from inside Initialize: the list is still empty when the call
        // returns, and "init" arrives once the 0.1 s latency has passed.
        Assert.Empty(ads.Listener.Events);
        ads.Host.RunFor(0.2f);
        Assert.Equal(["init"], ads.Listener.Events);

        AdNetworks.Primary.Load("video", ads.Listener);
        AdNetworks.Primary.Load("video", ads.Listener);
        // 0.4 s is short of the 0.5 s load latency, so no report is due yet; the next 0.2 s brings
        // the total to 0.6 s and passes it.
        ads.Host.RunFor(0.4f);
        Assert.Equal(["init"], ads.Listener.Events);
        ads.Host.RunFor(0.2f);
        // The second request joined the first: one report.
        Assert.Equal(["init", "loaded video"], ads.Listener.Events);
        Assert.True(AdNetworks.Primary.IsLoaded("video"));
    }

    [Fact]
    public void Requests_the_network_cannot_serve_are_reported_as_failures()
    {
        using var ads = new AdFixture(s => s.PrimaryFillRate = 0f);
        Recorder l = ads.Listener;
        AdNetworks.Primary.Load("video", l);
        AdNetworks.Primary.Show("video", l);
        // Both requests are made before Initialize, and their refusals are read after a single
        // frame, with no load latency to wait for.
        ads.Host.Step();
        Assert.Equal(["load failed video NOT_INITIALIZED", "show failed video NOT_INITIALIZED"], l.Events);

        l.Events.Clear();
        AdNetworks.Primary.Initialize("game-1", false, l);
        ads.Host.RunFor(0.2f);
        AdNetworks.Primary.Load("banner", l);
        AdNetworks.Primary.Load("video", l);
        AdNetworks.Primary.Show("video", l);
        ads.Host.RunFor(0.6f);
        // The order matters. The unknown placement "banner" and the show without a loaded advert
        // are refused before the valid load is answered, because NO_FILL only comes after the 0.5
        // s latency.
        Assert.Equal(["init", "load failed banner INVALID_ARGUMENT", "show failed video NOT_READY", "load failed video NO_FILL"], l.Events);
        Assert.False(AdOverlay.IsShowing);

        // Test mode fills whatever the rate.
        using var test = new AdFixture(s => s.PrimaryFillRate = 0f);
        // The second argument is true here and false above; the fill rate is 0 in both cases, so
        // the argument alone explains the different result.
        AdNetworks.Primary.Initialize("game-1", true, test.Listener);
        test.Host.RunFor(0.2f);
        AdNetworks.Primary.Load("video", test.Listener);
        test.Host.RunFor(0.6f);
        Assert.True(AdNetworks.Primary.IsLoaded("video"));
    }

    [Fact]
    public void An_empty_game_id_fails_the_start_up()
    {
        using var ads = new AdFixture();
        AdNetworks.Primary.Initialize("", false, ads.Listener);
        // Runs well past the 0.1 s start-up latency, so a late success would also show up in the
        // list.
        ads.Host.RunFor(0.5f);
        Assert.Equal(["init failed INVALID_ARGUMENT"], ads.Listener.Events);
        Assert.False(AdNetworks.Primary.IsInitialized);
    }

    [Fact]
    public void The_fill_rate_decides_how_many_requests_find_an_advert()
    {
        // Rates 0 and 1 must give exact counts. At 0.5 the expected count is 100 of 200, and the
        // range of 80 to 120 leaves room for nearly three standard deviations (about 7 each) if
        // the draws are independent.
        foreach ((float rate, int min, int max) in new[] { (0f, 0, 0), (0.5f, 80, 120), (1f, 200, 200) })
        {
            using var ads = new AdFixture(s => s.SecondaryFillRate = rate);
            SecondaryAdNetwork net = AdNetworks.Secondary;
            net.EnsureStarted();
            ads.Host.RunFor(0.2f);
            // HasInterstitial only answers yes or no for a location, so each request gets a
            // location of its own and the count of filled locations equals the count of filled
            // requests.
            string[] locations = Enumerable.Range(0, 200).Select(i => $"spot {i}").ToArray();
            foreach (string at in locations)
            {
                net.CacheInterstitial(at);
            }
            ads.Host.RunFor(0.4f);
            // 0.4 s is below the 0.5 s cache latency, so even at rate 1 no location may be filled
            // yet.
            Assert.DoesNotContain(locations, net.HasInterstitial);
            ads.Host.RunFor(0.2f);
            int filled = locations.Count(net.HasInterstitial);
            Assert.InRange(filled, min, max);
        }
    }

    [Fact]
    public void An_interstitial_covers_the_screen_pauses_the_game_and_reports_its_completion()
    {
        using var ads = new AdFixture();
        Canvas game = UiFactory.Canvas("Game");
        Button beneath = UiFactory.Button(game, "Next", "Next");
        // The button is large and has the focus, so a click or an Enter that leaked through the
        // overlay would raise beneathClicks.
        beneath.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        int beneathClicks = 0;
        beneath.OnClick.AddListener(() => beneathClicks++);
        UiSystem.Focus(beneath);
        ads.StartAndLoad("video");
        // A scale other than 1 lets the check after closing tell a restored value from one merely
        // reset to the default.
        Clock.TimeScale = 0.5f;

        AdNetworks.Primary.Show("video", ads.Listener);
        AdOverlay overlay = AdOverlay.Current!;
        Assert.Equal(0f, Clock.TimeScale);
        // Showing uses up the loaded advert at once; another show would need another load.
        Assert.False(AdNetworks.Primary.IsLoaded("video"));
        Assert.Contains(overlay.Headline, AdNetworks.Settings.HouseAds);
        ads.Host.Step();
        Assert.Equal(["start video"], ads.Listener.Events);

        // Neither a click nor Enter reaches the game beneath; Escape does nothing before the countdown ends.
        ads.Host.Input.Click(new Vector2(40f, 40f));
        ads.Host.Input.TapKey(Key.ENTER);
        ads.Host.Input.TapKey(Key.ESCAPE);
        ads.Host.Step();
        // Clicking the advert itself is reported as "click video" but neither closes the overlay
        // nor reaches the button beneath.
        ads.Click(overlay.AdvertButton!);
        Assert.Equal(0, beneathClicks);
        Assert.True(AdOverlay.IsShowing);
        Assert.False(overlay.CloseButton!.SceneObject.ActiveSelf);

        // The countdown runs in real time although the game clock stands still; the advert outlives a scene change.
        Scenes.Register(5, "Other", _ => { });
        Scenes.Load(5);
        // Together with the frames already stepped, this passes the 3 s countdown, although
        // Clock.TimeScale is 0.
        ads.Host.RunFor(3f);
        Assert.True(overlay.CanClose);
        Assert.True(overlay.CloseButton.SceneObject.ActiveSelf);
        ads.Click(overlay.CloseButton);
        Assert.False(AdOverlay.IsShowing);
        Assert.Equal(0.5f, Clock.TimeScale);
        // The overlay stops showing and the time scale returns in the frame of the click; the
        // completion report and the destroyed object are checked one frame later.
        ads.Host.Step();
        Assert.Equal(["start video", "click video", "complete video COMPLETED"], ads.Listener.Events);
        Assert.True(overlay.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_overlay_leaves_the_clock_alone_when_told_and_keeps_a_time_scale_the_game_set_meanwhile()
    {
        // With pausing off, the scale must stay at 1 while the advert is up, yet the countdown
        // still ends after 3 s.
        using var ads = new AdFixture(s => s.PauseGameWhileShowing = false);
        ads.StartAndLoad("video");
        AdNetworks.Primary.Show("video", ads.Listener);
        Assert.Equal(1f, Clock.TimeScale);
        ads.Host.RunFor(3.1f);
        Assert.True(AdOverlay.Current!.Close());

        // Reconfigures in the middle of the test. The primary network loads again without another
        // Initialize, pausing is back at its default, and a countdown of 0 s lets the advert close
        // after one frame.
        AdNetworks.Configure(new AdSettings { PrimaryLoadLatency = 0f, PrimaryFillRate = 1f, InterstitialSeconds = 0f });
        AdNetworks.Primary.Load("video", ads.Listener);
        ads.Host.StepFrames(2);
        AdNetworks.Primary.Show("video", ads.Listener);
        Assert.Equal(0f, Clock.TimeScale);
        // The game changes the scale while the overlay holds it at 0. Closing must then leave the
        // 2 in place and not write back the 1 from before the advert.
        Clock.TimeScale = 2f;
        ads.Host.Step();
        Assert.True(AdOverlay.Current!.Close());
        Assert.Equal(2f, Clock.TimeScale);
    }

    /// <summary>
    /// Each row gives the placement, the player's action, the seconds after Show at which it is
    /// made, and the expected ending. With the fixture's values an interstitial can be closed after
    /// 3 s, while a rewarded video can be skipped after 2 s and is complete after 6 s. So pad B at
    /// 6.1 s gives COMPLETED, and Escape at 2.1 s gives SKIPPED.
    /// </summary>
    public static TheoryData<string, string, float, string> Endings => new()
    {
        { "interstitial", "enter", 3.1f, "COMPLETED" },
        { "interstitial", "pad B", 3.1f, "COMPLETED" },
        { "rewarded", "escape", 2.1f, "SKIPPED" },
        { "rewarded", "skip button", 2.1f, "SKIPPED" },
        { "rewarded", "pad B", 6.1f, "COMPLETED" },
        { "rewarded", "close button", 6.1f, "COMPLETED" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_primary_advert_ends_as_the_player_ends_it(string placement, string how, float after, string state)
    {
        using var ads = new AdFixture(s =>
        {
            // The placement names in the settings decide the advert's format, which the test
            // checks below through overlay.Format.
            s.InterstitialPlacement = "interstitial";
            s.RewardedPlacement = "rewarded";
        });
        ads.StartAndLoad(placement);
        AdNetworks.Primary.Show(placement, ads.Listener);
        AdOverlay overlay = AdOverlay.Current!;
        Assert.Equal(placement == "rewarded" ? AdFormat.REWARDED_VIDEO : AdFormat.INTERSTITIAL, overlay.Format);

        // Too early, nothing ends it.
        ads.Host.RunFor(1f);
        // One second is before both the 2 s skip point and the 3 s close point, so the same action
        // that works later must do nothing here.
        Act(ads, overlay, how);
        Assert.True(AdOverlay.IsShowing);

        // The time in the row counts from Show, so the second already run is taken off: 2.1
        // becomes 1.1. The frames stepped inside Act come on top.
        ads.Host.RunFor(after - 1f);
        Act(ads, overlay, how);
        Assert.False(AdOverlay.IsShowing);
        ads.Host.Step();
        Assert.Equal([$"start {placement}", $"complete {placement} {state}"], ads.Listener.Events);
    }

    /// <summary>
    /// Performs one player action and steps a frame so that it takes effect. The names must match
    /// those in Endings: an unknown one only steps, and the test then fails because the overlay is
    /// still showing.
    /// </summary>
    private static void Act(AdFixture ads, AdOverlay overlay, string how)
    {
        switch (how)
        {
            case "enter":
                ads.Host.Input.TapKey(Key.ENTER);
                break;
            case "escape":
                ads.Host.Input.TapKey(Key.ESCAPE);
                break;
            case "pad B":
                // A gamepad is a held state, not an event. B is held for one frame and then
                // released, so the second Act in a test counts as a new press.
                ads.Host.Input.SetGamepad(0, new GamepadState(Vector2.Zero, Vector2.Zero, 0f, 0f, GamepadButton.B));
                ads.Host.Step();
                ads.Host.Input.SetGamepad(0, default);
                break;
            case "skip button":
                ads.Host.Input.Click(overlay.SkipButton!.Rect.WorldRect.center);
                break;
            case "close button":
                ads.Host.Input.Click(overlay.CloseButton!.Rect.WorldRect.center);
                break;
        }
        ads.Host.Step();
    }

    [Fact]
    public void The_secondary_network_caches_shows_and_tells_how_a_rewarded_video_ended()
    {
        using var ads = new AdFixture();
        SecondaryAdNetwork net = AdNetworks.Secondary;
        var events = new List<string>();
        net.DidInitialize += ok => events.Add($"init {ok}");
        net.DidDismissInterstitial += at => events.Add($"dismissed interstitial {at}");
        net.DidDismissRewardedVideo += at => events.Add($"dismissed video {at}");
        net.DidCompleteRewardedVideo += (at, reward) => events.Add($"completed video {at} {reward}");
        const string at = SecondaryAdNetwork.DEFAULT_LOCATION;

        // No explicit start is needed here: running the host past the 0.1 s start-up latency is
        // enough for DidInitialize to fire.
        ads.Host.RunFor(0.2f);
        Assert.Equal(["init True"], events);
        net.CacheInterstitial(at);
        net.CacheRewardedVideo(at);
        ads.Host.RunFor(0.6f);
        Assert.True(net.HasInterstitial(at) && net.HasRewardedVideo(at));

        net.ShowInterstitial(at);
        // Only a show that really begins takes the advert out of the cache, which is why the
        // refused video below is still available.
        Assert.False(net.HasInterstitial(at));
        // One advert at a time: the video waits in the cache.
        net.ShowRewardedVideo(at);
        Assert.True(net.HasRewardedVideo(at));
        ads.Host.RunFor(3.1f);
        Assert.True(AdOverlay.Current!.Close());
        ads.Host.Step();

        net.ShowRewardedVideo(at);
        ads.Host.RunFor(2.1f);
        // 2.1 s is past the 2 s skip point but short of the full 6 s, so the skip succeeds and the
        // list gains a dismissal without a completion.
        Assert.True(AdOverlay.Current!.Skip());
        ads.Host.Step();
        Assert.Equal(["init True", $"dismissed interstitial {at}", $"dismissed video {at}"], events);

        // Watched to the end: the reward comes before the dismissal.
        net.CacheRewardedVideo(at);
        ads.Host.RunFor(0.6f);
        net.ShowRewardedVideo(at);
        ads.Host.RunFor(6.1f);
        Assert.True(AdOverlay.Current!.Close());
        ads.Host.Step();
        // Looks at the last two events only, since the list still holds those of the earlier
        // adverts; the 1 is the reward amount passed to the handler.
        Assert.Equal([$"completed video {at} 1", $"dismissed video {at}"], events[^2..]);

        // Nothing cached: showing does nothing.
        net.ShowInterstitial(at);
        Assert.False(AdOverlay.IsShowing);
    }

    [Fact]
    public void Without_an_app_id_the_secondary_network_does_not_start_and_caches_nothing()
    {
        // A string of only white space counts as no app id.
        using var ads = new AdFixture(s => s.SecondaryAppId = " ");
        // Nullable, so that a missing report differs from a failed one: Assert.False also fails on
        // null, which proves that the event fired.
        bool? started = null;
        AdNetworks.Secondary.DidInitialize += ok => started = ok;
        ads.Host.RunFor(0.2f);
        Assert.False(started);
        AdNetworks.Secondary.CacheInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION);
        ads.Host.RunFor(1f);
        Assert.False(AdNetworks.Secondary.HasInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION));
    }

    [Fact]
    public void Settings_come_from_the_profile_over_the_defaults_and_bad_values_keep_the_default()
    {
        // Uses a bare host because the test fills the profile store itself and passes its own
        // defaults to Load.
        using var host = new Hosting.HeadlessHost();
        KeyValueStore store = ProfileStore.Current;
        store.SetString(AdSettings.PRIMARY_GAME_ID_KEY, " 1234567 ");
        store.SetString(AdSettings.SECONDARY_APP_ID_KEY, "app-9");
        store.SetFloat(AdSettings.PRIMARY_FILL_RATE_KEY, 0.25f);
        store.SetFloat(AdSettings.SECONDARY_CACHE_LATENCY_KEY, 4f);
        store.SetInt(AdSettings.PAUSE_GAME_KEY, 0);
        store.SetFloat(AdSettings.SECONDARY_FILL_RATE_KEY, 1.5f);
        store.SetFloat(AdSettings.PRIMARY_LOAD_LATENCY_KEY, -1f);
        store.SetInt(AdSettings.INTERSTITIAL_SECONDS_KEY, 7);
        store.SetString(AdSettings.REWARDED_PLACEMENT_KEY, "");

        using LogCapture log = Log.Capture(LogLevel.WARNING);
        var defaults = new AdSettings { SecondaryFillRate = 0.4f };
        AdSettings s = AdSettings.Load(store, defaults);

        // Valid entries win over the defaults: the game id loses its surrounding spaces, and a
        // stored 0 switches pausing off.
        Assert.Equal(("1234567", "app-9", 0.25f, 4f, false), (s.PrimaryGameId, s.SecondaryAppId, s.PrimaryFillRate, s.SecondaryCacheLatency, s.PauseGameWhileShowing));
        // Four entries are refused and keep their default: a fill rate of 1.5, a latency of -1,
        // seconds stored as an integer instead of a float, and an empty placement. Each refusal
        // logs one warning, hence the 4 lines below.
        Assert.Equal((0.4f, 1.5f, 5f, "rewardedVideo"), (s.SecondaryFillRate, s.PrimaryLoadLatency, s.InterstitialSeconds, s.RewardedPlacement));
        Assert.Equal(4, log.Lines.Count);
        Assert.Equal(0.4f, defaults.SecondaryFillRate);
    }

    [Fact]
    public void The_signature_comes_from_the_environment_and_never_reaches_the_log()
    {
        const string secret = "s3cr3t-signature-value";
        // The variable belongs to the whole process, so its earlier value is kept and put back in
        // the finally block even when an assertion fails. A null value removes the variable again.
        string? before = Environment.GetEnvironmentVariable(AdSettings.SIGNATURE_VARIABLE);
        Environment.SetEnvironmentVariable(AdSettings.SIGNATURE_VARIABLE, secret);
        try
        {
            using var ads = new AdFixture();
            using LogCapture log = Log.Capture(LogLevel.DEBUG);
            AdSettings s = AdSettings.Load(ProfileStore.Current, AdNetworks.Settings);
            Assert.Equal(secret, s.SecondarySignature);
            AdNetworks.Configure(s);
            // The first request comes before start-up has finished and the second after it. With
            // the show and the close that follow, the log covers the whole life of an advert made
            // with the signature.
            AdNetworks.Secondary.CacheInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION);
            ads.Host.RunFor(0.2f);
            AdNetworks.Secondary.CacheInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION);
            ads.Host.RunFor(0.6f);
            AdNetworks.Secondary.ShowInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION);
            ads.Host.RunFor(3.1f);
            AdOverlay.Current!.Close();
            ads.Host.Step();

            Assert.Contains("signed", s.ToString());
            Assert.DoesNotContain(secret, s.ToString());
            // Without any captured lines the next check would pass without testing anything.
            Assert.NotEmpty(log.Lines);
            Assert.DoesNotContain(log.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AdSettings.SIGNATURE_VARIABLE, before);
        }
    }
}
