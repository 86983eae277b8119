namespace Rupawira.Platform;

// The ads layer, shaped like a mobile ads SDK: a global request configuration, initialisation with a
// completion callback, a main-thread executor, a request builder, and banner, interstitial and rewarded ads.
// Ad events may arrive on any thread; what they change in the app belongs on the frame thread.

public enum AdPosition { Top, Bottom }

/// Banner sizes; a smart banner spans the full screen width and the network chooses its height.
public enum AdSize { SmartBanner }

public enum TagForChildDirectedTreatment { Unspecified, False, True }

/// Settings that apply to every request of the app.
public sealed record RequestConfiguration(TagForChildDirectedTreatment TagForChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds)
{
    public sealed class Builder
    {
        private TagForChildDirectedTreatment _tag = TagForChildDirectedTreatment.Unspecified;
        private readonly List<string> _testDevices = new();

        public Builder SetTagForChildDirectedTreatment(TagForChildDirectedTreatment tag) { _tag = tag; return this; }

        public Builder SetTestDeviceIds(IEnumerable<string> ids) { _testDevices.Clear(); _testDevices.AddRange(ids); return this; }

        public RequestConfiguration Build() => new(_tag, _testDevices.ToArray());
    }
}

/// One ad request: what is sent with a load.
public sealed class AdRequest
{
    /// The test device id that stands for any simulator.
    public const string TestDeviceSimulator = "SIMULATOR";

    private AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, bool? tagForChildDirectedTreatment,
        IReadOnlyDictionary<string, string> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        TagForChildDirectedTreatment = tagForChildDirectedTreatment;
        Extras = extras;
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    /// Null when the request does not set the tag.
    public bool? TagForChildDirectedTreatment { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// Whether the request asks for non-personalised ads (the extra "npa" = "1").
    public bool NonPersonalized => Extras.TryGetValue("npa", out var npa) && npa == "1";

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();
        private readonly List<string> _keywords = new();
        private readonly Dictionary<string, string> _extras = new();
        private bool? _childDirected;

        public Builder AddTestDevice(string deviceId) { _testDevices.Add(deviceId); return this; }

        public Builder AddKeyword(string keyword) { _keywords.Add(keyword); return this; }

        public Builder TagForChildDirectedTreatment(bool value) { _childDirected = value; return this; }

        /// An extra without a key means nothing to a network, so it is left out of the request.
        public Builder AddExtra(string key, string value)
        {
            if (!string.IsNullOrEmpty(key)) _extras[key] = value ?? "";
            return this;
        }

        public AdRequest Build() => new(_testDevices.ToArray(), _keywords.ToArray(), _childDirected, new Dictionary<string, string>(_extras));
    }
}

/// What the network says when a load or a show fails.
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// The reward of a rewarded ad.
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

/// The outcome of the SDK's initialisation (nothing the app reads).
public sealed class InitializationStatus;

/// What every ad has: a load with its answer, opening and closing, and Destroy, which takes it off the screen,
/// drops its handlers and stops its events.
public interface IAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);
    void Destroy();
}

public interface IBannerView : IAd
{
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    AdPosition Position { get; }
    void Show();
    void Hide();
}

/// An ad over the whole screen, shown on request. One is on screen at a time: a show while another is up, or
/// before the ad has loaded, fails to show at once.
public interface IFullScreenAd : IAd
{
    /// Raised when Show cannot put the ad on screen; nothing else follows.
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    bool IsLoaded();
    void Show();
}

public interface IInterstitialAd : IFullScreenAd
{
    event EventHandler<EventArgs>? OnAdLeavingApplication;
}

/// Grants a reward once watched.
public interface IRewardedAd : IFullScreenAd
{
    event EventHandler<Reward>? OnUserEarnedReward;
}

/// The SDK itself: global configuration, initialisation, the main-thread executor and the ad factories.
public interface IMobileAds
{
    void SetiOSAppPauseOnBackground(bool pause);
    void SetRequestConfiguration(RequestConfiguration configuration);
    RequestConfiguration RequestConfiguration { get; }
    /// Initialises the SDK; the callback may run on another thread.
    void Initialize(Action<InitializationStatus> onComplete);
    /// Runs the action on the frame thread during the next frame.
    void ExecuteInUpdate(Action action);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitialAd(string adUnitId);
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// How the offline network answers: every load fills, fails, fills after a long wait, or nothing is shown at all.
public enum AdsMode { Fill, Fail, Slow, Off }

public static class AdsModes
{
    public static bool TryParse(string? text, out AdsMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdsMode.Fill; return true;
            case "fail": mode = AdsMode.Fail; return true;
            case "slow": mode = AdsMode.Slow; return true;
            case "off": mode = AdsMode.Off; return true;
            default: mode = AdsMode.Off; return false;
        }
    }
}
