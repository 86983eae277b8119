using Rupawira.Platform;

namespace Rupawira.Ads;

/// The configured family's first member: initialises the SDK, shows a banner at the bottom, and after its
/// interstitial loads the scene "rupawira".
public sealed class GoogleAdMobController : GoogleAdMobControllerBase
{
    protected override AdPosition BannerPosition => AdPosition.Bottom;

    protected internal override void Start()
    {
        ReadConsentAndConfigure();
        Sdk.Initialize(HandleInitCompleteAction);
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
    }

    public override void goNextScene() => Engine.LoadScene(RupawiraApp.SecondQuizSceneName);
}
