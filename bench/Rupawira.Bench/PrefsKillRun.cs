using System.Diagnostics;
using System.Text.Json;
using Rupawira.Engine;

namespace Rupawira.Bench;

/// The kill test of the preference store: a child process keeps changing a large preference file and is
/// killed (SIGKILL, as kill -9) at a random moment, again and again on the same file. After each kill the file
/// must parse (else: unreadable) and hold at least every change the child had seen reach the disk, and its
/// large values unchanged (else: lost). Run with
///   dotnet run -c Release --project bench/Rupawira.Bench -- prefs-kill [trials]
public static class PrefsKillRun
{
    public const string WriterMode = "prefs-kill-writer";
    private const int BulkKeys = 300;

    public static int Run(string[] args)
    {
        int trials = args.Length > 0 ? int.Parse(args[0]) : 200;
        var dir = Directory.CreateTempSubdirectory("rupawira-kill-").FullName;
        var path = Path.Combine(dir, "prefs.json");
        var random = new Random(9);
        int unreadable = 0, lost = 0, leftTemporary = 0;
        long lastDurable = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var trial = 0; trial < trials; trial++)
            {
                var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                start.ArgumentList.Add(WriterMode);
                start.ArgumentList.Add(path);
                using var child = Process.Start(start)!;
                long durable = lastDurable;
                var ready = new ManualResetEventSlim();
                child.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is null) return;
                    if (e.Data == "ready") ready.Set();
                    else if (e.Data.StartsWith("durable ", StringComparison.Ordinal)) Interlocked.Exchange(ref durable, long.Parse(e.Data[8..]));
                };
                child.BeginOutputReadLine();
                if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the writer did not start");
                Thread.Sleep(random.Next(5, 250));
                child.Kill();
                child.WaitForExit();
                lastDurable = Interlocked.Read(ref durable);

                leftTemporary += Directory.GetFiles(dir, "prefs.json.tmp-*").Length;
                switch (Check(path, lastDurable))
                {
                    case Outcome.Unreadable: unreadable++; break;
                    case Outcome.Lost: lost++; break;
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine($"{trials} kill -9 trials during preference writes in {clock.Elapsed.TotalSeconds:0} s: " +
            $"{unreadable} unreadable, {lost} lost; last counter on disk at least {lastDurable}; " +
            $"{leftTemporary} temporary file(s) found right after a kill (removed by the next start)");
        return unreadable == 0 && lost == 0 ? 0 : 1;
    }

    private enum Outcome { Intact, Unreadable, Lost }

    private static Outcome Check(string path, long durable)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var ints = document.RootElement.GetProperty("ints");
            var texts = document.RootElement.GetProperty("texts");
            if (ints.GetProperty("counter").GetInt64() < durable) return Outcome.Lost;
            for (var k = 0; k < BulkKeys; k++)
                if (texts.GetProperty($"bulk{k}").GetString() != Bulk(k)) return Outcome.Lost;
            return Outcome.Intact;
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException)
        {
            return Outcome.Unreadable;
        }
    }

    private static string Bulk(int k) => $"{k}:" + new string((char)('a' + k % 26), 1000);

    /// The child: opens the store, makes sure the large values are there, then changes the counter without
    /// end, telling the parent each value it has seen flushed to disk.
    public static int Writer(string[] args)
    {
        var store = PreferenceStore.Open(args[0], new EngineLog());
        for (var k = 0; k < BulkKeys; k++)
            if (store.GetString($"bulk{k}") != Bulk(k)) store.SetString($"bulk{k}", Bulk(k));
        var counter = store.GetInt("counter");
        store.Flush();
        Console.WriteLine("ready");
        while (true)
        {
            for (var burst = 0; burst < 20; burst++) store.SetInt("counter", ++counter);
            store.Flush();
            Console.WriteLine($"durable {counter}");
        }
    }
}
