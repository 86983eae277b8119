using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Tests.Ads;

/// The four ad controllers in their scenes: what they send, where their ads sit, what they write, and how
/// their events reach the frame thread.
public sealed class AdControllerTests
{
    private const string Banner = "ca-app-pub-7305841926537718/4182739560";
    private const string Interstitial = "ca-app-pub-7305841926537718/9027364815";
    private static readonly string[] ConfiguredDevices = { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" };
    private static readonly string[] PlainDevices = { "SIMULATOR", "A3F09B7C51D2E8846C1F3A9B0D7E25C4", "7E2C4A9F1B3D5E6C8A0F2B4D6E8C1A3B" };

    [Theory]
    [InlineData(1, "1")]
    [InlineData(0, "0")]
    [InlineData(null, "0")] // never asked: the ad controllers read a missing answer as 0
    public void Configured_requests_carry_the_consent_answer_and_plain_requests_carry_nothing_extra(int? stored, string sent)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, npa: stored);

        var requests = menu.Network().Requests;
        Assert.Equal(new[] { (AdKind.Banner, Banner), (AdKind.Interstitial, Interstitial), (AdKind.Banner, Banner), (AdKind.Interstitial, Interstitial) },
            requests.Select(r => (r.Kind, r.AdUnitId)));
        foreach (var configured in requests.Take(2).Select(r => r.Request))
        {
            Assert.Equal(ConfiguredDevices, configured.TestDevices);
            Assert.Equal(new[] { "kuis wajah" }, configured.Keywords);
            Assert.False(configured.TagForChildDirectedTreatment);
            Assert.Equal(new Dictionary<string, string> { ["npa"] = sent }, configured.Extras);
        }
        // The plain request's extra with an empty key is not sent at all.
        foreach (var plain in requests.Skip(2).Select(r => r.Request))
        {
            Assert.Equal(PlainDevices, plain.TestDevices);
            Assert.Empty(plain.Keywords);
            Assert.Null(plain.TagForChildDirectedTreatment);
            Assert.Empty(plain.Extras);
        }
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, menu.Network().RequestConfiguration.TagForChildDirectedTreatment);
        Assert.Equal(new[] { "SIMULATOR", "5C1E9A7D3B2F4E6A8C0D1B3F5A7E9C2D" }, menu.Network().RequestConfiguration.TestDeviceIds);
        Assert.True(menu.Network().PauseOnBackground);
        Assert.Contains("npa = " + (stored ?? 0), menu.Log);

        var game = AdsFixture.Open(AdsFixture.TesRupawira, AdsMode.Fill, npa: stored);
        var only = Assert.Single(game.Network().Requests);
        Assert.Equal((AdKind.Interstitial, Interstitial), (only.Kind, only.AdUnitId));
        Assert.Equal(sent, only.Request.Extras["npa"]);
        Assert.False(game.Network().Initialized); // only the menu's controller initialises the SDK
    }

    [Fact]
    public void The_menu_initialises_the_ads_and_writes_its_status_lines()
    {
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill);
        menu.Frame();
        Assert.Equal("Requesting Interstitial Ad.", menu.TextOf("txtStatusIklan"));
        menu.Settle();
        Assert.Equal("Initialization complete", menu.TextOf("txtStatusIklan"));
        Assert.True(menu.Network().Initialized);
    }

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
        menu.Frame();
        Assert.Equal("rupawira", menu.Scene!.Name);
        Assert.Equal(mode == AdsMode.Fail ? 1 : 0, menu.Count("HandleInterstitialFailedToLoad event received with message: No fill."));
        Assert.Empty(menu.Failures());
    }

    [Fact]
    public void The_classic_quiz_button_shows_the_loaded_interstitial_and_rupawira_follows_its_close()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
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
        Assert.True(closing >= 0);
        Assert.Equal("HandleInterstitialClosed event received", menu.Log[closing + 1]);
        Assert.Equal(1, menu.Count("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void Clicking_an_ad_opens_the_store_page_and_reports_leaving_the_app()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);

        // Banners lie in the order they were made: the logging family's is on top.
        menu.Tap(menu.Banners().Last());
        menu.Settle();
        Assert.Equal(new[] { AdsFixture.StorePage }, menu.Services.OpenedUrls);
        Assert.Equal(new[] { "HandleAdOpened event received", "HandleAdLeftApplication event received", "HandleAdClosing event received", "HandleAdClosed event received" },
            menu.Log.Where(l => l.StartsWith("HandleAd", StringComparison.Ordinal) && !l.StartsWith("HandleAdLoaded", StringComparison.Ordinal)));

        menu.Tap("btnKlasik");
        menu.Tap(FullScreenAdView.OpenButtonName);
        menu.Settle();
        Assert.Equal(2, menu.Services.OpenedUrls.Count);
        Assert.Equal(1, menu.Count("HandleInterstitialLeftApplication event received"));
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName)); // the ad stays until it is closed
        Assert.Equal("menu", menu.Scene!.Name);
    }

    [Fact]
    public void A_store_page_that_is_not_a_web_address_is_not_opened()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, settings: AdsFixture.Settings(storePage: "file:///etc/passwd"));
        menu.Tap(menu.Banners().Last());
        menu.Settle();
        Assert.Empty(menu.Services.OpenedUrls);
        Assert.Contains(menu.Log, l => l.StartsWith("OpenURL refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Banners_sit_at_the_bottom_in_the_menu_and_at_the_top_for_the_second_configured_member()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, npa: 1);
        var banners = menu.Banners();
        Assert.Equal(2, banners.Length);
        foreach (var strip in banners)
        {
            var r = strip.Rect.WorldRect;
            Assert.Equal((0f, 1080f, Canvas.Height), (r.X, r.Width, r.Bottom));
        }
        // The consent answer travels only with the configured family's requests, and so does the mark.
        Assert.Equal("Iklan non-personal", banners[0].FindChild("iklanBannerNonPersonal")!.GetComponent<Text>()!.Value);
        Assert.Equal((true, false), (NonPersonalMarkShown(banners[0]), NonPersonalMarkShown(banners[1])));

        var game = AdsFixture.Open(AdsFixture.TesRupawira, AdsMode.Fill);
        Assert.Empty(game.Banners());
        var dua = game.On<GoogleAdMobControllerDua>("GoogleAdMobControllerDuaGO");
        dua.RequestBannerAd();
        Assert.Equal("Requesting Banner Ad.", game.TextOf("txtStatusIklan"));
        game.Settle();
        var top = Assert.Single(game.Banners()).Rect.WorldRect;
        Assert.Equal((0f, 1080f), (top.Y, top.Width));
        Assert.False(NonPersonalMarkShown(game.Banners()[0]));

        dua.DestroyBannerAd();
        Assert.Empty(game.Banners());
    }

    private static bool NonPersonalMarkShown(GameObject banner) => banner.FindChild("iklanBannerNonPersonal")!.ActiveInHierarchy;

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
        paused.Engine.TimeScale = 0;
        paused.Frames(3);
        Assert.Equal("", paused.TextOf("txtFpsMeter"));

        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Off);
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").showFpsMeter = false;
        menu.Frame();
        Assert.False(menu.IsShown("txtFpsMeter"));
        menu.Require("txtFpsMeter").SetActive(true);
        menu.Frame();
        Assert.False(menu.IsShown("txtFpsMeter"));
        Assert.Equal("", menu.TextOf("txtFpsMeter"));
    }

    [Fact]
    public void Ad_events_raised_on_a_worker_take_effect_on_the_frame_thread_in_the_next_frame()
    {
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill, settings: AdsFixture.Settings(latencySeconds: 0.05));
        menu.Frame();
        var frameThread = Environment.CurrentManagedThreadId;
        var controller = menu.On<GoogleAdMobController>("GoogleAdMobControllerGO");
        int? raisedOn = null, listenedOn = null;
        controller.bannerView!.OnAdLoaded += (_, _) => raisedOn = Environment.CurrentManagedThreadId;
        controller.OnAdLoadedEvent.AddListener(() => listenedOn = Environment.CurrentManagedThreadId);

        menu.Network().WaitForAnswers();
        Assert.NotNull(raisedOn);
        Assert.NotEqual(frameThread, raisedOn);
        Assert.Null(listenedOn);
        Assert.DoesNotContain("HandleAdLoaded event received.", menu.Log);
        Assert.Empty(menu.Banners());

        menu.Frame();
        Assert.Equal(frameThread, listenedOn);
        Assert.Contains("HandleAdLoaded event received.", menu.Log);
        Assert.Equal(2, menu.Banners().Length);
    }

    [Fact]
    public void An_ad_that_answers_after_its_scene_has_gone_changes_nothing()
    {
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill, settings: AdsFixture.Settings(latencySeconds: 0.15));
        menu.Frame();
        var loaded = 0;
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").OnAdLoadedEvent.AddListener(() => loaded++);
        menu.Tap("btnMulai");
        menu.Frame();
        Assert.Equal("tes rupawira", menu.Scene!.Name);

        menu.Settle();
        menu.Frames(5);
        Assert.Equal(0, loaded);
        Assert.DoesNotContain(menu.Log, l => l.StartsWith("HandleAd", StringComparison.Ordinal) || l.StartsWith("HandleInterstitial", StringComparison.Ordinal));
        Assert.Empty(menu.Banners());
        Assert.Empty(menu.Failures());
    }

    [Fact]
    public void The_rewarded_ad_counts_down_grants_its_reward_and_can_be_watched_again()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill, npa: 1);
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").ShowRewardedAd();
        Assert.Equal("Rewarded ad is not ready yet.", menu.TextOf("txtStatusIklan"));

        menu.Tap("btnTontonIklan");
        Assert.Equal("Requesting Rewarded Ad.", menu.TextOf("txtStatusIklan"));
        menu.Settle();
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("Iklan berhadiah", menu.TextOf("iklanJenis"));
        Assert.Equal("Hadiah dalam 5 detik", menu.TextOf(FullScreenAdView.CountdownName));
        Assert.True(menu.IsShown("iklanNonPersonal"));

        menu.Wait(4.8f);
        Assert.Equal("Hadiah dalam 1 detik", menu.TextOf(FullScreenAdView.CountdownName));
        Assert.False(menu.IsShown(FullScreenAdView.CloseButtonName));
        Assert.Equal("", menu.TextOf("txtHadiah"));
        menu.Wait(0.3f);
        menu.Settle();
        Assert.Equal("Hadiah diterima!", menu.TextOf(FullScreenAdView.CountdownName));
        Assert.Equal("Terima kasih sudah mendukung Rupawira!", menu.TextOf("txtHadiah"));

        menu.Tap(FullScreenAdView.CloseButtonName);
        menu.Settle();
        Assert.False(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("menu", menu.Scene!.Name);
        // The reward is the prank panel, which waits behind the ad.
        menu.Wait(0.5f);
        Assert.True(menu.IsShown("pnlPrank"));
        menu.Tap("btnPrankBatal");
        menu.Wait(0.5f);

        menu.Tap("btnTontonIklan");
        menu.Settle();
        Assert.Equal(2, menu.RequestsOf(AdKind.Rewarded).Length);
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName));
    }

    [Fact]
    public void A_rewarded_ad_that_cannot_load_shows_nothing_and_the_next_press_asks_again()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fail);
        var failedToShow = 0;
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").OnAdFailedToShowEvent.AddListener(() => failedToShow++);

        menu.Tap("btnTontonIklan");
        menu.Settle();
        Assert.False(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal(1, failedToShow);

        menu.Tap("btnTontonIklan");
        menu.Settle();
        Assert.Equal(2, menu.RequestsOf(AdKind.Rewarded).Length);
        Assert.Empty(menu.Failures());
    }
}
