using BenchmarkDotNet.Attributes;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.Scenes;

namespace Rupawira.Bench;

/// A whole quiz in the headless host: question choice, identity, scan, the result's narrated entrance, leaving,
/// and the question menu back again (about 45 s of game time, 60 frames a second). Target: under 50 ms
/// (measured about 8 ms and 3.3 MB allocated per quiz).
[MemoryDiagnoser]
public class QuizBench
{
    private HeadlessHost _host = null!;
    private GameControllerBase _controller = null!;
    private AudioSource _scanSound = null!;
    private int _question;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, Random = new SeededRandom(11), FirstScene = 2,
        }));
        _host.Frame();
        _host.Tap("btnMulai");
        _host.Wait(1f);
        _controller = GameControllerBase.On(_host.Require("GameControlGO"))!;
        _scanSound = _host.Require("pnlScan").GetComponent<AudioSource>()!;
    }

    [Benchmark]
    public void WholeQuiz()
    {
        _question = _question % 6 + 1;
        _host.Tap("btnPertanyaan" + _question);
        _host.Wait(7.5f);
        _host.Tap("inputNama");
        _host.Type("budi santoso");
        _host.Key(Key.Enter);
        _host.Tap(_question % 2 == 0 ? "toggle1" : "toggle2");
        _controller.statusFoto = true;
        var scans = _scanSound.PlayCount;
        _host.Tap("btnLanjut");
        _host.WaitUntil(() => _scanSound.PlayCount > scans, 15f);
        _host.Wait(8f + 15f);
        _host.Tap(GameScenes.LeaveButtonOf(_question));
        _host.Wait(2.6f);
        _host.Engine.Log.Clear();
    }
}
