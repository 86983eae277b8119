using System.Text;
using Rupawira.Desktop;
using Rupawira.Engine;

namespace Rupawira.Bench;

/// The readers of the app's JSON files (the preferences, the settings beside the executable, the window's state)
/// against mutated files: N cases from a valid file of each kind, each changed by one to three of bit flips, byte
/// runs, truncation, repeated blocks, bytes that are not UTF-8, escapes (lone surrogates among them), deep nesting
/// and huge numbers, from a fixed seed. Every case goes to every reader, as a file. Run with
///   dotnet run -c Release --project bench/Rupawira.Bench -- fuzz-json [cases] [seed]
/// A fault is an exception out of a reader, more than one log line for one file, a case over 5 s, or a resident
/// peak over 1 GB (Fuzzing).
public static class JsonFuzzRun
{
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(5);
    private const long ResidentLimit = 1L << 30;

    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("rupawira-fuzz-json-").FullName;
        try
        {
            return Fuzzing.Run("JSON files", args, Seeds(folder), Mutate,
                [("preferences", c => Preferences(c, folder)), ("settings", Settings), ("window state", Window)], CaseLimit, ResidentLimit, "fuzz-case.json");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // Each reader as the app calls it at the start, on a file of its own name; what it says is the outcome.
    private static string Preferences(FuzzCase c, string folder)
    {
        var own = Path.Combine(folder, "prefs");
        if (Directory.Exists(own)) Directory.Delete(own, recursive: true);
        var path = Path.Combine(own, "prefs.json");
        Directory.CreateDirectory(own);
        File.Copy(c.File, path);
        var log = new EngineLog();
        var store = PreferenceStore.Open(path, log);
        store.Flush();
        return Outcome(log, "read", line => line.Contains("moved aside") ? "moved aside" : "not moved aside");
    }

    private static string Settings(FuzzCase c)
    {
        var log = new EngineLog();
        AppSettings.Load(c.File, log);
        return Outcome(log, "read", line => line.Contains("could not be read") ? "defaults" : "nulls mended");
    }

    private static string Window(FuzzCase c)
    {
        var log = new EngineLog();
        var state = WindowState.Load(c.File, log);
        return Outcome(log, state is null ? "no state" : "read", _ => "ignored");
    }

    private static string Outcome(EngineLog log, string quiet, Func<string, string> said)
    {
        var lines = log.Messages;
        if (lines.Count > 1) throw new InvalidOperationException($"{lines.Count} log lines for one file: {string.Join(" | ", lines)}");
        return lines.Count == 0 ? quiet : said(lines[0]);
    }

    private static List<(string Name, byte[] Bytes)> Seeds(string folder)
    {
        // The preferences and the window's state as the app writes them; the settings with every key.
        var prefsPath = Path.Combine(folder, "seed-prefs.json");
        var store = PreferenceStore.Open(prefsPath, new EngineLog());
        store.SetInt("music", 1);
        store.SetInt("npa", 0);
        store.SetString("userNamePref", "BUDI ÜNAL 김민준 王芳 😀");
        store.SetString("pilihPertanyaanPrefs", "Siapa Artis Yang Mirip Kamu?");
        store.Flush();
        var windowPath = Path.Combine(folder, "seed-window.json");
        new WindowState { X = -1900, Y = 40, Width = 720, Height = 1280, Fullscreen = true }.Save(windowPath, new EngineLog());
        var settings = """
            {"storePageUrl": "https://toko.example/r", "privacyPolicyUrl": "https://toko.example/p", "shareLink": "https://toko.example/s",
             "ads": {"mode": "slow", "fillRate": 0.25, "latencySeconds": 1.5, "slowLatencySeconds": 30,
                     "bannerUnitId": "b-1", "interstitialUnitId": "i-2", "rewardedUnitId": "r-3", "configuredTestDeviceId": "dev-0",
                     "testDeviceIds": ["dev-1", "dev-2", "dev-3"], "sampleKeyword": "wajah lucu"}}
            """;
        return [("prefs.json", File.ReadAllBytes(prefsPath)), (AppSettings.FileName, Encoding.UTF8.GetBytes(settings)), (WindowState.FileName, File.ReadAllBytes(windowPath))];
    }

    private static readonly byte[][] NotUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xED, 0xBF, 0xBF], [0xE2, 0x82], [0xF8, 0x88, 0x80, 0x80, 0x80],
        [0xF4, 0x90, 0x80, 0x80], [0xC3],
    ];

    private static readonly string[] Escapes =
    [
        @"\ud800", @"\udfff", @"\udc00\ud800", @"\ud83d", @"\ud83d\ude00", @"\u0000", @"\uZZZZ", @"\u12", @"\", @"\x41", @"\""", @"\\",
        @"\u00e9", @"\n\r\t", @"\uFEFF",
    ];

    private static readonly string[] HugeNumbers =
    [
        "1e400", "-1e400", "1e-400", "99999999999999999999999999", "-2147483649", "2147483648", "1.5", "-0", "0x10", "NaN",
        "Infinity", "1" + new string('0', 5000), "1e", "01", "+1",
    ];

    /// Applies one to three mutations: those of any file, and those that aim at the text of JSON.
    private static (byte[] Bytes, string How) Mutate(byte[] original, string name, Random random)
    {
        var bytes = original.ToList();
        var how = new List<string>();
        int count = random.Next(1, 4);
        for (int m = 0; m < count; m++)
        {
            switch (random.Next(8))
            {
                case 0: how.Add(Fuzzing.BitFlips(bytes, random)); break;
                case 1: how.Add(Fuzzing.ByteRun(bytes, random)); break;
                case 2: how.Add(Fuzzing.Cut(bytes, random)); break;
                case 3: how.Add(Fuzzing.Repeat(bytes, random)); break;
                case 4:
                {
                    var sequence = NotUtf8[random.Next(NotUtf8.Length)];
                    int at = InText(bytes, random);
                    bytes.InsertRange(at, sequence);
                    how.Add($"not UTF-8 {Convert.ToHexString(sequence)} at {at}");
                    break;
                }
                case 5:
                {
                    var escape = Escapes[random.Next(Escapes.Length)];
                    int at = InText(bytes, random);
                    bytes.InsertRange(at, Encoding.ASCII.GetBytes(escape));
                    how.Add($"escape {escape} at {at}");
                    break;
                }
                case 6:
                {
                    int depth = new[] { 63, 64, 65, 1000, 100_000 }[random.Next(5)];
                    var (open, close) = random.Next(2) == 0 ? ("[", "]") : ("{\"a\": ", "}");
                    var (at, length) = Value(bytes, random);
                    var nested = new StringBuilder().Insert(0, open, depth).Append('1').Insert(open.Length * depth + 1, close, depth).ToString();
                    bytes.RemoveRange(at, length);
                    bytes.InsertRange(at, Encoding.ASCII.GetBytes(nested));
                    how.Add($"{depth} deep at {at}");
                    break;
                }
                default:
                {
                    var number = HugeNumbers[random.Next(HugeNumbers.Length)];
                    var (at, length) = Number(bytes, random) ?? Value(bytes, random);
                    bytes.RemoveRange(at, length);
                    bytes.InsertRange(at, Encoding.ASCII.GetBytes(number));
                    how.Add($"number {(number.Length > 20 ? number[..20] + "..." : number)} at {at}");
                    break;
                }
            }
            if (bytes.Count == 0) bytes.Add((byte)'{');
        }
        return (bytes.ToArray(), string.Join(", ", how));
    }

    // Just inside a text (after an opening or closing quote) most of the time, else anywhere.
    private static int InText(List<byte> bytes, Random random)
    {
        var quotes = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] == '"').ToArray();
        return quotes.Length > 0 && random.Next(4) > 0 ? quotes[random.Next(quotes.Length)] + 1 : random.Next(bytes.Count + 1);
    }

    // A value's place: after a colon up to the next comma or closing bracket; else anywhere, replacing nothing.
    private static (int At, int Length) Value(List<byte> bytes, Random random)
    {
        var colons = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] == ':').ToArray();
        if (colons.Length == 0) return (random.Next(bytes.Count + 1), 0);
        int at = colons[random.Next(colons.Length)] + 1, end = at;
        while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'}' or (byte)']')) end++;
        return (at, end - at);
    }

    // A number's digits, sign and exponent.
    private static (int At, int Length)? Number(List<byte> bytes, Random random)
    {
        var starts = Enumerable.Range(0, bytes.Count).Where(i => IsNumeric(bytes[i]) && (i == 0 || !IsNumeric(bytes[i - 1])) && (i == 0 || bytes[i - 1] is (byte)' ' or (byte)':' or (byte)'[' or (byte)',')).ToArray();
        if (starts.Length == 0) return null;
        int at = starts[random.Next(starts.Length)], end = at;
        while (end < bytes.Count && (IsNumeric(bytes[end]) || bytes[end] is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+')) end++;
        return (at, end - at);
    }

    private static bool IsNumeric(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (byte)'-';
}
