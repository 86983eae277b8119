/*
 * Drives the menu scene headlessly and checks what its two ad buttons do when answers are late,
 * when the other ad is already up, and when no ad can be had. Each test opens a host through
 * AdsFixture, taps buttons, then calls Settle so that network answers and the work their handlers
 * posted are carried out before it asserts. Results are read from on-screen texts, the active
 * scene's name and exact counts of log lines. Tests that need a late answer call HoldAnswers first
 * and ReleaseAnswers once the presses are done.
 */
using Rupawira.Ads;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Tests.Ads;

/// The menu's full-screen ads as a user meets them: one on screen at a time, each one ending, nothing popping up
/// by itself later, and "Tonton iklan" saying in Indonesian what happened.
public sealed class FullScreenAdTests
{
    /// <summary>
    /// Compared in full with txtHadiah, so a changed wording in the app has to be changed here too.
    /// </summary>
    private const string StillLoading = "Iklan masih dimuat. Coba lagi sebentar.";

    /// Closes whatever full-screen ad is up, once its close button is there.
    private static void CloseAdOnScreen(Rupawira.Engine.Hosting.HeadlessHost menu)
    {
        // Three turns bound the loop, because closing one ad may bring up another; an ad still up
        // after the third turn fails the assertion below instead of looping forever.
        for (var turn = 0; turn < 3 && menu.IsShown(HouseAdViews.FullScreenName); turn++)
        {
            // The close button has to be there before it can be tapped, and 5.1 seconds is the
            // longest wait these tests use for either ad type.
            menu.Wait(5.1f);
            menu.Tap(FullScreenAdView.CloseButtonName);
            menu.Settle();
        }
        Assert.False(menu.IsShown(HouseAdViews.FullScreenName), "an ad stayed on screen");
    }

    /// <summary>
    /// Which ad wins is left open. If the menu is still the scene once the ads are closed, the quiz
    /// button is pressed again; if the interstitial already led on, that block is skipped and only
    /// the final state is checked.
    /// </summary>
    [Fact]
    public void Watching_an_ad_then_pressing_the_classic_quiz_shows_one_ad_at_a_time_and_the_classic_quiz_still_leads_on()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        var network = menu.Network();
        network.HoldAnswers(); // whatever is asked for now arrives after both presses
        menu.Tap("btnTontonIklan");
        menu.Tap("btnKlasik");
        network.ReleaseAnswers();
        menu.Settle();
        CloseAdOnScreen(menu);

        // Whatever was shown has ended, so the classic quiz button works again.
        if (menu.Scene!.Name == "menu")
        {
            // A rewarded ad watched to its end opened the prank panel, its reward.
            if (menu.IsShown("pnlPrank")) menu.Tap("btnPrankBatal");
            menu.Wait(0.5f);
            menu.Tap("btnKlasik");
            menu.Wait(3.1f);
            // Guarded because this second press may lead on with no ad on screen.
            if (menu.IsShown(FullScreenAdView.CloseButtonName)) menu.Tap(FullScreenAdView.CloseButtonName);
            menu.Settle();
        }
        Assert.Equal("rupawira", menu.Scene!.Name);
        var opened = menu.Count("HandleInterstitialOpened event received");
        // With no failed show, one interstitial opened needs exactly one closed line, so an ad
        // left open or closed twice upsets the balance.
        Assert.Equal(opened, menu.Count("HandleInterstitialClosed event received") + menu.Log.Count(l => l.StartsWith("HandleInterstitialFailedToShow", StringComparison.Ordinal)));
        Assert.Empty(menu.Failures());
    }

    [Fact]
    public void The_classic_quiz_asked_for_while_the_rewarded_ad_is_up_fails_to_show_and_leads_on_to_rupawira()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        menu.Tap("btnTontonIklan");
        Assert.Equal("Iklan berhadiah", menu.TextOf("iklanJenis"));

        menu.On<GoogleAds>("GoogleAdsGO").interstitialButton(); // a second press in the same frame
        // Read before Settle: the press reports the interstitial as ready at once, and the refusal
        // to show it is only logged when the posted work runs.
        Assert.Equal("Interstitial is ready.", menu.TextOf("tesGO"));
        menu.Settle();

        // One refusal and no opening together prove that the change to rupawira came from the
        // failed show, not from an interstitial that was watched.
        Assert.Equal(1, menu.Count("HandleInterstitialFailedToShow event received with message: Another ad is already on screen."));
        Assert.Equal(0, menu.Count("HandleInterstitialOpened event received"));
        Assert.Equal("rupawira", menu.Scene!.Name);
        Assert.Empty(menu.Failures());
    }

    [Fact]
    public void The_rewarded_ad_asked_for_while_the_interstitial_is_up_fails_to_show_and_the_interstitial_ends_as_usual()
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        var offer = menu.On<RewardedAdOffer>("GoogleAdMobControllerGO");
        var notEarned = new List<string>();
        // Subscribed before any press, so the list holds each reason raised. The later comparison
        // is with the whole list, and a second event would fail it as well.
        offer.NoReward += notEarned.Add;
        menu.Tap("btnKlasik");
        Assert.Equal("Iklan Rupawira", menu.TextOf("iklanJenis"));

        offer.Watch(); // a second press in the same frame
        menu.Settle();
        Assert.Equal(new[] { "the rewarded ad could not be shown" }, notEarned);
        Assert.Equal("Iklan tidak bisa ditampilkan. Coba lagi nanti.", menu.TextOf("txtHadiah"));
        Assert.Equal("Iklan Rupawira", menu.TextOf("iklanJenis"));

        // The refused rewarded ad must not have disturbed the interstitial, which still offers its
        // close button after 3.1 seconds and logs a single close.
        menu.Wait(3.1f);
        menu.Tap(FullScreenAdView.CloseButtonName);
        menu.Settle();
        Assert.Equal("rupawira", menu.Scene!.Name);
        Assert.Equal(1, menu.Count("HandleInterstitialClosed event received"));
    }

    /// <summary>
    /// btnMulai changes the scene, so the late answer arrives after the menu is gone; btnKeluarApp
    /// and btnSettings open a panel that the late ad must not cover.
    /// </summary>
    public static TheoryData<string> WhatTheUserDoesMeanwhile() => new() { "", "btnKeluarApp", "btnSettings", "btnMulai" };

    [Theory]
    [MemberData(nameof(WhatTheUserDoesMeanwhile))]
    public void A_rewarded_ad_asked_for_before_it_has_loaded_fails_at_once_and_never_pops_up_later(string tapMeanwhile)
    {
        // Create is used instead of Open because Open runs the first frame and settles, which
        // would take in the first answers before HoldAnswers could stop them.
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill);
        var network = menu.Network();
        network.HoldAnswers(); // a slow network: nothing has loaded yet
        menu.Frame();
        var failedToShow = 0;
        menu.On<GoogleAdMobController>("GoogleAdMobControllerGO").OnAdFailedToShowEvent.AddListener(() => failedToShow++);

        menu.Tap("btnTontonIklan");
        menu.Settle();
        Assert.Equal(1, failedToShow);
        Assert.Equal(StillLoading, menu.TextOf("txtHadiah"));

        if (tapMeanwhile != "") menu.Tap(tapMeanwhile);
        menu.Wait(1f);
        network.ReleaseAnswers();
        menu.Settle();
        menu.Wait(1f);

        Assert.False(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal(tapMeanwhile == "btnMulai" ? "tes rupawira" : "menu", menu.Scene!.Name);
        if (tapMeanwhile == "btnKeluarApp") Assert.True(menu.IsShown("pnlKeluar"));
        if (tapMeanwhile == "btnSettings") Assert.True(menu.IsShown("pnlSettings"));
        // Still one after the release: the late answer neither shows the ad nor reports the same
        // press as failed again.
        Assert.Equal(1, failedToShow);
        Assert.Empty(menu.Failures());
    }

    [Fact]
    public void Once_it_has_loaded_the_next_press_shows_it_and_says_what_was_earned()
    {
        var menu = AdsFixture.Create(AdsFixture.Menu, AdsMode.Fill);
        menu.Network().HoldAnswers();
        menu.Frame();
        menu.Tap("btnTontonIklan");
        menu.Settle();
        Assert.Equal(StillLoading, menu.TextOf("txtHadiah"));
        menu.Network().ReleaseAnswers();
        menu.Settle();

        menu.Tap("btnTontonIklan");
        // Checked without a Settle in between, since the ad is loaded by now and the press itself
        // puts it up and clears the old message.
        Assert.True(menu.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("", menu.TextOf("txtHadiah"));
        menu.Wait(5.1f);
        menu.Settle();
        // The reward is announced while the ad is still up, 5.1 seconds in; the same check after
        // closing shows that the close does not wipe it.
        Assert.Equal("Hadiahmu: Mode Prank, atur hasil kuis temanmu!", menu.TextOf("txtHadiah"));
        CloseAdOnScreen(menu);
        Assert.Equal("Hadiahmu: Mode Prank, atur hasil kuis temanmu!", menu.TextOf("txtHadiah"));
    }

    [Theory]
    [InlineData(AdsMode.Off, "Iklan sedang dimatikan: tidak ada hadiah.")]
    [InlineData(AdsMode.Fail, "Iklan gagal dimuat. Coba lagi nanti.")]
    public void Without_ads_the_menu_says_so_in_indonesian_and_nothing_shows(AdsMode mode, string said)
    {
        var menu = AdsFixture.Open(AdsFixture.Menu, mode);
        // The second press must give the same answer as the first, so a failed attempt may not
        // leave the offer stuck or silent.
        for (var press = 1; press <= 2; press++)
        {
            menu.Tap("btnTontonIklan");
            menu.Settle();
            Assert.Equal(said, menu.TextOf("txtHadiah"));
            Assert.False(menu.IsShown(HouseAdViews.FullScreenName));
        }
        Assert.Empty(menu.Failures());
    }
}
