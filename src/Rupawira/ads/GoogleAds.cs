using Rupawira.Engine;

namespace Rupawira.Ads;

/// The logging family's first member: a banner at the bottom, and an interstitial whose readiness it writes
/// to the UI text "tesGO"; after it, the scene "rupawira" loads.
public sealed class GoogleAds : GoogleAdsBase
{
    public const string ReadyLine = "Interstitial is ready.";
    public const string NotReadyLine = "Interstitial is not ready yet.";

    protected internal override void Start()
    {
        RequestBanner();
        bannerView!.Show();
        RequestInterstitial();
    }

    public void ShowInterstitial()
    {
        if (AwaitingNextStep) return;
        if (ShowIfLoaded())
        {
            Engine.Log.Info(ReadyLine);
            Require<Text>("tesGO").Value = ReadyLine;
            return;
        }
        Engine.Log.Info(NotReadyLine);
        Require<Text>("tesGO").Value = NotReadyLine;
        goNextScene();
    }

    public void interstitialButton() => ShowInterstitial();

    public override void goNextScene() => Engine.LoadScene(RupawiraApp.SecondQuizSceneName);
}
