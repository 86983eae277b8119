using Rupawira.Engine;
using Rupawira.Engine.Hosting;

namespace Rupawira.Tests.Shell;

/// Starts the app headless on a chosen scene with chosen stored preferences and settings.
internal static class ShellFixture
{
    public const int StartScene = 0;
    public const int MenuScene = 1;

    public static readonly AppSettings Settings = new()
    {
        PrivacyPolicyUrl = "https://example.test/privasi",
        StorePageUrl = "https://example.test/store?id=tes.rupawira",
    };

    /// The host after its scene is built but before its first frame, so scene-set fields can still be changed.
    public static HeadlessHost Create(int firstScene, params (string Key, int Value)[] storedInts)
    {
        var log = new EngineLog();
        var prefs = PreferenceStore.InMemory(log);
        foreach (var (key, value) in storedInts) prefs.SetInt(key, value);
        return new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services,
            Log = log,
            Prefs = prefs,
            Settings = Settings,
            FirstScene = firstScene,
            PersistentDataPath = TestFolders.New(),
            TemporaryCachePath = TestFolders.New("cache"),
        }));
    }

    /// The log lines written since a mark taken with <c>host.Log.Count</c>.
    public static string[] LogSince(this HeadlessHost host, int mark) => host.Log.Skip(mark).ToArray();

    public static string? SceneName(this HeadlessHost host) => host.Scene?.Name;
}
