using Rupawira.Ads;
using Rupawira.Engine;

namespace Rupawira.Platform.Ads;

/// Which kind of ad a request was for.
public enum AdKind { Banner, Interstitial, Rewarded }

/// A request the network received, as sent.
public sealed record RecordedAdRequest(AdKind Kind, string AdUnitId, AdRequest Request);

/// The desktop's ads SDK: an offline network of the app's own house ads. Nothing leaves the machine. Like a
/// real network it answers loads on a worker thread after a latency and raises its events there; the creatives
/// are drawn in the window with the engine's widgets. Every request is recorded.
public sealed class HouseAdNetwork : IMobileAds
{
    public const string NoFillMessage = "No fill.";

    private readonly object _gate = new();
    private readonly List<RecordedAdRequest> _requests = new();
    private readonly List<Task> _inFlight = new();
    private readonly List<HouseBanner> _banners = new();
    private readonly Random _fillDraw;
    private int _creativeTurn;
    private int _liveAds;
    private List<(TimeSpan Delay, Action Work)>? _held;
    private RequestConfiguration _configuration = new(TagForChildDirectedTreatment.Unspecified, Array.Empty<string>());

    public HouseAdNetwork(GameEngine engine, AdsMode mode, AdsSettings settings, string storePageUrl, int? seed = null)
    {
        Engine = engine;
        Mode = mode;
        Settings = settings;
        StorePageUrl = storePageUrl;
        _fillDraw = seed is { } s ? new Random(s) : new Random();
    }

    public GameEngine Engine { get; }
    public AdsMode Mode { get; }
    public AdsSettings Settings { get; }
    public string StorePageUrl { get; }
    public bool PauseOnBackground { get; private set; }
    public bool Initialized { get; private set; }

    public RequestConfiguration RequestConfiguration
    {
        get { lock (_gate) return _configuration; }
    }

    /// Every request received so far, oldest first.
    public IReadOnlyList<RecordedAdRequest> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        lock (_gate) _configuration = configuration;
    }

    public void Initialize(Action<InitializationStatus> onComplete) => OnWorker(TimeSpan.Zero, () =>
    {
        Initialized = true;
        onComplete(new InitializationStatus());
    });

    public void ExecuteInUpdate(Action action) => Engine.PostToMainThread(action);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, adUnitId, position);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new HouseInterstitial(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new HouseRewarded(this, adUnitId);

    /// Ads made and not destroyed yet.
    public int LiveAds => Volatile.Read(ref _liveAds);

    /// Holds back every answer asked for from now on until ReleaseAnswers (for tests: a network that answers
    /// late, at the moment the test chooses). Events of shows and clicks still come.
    public void HoldAnswers()
    {
        lock (_gate) _held ??= new();
    }

    public void ReleaseAnswers()
    {
        List<(TimeSpan Delay, Action Work)>? held;
        lock (_gate)
        {
            held = _held;
            _held = null;
        }
        foreach (var (delay, work) in held ?? new()) OnWorker(delay, work);
    }

    /// Blocks until every answer and event on its way has been raised (for tests and benchmarks), except the
    /// answers held back; a frame then runs what the handlers posted to the frame thread. The wait ends when they
    /// are raised; the timeout only catches a network that hangs (on a loaded machine a worker may wait seconds for
    /// a thread).
    public void WaitForAnswers(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromMinutes(2));
        while (true)
        {
            Task[] pending;
            lock (_gate)
            {
                _inFlight.RemoveAll(t => t.IsCompleted);
                pending = _inFlight.ToArray();
            }
            if (pending.Length == 0) return;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !Task.WaitAll(pending, left)) throw new TimeoutException("the ad network did not answer in time");
        }
    }

    // ---- for the ads ----

    /// The record keeps the latest requests only: every menu visit asks for a banner, and a long session
    /// must not grow with them.
    private const int MaxRecordedRequests = 1000;

    internal void Record(AdKind kind, string unitId, AdRequest request)
    {
        lock (_gate)
        {
            if (_requests.Count >= MaxRecordedRequests) _requests.RemoveRange(0, MaxRecordedRequests / 2);
            _requests.Add(new RecordedAdRequest(kind, unitId, request));
        }
    }

    /// How long a load takes, or null when the network never answers ("off").
    internal TimeSpan? LoadLatency => Mode switch
    {
        AdsMode.Off => null,
        AdsMode.Slow => Seconds(Settings.SlowLatencySeconds),
        _ => Seconds(Settings.LatencySeconds),
    };

    /// Whether this load fills: always in "slow", never in "fail", at the fill rate in "fill".
    internal bool DrawFill()
    {
        if (Mode == AdsMode.Fail) return false;
        if (Mode == AdsMode.Slow) return true;
        lock (_gate) return _fillDraw.NextDouble() < Math.Clamp(Settings.FillRate, 0, 1);
    }

    /// The house creative for the next ad, taking turns.
    internal HouseCreative NextCreative()
    {
        lock (_gate) return HouseCreative.All[_creativeTurn++ % HouseCreative.All.Count];
    }

    /// Runs the work on a worker thread after a delay, the way a network's answers and events arrive.
    internal void OnWorker(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            if (_held is { } held)
            {
                held.Add((delay, work));
                return;
            }
        }
        var task = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            try { work(); }
            catch (Exception e) { Engine.Log.Error($"ad network: {e.GetType().Name} in an ad event: {e.Message}"); }
        });
        Track(task);
    }

    /// Runs the work on a worker thread once the previous work of the same ad is done.
    internal Task OnWorkerAfter(Task previous, Action work)
    {
        var task = previous.ContinueWith(_ =>
        {
            try { work(); }
            catch (Exception e) { Engine.Log.Error($"ad network: {e.GetType().Name} in an ad event: {e.Message}"); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        Track(task);
        return task;
    }

    private void Track(Task task)
    {
        lock (_gate)
        {
            _inFlight.RemoveAll(t => t.IsCompleted); // answered ones need no keeping
            _inFlight.Add(task);
        }
    }

    internal void AddBanner(HouseBanner banner)
    {
        lock (_gate)
        {
            _banners.RemoveAll(b => !ReferenceEquals(b.Scene, Engine.ActiveScene)); // their scene has gone
            _banners.Add(banner);
        }
    }

    internal void RemoveBanner(HouseBanner banner)
    {
        lock (_gate) _banners.Remove(banner);
    }

    /// Gives the edge of the scene to the first banner made for it that wants to be seen; the others wait off screen.
    internal void RefreshEdge(Scene? scene, AdPosition edge)
    {
        HouseBanner[] sameEdge;
        lock (_gate) sameEdge = _banners.Where(b => ReferenceEquals(b.Scene, scene) && b.Position == edge).ToArray();
        var holder = sameEdge.FirstOrDefault(b => b.WantsEdge);
        foreach (var banner in sameEdge) banner.SetOnScreen(ReferenceEquals(banner, holder));
    }

    internal void Made() => Interlocked.Increment(ref _liveAds);

    internal void Destroyed() => Interlocked.Decrement(ref _liveAds);

    /// A creative was clicked: the store page opens and the app is about to be left.
    internal void OpenStorePage() => Engine.OpenUrl(StorePageUrl);

    private static TimeSpan Seconds(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? TimeSpan.FromSeconds(Math.Min(seconds, 600)) : TimeSpan.Zero;
}
