/*
 * Tests HouseAdNetwork directly, with no ad controller between the test and the ads. Start makes a
 * network of its own on the engine of a menu host whose ads are off, and Watch records an ad's
 * events before LoadAd is called. WaitForAnswers then lets the raised events arrive, and host
 * frames move the screen and the countdown on. The recorded sequence is compared whole in most
 * tests, so an extra event fails them as surely as a missing one.
 */
using System.Collections.Concurrent;
using Rupawira.Ads;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Tests.Ads;

/// The offline network on its own, in a scene with nothing else asking it for ads.
public sealed class HouseAdNetworkTests
{
    private static (HeadlessHost Host, HouseAdNetwork Network) Start(AdsMode mode, double fillRate = 1)
    {
        var host = AdsFixture.Open(AdsFixture.Menu, AdsMode.Off);
        // This network is separate from the one host.Network() returns, so waiting and holding
        // must be done on the returned one. Zero latency still answers on a worker, which is why
        // the tests wait before reading results.
        return (host, new HouseAdNetwork(host.Engine, mode, new AdsSettings { LatencySeconds = 0, FillRate = fillRate }, AdsFixture.StorePage));
    }

    /// <summary>
    /// A request with nothing set, so the ad must not show the iklanNonPersonal mark.
    /// </summary>
    private static AdRequest Plain() => new AdRequest.Builder().Build();

    /// Event names in the order they were raised.
    private static ConcurrentQueue<string> Watch(IFullScreenAd ad)
    {
        // Events are raised on workers while the test thread reads the list, so the queue has to
        // be thread-safe.
        var events = new ConcurrentQueue<string>();
        ad.OnAdLoaded += (_, _) => events.Enqueue("loaded");
        ad.OnAdFailedToLoad += (_, e) => events.Enqueue("failed to load: " + e.Message);
        ad.OnAdOpening += (_, _) => events.Enqueue("opening");
        ad.OnAdFailedToShow += (_, e) => events.Enqueue("failed to show: " + e.Message);
        ad.OnAdClosed += (_, _) => events.Enqueue("closed");
        // Only interstitials have this event; for a rewarded ad the line does nothing.
        if (ad is IInterstitialAd interstitial) interstitial.OnAdLeavingApplication += (_, _) => events.Enqueue("leaving");
        return events;
    }

    [Fact]
    public void An_interstitial_closes_once_however_often_it_is_closed_and_cannot_show_twice()
    {
        var (host, network) = Start(AdsMode.Fill);
        var ad = network.CreateInterstitialAd("unit");
        var events = Watch(ad);
        ad.LoadAd(Plain());
        network.WaitForAnswers();
        Assert.True(ad.IsLoaded());

        ad.Show();
        host.Frame();
        Assert.True(host.IsShown(HouseAdViews.FullScreenName)); // within the frame of the show call
        Assert.False(host.IsShown("iklanNonPersonal"));
        // The countdown runs on real time: a paused game cannot keep the ad on screen.
        host.Engine.TimeScale = 0;
        host.Wait(3.05f);
        host.Tap(FullScreenAdView.CloseButtonName);
        host.Tap(FullScreenAdView.CloseButtonName);
        // The ad is used up once shown, so this attempt fails, and the two close taps above must
        // have given a single closed event.
        ad.Show();
        network.WaitForAnswers();

        Assert.Equal(new[] { "loaded", "opening", "closed", "failed to show: The ad has already been shown." }, events);
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));
    }

    [Fact]
    public void A_destroyed_ad_leaves_the_screen_and_raises_nothing_more()
    {
        var (host, network) = Start(AdsMode.Fill);
        var answered = network.CreateInterstitialAd("unit");
        var answeredEvents = Watch(answered);
        answered.LoadAd(Plain());
        network.WaitForAnswers();
        answered.Show();
        network.WaitForAnswers();
        host.Frame();
        answered.Destroy();
        // Waits past the 3 s countdown, so that an ad still running after Destroy would have had
        // time to raise something. Not even closed may follow opening.
        host.Wait(3.1f);
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));

        // The 0.1 s latency leaves time to destroy the ad while its load is still on its way. The
        // late answer must neither raise an event nor mark the ad as loaded.
        var slow = new HouseAdNetwork(host.Engine, AdsMode.Fill, new AdsSettings { LatencySeconds = 0.1 }, AdsFixture.StorePage);
        var unanswered = slow.CreateInterstitialAd("unit");
        var unansweredEvents = Watch(unanswered);
        unanswered.LoadAd(Plain());
        unanswered.Destroy();
        slow.WaitForAnswers();
        network.WaitForAnswers();

        Assert.Equal(new[] { "loaded", "opening" }, answeredEvents);
        Assert.Empty(unansweredEvents);
        Assert.False(unanswered.IsLoaded());
    }

    /// <summary>
    /// Both settings must allow a fill. A rate of 0 fails even in fill mode, and fail mode fails
    /// even at a rate of 1, with the same message.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fill, 0.0, "failed to load: No fill.")]
    [InlineData(AdsMode.Fail, 1.0, "failed to load: No fill.")]
    [InlineData(AdsMode.Fill, 1.0, "loaded")]
    public void Loads_fill_or_fail_as_the_mode_and_fill_rate_say(AdsMode mode, double fillRate, string expected)
    {
        var (_, network) = Start(mode, fillRate);
        var ad = network.CreateInterstitialAd("unit");
        var events = Watch(ad);
        ad.LoadAd(Plain());
        network.WaitForAnswers();
        Assert.Equal(new[] { expected }, events);
        Assert.Equal(expected == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void With_ads_off_nothing_answers_and_nothing_shows()
    {
        var (host, network) = Start(AdsMode.Off);
        var ad = network.CreateInterstitialAd("unit");
        var events = Watch(ad);
        ad.LoadAd(Plain());
        // Returns even though no answer will come. The ten frames after it give a stray ad the
        // chance to show.
        network.WaitForAnswers();
        host.Frames(10);
        Assert.False(ad.IsLoaded());
        Assert.Empty(events);
        Assert.Single(network.Requests); // still recorded
    }

    [Theory]
    [InlineData(AdKind.Interstitial, AdKind.Rewarded)]
    [InlineData(AdKind.Rewarded, AdKind.Interstitial)]
    [InlineData(AdKind.Interstitial, AdKind.Interstitial)]
    public void While_one_ad_is_on_screen_another_fails_to_show_and_can_show_once_the_first_has_closed(AdKind firstKind, AdKind secondKind)
    {
        var (host, network) = Start(AdsMode.Fill);
        // Gives both kinds the same type, so one set of steps covers all three pairs.
        IFullScreenAd Make(AdKind kind) => kind == AdKind.Rewarded ? network.CreateRewardedAd("unit") : network.CreateInterstitialAd("unit");
        var first = Make(firstKind);
        var second = Make(secondKind);
        var (firstEvents, secondEvents) = (Watch(first), Watch(second));
        first.LoadAd(Plain());
        second.LoadAd(Plain());
        network.WaitForAnswers();

        first.Show();
        host.Frame();
        var label = host.TextOf("iklanJenis");
        second.Show();
        network.WaitForAnswers();
        host.Frame();
        // In the pair of two interstitials the labels are the same anyway, so there the proof is
        // the failure event checked next.
        Assert.Equal(label, host.TextOf("iklanJenis")); // the first is still the one on screen
        Assert.Equal(new[] { "loaded", "failed to show: Another ad is already on screen." }, secondEvents);
        // A refused show does not use the ad up: it stays loaded, and the same object is shown
        // further down without a new load.
        Assert.True(second.IsLoaded());

        host.Wait(5.1f);
        host.Tap(FullScreenAdView.CloseButtonName);
        network.WaitForAnswers();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, firstEvents);
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));

        second.Show();
        network.WaitForAnswers();
        Assert.True(host.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("opening", secondEvents.Last());
    }

    [Fact]
    public void A_rewarded_ad_shown_before_it_has_loaded_fails_at_once_and_does_not_show_when_it_loads()
    {
        var (host, network) = Start(AdsMode.Fill);
        // Must come before LoadAd, or the answer could arrive before Show. The failure to show is
        // not held back, so it is recorded ahead of loaded.
        network.HoldAnswers();
        var ad = network.CreateRewardedAd("unit");
        var events = Watch(ad);
        ad.LoadAd(Plain());
        ad.Show();
        network.WaitForAnswers();
        host.Frame();
        network.ReleaseAnswers();
        network.WaitForAnswers();
        // Frames in which an ad remembered from the early Show would appear.
        host.Frames(3);

        Assert.Equal(new[] { "failed to show: The ad is not ready yet.", "loaded" }, events);
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));
        Assert.True(ad.IsLoaded()); // a later show may still put it up
    }
}
