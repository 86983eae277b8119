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
    }

    [Benchmark]
    public void WholeQuiz()
    {
        _question = _question % 6 + 1;
        QuizRoad.Play(_host, _question);
    }
}

/// One whole quiz through the real buttons, from the question menu back to it.
public static class QuizRoad
{
    public static void Play(HeadlessHost host, int question)
    {
        var controller = GameControllerBase.On(host.Require("GameControlGO"))!;
        var scanSound = host.Require("pnlScan").GetComponent<AudioSource>()!;
        ChooseAndName(host, question);
        controller.statusFoto = true;
        var scans = scanSound.PlayCount;
        host.Tap("btnLanjut");
        host.WaitUntil(() => scanSound.PlayCount > scans, 15f);
        host.Wait(8f + 15f);
        host.Tap(GameScenes.LeaveButtonOf(question));
        host.Wait(2.6f);
        host.Engine.Log.Clear();
    }

    /// Chooses the question, waits for the identity panel, types the name and picks a gender.
    public static void ChooseAndName(HeadlessHost host, int question)
    {
        host.Tap("btnPertanyaan" + question);
        host.Wait(7.5f);
        host.Tap("inputNama");
        host.Type("budi santoso");
        host.Key(Key.Enter);
        host.Tap(question % 2 == 0 ? "toggle1" : "toggle2");
    }
}
