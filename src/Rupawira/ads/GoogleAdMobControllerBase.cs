using System.Globalization;
using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Ads;

/// The configured ad family: a global request configuration, the consent answer "npa" sent with every
/// request, status lines in a UI text, ad events relayed to the scene's event lists, a frame-rate meter,
/// and a rewarded ad. The two members keep only their differences in their own files.
public abstract class GoogleAdMobControllerBase : AdControllerBase
{
    /// The sample placeholder device id sent with every request.
    public const string SampleTestDevice = "0123456789ABCDEF0123456789ABCDEF";

    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    /// Smoothed frame time of the meter, in seconds.
    public float deltaTime;
    public readonly EventList OnAdLoadedEvent = new();
    public readonly EventList OnAdFailedToLoadEvent = new();
    public readonly EventList OnAdOpeningEvent = new();
    public readonly EventList OnAdFailedToShowEvent = new();
    public readonly EventList OnUserEarnedRewardEvent = new();
    public readonly EventList OnAdClosedEvent = new();
    public readonly EventList OnAdLeavingApplicationEvent = new();
    public bool showFpsMeter = true;
    public Text? fpsMeter;
    public Text? statusText;
    /// The consent answer sent with requests: -1 until the scene starts.
    public int npaValue = -1;

    /// Raised with each new rewarded ad before it loads, for a listener that follows that ad's own events.
    public event Action<IRewardedAd>? RewardedAdCreated;

    /// Where the banner sits.
    protected abstract AdPosition BannerPosition { get; }

    /// The first steps of scene start: the consent answer, pause on background, the global request configuration.
    protected void ReadConsentAndConfigure()
    {
        npaValue = Engine.Prefs.GetInt(PrefKeys.Consent, 0);
        Engine.Log.Info("npa = " + npaValue.ToString(CultureInfo.InvariantCulture));
        Sdk.SetiOSAppPauseOnBackground(true);
        Sdk.SetRequestConfiguration(new RequestConfiguration.Builder()
            .SetTagForChildDirectedTreatment(TagForChildDirectedTreatment.Unspecified)
            .SetTestDeviceIds(new[] { AdRequest.TestDeviceSimulator, Settings.ConfiguredTestDeviceId })
            .Build());
    }

    public void HandleInitCompleteAction(InitializationStatus status) => OnFrameThread(() => Status("Initialization complete"));

    public void RequestBannerAd()
    {
        Status("Requesting Banner Ad.");
        DestroyBannerAd();
        var banner = Made(Sdk.CreateBannerView(Settings.BannerUnitId, AdSize.SmartBanner, BannerPosition));
        bannerView = banner;
        banner.OnAdLoaded += (_, _) => Relay(OnAdLoadedEvent, nameof(OnAdLoadedEvent));
        banner.OnAdFailedToLoad += (_, _) => Relay(OnAdFailedToLoadEvent, nameof(OnAdFailedToLoadEvent));
        banner.OnAdOpening += (_, _) => Relay(OnAdOpeningEvent, nameof(OnAdOpeningEvent));
        banner.OnAdClosed += (_, _) => Relay(OnAdClosedEvent, nameof(OnAdClosedEvent));
        banner.OnAdLeavingApplication += (_, _) => Relay(OnAdLeavingApplicationEvent, nameof(OnAdLeavingApplicationEvent));
        banner.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        if (bannerView is not { } banner) return;
        Destroy(banner);
        bannerView = null;
    }

    public void RequestAndLoadInterstitialAd()
    {
        Status("Requesting Interstitial Ad.");
        DestroyInterstitialAd();
        var interstitial = Made(Sdk.CreateInterstitialAd(Settings.InterstitialUnitId));
        interstitialAd = interstitial;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdFailedToShow += HandleOnAdFailedToShow;
        interstitial.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (AwaitingNextStep) return;
        if (interstitialAd is { } ad && ad.IsLoaded())
        {
            ShowThenNextStep(ad);
            return;
        }
        InterstitialNotReady();
        goNextScene();
    }

    /// What the member does before the next step when no interstitial is ready.
    protected virtual void InterstitialNotReady() { }

    public void HandleOnAdClosed(object? sender, EventArgs args) => OnFrameThread(() =>
    {
        Engine.Log.Info("HandleAdClosed event received");
        ShownAdEnded();
    });

    /// An interstitial that could not show still leads on, so the user is never left on the result.
    public void HandleOnAdFailedToShow(object? sender, AdErrorEventArgs args) => OnFrameThread(ShownAdEnded);

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is not { } interstitial) return;
        Destroy(interstitial);
        interstitialAd = null;
    }

    public void RequestAndLoadRewardedAd()
    {
        Status("Requesting Rewarded Ad.");
        if (rewardedAd is { } previous) Destroy(previous);
        var rewarded = Made(Sdk.CreateRewardedAd(Settings.RewardedUnitId));
        rewardedAd = rewarded;
        rewarded.OnAdLoaded += (_, _) => Relay(OnAdLoadedEvent, nameof(OnAdLoadedEvent));
        rewarded.OnAdFailedToLoad += (_, _) => Relay(OnAdFailedToLoadEvent, nameof(OnAdFailedToLoadEvent));
        rewarded.OnAdOpening += (_, _) => Relay(OnAdOpeningEvent, nameof(OnAdOpeningEvent));
        rewarded.OnAdFailedToShow += (_, _) => Relay(OnAdFailedToShowEvent, nameof(OnAdFailedToShowEvent));
        rewarded.OnAdClosed += (_, _) => Relay(OnAdClosedEvent, nameof(OnAdClosedEvent));
        rewarded.OnUserEarnedReward += (_, _) => Relay(OnUserEarnedRewardEvent, nameof(OnUserEarnedRewardEvent));
        RewardedAdCreated?.Invoke(rewarded);
        rewarded.LoadAd(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is { } rewarded) rewarded.Show();
        else Status("Rewarded ad is not ready yet.");
    }

    public AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice(AdRequest.TestDeviceSimulator)
        .AddTestDevice(SampleTestDevice)
        .AddKeyword(Settings.SampleKeyword)
        .TagForChildDirectedTreatment(false)
        .AddExtra("npa", npaValue.ToString(CultureInfo.InvariantCulture))
        .Build();

    /// The frame-rate meter. A frame that took no scaled time (a paused game) leaves the reading as it was.
    protected internal override void Update()
    {
        var meter = Need(fpsMeter, nameof(fpsMeter));
        meter.GameObject.SetActive(showFpsMeter);
        if (!showFpsMeter) return;
        var frameTime = Engine.Clock.DeltaTime;
        if (frameTime > 0) deltaTime += (frameTime - deltaTime) * 0.1f;
        if (deltaTime > 0) meter.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", 1f / deltaTime);
    }

    protected void Status(string line) => Need(statusText, nameof(statusText)).Value = line;

    private void Relay(EventList list, string name) => OnFrameThread(() => list.Invoke(this, name));
}
