using Rupawira.Engine;

namespace Rupawira.Platform.Ads;

/// What every house ad shares: its load (answered on a worker after the network's latency), its state, its
/// events, and Destroy, which takes it off the screen, drops its handlers and silences answers still on the way.
internal abstract class HouseAd : IAd
{
    protected enum State { New, Loading, Loaded, Failed, Shown, Closed, Destroyed }

    protected readonly object Gate = new();
    private int _generation;
    private State _state;

    protected HouseAd(HouseAdNetwork network, string adUnitId, AdKind kind)
    {
        Network = network;
        AdUnitId = adUnitId;
        Kind = kind;
        Scene = network.Engine.ActiveScene;
        network.Made();
    }

    protected HouseAdNetwork Network { get; }
    public string AdUnitId { get; }
    public AdKind Kind { get; }
    /// The scene the ad was made for; it is drawn only there.
    internal Scene? Scene { get; }
    protected AdRequest? Request { get; private set; }
    protected HouseCreative Creative { get; private set; } = HouseCreative.All[0];

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded()
    {
        lock (Gate) return _state == State.Loaded;
    }

    protected State CurrentState
    {
        get { lock (Gate) return _state; }
    }

    public void LoadAd(AdRequest request)
    {
        Network.Record(Kind, AdUnitId, request);
        int generation;
        lock (Gate)
        {
            if (_state is State.Destroyed) return;
            generation = ++_generation;
            _state = State.Loading;
            Request = request;
        }
        if (Network.LoadLatency is not { } latency) return; // "off": the network never answers
        Network.OnWorker(latency, () =>
        {
            var filled = Network.DrawFill();
            lock (Gate)
            {
                if (generation != _generation || _state != State.Loading) return;
                _state = filled ? State.Loaded : State.Failed;
                if (filled) Creative = Network.NextCreative();
                // Queued while the state changes, so the answer comes before any event of a show it allows.
                if (filled) Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
                else Raise(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(HouseAdNetwork.NoFillMessage)));
            }
            Network.ExecuteInUpdate(() => { if (!IsDestroyed) Answered(filled); });
        });
    }

    /// On the frame thread, once a load has been answered.
    protected virtual void Answered(bool filled) { }

    public void Destroy()
    {
        lock (Gate)
        {
            if (_state is State.Destroyed) return;
            _state = State.Destroyed;
            _generation++;
        }
        Network.Destroyed();
        DropHandlers();
        TakeOffScreen();
    }

    protected bool IsDestroyed => CurrentState is State.Destroyed;

    /// Moves the state from one value to another; false when it was not in the first.
    protected bool Move(State from, State to)
    {
        lock (Gate)
        {
            if (_state != from) return false;
            _state = to;
            return true;
        }
    }

    protected virtual void DropHandlers()
    {
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdFailedToShow = null;
        OnAdClosed = null;
        OnAdLeavingApplication = null;
    }

    /// Hides what the ad drew; on the frame thread.
    protected abstract void TakeOffScreen();

    // Events after a load are raised on a worker too, in the order they are asked for; none once destroyed.
    protected void RaiseOpening() => Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    protected void RaiseClosed() => Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    protected void RaiseLeavingApplication() => Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    protected void RaiseFailedToShow(string message) => Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message)));

    // One ad's events follow one another, as a network delivers them.
    private Task _lastEvent = Task.CompletedTask;

    protected void Raise(Action raise)
    {
        lock (Gate) _lastEvent = Network.OnWorkerAfter(_lastEvent, () => { if (!IsDestroyed) raise(); });
    }

    /// Whether the ad's scene is the one on screen.
    protected bool SceneIsShown => Scene is not null && ReferenceEquals(Scene, Network.Engine.ActiveScene);

    protected bool NonPersonalized => Request?.NonPersonalized ?? false;

    /// A click on the creative: the store page opens and the app is left.
    protected void Clicked()
    {
        Network.OpenStorePage();
        RaiseLeavingApplication();
    }
}

/// A strip across the canvas at the top or bottom. It shows itself once loaded unless hidden, and only while no
/// banner made before it holds the same edge of its scene: one banner per edge, the later ones wait unseen.
internal sealed class HouseBanner : HouseAd, IBannerView
{
    private BannerAdView? _view;
    private bool _visible = true;
    private bool _filled;

    public HouseBanner(HouseAdNetwork network, string adUnitId, AdPosition position) : base(network, adUnitId, AdKind.Banner)
    {
        Position = position;
        if (SceneIsShown) _view = HouseAdViews.Banner(Scene!, position, OnClick);
        network.AddBanner(this);
    }

    public AdPosition Position { get; }

    /// Whether it would be on screen if the edge were its own.
    internal bool WantsEdge => _view is not null && _visible && _filled && SceneIsShown;

    public void Show()
    {
        _visible = true;
        Network.RefreshEdge(Scene, Position);
    }

    public void Hide()
    {
        _visible = false;
        Network.RefreshEdge(Scene, Position);
    }

    protected override void Answered(bool filled)
    {
        if (!filled || _view is null) return;
        _view.Fill(Creative, NonPersonalized);
        _filled = true;
        Network.RefreshEdge(Scene, Position);
    }

    /// Puts the strip on screen or takes it off, as the network shares out the edge.
    internal void SetOnScreen(bool onScreen) => _view?.GameObject.SetActive(onScreen);

    private void OnClick()
    {
        // Opening the store page is the banner's "opening"; the user is back once the browser has it.
        RaiseOpening();
        Clicked();
        RaiseClosed();
    }

    protected override void TakeOffScreen()
    {
        _view?.GameObject.SetActive(false);
        _view = null;
        Network.RemoveBanner(this);
        Network.RefreshEdge(Scene, Position);
    }
}

/// What interstitial and rewarded ads share: the full-canvas creative with its countdown and close button.
/// The scene has one full-screen view and it serves one ad at a time: a show while another ad is on screen, or
/// before the ad has loaded, fails to show at once, and nothing shows later by itself. A close by any way
/// raises closed exactly once.
internal abstract class HouseFullScreenAd : HouseAd
{
    public const string AnotherAdShown = "Another ad is already on screen.";
    private FullScreenAdView? _view;

    protected HouseFullScreenAd(HouseAdNetwork network, string adUnitId, AdKind kind) : base(network, adUnitId, kind) { }

    /// Seconds before the close button appears.
    protected abstract float CountdownSeconds { get; }

    /// The full-canvas creative while the ad is on screen.
    public FullScreenAdView? View => _view;

    public void Show()
    {
        if (!Move(State.Loaded, State.Shown))
        {
            RaiseFailedToShow(NotShownReason());
            return;
        }
        if (!SceneIsShown)
        {
            Move(State.Shown, State.Closed);
            RaiseFailedToShow("The ad's scene is no longer shown.");
            return;
        }
        var view = HouseAdViews.FullScreen(Scene!);
        if (!view.TryPresent(this, Kind, Creative, NonPersonalized, CountdownSeconds, CountdownEnded, Close, Clicked))
        {
            Move(State.Shown, State.Loaded); // still loaded: it may show once the screen is free
            RaiseFailedToShow(AnotherAdShown);
            return;
        }
        _view = view;
        RaiseOpening();
    }

    private string NotShownReason() => CurrentState switch
    {
        State.Shown or State.Closed => "The ad has already been shown.",
        State.Destroyed => "The ad has been destroyed.",
        State.Failed => "The ad failed to load.",
        _ => "The ad is not ready yet.",
    };

    /// When the countdown has run out (the reward of a rewarded ad).
    protected virtual void CountdownEnded() { }

    private void Close()
    {
        if (!Move(State.Shown, State.Closed)) return;
        TakeOffScreen();
        RaiseClosed();
    }

    protected override void TakeOffScreen()
    {
        _view?.Dismiss(this);
        _view = null;
    }
}

internal sealed class HouseInterstitial : HouseFullScreenAd, IInterstitialAd
{
    public const float CloseAfterSeconds = 3f;

    public HouseInterstitial(HouseAdNetwork network, string adUnitId) : base(network, adUnitId, AdKind.Interstitial) { }

    protected override float CountdownSeconds => CloseAfterSeconds;
}

/// Counts down, grants its reward, then can be closed.
internal sealed class HouseRewarded : HouseFullScreenAd, IRewardedAd
{
    public const float RewardAfterSeconds = 5f;

    public HouseRewarded(HouseAdNetwork network, string adUnitId) : base(network, adUnitId, AdKind.Rewarded) { }

    public event EventHandler<Reward>? OnUserEarnedReward;

    protected override float CountdownSeconds => RewardAfterSeconds;

    protected override void CountdownEnded() => Raise(() => OnUserEarnedReward?.Invoke(this, new Reward("koin", 1)));

    protected override void DropHandlers()
    {
        base.DropHandlers();
        OnUserEarnedReward = null;
    }
}
