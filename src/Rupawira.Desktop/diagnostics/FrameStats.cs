using System.Text.Json;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// Times of the frame thread, per scene, written as JSON when the app leaves (--frame-stats FILE): for the
/// engine's tick, the draw submission and the whole frame (its work, not the wait for the next one) the mean,
/// median, 99th percentile and maximum in milliseconds, and how many frames went over the 60 Hz budget,
/// in all and after the scene's first second (when it is still loading its pictures); and the same for the
/// whole run; the slowest frames over the budget after a scene's first second, each with its time in the run,
/// so a benchmark can tell which step of its road cost them; and the last frames of the run one by one, so that a
/// benchmark can read the frames of each thing it did (a press, a scene's start) whether or not they were slow.
public sealed class FrameStats
{
    public const double BudgetMs = 16.7;
    public const double SettleSeconds = 1.0;
    public const int SlowFramesKept = 100;
    /// About five minutes at 60 frames a second.
    public const int RecentFramesKept = 18000;

    private readonly record struct RecentFrame(double Second, float TickMs, float DrawMs, float FrameMs, sbyte Collected);
    private readonly RecentFrame[] _recent = new RecentFrame[RecentFramesKept];
    private DateTime _runStartAt;

    private readonly record struct SlowFrame(string Scene, double Second, DateTime At, double TickMs, double DrawMs, double FrameMs, int Collected);
    private readonly int[] _collections = new int[3];

    // The oldest generation the garbage collector collected since the last frame, or -1: a pause of the whole
    // process that the frame's times alone would lay at the door of whatever ran then.
    private sbyte Collected()
    {
        sbyte oldest = -1;
        for (var generation = 0; generation < _collections.Length; generation++)
        {
            var count = GC.CollectionCount(generation);
            if (count != _collections[generation]) oldest = (sbyte)generation;
            _collections[generation] = count;
        }
        return oldest;
    }
    private readonly List<SlowFrame> _slowFrames = new();
    private double? _runStartSeconds;

    private sealed class SceneTimes(string name)
    {
        public readonly string Name = name;
        public readonly List<float> Tick = new(4096);
        public readonly List<float> Draw = new(4096);
        public readonly List<float> Frame = new(4096);
        public int OverBudget;
        public int OverBudgetAfterSettling;

        public void Add(double tickMs, double drawMs, double frameMs, bool settled)
        {
            Tick.Add((float)tickMs);
            Draw.Add((float)drawMs);
            Frame.Add((float)frameMs);
            if (frameMs <= BudgetMs) return;
            OverBudget++;
            if (settled) OverBudgetAfterSettling++;
        }
    }

    private readonly List<SceneTimes> _scenes = new();
    // The whole run, every scene's frames together.
    private readonly SceneTimes _all = new("all scenes");
    private SceneTimes? _current;
    private Scene? _currentScene;
    private double _sceneStartSeconds;

    public int Frames { get; private set; }

    /// Records one frame of a scene; <paramref name="nowSeconds"/> is the real time at the frame's start. Scenes
    /// loaded again under the same name add to the same figures.
    public void Add(Scene? scene, double nowSeconds, double tickMs, double drawMs, double frameMs)
    {
        if (_current is null || !ReferenceEquals(scene, _currentScene))
        {
            var name = scene?.Name ?? "(none)";
            _currentScene = scene;
            _current = _scenes.Find(s => s.Name == name);
            if (_current is null) _scenes.Add(_current = new SceneTimes(name));
            _sceneStartSeconds = nowSeconds;
        }
        var settled = nowSeconds - _sceneStartSeconds >= SettleSeconds;
        if (_runStartSeconds is null)
        {
            _runStartSeconds = nowSeconds;
            _runStartAt = DateTime.Now - TimeSpan.FromMilliseconds(frameMs);
        }
        var collected = Collected();
        _recent[Frames % RecentFramesKept] = new RecentFrame(nowSeconds - _runStartSeconds.Value, (float)tickMs, (float)drawMs, (float)frameMs, collected);
        if (settled && frameMs > BudgetMs) KeepIfSlowest(new SlowFrame(_current.Name, nowSeconds - _runStartSeconds.Value, DateTime.Now, tickMs, drawMs, frameMs, collected));
        _current.Add(tickMs, drawMs, frameMs, settled);
        _all.Add(tickMs, drawMs, frameMs, settled);
        Frames++;
    }

    // The slowest frames of the run, at most SlowFramesKept; the quickest kept one gives way to a slower one.
    private void KeepIfSlowest(SlowFrame frame)
    {
        if (_slowFrames.Count < SlowFramesKept) { _slowFrames.Add(frame); return; }
        int quickest = 0;
        for (int i = 1; i < _slowFrames.Count; i++)
            if (_slowFrames[i].FrameMs < _slowFrames[quickest].FrameMs) quickest = i;
        if (frame.FrameMs > _slowFrames[quickest].FrameMs) _slowFrames[quickest] = frame;
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Frames);
            json.WriteNumber("budgetMs", BudgetMs);
            json.WriteStartObject("allScenes");
            WriteTimes(json, _all);
            json.WriteEndObject();
            json.WriteStartArray("scenes");
            foreach (var scene in _scenes)
            {
                json.WriteStartObject();
                json.WriteString("scene", scene.Name);
                WriteTimes(json, scene);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("slowFrames");
            foreach (var slow in _slowFrames.OrderBy(f => f.Second))
            {
                json.WriteStartObject();
                json.WriteString("scene", slow.Scene);
                json.WriteNumber("second", Round(slow.Second));
                // The log's clock and format, so that a slow frame can be found among the log's lines.
                json.WriteString("at", Stamp(slow.At));
                json.WriteNumber("tickMs", Round(slow.TickMs));
                json.WriteNumber("drawMs", Round(slow.DrawMs));
                json.WriteNumber("frameMs", Round(slow.FrameMs));
                json.WriteNumber("collected", slow.Collected);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // Each of the last frames as [its start in seconds from runStartAt, tick, draw, frame in ms, the oldest
            // generation the garbage collector collected during it or -1]; the first one kept is frame number
            // recentFramesFirst of the run (counting from 0).
            json.WriteString("runStartAt", Stamp(_runStartAt));
            var kept = Math.Min(Frames, RecentFramesKept);
            json.WriteNumber("recentFramesFirst", Frames - kept);
            json.WriteStartArray("recentFrames");
            for (var i = Frames - kept; i < Frames; i++)
            {
                var f = _recent[i % RecentFramesKept];
                json.WriteStartArray();
                json.WriteNumberValue(Math.Round(f.Second, 4));
                json.WriteNumberValue(Round(f.TickMs));
                json.WriteNumberValue(Round(f.DrawMs));
                json.WriteNumberValue(Round(f.FrameMs));
                json.WriteNumberValue(f.Collected);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteTimes(Utf8JsonWriter json, SceneTimes times)
    {
        json.WriteNumber("frames", times.Frame.Count);
        WriteSummary(json, "tickMs", times.Tick);
        WriteSummary(json, "drawMs", times.Draw);
        WriteSummary(json, "tickPlusDrawMs", Sum(times.Tick, times.Draw));
        WriteSummary(json, "frameMs", times.Frame);
        json.WriteNumber("framesOverBudget", times.OverBudget);
        json.WriteNumber("framesOverBudgetAfterFirstSecond", times.OverBudgetAfterSettling);
    }

    /// Writes the report; a failure is one log line.
    public void Save(string path, EngineLog log)
    {
        try
        {
            AtomicFile.Write(path, ToJson());
            log.Info($"frame report of {Frames} frames written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"frame report could not be written to {path}: {e.Message}");
        }
    }

    private static List<float> Sum(List<float> a, List<float> b)
    {
        var sum = new List<float>(a.Count);
        for (var i = 0; i < a.Count; i++) sum.Add(a[i] + b[i]);
        return sum;
    }

    private static void WriteSummary(Utf8JsonWriter json, string name, List<float> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var s in sorted) total += s;
        json.WriteStartObject(name);
        json.WriteNumber("mean", Round(sorted.Length == 0 ? 0 : total / sorted.Length));
        json.WriteNumber("p50", Round(Percentile(sorted, 0.50)));
        json.WriteNumber("p99", Round(Percentile(sorted, 0.99)));
        json.WriteNumber("max", Round(sorted.Length == 0 ? 0 : sorted[^1]));
        json.WriteEndObject();
    }

    // Nearest rank: the smallest sample with at least that share of the samples at or below it.
    private static double Percentile(float[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double ms) => Math.Round(ms, 3);

    private static string Stamp(DateTime at) => at.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
}
