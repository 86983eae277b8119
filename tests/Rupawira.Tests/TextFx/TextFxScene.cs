using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.TextFx;

namespace Rupawira.Tests.TextFx;

/// A game controller of neither app variant, with a record the test fills in; it skips the controller's
/// scene start so the tiny scene below needs none of the quiz's panels.
internal sealed class TestController : GameControllerBase
{
    protected override (int Min, int MaxExclusive) RupawiraScoreBounds => (70, 99);

    protected internal override void Start() { }
}

/// A one-scene app holding what the decoding text and the narration look up: the title objects, the controller,
/// the panel sound sources and every target text, with the five narration components on their panels.
internal sealed class TextFxScene
{
    public static readonly string[] TargetTexts =
    {
        "NamaUserScan", "PertanyaanScan", "Pertanyaan", "textStatusScan",
        "TextJudulHasil", "hasilKomen", "hasilUraian", "txtAngkaPersen",
        "TextJudulJodoh", "hasilUserKomenArtis", "hasilKomenArtis", "txtAngkaPersenJodoh",
        "TextJudulPemeran", "hasilKomenPemeran", "hasilUraianPemeran", "txtAngkaPersenPemeran",
        "TextJudulProfesi", "hasilUraianProfesi",
        "TextJudulFtv", "hasilUraianFtv", "txtAngkaPersenFtv",
    };

    private TextFxScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public MatrixText Title => Get<MatrixText>("judulApp");
    public TestController Controller => Get<TestController>("GameControlGO");
    public MtTextDialog Dialog => Get<MtTextDialog>("GameControlGO");
    public NarrationQueue DialogQueue => Get<NarrationQueue>("GameControlGO");
    public MtTextJodoh Jodoh => Get<MtTextJodoh>("pnlHasilJodoh");
    public MtTextPemeran Pemeran => Get<MtTextPemeran>("pnlHasilPemeranFilm");
    public MtTextProfesi Profesi => Get<MtTextProfesi>("pnlHasilProfesi");
    public MtTextFtv Ftv => Get<MtTextFtv>("pnlHasilFtv");
    public AudioSource TypingSound => Get<AudioSource>("judulApp");

    /// The scene built and loaded; its components start at the first frame, so a test can set their scene
    /// fields (and the stored preferences) before calling <see cref="HeadlessHost.Frame"/>.
    public static TextFxScene Load(PreferenceStore? prefs = null)
    {
        var catalog = new SceneCatalog().Add("textfx", Build);
        var host = new HeadlessHost(services => new GameEngine(new EngineOptions { Host = services, Scenes = catalog, Prefs = prefs, PersistentDataPath = TestFolders.New(), TemporaryCachePath = TestFolders.New("cache") }));
        host.Engine.LoadSceneNow(0);
        return new TextFxScene(host);
    }

    private static void Build(Scene scene)
    {
        var clip = new AudioClip("beep", 100, new float[100]); // one second
        GameObject WithSound(string name)
        {
            var go = scene.CreateObject(name);
            go.AddComponent<AudioSource>().Clip = clip;
            return go;
        }

        WithSound("judulApp").AddComponent<MatrixText>();
        scene.CreateObject("txtJudul").AddComponent<Text>().Value = "before start";

        var controllerGO = scene.CreateObject("GameControlGO");
        var controller = controllerGO.AddComponent<TestController>();
        controllerGO.AddComponent<MtTextDialog>();
        controllerGO.AddComponent<NarrationQueue>();
        WithSound("pnlScan");
        WithSound("pnlIdentitas");
        scene.CreateObject("pnlHasilJodoh").AddComponent<MtTextJodoh>();
        scene.CreateObject("pnlHasilPemeranFilm").AddComponent<MtTextPemeran>();
        scene.CreateObject("pnlHasilProfesi").AddComponent<MtTextProfesi>();
        scene.CreateObject("pnlHasilFtv").AddComponent<MtTextFtv>();

        foreach (var name in TargetTexts) scene.CreateObject(name).AddComponent<Text>().Value = "before start";
        controller.imgJawaban = scene.CreateObject("imgJawaban");
        controller.imgJawaban.AddComponent<Image>();
    }

    public T Get<T>(string objectName) where T : class =>
        Host.Require(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    public Text TextOn(string objectName) => Get<Text>(objectName);

    /// Runs frames and returns every frame text the reveal drew on the object (each step sets a new string).
    public List<string> Record(string objectName, int frames)
    {
        var text = TextOn(objectName);
        var seen = new List<string>();
        var last = text.Value;
        for (var i = 0; i < frames; i++)
        {
            Host.Frame();
            if (ReferenceEquals(text.Value, last)) continue;
            last = text.Value;
            seen.Add(last);
        }
        return seen;
    }

    /// Marks the object's text so that the next drawn frame, even an empty one, is seen as new.
    public void Mark(string objectName) => TextOn(objectName).Value = new string('#', 1);

    /// Enough frames for a reveal of that many characters to finish (a step takes the wait plus one frame).
    public static int FramesFor(int length, int timeOut = 1) => (length + 2) * Math.Max(1, timeOut) * 6 + 10;
}
