using BenchmarkDotNet.Attributes;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.TextFx;

namespace Rupawira.Bench;

/// The decoding text on a headless engine. Targets: one step of a 60-character text allocates no more than its
/// frame text and its scramble (the scramble goes into a reused buffer and finished steps are reused, so what is
/// left is the frame text and the engine's record of one timed routine); five reveals at once add under 20 µs
/// to a frame.
///
/// Read "bytes per step" as OneStep minus IdleFrame (the step's text object is inactive there, so no text layout
/// is counted), and "µs per frame" as FiveReveals minus IdleFrame.
[MemoryDiagnoser]
public class TextFxBench
{
    private const string Sixty = "PEMINDAIAN WAJAH SELESAI: KECOCOKAN TINGGI DENGAN ARTIS IDOLA";

    private GameEngine _idle = null!;
    private GameEngine _step = null!;
    private GameEngine _five = null!;
    private MatrixText _stepTitle = null!;
    private Action[] _fiveSteps = [];
    private Text[] _fiveTargets = [];

    /// A controller with a record only: the narration reads it, nothing else runs.
    private sealed class BenchController : GameControllerBase
    {
        protected override (int Min, int MaxExclusive) RupawiraScoreBounds => (70, 99);
    }

    [GlobalSetup]
    public void Setup()
    {
        _idle = Engine(scene => Title(scene, textActive: true));
        _step = Engine(scene => Title(scene, textActive: false));
        _stepTitle = _step.Find("judulApp")!.GetComponent<MatrixText>()!;
        _stepTitle.ORIGINAL_TEXT = Sixty;

        _five = Engine(FiveNarrators);
        var controller = _five.Find("GameControlGO")!.GetComponent<GameControllerBase>()!;
        controller.uraian = Sixty;
        var dialog = _five.Find("GameControlGO")!.GetComponent<MtTextDialog>()!;
        var jodoh = _five.Find("pnlHasilJodoh")!.GetComponent<MtTextJodoh>()!;
        var pemeran = _five.Find("pnlHasilPemeranFilm")!.GetComponent<MtTextPemeran>()!;
        var profesi = _five.Find("pnlHasilProfesi")!.GetComponent<MtTextProfesi>()!;
        var ftv = _five.Find("pnlHasilFtv")!.GetComponent<MtTextFtv>()!;
        _fiveSteps = [dialog.uraianHasil, jodoh.uraianHasilJodoh, pemeran.uraianHasilPemeran, profesi.uraianHasilProfesi, ftv.uraianHasilFtv];
        _fiveTargets = new[] { "hasilUraian", "hasilKomenArtis", "hasilUraianPemeran", "hasilUraianProfesi", "hasilUraianFtv" }
            .Select(n => _five.Find(n)!.GetComponent<Text>()!).ToArray();
        foreach (var step in _fiveSteps) step();
    }

    /// A frame of the title scene with no reveal running.
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _idle.Tick(HeadlessHost.Step);

    /// A frame in which one step of a 60-character reveal renders (restarted each time so one is always due).
    [Benchmark]
    public void OneStep()
    {
        _stepTitle.StartTypewriter();
        _step.Tick(HeadlessHost.Step);
    }

    /// A frame with five narration reveals of 60 characters running on five visible texts.
    [Benchmark]
    public void FiveReveals()
    {
        for (var i = 0; i < _fiveSteps.Length; i++)
            if (_fiveTargets[i].Value == Sixty) _fiveSteps[i](); // finished: start it again
        _five.Tick(HeadlessHost.Step);
    }

    private static GameEngine Engine(Action<Scene> build)
    {
        var engine = new GameEngine(new EngineOptions
        {
            Host = new HeadlessServices(),
            Scenes = new SceneCatalog().Add("bench", build),
        });
        engine.LoadSceneNow(0);
        engine.Tick(HeadlessHost.Step);
        return engine;
    }

    private static void Title(Scene scene, bool textActive)
    {
        var title = scene.CreateObject("judulApp");
        title.AddComponent<AudioSource>();
        title.AddComponent<MatrixText>();
        var text = scene.CreateObject("txtJudul");
        text.AddComponent<Text>().Font = FontKind.Mono;
        text.Rect.Size = new Vector2(1000, 200);
        text.SetActive(textActive);
    }

    private static void FiveNarrators(Scene scene)
    {
        scene.CreateObject("judulApp").AddComponent<AudioSource>();
        var controller = scene.CreateObject("GameControlGO");
        controller.AddComponent<BenchController>();
        controller.AddComponent<MtTextDialog>();
        scene.CreateObject("pnlHasilJodoh").AddComponent<MtTextJodoh>();
        scene.CreateObject("pnlHasilPemeranFilm").AddComponent<MtTextPemeran>();
        scene.CreateObject("pnlHasilProfesi").AddComponent<MtTextProfesi>();
        scene.CreateObject("pnlHasilFtv").AddComponent<MtTextFtv>();
        foreach (var name in new[] { "NamaUserScan", "hasilUraian", "hasilKomenArtis", "hasilUraianPemeran", "hasilUraianProfesi", "hasilUraianFtv" })
        {
            var go = scene.CreateObject(name);
            go.AddComponent<Text>().Font = FontKind.Mono;
            go.Rect.Size = new Vector2(1000, 200);
        }
    }
}
