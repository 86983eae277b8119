/*
 * Checks how the ad controllers react to network events, in headless hosts built by AdsFixture or
 * Quiz. An event is raised off the frame thread, its handler posts the work, and a later frame
 * carries it out, so several tests look once before that frame and once after it. WaitForAnswers
 * lets raised events arrive without running a frame, while Settle waits and runs a frame three
 * times over. Using Settle where a test calls WaitForAnswers would hide whether the work had
 * really waited for the frame.
 */
using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Ads;
using Rupawira.Scenes;
using Rupawira.Tests.Game;

namespace Rupawira.Tests.Ads;

/// What the ad controllers do with the events the network raises on its workers: the exact log lines, the
/// thread their effects run on, their order around the quiz's reset, and what is left once their scene is gone.
public sealed class AdEventTests
{
    private static readonly int[] Draws = { 3, 1, 2, 87, 5, 2, 1, 90 };

    /// <summary>
    /// A row is a label, the handler call and the exact messages it must log. The text is compared
    /// whole, so the full stop that some lines have and others lack matters.
    /// </summary>
    public static TheoryData<string, Action<GoogleAdsBase>, string[]> LoggingLines() => new()
    {
        { "banner loaded", c => c.HandleAdLoaded(null, EventArgs.Empty), new[] { "HandleAdLoaded event received." } },
        { "banner failed", c => c.HandleAdFailedToLoad(null, new AdErrorEventArgs("Kosong.")), new[] { "HandleFailedToReceiveAd event received with message: Kosong." } },
        { "banner opening", c => c.HandleAdOpened(null, EventArgs.Empty), new[] { "HandleAdOpened event received" } },
        { "banner closing", c => c.HandleAdClosing(null, EventArgs.Empty), new[] { "HandleAdClosing event received" } },
        { "banner closed", c => c.HandleAdClosed(null, EventArgs.Empty), new[] { "HandleAdClosed event received" } },
        { "banner left", c => c.HandleAdLeftApplication(null, EventArgs.Empty), new[] { "HandleAdLeftApplication event received" } },
        { "interstitial loaded", c => c.HandleInterstitialLoaded(null, EventArgs.Empty), new[] { "HandleInterstitialLoaded event received." } },
        { "interstitial failed", c => c.HandleInterstitialFailedToLoad(null, new AdErrorEventArgs("Kosong.")), new[] { "HandleInterstitialFailedToLoad event received with message: Kosong." } },
        { "interstitial opening", c => c.HandleInterstitialOpened(null, EventArgs.Empty), new[] { "HandleInterstitialOpened event received" } },
        { "interstitial closing", c => c.HandleInterstitialClosing(null, EventArgs.Empty), new[] { "HandleInterstitialClosing event received" } },
        { "interstitial left", c => c.HandleInterstitialLeftApplication(null, EventArgs.Empty), new[] { "HandleInterstitialLeftApplication event received" } },
        // Closed with no ad shown: the line, and no next step.
        { "interstitial closed", c => c.HandleInterstitialClosed(null, EventArgs.Empty), new[] { "HandleInterstitialClosed event received" } },
    };

    [Theory]
    [MemberData(nameof(LoggingLines))]
    public void Each_logging_handler_writes_its_line_on_the_frame_thread(string ad, Action<GoogleAdsBase> raise, string[] lines)
    {
        // The label only tells the rows apart in the test results.
        _ = ad;
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Off);
        var frameThread = Environment.CurrentManagedThreadId;
        var written = new List<(string Line, int Thread)>();
        // The sink notes the thread that writes the line, not the one that raised the event, and
        // the two are compared below.
        menu.Engine.Log.AddSink(l => written.Add((l.Message, Environment.CurrentManagedThreadId)));
        var controller = menu.On<GoogleAds>("GoogleAdsGO");

        // Wait returns when the handler has returned, and nothing may be logged by then: the line
        // has to come out of the frame that follows.
        Task.Run(() => raise(controller)).Wait();
        Assert.Empty(written);
        menu.Frame();

        Assert.Equal(lines.Select(l => (l, frameThread)), written);
        Assert.Equal("menu", menu.Scene!.Name);
    }

    [Fact]
    public void The_sdk_initialisation_is_reported_in_the_status_line_during_the_next_frame()
    {
        // Create stops before the first frame. Open would also settle, and the moment between the
        // network's answer and the next frame would be gone.
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Off);
        menu.Frame();
        menu.Network().WaitForAnswers();
        Assert.True(menu.Network().Initialized);
        Assert.Equal("Requesting Interstitial Ad.", menu.TextOf("txtStatusIklan")); // ads off: no rewarded ad asked for
        menu.Frame();
        Assert.Equal("Initialization complete", menu.TextOf("txtStatusIklan"));
    }

    /// <summary>
    /// The two scenes log different lines for the same close. Tes Rupawira goes from closed to the
    /// reset, while Rupawira logs closing, closed and the step to the menu before it.
    /// </summary>
    [Theory]
    [InlineData(Quiz.TesRupawira, new[] { "HandleAdClosed event received", "hasil mirip keluar" })]
    [InlineData(Quiz.Rupawira, new[] { "HandleInterstitialClosing event received", "HandleInterstitialClosed event received", "ke babak menu", "hasil mirip keluar" })]
    public void Closing_the_interstitial_of_a_result_closes_the_quiz_on_the_frame_thread_in_this_order(int scene, string[] order)
    {
        var quiz = Quiz.Open(scene, null, AdsMode.Fill, AdsFixture.Settings(), Draws).StartMenu();
        var host = quiz.Host;
        quiz.Choose(1).Identity("ani", male: true).ScanAndReveal();
        host.Settle();
        var frameThread = Environment.CurrentManagedThreadId;
        var written = new List<(string Line, int Thread)>();
        host.Engine.Log.AddSink(l => written.Add((l.Message, Environment.CurrentManagedThreadId)));

        host.Tap(GameScenes.LeaveButtonOf(1));
        // Just past the 3 s countdown, after which the close button can be tapped.
        host.Wait(3.1f);
        host.Tap(FullScreenAdView.CloseButtonName);
        host.Network().WaitForAnswers();
        // The close has been raised by now, but the quiz must not reset until a later frame runs
        // the posted work.
        Assert.DoesNotContain(written, w => w.Line == "hasil mirip keluar");
        host.Settle();

        // Other log lines are filtered out first, so they may fall in between. A listed line that
        // is missing, repeated, out of order or written on another thread still fails the test.
        Assert.Equal(order.Select(l => (l, frameThread)), written.Where(w => order.Contains(w.Line)));
        Assert.Empty(quiz.Failures);
    }

    [Fact]
    public void Without_a_ready_interstitial_the_second_configured_member_says_so_before_the_quiz_closes()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, null, AdsMode.Fail, AdsFixture.Settings(), Draws).StartMenu();
        var host = quiz.Host;
        quiz.Choose(1).Identity("ani", male: true).ScanAndReveal();
        host.Settle();
        string? statusAtReset = null;
        // The status has to be read at the instant the reset line is written, because the request
        // for the next ad overwrites it straight after, as the last assertion shows.
        host.Engine.Log.AddSink(l => { if (l.Message == "hasil mirip keluar") statusAtReset = host.TextOf("txtStatusIklan"); });

        quiz.Leave(1);
        Assert.Equal("Interstitial ad is not ready yet", statusAtReset);
        Assert.Equal("Requesting Interstitial Ad.", host.TextOf("txtStatusIklan"));
    }

    [Fact]
    public void GoogleAdsTwo_ShowInterstitial_asks_for_a_fresh_ad_as_soon_as_it_shows_one()
    {
        var quiz = Quiz.Open(Quiz.Rupawira, null, AdsMode.Fill, AdsFixture.Settings(), Draws).StartMenu();
        var host = quiz.Host;
        quiz.Choose(1).Identity("ani", male: true).ScanAndReveal();
        host.Settle();
        Assert.Single(host.RequestsOf(AdKind.Interstitial));

        // Called on the controller, not through the leave button. Interstitial requests go from 1
        // at scene start to 2 as the ad shows, then to 3 once closing it has led to the next step.
        host.On<GoogleAdsTwo>("GoogleAdsTwoGO").ShowInterstitial();
        Assert.True(host.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal(2, host.RequestsOf(AdKind.Interstitial).Length);
        host.Wait(3.1f);
        host.Tap(FullScreenAdView.CloseButtonName);
        host.Settle();
        Assert.Equal(1, quiz.Count("hasil mirip keluar"));
        Assert.Equal(3, host.RequestsOf(AdKind.Interstitial).Length); // and the next step's own
    }

    [Theory]
    [InlineData("tes rupawira")]
    [InlineData("rupawira")]
    public void Leaving_a_scene_destroys_every_ad_its_controllers_made(string next)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        Assert.Equal(5, menu.Network().LiveAds); // two banners, two interstitials, one rewarded ad
        menu.Tap("btnTontonIklan"); // and one on screen as the scene goes
        // The load takes effect in the next frame, with the rewarded ad still up. Of the 5 live
        // ads none may survive, so the count of 1 belongs wholly to the new scene.
        menu.Engine.LoadScene(next);
        menu.Frame();
        Assert.Equal(next, menu.Scene!.Name);
        Assert.Equal(1, menu.Network().LiveAds); // the next scene's own interstitial
    }
}
