using BenchmarkDotNet.Running;

namespace Rupawira.Bench;

public static class Program
{
    /// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench/Rupawira.Bench -- --filter '*EngineFrame*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
