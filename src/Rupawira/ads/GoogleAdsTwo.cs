using Rupawira.Game;

namespace Rupawira.Ads;

/// The logging family's second member: no banner of its own; after its interstitial it hands the quiz back to
/// the GameControl controller and requests the next interstitial.
public sealed class GoogleAdsTwo : GoogleAdsBase
{
    public const string LeaveLine = "ke babak menu";

    public GameControl? gcScripts;

    protected internal override void Start()
    {
        RequestInterstitial();
        gcScripts = Find("GameControlGO")?.GetComponent<GameControl>();
    }

    public void ShowInterstitialLanjut() => Show(requestAnother: false);

    /// As ShowInterstitialLanjut, and a shown ad is followed at once by a request for the next one.
    public void ShowInterstitial() => Show(requestAnother: true);

    public void interstitialButton()
    {
        ShowInterstitialLanjut();
        Engine.Log.Info(LeaveLine);
    }

    public override void goNextScene()
    {
        Engine.Log.Info(LeaveLine);
        Need(gcScripts, nameof(gcScripts)).hasilKeluar();
        RequestInterstitial();
    }

    private void Show(bool requestAnother)
    {
        if (AwaitingNextStep) return;
        if (ShowIfLoaded())
        {
            Engine.Log.Info(GoogleAds.ReadyLine);
            if (requestAnother) RequestInterstitial();
            return;
        }
        Engine.Log.Info(GoogleAds.NotReadyLine);
        goNextScene();
    }
}
