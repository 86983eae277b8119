using System.Globalization;
using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Ads;

/// What the four ad controllers share: the ads layer and the ad settings; ad events turned into effects on
/// the frame thread that are dropped once the controller is gone; the step after a shown interstitial, run
/// exactly once however the ad ended; and destroying every ad it made when its scene unloads.
public abstract class AdControllerBase : Component
{
    private readonly List<IAd> _made = new();
    private volatile bool _gone;
    private IAd? _awaited;
    private IMobileAds? _sdk;

    protected IMobileAds Sdk => _sdk ?? throw new InvalidOperationException("there is no ads layer");

    protected AdsSettings Settings { get; private set; } = new();

    protected internal override void Awake()
    {
        _sdk = Engine.Services.Get<IMobileAds>();
        Settings = Engine.Services.Get<AppSettings>()?.Ads ?? new AdsSettings();
    }

    /// The step after an interstitial, or instead of it when none is ready.
    public abstract void goNextScene();

    /// Keeps an ad the controller made, so it is destroyed with the scene.
    protected T Made<T>(T ad) where T : IAd
    {
        _made.Add(ad);
        return ad;
    }

    /// Destroys an ad the controller made. A shown interstitial destroyed before it ended no longer holds
    /// the show presses back.
    protected void Destroy(IAd ad)
    {
        ad.Destroy();
        _made.Remove(ad);
        if (ReferenceEquals(ad, _awaited)) _awaited = null;
    }

    /// The consent answer as stored ("npa", 0 when never asked), as decimal text for a request's extra.
    protected string StoredConsent() => Engine.Prefs.GetInt(PrefKeys.Consent, 0).ToString(CultureInfo.InvariantCulture);

    /// Runs an ad event's effect on the frame thread during the next frame, unless the controller is gone by then.
    protected void OnFrameThread(Action effect)
    {
        if (_gone || _sdk is not { } sdk) return;
        sdk.ExecuteInUpdate(() => { if (!_gone) effect(); });
    }

    /// While a shown interstitial has not ended yet; another show press meanwhile does nothing.
    protected bool AwaitingNextStep => _awaited is not null;

    /// Shows a loaded interstitial; its close, or a failed show, then runs the next step.
    protected void ShowThenNextStep(IInterstitialAd ad)
    {
        _awaited = ad;
        ad.Show();
    }

    /// A shown interstitial has ended (closed or failed to show): the next step, once.
    protected void ShownAdEnded()
    {
        if (_awaited is null) return;
        _awaited = null;
        goNextScene();
    }

    protected internal override void OnDestroy()
    {
        _gone = true;
        foreach (var ad in _made) ad.Destroy();
        _made.Clear();
    }
}
