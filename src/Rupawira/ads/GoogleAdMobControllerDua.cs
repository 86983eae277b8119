using Rupawira.Game;
using Rupawira.Platform;

namespace Rupawira.Ads;

/// The configured family's second member: no SDK initialisation and no banner of its own (the optional one
/// sits at the top); after its interstitial it hands the quiz back to the gameControl controller and
/// requests the next interstitial.
public sealed class GoogleAdMobControllerDua : GoogleAdMobControllerBase
{
    public gameControl? gcScripts;

    protected override AdPosition BannerPosition => AdPosition.Top;

    protected internal override void Start()
    {
        ReadConsentAndConfigure();
        gcScripts = Find("GameControlGO")?.GetComponent<gameControl>();
        RequestAndLoadInterstitialAd();
    }

    protected override void InterstitialNotReady() => Status("Interstitial ad is not ready yet");

    public override void goNextScene()
    {
        Need(gcScripts, nameof(gcScripts)).hasilKeluar();
        RequestAndLoadInterstitialAd();
    }
}
