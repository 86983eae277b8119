using System.Globalization;
using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Game;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Shell;

/// The way into the prank panel. The first opening of a run asks for a rewarded ad and opens the panel once its
/// reward is earned; an ad that is off, fails, does not come or is closed early never keeps the panel shut: it
/// opens anyway, with one log line saying why. On the menu the ad is the one "Tonton iklan" offers, and that
/// button's reward opens the panel too; a quiz scene has no offer, so the gate asks its ad controller itself.
public sealed class PrankGate : Component
{
    /// How long a quiz scene's first opening waits for the rewarded ad to come on screen.
    public const float AdWaitSeconds = 6f;

    public PrankPanel? panel;

    private RewardedAdOffer? _offer;
    private GoogleAdMobControllerBase? _ads;
    private bool _askingOffer;
    private IRewardedAd? _waitingFor;
    private bool _adOnScreen;
    private float _waitLeft;
    private string? _statusBefore;
    private volatile bool _gone;

    private PrankMode Prank => Engine.Services.Get<PrankMode>() ?? throw new InvalidOperationException("there is no prank mode");

    private bool Asking => _askingOffer || _waitingFor is not null;

    protected internal override void Start()
    {
        _offer = Engine.ComponentsOf<RewardedAdOffer>().FirstOrDefault();
        if (_offer is not null)
        {
            _offer.RewardEarned += RewardEarned;
            _offer.NoReward += why => { if (_askingOffer) OpenWithoutAd(why); };
            return;
        }
        _ads = Engine.ComponentsOf<GoogleAdMobControllerBase>().FirstOrDefault();
        _ads?.OnUserEarnedRewardEvent.AddListener(() => { if (_waitingFor is not null) RewardEarned(); });
    }

    /// The hidden gesture's call.
    public void Open()
    {
        if (panel is null || panel.IsShown || Asking) return;
        var prank = Prank;
        if (prank.FirstOpeningDone)
        {
            panel.Open();
            return;
        }
        prank.FirstOpeningDone = true;
        if (_offer is { } offer)
        {
            // The offer answers every press: the reward, or why none came.
            _askingOffer = true;
            offer.Watch();
            return;
        }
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
        AskController(ads);
    }

    // A show before the ad has loaded fails at once, so the ad is shown once it has loaded.
    private void AskController(GoogleAdMobControllerBase ads)
    {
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
        ad.OnAdFailedToLoad += (_, _) => OnFrame(ad, () => OpenWithoutAd("the rewarded ad failed to load"));
        ad.OnAdFailedToShow += (_, _) => OnFrame(ad, () => OpenWithoutAd("the rewarded ad could not be shown"));
        ad.OnAdClosed += (_, _) => OnFrame(ad, () => OpenWithoutAd("the rewarded ad was closed before its reward"));
    }

    protected internal override void Update()
    {
        if (_waitingFor is null || _adOnScreen) return;
        _waitLeft -= Engine.Clock.UnscaledDeltaTime;
        if (_waitLeft <= 0)
            OpenWithoutAd(string.Create(CultureInfo.InvariantCulture, $"the rewarded ad did not come within {AdWaitSeconds:0.#} s"));
    }

    /// A rewarded ad's reward: the gate's own, or on the menu the one "Tonton iklan" asked for.
    private void RewardEarned()
    {
        EndAsking();
        Prank.FirstOpeningDone = true;
        if (panel is { IsShown: false }) panel.Open();
    }

    private void OpenWithoutAd(string why)
    {
        EndAsking();
        Engine.Log.Info("prank panel opens without the rewarded ad: " + why);
        panel?.Open();
    }

    private void EndAsking()
    {
        _askingOffer = false;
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
/// hold shorter than half a second, shows nothing; a longer hold shows a thin ring at the finger that fills up
/// until the panel opens. After "Pasang" a small "Siap" stands just under the title for a second.
public sealed class PrankHold : Component, IPointerTarget, IKeyTarget, IDrawable
{
    public const float HoldSeconds = 2f;
    /// A press shorter than this shows no ring, so a tap gives nothing away.
    public const float RingAfterSeconds = 0.5f;
    public const float ReadySeconds = 1f;
    public const string ReadyText = "Siap";

    private const float RingRadius = 46;
    private const int RingSegments = 48;

    public PrankGate? gate;

    private bool _wasPressed;
    private bool _fired;
    private double _held;
    private Vector2 _point;
    private bool _readyWaiting;
    private float _readyLeft;

    public bool Interactable => true;

    public void OnClick() { }

    protected internal override void Update()
    {
        // "Siap" waits for the panel to have gone, so it is seen.
        if (_readyWaiting && gate?.panel is not { IsShown: true })
        {
            _readyWaiting = false;
            _readyLeft = ReadySeconds;
        }
        else if (_readyLeft > 0) _readyLeft -= Engine.Clock.UnscaledDeltaTime;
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
            _point = Engine.Events.PointerPosition;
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

    /// The prank is armed: "Siap" under the title, for a second once the panel has gone.
    public void ShowReady() => _readyWaiting = true;

    /// Whether "Siap" is shown now.
    public bool ReadyShown => _readyLeft > 0;

    /// How far the ring has filled (0 to 1), or null while it is not shown.
    public float? RingFill => _wasPressed && !_fired && _held >= RingAfterSeconds - Clock.Tolerance
        ? (float)Math.Clamp((_held - RingAfterSeconds) / (HoldSeconds - RingAfterSeconds), 0, 1)
        : null;

    public void Draw(DrawList list, float alpha)
    {
        var scale = GameObject.Rect.WorldScale;
        if (RingFill is { } fill)
        {
            // A faint track and, over it, the part filled so far, clockwise from the top.
            Arc(list, 1, 3 * scale, Color.White.WithAlpha(0.25f * alpha));
            Arc(list, fill, 6 * scale, Color.White.WithAlpha(0.9f * alpha));
        }
        if (_readyLeft > 0)
        {
            // Just under the title, in the gap before what follows it, so it covers nothing.
            var size = 30 * scale;
            var width = Engine.Host.MeasureText(ReadyText, size, FontKind.SansBold);
            var title = GameObject.Rect.WorldRect;
            var fade = Math.Min(1, _readyLeft / 0.25f); // fades out over its last quarter second
            list.AddText(new RectF(title.Center.X - width / 2, title.Bottom + 4 * scale, width, size), ReadyText, size, FontKind.SansBold,
                new Color(0.75f, 1f, 0.4f, 0.85f * fade * alpha));
        }
    }

    private void Arc(DrawList list, float fill, float width, Color color)
    {
        var segments = (int)MathF.Ceiling(RingSegments * fill);
        var radius = RingRadius * GameObject.Rect.WorldScale;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * Math.Min(fill, i / (float)RingSegments) - MathF.PI / 2;
            var a1 = MathF.Tau * Math.Min(fill, (i + 1) / (float)RingSegments) - MathF.PI / 2;
            list.AddLine(_point + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, _point + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, width, color);
        }
    }
}
