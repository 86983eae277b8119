using BenchmarkDotNet.Attributes;
using Rupawira.Ads;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Platform.Ads;

namespace Rupawira.Bench;

/// The house-ad network in a headless engine with an otherwise empty scene. Targets: a shown banner adds under
/// 10 µs to a frame (FrameWithBanner against the FrameWithoutBanner baseline); an interstitial is on screen in
/// the frame of its show call (ShowInterstitialAndDrawOneFrame checks it and returns how many draw commands
/// the ad added). Measured on the shared 8-core machine: 30 ns without and 0.64 µs with a banner (0.61 µs for the
/// banner, nothing allocated); show and one frame 113 µs (76 µs on a quieter run before one view served one ad at a time).
[MemoryDiagnoser]
public class AdsBench
{
    private GameEngine _plain = null!, _withBanner = null!, _forInterstitial = null!;
    private HouseAdNetwork _network = null!;
    private IInterstitialAd _interstitial = null!;
    private int _commandsBefore;

    private static GameEngine EmptyScene()
    {
        var scenes = new SceneCatalog().Add("bench", scene => scene.CreateObject("Canvas").Rect.Size = new Vector2(Canvas.Width, Canvas.Height));
        var engine = new GameEngine(new EngineOptions { Host = new HeadlessServices(), Scenes = scenes });
        engine.LoadSceneNow(0);
        return engine;
    }

    private static HouseAdNetwork Network(GameEngine engine) =>
        new(engine, AdsMode.Fill, new AdsSettings { LatencySeconds = 0 }, "https://example.test/store");

    private static void Frames(GameEngine engine, int count)
    {
        for (var i = 0; i < count; i++) engine.Tick(HeadlessHost.Step);
    }

    [GlobalSetup]
    public void Setup()
    {
        _plain = EmptyScene();
        Frames(_plain, 10);

        _withBanner = EmptyScene();
        var bannerNetwork = Network(_withBanner);
        var banner = bannerNetwork.CreateBannerView("bench", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().AddExtra("npa", "1").Build());
        bannerNetwork.WaitForAnswers();
        Frames(_withBanner, 10); // loaded, drawn, its texts laid out
        if (_withBanner.ActiveScene!.Find(HouseAdViews.BannerName) is not { ActiveSelf: true })
            throw new InvalidOperationException("the banner is not shown");

        _forInterstitial = EmptyScene();
        _network = Network(_forInterstitial);
        Frames(_forInterstitial, 10);
    }

    [Benchmark(Baseline = true)]
    public int FrameWithoutBanner()
    {
        _plain.Tick(HeadlessHost.Step);
        return _plain.DrawList.Count;
    }

    [Benchmark]
    public int FrameWithBanner()
    {
        _withBanner.Tick(HeadlessHost.Step);
        return _withBanner.DrawList.Count;
    }

    [IterationSetup(Target = nameof(ShowInterstitialAndDrawOneFrame))]
    public void LoadInterstitial()
    {
        _interstitial?.Destroy();
        _interstitial = _network.CreateInterstitialAd("bench");
        _interstitial.LoadAd(new AdRequest.Builder().Build());
        _network.WaitForAnswers();
        _forInterstitial.Tick(HeadlessHost.Step);
        _commandsBefore = _forInterstitial.DrawList.Count;
    }

    [Benchmark]
    public int ShowInterstitialAndDrawOneFrame()
    {
        _interstitial.Show();
        _forInterstitial.Tick(HeadlessHost.Step);
        if (_forInterstitial.ActiveScene!.Find(HouseAdViews.FullScreenName) is not { ActiveSelf: true })
            throw new InvalidOperationException("the interstitial is not on screen one frame after its show call");
        return _forInterstitial.DrawList.Count - _commandsBefore;
    }
}
