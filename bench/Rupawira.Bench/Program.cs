using BenchmarkDotNet.Running;

namespace Rupawira.Bench;

public static class Program
{
    /// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench/Rupawira.Bench -- --filter '*EngineFrame*'
    /// The gallery's frame-thread timings run on their own: dotnet run -c Release --project bench/Rupawira.Bench -- gallery-timings
    public static void Main(string[] args)
    {
        if (args is ["gallery-timings"]) GalleryTimings.Run();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
