/*
 * Writes a settings file, loads it with AppSettings.Load and checks both the resulting values and
 * what was logged. The cases fall into three groups: a usable file, where gaps are filled with
 * defaults; a file that cannot be read, which gives defaults throughout; and a path that holds no
 * regular file. In each case Load has to return settings rather than throw, and a problem shows up
 * as a single warning. The tests share one path, SettingsPath, inside a temporary folder of their
 * own.
 */
using System.Diagnostics;
using Rupawira.Engine;

namespace Rupawira.Tests.Shell;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Written out here instead of being read from AppSettings, so that a changed default makes
    /// these tests fail.
    /// </summary>
    private const string DefaultPrivacy = "https://rupawira.app/privacy";
    private const string DefaultStore = "https://play.google.com/store/apps/details?id=com.rupawira.tesrupawira";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it with all it holds.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-settings-").FullName;
    private string SettingsPath => Path.Combine(_dir, "rupawira.settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null value costs just that key, and the warning names it. A syntax error or a value of the
    /// wrong type costs the whole file: with fillRate given as "half", the valid privacyPolicyUrl
    /// is dropped too and the default comes back. In the last column, null means that nothing at
    /// all may be logged.
    /// </summary>
    [Theory]
    [InlineData("{\"privacyPolicyUrl\": \"https://contoh.example/privasi\"}", DefaultStore, "https://contoh.example/privasi", null)]
    [InlineData("{\"storePageUrl\": null, \"privacyPolicyUrl\": \"https://contoh.example/p\", \"ads\": {\"bannerUnitId\": null}}",
        DefaultStore, "https://contoh.example/p", "no value (null) for storePageUrl, ads.bannerUnitId")]
    [InlineData("{\"ads\": null}", DefaultStore, DefaultPrivacy, "no value (null) for ads;")]
    [InlineData("null", DefaultStore, DefaultPrivacy, "could not be read")]
    [InlineData("{ broken", DefaultStore, DefaultPrivacy, "could not be read")]
    [InlineData("[\"https://contoh.example/p\"]", DefaultStore, DefaultPrivacy, "could not be read")]
    [InlineData("{\"privacyPolicyUrl\": \"https://contoh.example/p\", \"ads\": {\"fillRate\": \"half\"}}", DefaultStore, DefaultPrivacy, "could not be read")]
    [InlineData("{\"privacyPolicyUrl\": \"https://contoh.example/p\", \"ads\": {\"testDeviceIds\": [\"A1\", 3]}}", DefaultStore, DefaultPrivacy, "could not be read")]
    public void The_file_is_read_with_defaults_where_it_gives_none_and_one_warning_for_what_is_wrong(
        string contents, string store, string privacy, string? warning)
    {
        File.WriteAllText(SettingsPath, contents);
        var log = new EngineLog();
        var settings = AppSettings.Load(SettingsPath, log);
        Assert.Equal((store, privacy), (settings.StorePageUrl, settings.PrivacyPolicyUrl));
        // Covers both ways of losing the value, "ads" being null and bannerUnitId being null:
        // callers still get an Ads object with a unit id in it.
        Assert.NotNull(settings.Ads.BannerUnitId);
        if (warning is null) Assert.Empty(log.Lines);
        else Assert.Contains(warning, Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void Every_key_of_the_file_is_read()
    {
        // Nearly every value is different from the others, so two keys read into each other's
        // place would show. The unknownKey entry has to be passed over without a log line.
        File.WriteAllText(SettingsPath, """
            {"storePageUrl": "https://toko.example/r", "privacyPolicyUrl": "https://toko.example/p", "shareLink": "https://toko.example/s",
             "ads": {"mode": "slow", "fillRate": 0.25, "latencySeconds": 1.5, "slowLatencySeconds": 30,
                     "bannerUnitId": "b-1", "interstitialUnitId": "i-2", "rewardedUnitId": "r-3", "configuredTestDeviceId": "dev-0",
                     "testDeviceIds": ["dev-1", "dev-2", "dev-3"], "sampleKeyword": "wajah lucu", "unknownKey": true}}
            """);
        var log = new EngineLog();
        var settings = AppSettings.Load(SettingsPath, log);
        Assert.Empty(log.Lines);
        Assert.Equal(("https://toko.example/r", "https://toko.example/p", "https://toko.example/s"),
            (settings.StorePageUrl, settings.PrivacyPolicyUrl, settings.ShareLink));
        var ads = settings.Ads;
        Assert.Equal(("slow", 0.25, 1.5, 30.0), (ads.Mode, ads.FillRate, ads.LatencySeconds, ads.SlowLatencySeconds));
        Assert.Equal(("b-1", "i-2", "r-3", "dev-0", "wajah lucu"),
            (ads.BannerUnitId, ads.InterstitialUnitId, ads.RewardedUnitId, ads.ConfiguredTestDeviceId, ads.SampleKeyword));
        Assert.Equal(new[] { "dev-1", "dev-2", "dev-3" }, ads.TestDeviceIds);
    }

    [Fact]
    public void A_missing_file_is_quietly_the_defaults_but_a_folder_or_a_pipe_in_its_place_is_one_warning()
    {
        var quiet = new EngineLog();
        Assert.Equal(DefaultPrivacy, AppSettings.Load(SettingsPath, quiet).PrivacyPolicyUrl);
        Assert.Empty(quiet.Lines);

        Directory.CreateDirectory(SettingsPath);
        var folderLog = new EngineLog();
        Assert.Equal(DefaultPrivacy, AppSettings.Load(SettingsPath, folderLog).PrivacyPolicyUrl);
        Assert.Contains("is a folder", Assert.Single(folderLog.Lines).Message);
        // The path must be free again, or mkfifo could not create the pipe there.
        Directory.Delete(SettingsPath);

        // On other systems the test ends here, with the missing file and the folder already
        // checked.
        if (!OperatingSystem.IsLinux()) return;
        // Nothing ever writes to this pipe, so an ordinary open for reading would block and the
        // test would hang instead of failing.
        using (var mkfifo = Process.Start("mkfifo", SettingsPath)!) mkfifo.WaitForExit();
        var pipeLog = new EngineLog();
        Assert.Equal(DefaultPrivacy, AppSettings.Load(SettingsPath, pipeLog).PrivacyPolicyUrl);  // returns: a pipe is not opened
        Assert.Contains("not a regular file", Assert.Single(pipeLog.Lines).Message);
    }
}
