using System.Text;
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

/// The kinds of JSON file that once ended the app at every start: bytes that are not UTF-8, and texts that are
/// not Unicode (a lone surrogate, also written as a plain-ASCII escape), in a value or a key, and a number past
/// what a double holds. Each is an unreadable file like any other: the preferences are moved aside with one
/// warning and the next start is quiet; the settings are the defaults with one warning.
public sealed class BrokenTextJsonTests
{
    private readonly string _dir = TestFolders.New("broken-json");

    // Crashing kind, then what stands in a text (\x.. for a raw byte), in a key, or in a number.
    public static TheoryData<string, string, string> Kinds() => new()
    {
        { "byte FF", "text", @"BUDI\xFF" },
        { "lone high surrogate as an escape", "text", @"BUDI\ud800" },
        { "lone low surrogate as an escape", "text", @"\udfffBUDI" },
        { "surrogate pair the wrong way round", "text", @"\udc00\ud800" },
        { "surrogate written in UTF-8", "text", @"BUDI\xED\xA0\x80" },
        { "overlong slash", "text", @"\xC0\xAF" },
        { "sequence cut short", "text", @"BUDI\xE2\x82" },
        { "lone surrogate in a key", "key", @"\ud800" },
        { "byte FF in a key", "key", @"\xFF" },
        { "number past a double", "number", "1e400" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Preferences_are_moved_aside_with_one_warning_and_the_next_start_is_quiet(string kind, string where, string what)
    {
        var path = Path.Combine(_dir, "prefs.json");
        var file = where switch
        {
            "text" => $"{{\"ints\": {{\"music\": 1}}, \"texts\": {{\"userNamePref\": \"{what}\"}}}}",
            "key" => $"{{\"ints\": {{\"music\": 1}}, \"texts\": {{\"{what}\": \"BUDI\"}}}}",
            _ => $"{{\"ints\": {{\"music\": 1, \"npa\": {what}}}, \"texts\": {{}}}}",
        };
        File.WriteAllBytes(path, Bytes(file));

        var log = new EngineLog();
        var store = PreferenceStore.Open(path, log);
        store.Flush();

        Assert.True(log.Lines.Count == 1, $"{kind}: {string.Join(" | ", log.Messages)}");
        var line = log.Lines[0];
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("moved aside", line.Message);
        Assert.Equal(-1, store.GetInt("npa", -1));
        Assert.Equal("", store.GetString("userNamePref"));
        Assert.Equal(Bytes(file), File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, "prefs.json.unreadable-*"))));
        var next = new EngineLog();
        PreferenceStore.Open(path, next);
        Assert.Empty(next.Lines);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Settings_are_the_defaults_with_one_warning(string kind, string where, string what)
    {
        var path = Path.Combine(_dir, AppSettings.FileName);
        var file = where switch
        {
            "text" => $"{{\"shareLink\": \"https://contoh.example/{what}\"}}",
            "key" => $"{{\"ads\": {{\"{what}\": \"x\"}}, \"shareLink\": \"https://contoh.example/\"}}",
            _ => $"{{\"shareLink\": \"https://contoh.example/\", \"ads\": {{\"fillRate\": {what}}}}}",
        };
        File.WriteAllBytes(path, Bytes(file));

        var log = new EngineLog();
        var settings = AppSettings.Load(path, log);

        Assert.Equal(new AppSettings().ShareLink, settings.ShareLink);
        Assert.Equal(new AppSettings().Ads.FillRate, settings.Ads.FillRate);
        Assert.True(log.Lines.Count == 1, $"{kind}: {string.Join(" | ", log.Messages)}");
        var line = log.Lines[0];
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("could not be read", line.Message);
    }

    // The warning says what is wrong in a way that finds it: the broken byte's offset in the file.
    [Fact]
    public void The_warning_names_the_broken_byte()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllBytes(path, Bytes(@"{""ints"": {""music"": 1}, ""texts"": {""userNamePref"": ""BUDI\xFF""}}"));
        var log = new EngineLog();
        PreferenceStore.Open(path, log);
        Assert.Contains("(the file is not UTF-8 text (a broken byte at offset 54)); moved aside to", Assert.Single(log.Messages));
    }

    // The file's bytes: ASCII, with \xHH for one raw byte (a JSON escape such as \ud800 stays as it is written).
    internal static byte[] Bytes(string file)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < file.Length; i++)
        {
            if (file[i] == '\\' && i + 3 < file.Length && file[i + 1] == 'x')
            {
                bytes.Add(Convert.ToByte(file.Substring(i + 2, 2), 16));
                i += 3;
            }
            else bytes.AddRange(Encoding.ASCII.GetBytes(file[i].ToString()));
        }
        return bytes.ToArray();
    }
}
