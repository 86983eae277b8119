/*
 * Plays whole quizzes in both game scenes and follows what leaving a result does to the panels,
 * the log and the ad requests. A quiz runs from choosing a question through identity and scan to
 * the result, and the leave button then either puts up the interstitial or goes straight to the
 * reset. Settle must run before leaving, so that the load has been answered and the controller
 * knows whether an ad is ready.
 */
using Rupawira.Platform;
using Rupawira.Platform.Ads;
using Rupawira.Scenes;
using Rupawira.Tests.Game;

namespace Rupawira.Tests.Ads;

/// Whole quizzes in both game scenes with the ad network filling, failing and off: leaving a result goes
/// through the interstitial when one is ready, and the question menu always comes back.
public sealed class AdQuizTests
{
    private static readonly int[] Draws = { 3, 1, 2, 87, 5, 2, 1, 90 };

    public static TheoryData<int, AdsMode> ScenesAndModes()
    {
        // Two scenes times three modes gives six rows.
        var data = new TheoryData<int, AdsMode>();
        foreach (var scene in new[] { Quiz.TesRupawira, Quiz.Rupawira })
            foreach (var mode in new[] { AdsMode.Fill, AdsMode.Fail, AdsMode.Off })
                data.Add(scene, mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndModes))]
    public void Leaving_a_result_goes_through_the_ad_when_one_is_ready_and_the_next_quiz_can_have_one_too(int scene, AdsMode mode)
    {
        var quiz = Quiz.Open(scene, null, mode, AdsFixture.Settings(), Draws).StartMenu();
        var host = quiz.Host;

        // The second round shows that the ad requested after the first reset can be used in its
        // turn.
        for (var round = 1; round <= 2; round++)
        {
            // Questions 2 and 5 log different reset lines, so a count of 1 in either round means
            // that round's own reset ran exactly once.
            var question = round == 1 ? 2 : 5;
            quiz.Choose(question).Identity("ani", male: false).ScanAndReveal();
            host.Settle();
            Assert.True(host.IsShown(Quiz.ResultPanelOf(question)));

            host.Tap(GameScenes.LeaveButtonOf(question));
            if (mode == AdsMode.Fill)
            {
                // The ad is on screen over the result, and only after 3 s can it be closed.
                Assert.True(host.IsShown(HouseAdViews.FullScreenName));
                Assert.Equal("Tutup dalam 3", host.TextOf(FullScreenAdView.CountdownName));
                // 2.9 s and then 0.2 s more put the two checks on either side of the 3 s limit, at
                // 2.9 and 3.1.
                host.Wait(2.9f);
                Assert.False(host.IsShown(FullScreenAdView.CloseButtonName));
                Assert.True(host.IsShown(Quiz.ResultPanelOf(question)));
                host.Wait(0.2f);
                host.Tap(FullScreenAdView.CloseButtonName);
                host.Settle();
                Assert.False(host.IsShown(HouseAdViews.FullScreenName));
            }
            // The question menu comes back after a delay, with or without an ad, so the wait
            // applies to all three modes.
            host.Wait(2.6f);
            Assert.True(host.IsShown("menuBaru"), $"round {round}: the question menu did not come back");
            Assert.False(host.IsShown(Quiz.ResultPanelOf(question)));
            Assert.False(quiz.Controller.statusFoto);
            Assert.Equal(1, quiz.Count(question == 2 ? "hasil jodoh keluar" : "hasil profesi keluar"));
            host.Settle();
            // One request at scene start and a fresh one after every next step.
            Assert.Equal(round + 1, host.RequestsOf(AdKind.Interstitial).Length);
        }

        // With fill both rounds show an ad, otherwise none does. In fail mode the load error is
        // logged 3 times: once for the request at scene start and once after each of the two
        // rounds.
        var shown = mode == AdsMode.Fill ? 2 : 0;
        if (scene == Quiz.Rupawira)
        {
            Assert.Equal(2, quiz.Count("ke babak menu"));
            Assert.Equal(shown, quiz.Count("Interstitial is ready."));
            Assert.Equal(2 - shown, quiz.Count("Interstitial is not ready yet."));
            Assert.Equal(shown, quiz.Count("HandleInterstitialClosing event received"));
            Assert.Equal(shown, quiz.Count("HandleInterstitialClosed event received"));
            Assert.Equal(mode == AdsMode.Fail ? 3 : 0, quiz.Count("HandleInterstitialFailedToLoad event received with message: No fill."));
        }
        else
        {
            Assert.Equal(shown, quiz.Count("HandleAdClosed event received"));
        }
        Assert.Empty(quiz.Failures);
    }

    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void A_double_press_on_leave_closes_the_quiz_once(int scene)
    {
        var quiz = Quiz.Open(scene, null, AdsMode.Fill, AdsFixture.Settings(), Draws).StartMenu();
        quiz.Choose(1).Identity("ani", male: true).ScanAndReveal();
        var host = quiz.Host;
        host.Settle();

        // The position is taken once and both presses are sent before the next frame, so the
        // second lands before a frame can react to the first.
        var leave = host.Require(GameScenes.LeaveButtonOf(1)).Rect.WorldRect.Center;
        for (var press = 0; press < 2; press++)
        {
            host.Engine.Events.PointerDown(leave);
            host.Engine.Events.PointerUp(leave);
        }
        host.Frame();
        host.Wait(3.1f);
        host.Tap(FullScreenAdView.CloseButtonName);
        // A second close must not reset the quiz again. Two requests are expected in the end, one
        // at scene start and one after the single reset; a repeated next step would make it 3.
        host.Tap(FullScreenAdView.CloseButtonName);
        host.Settle();
        host.Wait(2.6f);

        Assert.True(host.IsShown("menuBaru"));
        Assert.Equal(1, quiz.Count("hasil mirip keluar"));
        Assert.Equal(2, host.RequestsOf(AdKind.Interstitial).Length);
        Assert.Empty(quiz.Failures);
    }
}
