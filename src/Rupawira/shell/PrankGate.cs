using System.Globalization;
using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Game;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Shell;

/// The way into the prank panel. The first opening of a run asks for the scene's rewarded ad and opens the panel
/// once its reward is earned; an ad that is off, fails, does not come or is closed early never keeps the panel
/// shut: it opens anyway, with one log line saying why. The reward of any rewarded ad of the scene ("Tonton
/// iklan") opens it too.
public sealed class PrankGate : Component
{
    /// How long the first opening waits for the rewarded ad to come on screen.
    public const float AdWaitSeconds = 6f;

    public PrankPanel? panel;

    private GoogleAdMobControllerBase? _ads;
    private IRewardedAd? _waitingFor;
    private bool _adOnScreen;
    private float _waitLeft;
    private string? _statusBefore;
    private volatile bool _gone;

    private PrankMode Prank => Engine.Services.Get<PrankMode>() ?? throw new InvalidOperationException("there is no prank mode");

    protected internal override void Start()
    {
        _ads = Engine.ComponentsOf<GoogleAdMobControllerBase>().FirstOrDefault();
        _ads?.OnUserEarnedRewardEvent.AddListener(RewardEarned);
    }

    /// The hidden gesture's call.
    public void Open()
    {
        if (panel is null || panel.IsShown || _waitingFor is not null) return;
        var prank = Prank;
        if (prank.FirstOpeningDone)
        {
            panel.Open();
            return;
        }
        prank.FirstOpeningDone = true;
        if (Engine.Services.Get<IMobileAds>() is null or HouseAdNetwork { Mode: AdsMode.Off })
        {
            OpenWithoutAd("ads are off");
            return;
        }
        if (_ads is not { } ads)
        {
            OpenWithoutAd("this scene has no rewarded ad");
            return;
        }
        // The request writes its status line; the friend must not find it there later.
        _statusBefore = ads.statusText?.Value;
        ads.RequestAndLoadRewardedAd();
        if (ads.rewardedAd is not { } ad)
        {
            OpenWithoutAd("the rewarded ad could not be made");
            return;
        }
        _waitingFor = ad;
        _adOnScreen = false;
        _waitLeft = AdWaitSeconds;
        // The ad's events come on the network's thread; what they do happens on the frame thread.
        ad.OnAdLoaded += (_, _) => OnFrame(ad, ads.ShowRewardedAd);
        ad.OnAdOpening += (_, _) => OnFrame(ad, () => _adOnScreen = true);
        ad.OnAdFailedToLoad += (_, e) => OnFrame(ad, () => OpenWithoutAd("the rewarded ad did not load (" + e.Message + ")"));
        ad.OnAdFailedToShow += (_, e) => OnFrame(ad, () => OpenWithoutAd("the rewarded ad could not show (" + e.Message + ")"));
        ad.OnAdClosed += (_, _) => OnFrame(ad, () => OpenWithoutAd("the rewarded ad was closed before its reward"));
    }

    protected internal override void Update()
    {
        if (_waitingFor is null || _adOnScreen) return;
        _waitLeft -= Engine.Clock.UnscaledDeltaTime;
        if (_waitLeft <= 0)
            OpenWithoutAd(string.Create(CultureInfo.InvariantCulture, $"the rewarded ad did not come within {AdWaitSeconds:0.#} s"));
    }

    /// The reward of the scene's rewarded ad, whichever button asked for it.
    public void RewardEarned()
    {
        EndWaiting();
        Prank.FirstOpeningDone = true;
        if (panel is { IsShown: false }) panel.Open();
    }

    private void OpenWithoutAd(string why)
    {
        EndWaiting();
        Engine.Log.Info("prank panel opens without the rewarded ad: " + why);
        panel?.Open();
    }

    private void EndWaiting()
    {
        if (_waitingFor is null) return;
        _waitingFor = null;
        if (_statusBefore is not null && _ads?.statusText is { } status) status.Value = _statusBefore;
        _statusBefore = null;
    }

    // Only while this scene is up and the first opening still waits for that ad.
    private void OnFrame(IRewardedAd ad, Action effect) => Engine.PostToMainThread(() =>
    {
        if (!_gone && ReferenceEquals(_waitingFor, ad)) effect();
    });

    protected internal override void OnDestroy() => _gone = true;
}

/// Put on a title: holding it for two seconds, or Ctrl+P while it is shown, opens the prank panel. A tap, or a
/// shorter hold, does nothing, and nothing about it shows.
public sealed class PrankHold : Component, IPointerTarget, IKeyTarget
{
    public const float HoldSeconds = 2f;

    public PrankGate? gate;

    private bool _wasPressed;
    private bool _fired;
    private double _held;

    public bool Interactable => true;

    public void OnClick() { }

    protected internal override void Update()
    {
        if (!Engine.Events.IsPressed(GameObject))
        {
            _wasPressed = _fired = false;
            return;
        }
        // The press came some time within the frame that took it in: the hold counts from the frame after.
        if (!_wasPressed)
        {
            _wasPressed = true;
            _held = 0;
            return;
        }
        if (_fired) return;
        _held += Engine.Clock.UnscaledDeltaTime;
        if (_held < HoldSeconds - Clock.Tolerance) return;
        _fired = true;
        gate?.Open();
    }

    public bool OnKey(Key key, bool ctrl, bool shift)
    {
        if (key != Key.P || !ctrl || shift) return false;
        gate?.Open();
        return true;
    }
}
