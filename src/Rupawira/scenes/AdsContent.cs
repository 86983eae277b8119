using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Scenes;

/// The ad controllers of each scene with the texts they write, and what the scene's buttons call on them.
public static class AdsContent
{
    /// The menu's two controllers: the configured one with its status line, frame-rate meter and the rewarded ad
    /// of "Tonton iklan", the logging one with "tesGO". Returns what the classic quiz button and the rewarded-ad
    /// button call, and the rewarded ad's offer, whose RewardEarned and NoReward say whether a press earned it.
    public static (Action ClassicQuiz, Action WatchAd, RewardedAdOffer RewardedAd) Menu(GameObject root)
    {
        var configured = root.CreateChild("GoogleAdMobControllerGO").AddComponent<GoogleAdMobController>();
        // The two status lines share the row between the last buttons and the banner.
        configured.statusText = StatusLine(root, "txtStatusIklan", -250, 795);
        configured.fpsMeter = FpsMeter(root);

        var logging = root.CreateChild("GoogleAdsGO").AddComponent<GoogleAds>();
        StatusLine(root, "tesGO", 250, 795);

        var offer = configured.GameObject.AddComponent<RewardedAdOffer>();
        offer.ads = configured;
        offer.message = UiKit.Label(root, "txtHadiah", "", 0, -190, 900, 50, 30, FontKind.Mono, UiKit.Lime);
        offer.adsOff = root.Engine.Services.Get<IMobileAds>() is HouseAdNetwork { Mode: AdsMode.Off };
        return (logging.interstitialButton, offer.Watch, offer);
    }

    /// The layer that holds the scene's banners, made where it is called: over what the scene made before it,
    /// under what it makes after (its dialogs).
    public static void BannerLayer(GameObject root) => UiKit.Box(root, HouseAdViews.BannerLayerName, 0, 0, Canvas.Width, Canvas.Height);

    /// "tes rupawira": the configured family's second member; the result's leave button shows its interstitial.
    public static Action TesRupawira(GameObject root)
    {
        var ads = root.CreateChild("GoogleAdMobControllerDuaGO").AddComponent<GoogleAdMobControllerDua>();
        // Above the title, clear of the panels that come and go.
        ads.statusText = StatusLine(root, "txtStatusIklan", 0, -921);
        ads.fpsMeter = FpsMeter(root);
        ads.showFpsMeter = false;
        return ads.ShowInterstitialAd;
    }

    /// "rupawira": the logging family's second member, which needs nothing on screen.
    public static Action Rupawira(GameObject root) =>
        root.CreateChild("GoogleAdsTwoGO").AddComponent<GoogleAdsTwo>().ShowInterstitialLanjut;

    // Inside the top-right corner, clear of the frame's lines.
    private static Text FpsMeter(GameObject root) =>
        UiKit.Label(root, "txtFpsMeter", "", 380, -890, 180, 50, 26, FontKind.Mono, UiKit.Muted, TextAnchor.MiddleRight);

    private static Text StatusLine(GameObject root, string name, float x, float y)
    {
        var line = UiKit.Label(root, name, "", x, y, 480, 30, 22, FontKind.Mono, UiKit.Muted);
        line.Wrap = false;
        return line;
    }
}
