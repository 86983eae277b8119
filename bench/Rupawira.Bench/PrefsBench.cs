using BenchmarkDotNet.Attributes;
using Rupawira.Engine;

namespace Rupawira.Bench;

/// What a preference change costs the frame with a large preference file (300 texts of 1 kB): the change is
/// kept in memory and handed to the writer; the disk is the writer's business. Target: well under 0.1 ms
/// (the frame budget is 16.7 ms; writing this file on the frame used to cost 260 ms).
[MemoryDiagnoser]
public class PrefsBench
{
    private string _dir = "";
    private PreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("rupawira-prefs-bench-").FullName;
        _store = PreferenceStore.Open(Path.Combine(_dir, "prefs.json"), new EngineLog());
        for (var k = 0; k < 300; k++) _store.SetString($"bulk{k}", new string('x', 1000));
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Flush();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void SetIntOnTheFrame() => _store.SetInt("music", ++_value & 1);
}
