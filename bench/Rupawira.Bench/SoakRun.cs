using System.Diagnostics;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.Scenes;

namespace Rupawira.Bench;

/// The soak: 1,000 start → menu scene reloads, then 100 whole quizzes, in the headless host, with the
/// resident memory at the start, the middle and the end of each. Run with
///   dotnet run -c Release --project bench/Rupawira.Bench -- soak [reloads] [quizzes] [session]
/// A flat line is the end within 5% of the middle. "session" plays the quizzes as a user's long session
/// does instead: a camera photo, the card shared, and the house ads filling (an interstitial closed after
/// every result); it also prints the resident memory after every fifth quiz, and a flat session ends within
/// 10% of quiz 10.
public static class SoakRun
{
    public static int Run(string[] args)
    {
        int reloads = args.Length > 0 ? int.Parse(args[0]) : 1000;
        int quizzes = args.Length > 1 ? int.Parse(args[1]) : 100;
        if (args.Length > 2 && args[2] == "session") return Session(quizzes);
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

    private static int Session(int quizzes)
    {
        GameEngine? engine = null;
        var camera = new Rupawira.Platform.SyntheticFaceCamera(_ => { }, new Rupawira.Platform.TestCameraOptions
        {
            Clock = () => TimeSpan.FromSeconds(engine?.Clock.UnscaledTimeAsDouble ?? 0),
        });
        var data = Directory.CreateTempSubdirectory("rupawira-soak-").FullName;
        var host = new HeadlessHost(services => engine = RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = new EngineLog(), Random = new SeededRandom(11), FirstScene = 2, Cameras = camera,
            Ads = Rupawira.Platform.AdsMode.Fill,
            Settings = new AppSettings { Ads = new Rupawira.Ads.AdsSettings { LatencySeconds = 0, FillRate = 1 } },
            PersistentDataPath = Path.Combine(data, "data"), TemporaryCachePath = Path.Combine(data, "cache"),
        }));
        host.Frame();
        foreach (var key in Rupawira.Content.PictureArt.Keys) host.Engine.Resources.Load<Sprite>(key);
        host.Tap("btnMulai");
        host.Wait(1f);
        var clock = Stopwatch.StartNew();
        long atTen = 0;
        try
        {
            for (var i = 1; i <= quizzes; i++)
            {
                SessionQuiz(host, (i - 1) % 6 + 1);
                if (i % 5 != 0 && i != quizzes) continue;
                var resident = Resident();
                if (i == 10) atTen = resident;
                using var self = Process.GetCurrentProcess();
                Console.WriteLine($"  quiz {i}: resident {Mb(resident)}, managed {Mb(GC.GetTotalMemory(false))}, gc committed {Mb(GC.GetGCMemoryInfo().TotalCommittedBytes)}, threads {self.Threads.Count}");
            }
        }
        finally { Directory.Delete(data, recursive: true); }
        var end = Resident();
        var drift = atTen > 0 ? (double)(end - atTen) / atTen : 0;
        var flat = Math.Abs(drift) <= 0.10;
        Console.WriteLine($"{quizzes} session quizzes (camera, share, ads filling): resident {Mb(atTen)} at quiz 10, {Mb(end)} at the end " +
            $"({drift:+0.0%;-0.0%}: {(flat ? "flat" : "NOT FLAT")}); {clock.Elapsed.TotalSeconds:0.0} s");
        return flat ? 0 : 1;
    }

    // One quiz as a user plays it: question, name, gender, a camera photo, the scan, the card shared, leave
    // through the interstitial.
    private static void SessionQuiz(HeadlessHost host, int question)
    {
        QuizRoad.ChooseAndName(host, question);
        host.Tap("btnKamera");
        host.Wait(1f);
        host.Tap("btnJepret");
        host.Wait(1f);
        host.Tap("btnLanjut");
        host.Wait(2.5f + 8f + 15f);
        if (host.Find(GameScenes.ShareButtonOf(question)) is not null)
        {
            host.Tap(GameScenes.ShareButtonOf(question));
            RealTime(host, () => host.IsShown("btnTutupBagikan"));
            RealTime(host, () => false, seconds: 0.3);
            host.Tap("btnTutupBagikan");
            host.Wait(1f);
        }
        host.Tap(GameScenes.LeaveButtonOf(question));
        RealTime(host, () => host.IsShown(Rupawira.Platform.Ads.HouseAdViews.FullScreenName), seconds: 2);
        if (host.IsShown(Rupawira.Platform.Ads.HouseAdViews.FullScreenName))
        {
            host.Wait(3.2f);
            host.Tap(Rupawira.Platform.Ads.FullScreenAdView.CloseButtonName);
        }
        host.Wait(2.6f);
        RealTime(host, () => host.IsShown("menuBaru"));
        if (!host.IsShown("menuBaru")) throw new InvalidOperationException($"quiz {question}: the question menu did not come back");
        host.Engine.Log.Clear();
    }

    // Frames in real time, for what workers do (ads answering, saving and decoding the card).
    private static void RealTime(HeadlessHost host, Func<bool> until, double seconds = 5)
    {
        var deadline = Stopwatch.StartNew();
        while (!until() && deadline.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(2);
            host.Frame();
        }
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
    internal static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024):0.0} MB";
}
