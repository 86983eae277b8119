using BenchmarkDotNet.Running;

namespace Rupawira.Bench;

public static class Program
{
    /// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench/Rupawira.Bench -- --filter '*EngineFrame*'.
    /// Runs that are not micro-benchmarks have their own words: "gallery-timings" (the gallery's frame-thread
    /// timings), "soak", "fuzz" (mutated pictures through the decoder), "fuzz-json" (mutated preference, settings and window files through their readers),
    /// "gallery-folder" (the picker's window benchmark folders), "face-detection" (the face detector's search time
    /// and memory) and "prefs-kill".
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "gallery-timings": GalleryTimings.Run(); return 0;
            case "soak": return SoakRun.Run(args[1..]);
            case "fuzz": return FuzzRun.Run(args[1..]);
            case "fuzz-json": return JsonFuzzRun.Run(args[1..]);
            case "gallery-folder": return GalleryFolders.Run(args[1..]);
            case "face-detection": return FaceDetectionRun.Run(args[1..]);
            case "prefs-kill": return PrefsKillRun.Run(args[1..]);
            case PrefsKillRun.WriterMode: return PrefsKillRun.Writer(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
