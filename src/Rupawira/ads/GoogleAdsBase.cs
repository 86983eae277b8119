using Rupawira.Platform;

namespace Rupawira.Ads;

/// The logging ad family: plain requests with test device ids and the stored consent answer, and one log line
/// for every ad event. The two members keep only their differences in their own files.
public abstract class GoogleAdsBase : AdControllerBase
{
    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;

    public void RequestBanner()
    {
        var banner = Made(Sdk.CreateBannerView(Settings.BannerUnitId, AdSize.SmartBanner, AdPosition.Bottom));
        bannerView = banner;
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleAdFailedToLoad;
        banner.OnAdOpening += HandleAdOpened;
        banner.OnAdClosed += HandleAdClosing;
        banner.OnAdClosed += HandleAdClosed;
        banner.OnAdLeavingApplication += HandleAdLeftApplication;
        banner.LoadAd(createAdRequest());
    }

    public void RequestInterstitial()
    {
        var ad = Made(Sdk.CreateInterstitialAd(Settings.InterstitialUnitId));
        interstitial = ad;
        ad.OnAdLoaded += HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        ad.OnAdOpening += HandleInterstitialOpened;
        ad.OnAdFailedToShow += HandleInterstitialFailedToShow;
        ad.OnAdClosed += HandleInterstitialClosing;
        ad.OnAdClosed += HandleInterstitialClosed;
        ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        ad.LoadAd(createAdRequest());
    }

    /// A plain request: the simulator and the two test devices, and the consent answer "npa" as stored, so
    /// that a user who declined is never shown a personalised ad by this family either.
    public AdRequest createAdRequest()
    {
        var builder = new AdRequest.Builder().AddTestDevice(AdRequest.TestDeviceSimulator);
        foreach (var device in Settings.TestDeviceIds) builder.AddTestDevice(device);
        return builder.AddExtra("npa", StoredConsent()).Build();
    }

    /// Shows the interstitial when it has loaded (the next step follows its close); false when it has not.
    protected bool ShowIfLoaded()
    {
        if (interstitial is not { } ad || !ad.IsLoaded()) return false;
        ShowThenNextStep(ad);
        return true;
    }

    // ---- banner events ----

    public void HandleAdLoaded(object? sender, EventArgs args) => Log("HandleAdLoaded event received.");

    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdOpened(object? sender, EventArgs args) => Log("HandleAdOpened event received");

    public void HandleAdClosing(object? sender, EventArgs args) => Log("HandleAdClosing event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log("HandleAdLeftApplication event received");

    // ---- interstitial events ----

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log("HandleInterstitialLoaded event received.");

    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log("HandleInterstitialOpened event received");

    public void HandleInterstitialClosing(object? sender, EventArgs args) => Log("HandleInterstitialClosing event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args) => OnFrameThread(() =>
    {
        Engine.Log.Info("HandleInterstitialClosed event received");
        ShownAdEnded();
    });

    /// An interstitial that could not show still leads on, so the user is never left waiting.
    public void HandleInterstitialFailedToShow(object? sender, AdErrorEventArgs args) => OnFrameThread(() =>
    {
        Engine.Log.Info("HandleInterstitialFailedToShow event received with message: " + args.Message);
        ShownAdEnded();
    });

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log("HandleInterstitialLeftApplication event received");

    private void Log(string line) => OnFrameThread(() => Engine.Log.Info(line));
}
