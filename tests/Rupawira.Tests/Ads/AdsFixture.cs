using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Tests.Ads;

/// The app headless with the house-ad network answering as told, and the reads the ad tests share.
internal static class AdsFixture
{
    public const int Menu = 1;
    public const int TesRupawira = 2;
    public const int Rupawira = 3;

    public const string StorePage = "https://example.test/store?id=tes.rupawira";

    /// Settings whose network answers at once (still on a worker).
    public static AppSettings Settings(double latencySeconds = 0, string storePage = StorePage, double fillRate = 1) => new()
    {
        StorePageUrl = storePage,
        Ads = new AdsSettings { LatencySeconds = latencySeconds, SlowLatencySeconds = 60, FillRate = fillRate },
    };

    /// The host with its first scene built, before its first frame.
    public static HeadlessHost Create(int scene, AdsMode mode, int? npa = null, AppSettings? settings = null)
    {
        var log = new EngineLog();
        var prefs = PreferenceStore.InMemory(log);
        if (npa is { } stored) prefs.SetInt("npa", stored);
        return new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = log, Prefs = prefs, Settings = settings ?? Settings(), FirstScene = scene, Ads = mode,
            PersistentDataPath = TestFolders.New(), TemporaryCachePath = TestFolders.New("cache"),
        }));
    }

    /// The host after its first frame, with every answer to the scene's first requests taken in (a slow
    /// network's answers are still on their way).
    public static HeadlessHost Open(int scene, AdsMode mode, int? npa = null, AppSettings? settings = null)
    {
        var host = Create(scene, mode, npa, settings);
        host.Frame();
        if (mode != AdsMode.Slow) host.Settle();
        return host;
    }

    public static HouseAdNetwork Network(this HeadlessHost host) => (HouseAdNetwork)host.Engine.Services.Get<IMobileAds>()!;

    /// Lets the network raise everything on its way, then runs the frames that carry out what the handlers
    /// posted (which may ask the network again).
    public static void Settle(this HeadlessHost host)
    {
        for (var round = 0; round < 3; round++)
        {
            host.Network().WaitForAnswers();
            host.Frame();
        }
    }

    public static T On<T>(this HeadlessHost host, string objectName) where T : Component =>
        host.Require(objectName).GetComponent<T>()!;

    public static RecordedAdRequest[] RequestsOf(this HeadlessHost host, AdKind kind) =>
        host.Network().Requests.Where(r => r.Kind == kind).ToArray();

    /// The banner strips on screen, in draw order.
    public static GameObject[] Banners(this HeadlessHost host)
    {
        var banners = new List<GameObject>();
        host.Scene!.VisitActive(go => { if (go.Name == HouseAdViews.BannerName) banners.Add(go); });
        return banners.ToArray();
    }

    public static int Count(this HeadlessHost host, string logLine) => host.Log.Count(l => l == logLine);

    /// Lines the engine wrote for failures it caught.
    public static string[] Failures(this HeadlessHost host) =>
        host.Log.Where(l => l.Contains("Exception in", StringComparison.Ordinal) || l.Contains("failed", StringComparison.Ordinal)).ToArray();
}
