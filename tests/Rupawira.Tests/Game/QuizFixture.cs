using System.Text.RegularExpressions;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.Platform;
using Rupawira.Platform.Share;
using Rupawira.Scenes;

namespace Rupawira.Tests.Game;

/// One of the two game scenes in a headless host, driven as a user does: tap, type, wait in game time.
internal sealed partial class Quiz
{
    public const int TesRupawira = 2; // gameControl
    public const int Rupawira = 3;    // GameControl

    private Quiz(HeadlessHost host, ScriptedRandom random)
    {
        Host = host;
        Random = random;
    }

    public HeadlessHost Host { get; }
    public ScriptedRandom Random { get; }
    public GameEngine Engine => Host.Engine;
    public GameControllerBase Controller => GameControllerBase.On(Host.Require("GameControlGO"))!;

    /// Loads a game scene and runs its first frame; "music" is stored first when given. The machine has a test
    /// camera whose frames follow the game's clock.
    public static Quiz Open(int scene, int? music = null, params int[] draws) => Open(scene, music, AdsMode.Off, new AppSettings(), draws);

    /// As Open, with the ad network answering as told.
    public static Quiz Open(int scene, int? music, AdsMode ads, AppSettings settings, params int[] draws) =>
        Open(scene, music, ads, settings, cameras: null, draws);

    /// As Open, on a machine with these cameras (none: an empty camera system).
    public static Quiz OpenWithCameras(int scene, ICameraSystem cameras, params int[] draws) =>
        Open(scene, null, AdsMode.Off, new AppSettings(), cameras, draws);

    private static Quiz Open(int scene, int? music, AdsMode ads, AppSettings settings, ICameraSystem? cameras, int[] draws)
    {
        var log = new EngineLog();
        var prefs = PreferenceStore.InMemory(log);
        if (music is { } m) prefs.SetInt("music", m);
        var random = new ScriptedRandom(draws);
        GameEngine? engine = null;
        var camera = cameras ?? CameraOnGameClock(() => engine);
        var host = new HeadlessHost(services => engine = RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = log, Prefs = prefs, Random = random, Cameras = camera, FirstScene = scene, Ads = ads, Settings = settings,
            PersistentDataPath = TestFolders.New(), TemporaryCachePath = TestFolders.New("cache"),
        }));
        host.Frame();
        return new Quiz(host, random);
    }

    /// Loads a game scene whose data and cache folders are under dataDir, with the share sheet's targets and clock.
    public static Quiz OpenSharing(int scene, string dataDir, IShareTargets targets, Func<DateTime> localTime, params int[] draws)
    {
        var log = new EngineLog();
        var random = new ScriptedRandom(draws);
        GameEngine? engine = null;
        var camera = CameraOnGameClock(() => engine);
        var host = new HeadlessHost(services => engine = RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = log, Random = random, Cameras = camera, FirstScene = scene, ShareTargets = targets, LocalTime = localTime,
            PersistentDataPath = Path.Combine(dataDir, "data"), TemporaryCachePath = Path.Combine(dataDir, "cache"),
        }));
        host.Frame();
        return new Quiz(host, random);
    }

    // A test camera whose frames follow the game's clock, so the shutter always finds a picture.
    private static SyntheticFaceCamera CameraOnGameClock(Func<GameEngine?> engine) => new(_ => { }, new TestCameraOptions
    {
        Clock = () => TimeSpan.FromSeconds(engine()?.Clock.UnscaledTimeAsDouble ?? 0),
    });

    /// MULAI: the start menu leaves and the question menu comes in.
    public Quiz StartMenu()
    {
        Host.Tap("btnMulai");
        Host.Wait(1f);
        return this;
    }

    /// Taps a question button and waits for the identity panel.
    public Quiz Choose(int questionId)
    {
        Host.Tap("btnPertanyaan" + questionId);
        Host.Wait(7.5f);
        return this;
    }

    /// Types the name, taps a gender toggle and takes a photo with the camera.
    public Quiz Identity(string name, bool male)
    {
        Host.Tap("inputNama");
        Host.Type(name);
        Host.Key(Key.Enter);
        Host.Tap(male ? "toggle1" : "toggle2");
        return TakePhoto();
    }

    /// KAMERA, a moment for the picture to come, the shutter, and the camera panel's way out.
    public Quiz TakePhoto()
    {
        Host.Tap("btnKamera");
        Host.Wait(1f);
        Host.Tap("btnJepret");
        Host.Wait(1f);
        return this;
    }

    /// LANJUT, then the scan panel, the scan and the result panel's whole entrance with every line settled.
    public Quiz ScanAndReveal()
    {
        Host.Tap("btnLanjut");
        var scan = Host.Require("pnlScan").GetComponent<Animator>()!;
        Assert.True(Host.WaitUntil(() => scan.LastTrigger == "proses", 15f), "the scan did not start");
        // The result comes in 8 s after the scan starts; its longest line stands some 6 s later at 60 fps.
        Host.Wait(8f + 8f);
        return this;
    }

    public Quiz Leave(int questionId)
    {
        Host.Tap(GameScenes.LeaveButtonOf(questionId));
        Host.Wait(2.6f);
        return this;
    }

    public string Text(string name) => Host.TextOf(name);

    public int PlayCount(string objectName) => Host.Require(objectName).GetComponent<AudioSource>()!.PlayCount;

    public int Count(string logLine) => Host.Log.Count(l => l == logLine);

    /// Failures the engine caught: "<Exception> in <Component>.<what> on '<object>'".
    public IReadOnlyList<string> Failures => Host.Log.Where(l => FailurePattern().IsMatch(l) || l.Contains("failed", StringComparison.Ordinal)).ToArray();

    [GeneratedRegex(@"^\w+Exception in \w+\.\w+ on '")]
    private static partial Regex FailurePattern();

    public static string ResultPanelOf(int questionId) => questionId switch
    {
        1 => "pnlHasil",
        2 => "pnlHasilJodoh",
        3 or 4 => "pnlHasilPemeranFilm",
        5 => "pnlHasilProfesi",
        6 => "pnlHasilFtv",
        _ => throw new ArgumentOutOfRangeException(nameof(questionId)),
    };

    /// The answer and user-name texts of each question's panel.
    public static (string Answer, string User) NameTextsOf(int questionId) => questionId switch
    {
        1 => ("TextNamaJawaban", "TextNamaUser"),
        2 => ("textNamaKomentarArtis", "TextNamaUserKomentarArtis"),
        3 or 4 => ("textNamaJawabanPemeran", "textNamaUserPemeran"),
        5 => ("textNamaJawabanProfesi", "textNamaUserProfesi"),
        6 => ("textNamaJawabanFtv", "textNamaUserFtv"),
        _ => throw new ArgumentOutOfRangeException(nameof(questionId)),
    };
}
