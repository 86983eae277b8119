/*
 * Drives whole menu and game scenes through AdsFixture against a simulated ad network, then checks
 * what was requested, shown, logged and opened. Each test builds its own scene with Open or
 * Create; Create leaves the first frames to the test, for checks on what happens before the ads
 * have answered. Time moves only as a test asks: Frame, Frames and Wait play the game on, and
 * Settle lets outstanding ad answers arrive and take effect. The log lines, status texts and
 * object names are compared literally, so rewording one in a controller or a scene breaks tests
 * here.
 */
using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Tests.Ads;

/// The four ad controllers in their scenes: what they send, where their ads sit, what they write, and how
/// their events reach the frame thread.
public sealed class AdControllerTests
{
    /// <summary>
    /// Both controller families on the menu must ask for these same two ad units, so an ad unit
    /// alone does not tell which family made a request; the test devices and keywords do.
    /// </summary>
    private const string Banner = "ca-app-pub-7305841926537718/4182739560";
    private const string Interstitial = "ca-app-pub-7305841926537718/9027364815";
    /// <summary>
    /// The device lists tell the two families apart: this one goes with the requests that also
    /// carry a keyword and an explicit child-directed flag, the next one with the requests that
    /// carry neither.
    /// </summary>
    private static readonly string[] ConfiguredDevices = { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" };
    private static readonly string[] PlainDevices = { "SIMULATOR", "A3F09B7C51D2E8846C1F3A9B0D7E25C4", "7E2C4A9F1B3D5E6C8A0F2B4D6E8C1A3B" };

    /// <summary>
    /// The consent answer travels as the text extra "npa" in each request. A stored 1 is sent as
    /// "1", while a stored 0 and no stored answer both go out as "0". The extras are compared as
    /// whole dictionaries, so any further key would fail as well.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(0, "0")]
    [InlineData(null, "0")] // never asked: the ad controllers read a missing answer as 0
    public void Every_request_of_both_families_carries_the_stored_consent_answer(int? stored, string sent)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, npa: stored);

        // Requests are recorded in the order they were made, and the picks by position below rely
        // on it: 0 and 1 are the configured family's, 2 and 3 the plain family's, 4 the rewarded
        // ad.
        var requests = menu.Network().Requests;
        Assert.Equal(new[] { (AdKind.Banner, Banner), (AdKind.Interstitial, Interstitial), (AdKind.Banner, Banner), (AdKind.Interstitial, Interstitial),
                (AdKind.Rewarded, "ca-app-pub-3940256099942544/5224354917") },
            requests.Select(r => (r.Kind, r.AdUnitId)));
        // Positions 0, 1 and 4: the rewarded request is made with the same settings as the
        // configured banner and interstitial.
        foreach (var configured in requests.Take(2).Append(requests[4]).Select(r => r.Request))
        {
            Assert.Equal(ConfiguredDevices, configured.TestDevices);
            Assert.Equal(new[] { "kuis wajah" }, configured.Keywords);
            Assert.False(configured.TagForChildDirectedTreatment);
            Assert.Equal(new Dictionary<string, string> { ["npa"] = sent }, configured.Extras);
        }
        foreach (var plain in requests.Skip(2).Take(2).Select(r => r.Request))
        {
            Assert.Equal(PlainDevices, plain.TestDevices);
            Assert.Empty(plain.Keywords);
            // Null means the flag was left unset, which is not the same as the explicit false of
            // the configured requests.
            Assert.Null(plain.TagForChildDirectedTreatment);
            Assert.Equal(new Dictionary<string, string> { ["npa"] = sent }, plain.Extras);
        }
        // The network-wide configuration is separate from the single requests and has a device
        // list of its own, equal to neither of the two above.
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, menu.Network().RequestConfiguration.TagForChildDirectedTreatment);
        Assert.Equal(new[] { "SIMULATOR", "5C66B92362C02EB9B5ADF066B73BDA1C" }, menu.Network().RequestConfiguration.TestDeviceIds);
        Assert.True(menu.Network().PauseOnBackground);
        Assert.Contains("npa = " + (stored ?? 0), menu.Log);

        // The two game scenes ask for one interstitial each and for no banner or rewarded ad by
        // themselves.
        foreach (var scene in new[] { AdsFixture.TesRupawira, AdsFixture.Rupawira })
        {
            var game = AdsFixture.Open(scene, AdsMode.Fill, npa: stored);
            var only = Assert.Single(game.Network().Requests);
            Assert.Equal((AdKind.Interstitial, Interstitial), (only.Kind, only.AdUnitId));
            Assert.Equal(new Dictionary<string, string> { ["npa"] = sent }, only.Request.Extras);
            Assert.False(game.Network().Initialized); // only the menu's controller initialises the SDK
        }
    }

    [Fact]
    public void The_menu_initialises_the_ads_and_writes_its_status_lines()
    {
        // Create instead of Open, because the first status text must be read before initialisation
        // completes and overwrites it.
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill);
        menu.Frame();
        Assert.Equal("Requesting Rewarded Ad.", menu.TextOf("txtStatusIklan")); // the one "Tonton iklan" shows
        menu.Settle();
        Assert.Equal("Initialization complete", menu.TextOf("txtStatusIklan"));
        Assert.True(menu.Network().Initialized);
    }

    /// <summary>
    /// Slow has not answered yet, Fail has answered with an error and Off asks for nothing useful
    /// to show; in all three the player must not be kept waiting for an ad.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Slow)]
    [InlineData(AdsMode.Fail)]
    [InlineData(AdsMode.Off)]
    public void The_classic_quiz_button_without_a_ready_ad_goes_to_rupawira_at_once(AdsMode mode)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, mode);

        menu.Tap("btnKlasik");
        Assert.Equal("Interstitial is not ready yet.", menu.TextOf("tesGO"));
        Assert.Equal(1, menu.Count("Interstitial is not ready yet."));
        // The tap only writes the status and asks for the scene; the change itself is seen after
        // the next frame.
        menu.Frame();
        Assert.Equal("rupawira", menu.Scene!.Name);
        // Only Fail has delivered a refusal by now, so only there is the line expected, and just
        // once.
        Assert.Equal(mode == AdsMode.Fail ? 1 : 0, menu.Count("HandleInterstitialFailedToLoad event received with message: No fill."));
        Assert.Empty(menu.Failures());
    }

    /// <summary>
    /// The scene must not change while the ad is up: the menu is still there after the opened
    /// event, and rupawira comes only once the ad has been closed.
    /// </summary>
    [Fact]
    public void The_classic_quiz_button_shows_the_loaded_interstitial_and_rupawira_follows_its_close()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        // Two interstitials were requested on the menu, yet one line is logged: a single family
        // writes these event lines.
        Assert.Equal(1, menu.Count("HandleInterstitialLoaded event received."));

        menu.Tap("btnKlasik");
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("Interstitial is ready.", menu.TextOf("tesGO"));
        menu.Settle();
        Assert.Equal(1, menu.Count("HandleInterstitialOpened event received"));
        Assert.Equal("menu", menu.Scene!.Name);

        menu.Wait(3.05f);
        menu.Tap(FullScreenAdView.CloseButtonName);
        menu.Settle();
        Assert.Equal("rupawira", menu.Scene!.Name);
        var closing = menu.Log.ToList().IndexOf("HandleInterstitialClosing event received");
        // Checked first because a missing line gives -1, and the next assertion would then look at
        // the first log entry instead of failing clearly.
        Assert.True(closing >= 0);
        // Closed must come directly after closing, with no other log line between them.
        Assert.Equal("HandleInterstitialClosed event received", menu.Log[closing + 1]);
        Assert.Equal(1, menu.Count("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void Clicking_an_ad_opens_the_store_page_and_reports_leaving_the_app()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        // The logging family's banner waits behind the configured one for the bottom edge.
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").DestroyBannerAd();
        // The handover of the bottom edge needs a frame; only then is the waiting banner the one
        // on show.
        menu.Frame();

        menu.Tap(Assert.Single(menu.Banners()));
        menu.Settle();
        Assert.Equal(new[] { AdsFixture.StorePage }, menu.Services.OpenedUrls);
        // The load lines are left out since they were logged before the click. What remains must
        // be these four in this order; the interstitial lines start with "HandleInterstitial" and
        // do not match the prefix.
        Assert.Equal(new[] { "HandleAdOpened event received", "HandleAdLeftApplication event received", "HandleAdClosing event received", "HandleAdClosed event received" },
            menu.Log.Where(l => l.StartsWith("HandleAd", StringComparison.Ordinal) && !l.StartsWith("HandleAdLoaded", StringComparison.Ordinal)));

        menu.Tap("btnKlasik");
        menu.Tap(FullScreenAdView.OpenButtonName);
        menu.Settle();
        // One page from the banner and one from the interstitial.
        Assert.Equal(2, menu.Services.OpenedUrls.Count);
        Assert.Equal(1, menu.Count("HandleInterstitialLeftApplication event received"));
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName)); // the ad stays until it is closed
        Assert.Equal("menu", menu.Scene!.Name);
    }

    /// <summary>
    /// The address comes from the ad settings, so its scheme is checked before anything is opened:
    /// a file address leaves only a refusal in the log.
    /// </summary>
    [Fact]
    public void A_store_page_that_is_not_a_web_address_is_not_opened()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, settings: AdsFixture.Settings(storePage: "file:///etc/passwd"));
        menu.Tap(Assert.Single(menu.Banners()));
        menu.Settle();
        Assert.Empty(menu.Services.OpenedUrls);
        Assert.Contains(menu.Log, l => l.StartsWith("OpenURL refused", StringComparison.Ordinal));
    }

    [Fact]
    public void One_banner_per_edge_the_menu_at_the_bottom_and_the_second_configured_member_at_the_top()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, npa: 1);
        // Both families asked for the bottom: the first one made holds it, the other waits unseen.
        var strip = Assert.Single(menu.Banners());
        var r = strip.Rect.WorldRect;
        Assert.Equal((0f, 1080f, Canvas.Height), (r.X, r.Width, r.Bottom));
        Assert.Equal("Iklan non-personal", strip.FindChild("iklanBannerNonPersonal")!.GetComponent<Text>()!.Value);
        Assert.True(NonPersonalMarkShown(strip));
        Assert.Equal(1, menu.Count("HandleAdLoaded event received.")); // the waiting one has loaded all the same

        // The edge passes to the waiting banner, which honours the consent answer too.
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").DestroyBannerAd();
        menu.Frame();
        var next = Assert.Single(menu.Banners());
        // A different object, not the first strip made visible again.
        Assert.NotSame(strip, next);
        Assert.Equal(Canvas.Height, next.Rect.WorldRect.Bottom);
        Assert.True(NonPersonalMarkShown(next));

        var game = AdsFixture.Open(AdsFixture.TesRupawira, AdsMode.Fill);
        // This scene makes no banner until its controller is asked to.
        Assert.Empty(game.Banners());
        var dua = game.On<GoogleAdMobControllerDua>("GoogleAdMobControllerDuaGO");
        dua.RequestBannerAd();
        Assert.Equal("Requesting Banner Ad.", game.TextOf("txtStatusIklan"));
        game.Settle();
        var top = Assert.Single(game.Banners()).Rect.WorldRect;
        Assert.Equal((0f, 1080f), (top.Y, top.Width));
        // This scene was opened without a consent value, so the mark stays hidden, unlike on the
        // menu above.
        Assert.False(NonPersonalMarkShown(game.Banners()[0]));

        // Here the banner is gone at once, with no frame in between.
        dua.DestroyBannerAd();
        Assert.Empty(game.Banners());
    }

    [Theory]
    [InlineData("btnSettings", "pnlSettings")]
    [InlineData("btnKeluarApp", "pnlKeluar")]
    public void A_dialog_covers_the_banner(string opener, string dialog)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        var banner = Assert.Single(menu.Banners());
        menu.Tap(opener);
        menu.Wait(0.5f);
        Assert.True(menu.IsShown(dialog));

        // Names are gathered in visiting order, which stands for the drawing order: what comes
        // later lies on top, so the banner must come before the dialog.
        var drawn = new List<string>();
        menu.Scene!.VisitActive(go => drawn.Add(go.Name));
        Assert.True(drawn.IndexOf(HouseAdViews.BannerName) < drawn.IndexOf(dialog), "the banner is drawn over the dialog");
        menu.Tap(banner);
        menu.Settle();
        Assert.Empty(menu.Services.OpenedUrls); // the press landed on the dialog's backdrop
        Assert.True(menu.IsShown(dialog));
    }

    /// <summary>
    /// The mark has to exist as a child of every banner passed in; whether it shows is told by its
    /// active state, not by its presence.
    /// </summary>
    private static bool NonPersonalMarkShown(GameObject banner) => banner.FindChild("iklanBannerNonPersonal")!.ActiveInHierarchy;

    /// <summary>
    /// The numbers fit a smoothed frame time that starts at zero and moves a tenth of the way each
    /// frame: at 60 fps the first value is 1/600 s, shown as 600 fps, and after 61 frames the gap
    /// is about 0.2 percent, which rounding hides.
    /// </summary>
    [Theory]
    [InlineData(60, "600 fps", "60 fps")]
    [InlineData(30, "300 fps", "30 fps")]
    [InlineData(144, "1440 fps", "144 fps")]
    public void The_meter_starts_at_ten_times_the_rate_and_settles_on_it(int fps, string first, string settled)
    {
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Off);
        menu.PlayAt(fps);
        menu.Frame();
        Assert.Equal(first, menu.TextOf("txtFpsMeter"));
        menu.Frames(60);
        Assert.Equal(settled, menu.TextOf("txtFpsMeter"));

        // A paused game takes no scaled time per frame: the reading stays instead of running off to infinity.
        menu.Engine.TimeScale = 0;
        menu.Frames(30);
        Assert.Equal(settled, menu.TextOf("txtFpsMeter"));
    }

    [Fact]
    public void The_meter_shows_nothing_before_its_first_timed_frame_and_stays_hidden_when_switched_off()
    {
        var paused = AdsFixture.Create(AdsFixture.Menu, AdsMode.Off);
        // With the time scale at zero from the start there is no frame time to divide by, so the
        // text must stay empty rather than show a rate.
        paused.Engine.TimeScale = 0;
        paused.Frames(3);
        Assert.Equal("", paused.TextOf("txtFpsMeter"));

        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Off);
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").showFpsMeter = false;
        menu.Frame();
        Assert.False(menu.IsShown("txtFpsMeter"));
        // Switching the text on by hand proves that the controller hides it again in each frame
        // and not only at the start.
        menu.Require("txtFpsMeter").SetActive(true);
        menu.Frame();
        Assert.False(menu.IsShown("txtFpsMeter"));
        Assert.Equal("", menu.TextOf("txtFpsMeter"));
    }

    /// <summary>
    /// Two listeners mark the two stages: bannerView's own event fires on the worker, while the
    /// controller's OnAdLoadedEvent, the log line and the visible banner must wait for a frame.
    /// </summary>
    [Fact]
    public void Ad_events_raised_on_a_worker_take_effect_on_the_frame_thread_in_the_next_frame()
    {
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill, settings: AdsFixture.Settings(latencySeconds: 0.05));
        // One frame makes bannerView, which is needed below; the latency of 0.05 s is there to
        // leave time to attach the listeners before the answer.
        menu.Frame();
        var frameThread = Environment.CurrentManagedThreadId;
        var controller = menu.On<GoogleAdMobController>("GoogleAdMobControllerGO");
        int? raisedOn = null, listenedOn = null;
        controller.bannerView!.OnAdLoaded += (_, _) => raisedOn = Environment.CurrentManagedThreadId;
        controller.OnAdLoadedEvent.AddListener(() => listenedOn = Environment.CurrentManagedThreadId);

        // Waits for the network without playing a frame, so the answer has been raised but not yet
        // handled.
        menu.Network().WaitForAnswers();
        Assert.NotNull(raisedOn);
        Assert.NotEqual(frameThread, raisedOn);
        Assert.Null(listenedOn);
        Assert.DoesNotContain("HandleAdLoaded event received.", menu.Log);
        Assert.Empty(menu.Banners());

        menu.Frame();
        Assert.Equal(frameThread, listenedOn);
        Assert.Contains("HandleAdLoaded event received.", menu.Log);
        Assert.Single(menu.Banners());
    }

    [Fact]
    public void An_ad_that_answers_after_its_scene_has_gone_changes_nothing()
    {
        // The longer latency keeps the answers outstanding while the tap and one frame change the
        // scene.
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill, settings: AdsFixture.Settings(latencySeconds: 0.15));
        menu.Frame();
        var loaded = 0;
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").OnAdLoadedEvent.AddListener(() => loaded++);
        menu.Tap("btnMulai");
        menu.Frame();
        Assert.Equal("tes rupawira", menu.Scene!.Name);

        // The late answers arrive now, and five more frames give any queued handler the chance to
        // run wrongly.
        menu.Settle();
        menu.Frames(5);
        Assert.Equal(0, loaded);
        Assert.DoesNotContain(menu.Log, l => l.StartsWith("HandleAd", StringComparison.Ordinal) || l.StartsWith("HandleInterstitial", StringComparison.Ordinal));
        Assert.Empty(menu.Banners());
        Assert.Empty(menu.Failures());
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_menu_has_a_rewarded_ad_ready_that_counts_down_grants_its_reward_and_is_followed_by_a_fresh_one(int fps)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, npa: 1);
        menu.PlayAt(fps);
        var frameThread = Environment.CurrentManagedThreadId;
        var offer = menu.On<RewardedAdOffer>("GoogleAdMobControllerGO");
        var earnedOn = new List<int>();
        var notEarned = new List<string>();
        offer.RewardEarned += () => earnedOn.Add(Environment.CurrentManagedThreadId);
        offer.NoReward += notEarned.Add;

        menu.Tap("btnTontonIklan");
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("Iklan berhadiah", menu.TextOf("iklanJenis"));
        Assert.Equal("Hadiah dalam 5 detik", menu.TextOf(FullScreenAdView.CountdownName));
        Assert.True(menu.IsShown("iklanNonPersonal"));

        // 0.2 s of the 5 s are left and the text says 1, so the countdown rounds up; the next 0.3
        // s carry it to 5.1 s, past the end.
        menu.Wait(4.8f);
        Assert.Equal("Hadiah dalam 1 detik", menu.TextOf(FullScreenAdView.CountdownName));
        Assert.False(menu.IsShown(FullScreenAdView.CloseButtonName));
        Assert.Equal("", menu.TextOf("txtHadiah"));
        Assert.Empty(earnedOn);
        menu.Wait(0.3f);
        menu.Settle();
        Assert.Equal("Hadiah diterima!", menu.TextOf(FullScreenAdView.CountdownName));
        Assert.Equal("Hadiahmu: Mode Prank, atur hasil kuis temanmu!", menu.TextOf("txtHadiah"));
        // A single entry: the reward is granted once, and on the frame thread.
        Assert.Equal(new[] { frameThread }, earnedOn);

        menu.Tap(FullScreenAdView.CloseButtonName);
        menu.Settle();
        Assert.False(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("menu", menu.Scene!.Name);
        // The first request came with the menu, the second replaces the ad just used.
        Assert.Equal(2, menu.RequestsOf(AdKind.Rewarded).Length);
        // The reward is the prank panel, which waits behind the ad.
        menu.Wait(0.5f);
        Assert.True(menu.IsShown("pnlPrank"));
        menu.Tap("btnPrankBatal");
        menu.Wait(0.5f);

        menu.Tap("btnTontonIklan");
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Empty(notEarned);

        // A controller asked to show before it made any rewarded ad says so in its status line.
        var game = AdsFixture.Open(AdsFixture.TesRupawira, AdsMode.Fill);
        game.On<GoogleAdMobControllerDua>("GoogleAdMobControllerDuaGO").ShowRewardedAd();
        Assert.Equal("Rewarded ad is not ready yet.", game.TextOf("txtStatusIklan"));
    }

    /// <summary>
    /// Fail expects three requests: one when the menu opens and one more for each of the two
    /// presses. Off never asks the network, yet each press still gives its reason.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fail, "the rewarded ad failed to load", 3)]
    [InlineData(AdsMode.Off, "ads are off", 0)]
    public void Without_a_rewarded_ad_each_press_tells_why_no_reward_came_and_a_failed_load_is_asked_again(AdsMode mode, string why, int requests)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, mode);
        var offer = menu.On<RewardedAdOffer>("GoogleAdMobControllerGO");
        var notEarned = new List<string>();
        var earned = 0;
        offer.NoReward += notEarned.Add;
        offer.RewardEarned += () => earned++;

        menu.Tap("btnTontonIklan");
        // Settling after each press lets the repeated load fail before the next press, so both
        // presses meet the same state.
        menu.Settle();
        menu.Tap("btnTontonIklan");
        menu.Settle();

        Assert.False(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal(new[] { why, why }, notEarned);
        Assert.Equal(0, earned);
        Assert.Equal(requests, menu.RequestsOf(AdKind.Rewarded).Length);
        Assert.Empty(menu.Failures());
    }
}
