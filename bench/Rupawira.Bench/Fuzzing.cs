using System.Diagnostics;

namespace Rupawira.Bench;

/// One case of a fuzz run: a seed file changed by some mutations, also written to File (the case at work).
public sealed record FuzzCase(int Index, string Name, byte[] Bytes, string How, string File);

/// What every fuzz run shares: N cases from a fixed seed, each a seed file changed by the run's mutations and
/// handed to each of its tries in turn. A fault is an exception out of a try, a try over the time limit, or a
/// resident peak over the limit; the run exits 1 on any. A crash kills the process, so the case at work is kept in
/// a file until it is done, and each case that threw is kept beside it.
public static class Fuzzing
{
    public static int Run(string what, string[] args, IReadOnlyList<(string Name, byte[] Bytes)> seeds,
        Func<byte[], string, Random, (byte[] Bytes, string How)> mutate, IReadOnlyList<(string Name, Func<FuzzCase, string> Try)> tries,
        TimeSpan caseLimit, long residentLimit, string fileName = "fuzz-case.bin")
    {
        int cases = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 17;
        var random = new Random(seed);
        var folder = Directory.CreateTempSubdirectory("rupawira-fuzz-").FullName;
        var current = Path.Combine(folder, fileName);
        Console.WriteLine($"fuzz: {cases} cases from seed {seed}, {seeds.Count} {what}: {string.Join(", ", seeds.Select(s => s.Name))}; " +
            $"the case at work is {current}");

        var outcomes = new SortedDictionary<string, int>();
        int exceptions = 0, slow = 0;
        var slowest = TimeSpan.Zero;
        string slowestCase = "";
        var clock = Stopwatch.StartNew();
        long startResident = Resident();
        for (int i = 0; i < cases; i++)
        {
            var (name, original) = seeds[i % seeds.Count];
            var (bytes, how) = mutate(original, name, random);
            File.WriteAllBytes(current, bytes);
            var fuzzCase = new FuzzCase(i, name, bytes, how, current);
            foreach (var (tryName, tryCase) in tries)
            {
                var one = Stopwatch.StartNew();
                string outcome;
                try { outcome = tryCase(fuzzCase); }
                catch (Exception e)
                {
                    exceptions++;
                    outcome = "EXCEPTION " + e.GetType().Name;
                    Console.WriteLine($"  case {i} ({name}: {how}){(tries.Count > 1 ? " " + tryName : "")}: {e.GetType().Name}: {e.Message}");
                    File.WriteAllBytes(Path.Combine(folder, $"exception-{i}.bin"), bytes);
                }
                one.Stop();
                if (one.Elapsed > slowest) (slowest, slowestCase) = (one.Elapsed, $"case {i} ({name}: {how})");
                if (one.Elapsed > caseLimit)
                {
                    slow++;
                    Console.WriteLine($"  case {i} ({name}: {how}) took {one.Elapsed.TotalSeconds:0.0} s");
                }
                var key = tries.Count > 1 && tryName.Length > 0 ? $"{name} as {tryName}: {outcome}" : $"{name} {outcome}";
                outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
            }
            if ((i + 1) % 2000 == 0) Console.WriteLine($"  {i + 1} cases, {clock.Elapsed.TotalSeconds:0.0} s, resident {Mb(Resident())}");
        }

        using var self = Process.GetCurrentProcess();
        long peak = self.PeakWorkingSet64;
        foreach (var (outcome, count) in outcomes) Console.WriteLine($"  {outcome}: {count}");
        Console.WriteLine($"fuzz: {cases} cases ({cases * tries.Count} tries) in {clock.Elapsed.TotalSeconds:0.0} s; {exceptions} exceptions, " +
            $"{slow} over {caseLimit.TotalSeconds:0} s, slowest {slowest.TotalMilliseconds:0} ms ({slowestCase}); resident {Mb(startResident)} at the start, " +
            $"peak {Mb(peak)}, end {Mb(Resident())}; 0 crashes (the run ended)");
        Directory.Delete(folder, recursive: true);
        return exceptions == 0 && slow == 0 && peak <= residentLimit ? 0 : 1;
    }

    // The mutations of bytes that every kind of file gets; each says what it did.

    public static string BitFlips(List<byte> bytes, Random random)
    {
        int flips = random.Next(1, 17);
        for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8));
        return $"{flips} bit flips";
    }

    public static string ByteRun(List<byte> bytes, Random random)
    {
        int at = random.Next(bytes.Count), length = Math.Min(bytes.Count - at, random.Next(1, 65));
        byte value = random.Next(3) switch { 0 => 0x00, 1 => 0xFF, _ => (byte)random.Next(256) };
        for (int k = 0; k < length; k++) bytes[at + k] = value;
        return $"run of {length} x {value:X2} at {at}";
    }

    public static string Cut(List<byte> bytes, Random random)
    {
        int keep = random.Next(1, bytes.Count);
        bytes.RemoveRange(keep, bytes.Count - keep);
        return $"cut to {keep}";
    }

    public static string Repeat(List<byte> bytes, Random random)
    {
        int at = random.Next(bytes.Count), length = Math.Min(bytes.Count - at, random.Next(1, 257));
        bytes.InsertRange(at, bytes.GetRange(at, length));
        return $"{length} bytes repeated at {at}";
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024):0} MB";
}
