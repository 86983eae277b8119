using System.Diagnostics;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.Scenes;

namespace Rupawira.Bench;

/// The soak: 1,000 start → menu scene reloads, then 100 whole quizzes, in the headless host, with the
/// resident memory at the start, the middle and the end of each. Run with
///   dotnet run -c Release --project bench/Rupawira.Bench -- soak [reloads] [quizzes]
/// A flat line is the end within 5% of the middle.
public static class SoakRun
{
    public static int Run(string[] args)
    {
        int reloads = args.Length > 0 ? int.Parse(args[0]) : 1000;
        int quizzes = args.Length > 1 ? int.Parse(args[1]) : 100;
        var ok = true;

        var log = new EngineLog();
        var prefs = PreferenceStore.InMemory(log);
        prefs.SetInt("npa", 0); // consent answered: the start scene goes on to the menu by itself
        var host = new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = log, Prefs = prefs, Random = new SeededRandom(11),
        }));
        host.Frame();
        ok &= Measure($"{reloads} start -> menu reloads", reloads, i =>
        {
            host.Engine.LoadSceneNow(0);
            if (!host.WaitUntil(() => host.Scene?.Name == RupawiraApp.MenuSceneName, 30f))
                throw new InvalidOperationException($"reload {i}: the menu never came ({host.Scene?.Name})");
            log.Clear();
        });

        var quizHost = new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = new EngineLog(), Random = new SeededRandom(11), FirstScene = 2,
        }));
        quizHost.Frame();
        // Every picture the results can show is made once and kept by the resource store; made up front, the
        // quizzes measure what a quiz leaves behind, not which answers happened to come up so far.
        foreach (var key in Rupawira.Content.PictureArt.Keys) quizHost.Engine.Resources.Load<Sprite>(key);
        quizHost.Tap("btnMulai");
        quizHost.Wait(1f);
        ok &= Measure($"{quizzes} whole quizzes", quizzes, i => WholeQuiz(quizHost, i % 6 + 1));
        return ok ? 0 : 1;
    }

    private static void WholeQuiz(HeadlessHost host, int question)
    {
        QuizRoad.Play(host, question);
        if (!host.IsShown("menuBaru")) throw new InvalidOperationException($"quiz {question}: the question menu did not come back");
    }

    /// Runs the step count times and prints the resident memory after the first tenth (the start, once
    /// every lazily made resource exists), at the middle and at the end.
    private static bool Measure(string what, int count, Action<int> step)
    {
        var clock = Stopwatch.StartNew();
        long start = 0, middle = 0;
        for (var i = 0; i < count; i++)
        {
            step(i);
            if (i + 1 == Math.Max(1, count / 10)) start = Resident();
            if (i + 1 == count / 2) middle = Resident();
            if (Environment.GetEnvironmentVariable("SOAK_TRACE") is not null && (i + 1) % Math.Max(1, count / 20) == 0)
            {
                var r = Resident();
                var gc = GC.GetGCMemoryInfo();
                Console.WriteLine($"  {i + 1}: resident {Mb(r)}, gc heap {Mb(gc.HeapSizeBytes)}, committed {Mb(gc.TotalCommittedBytes)}, live {Mb(GC.GetTotalMemory(true))}, fragmented {Mb(gc.FragmentedBytes)}");
            }
        }
        var end = Resident();
        var drift = middle > 0 ? (double)(end - middle) / middle : 0;
        var flat = Math.Abs(drift) <= 0.05;
        Console.WriteLine($"{what}: resident {Mb(start)} at the start, {Mb(middle)} in the middle, {Mb(end)} at the end " +
            $"({drift:+0.0%;-0.0%} middle to end: {(flat ? "flat" : "NOT FLAT")}); managed heap {Mb(GC.GetTotalMemory(false))}; {clock.Elapsed.TotalSeconds:0.0} s");
        return flat;
    }

    // After a full collection, so what is measured is what is held, not garbage waiting for the collector.
    private static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024):0.0} MB";
}
