/*
 * Drives the whole app by taps and typing, then compares the preference file on disk with an exact
 * set of keys and values. Start builds an engine over the file in the test's folder; Stored
 * flushes that engine's store and flattens the JSON into names and texts. A second Start in the
 * same test is a new run over the same file, so it relies on Stored having flushed the first run's
 * values. The dictionaries are compared whole, so an extra key fails just as a missing one does.
 */
using System.Text.Json;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;

namespace Rupawira.Tests.Shell;

/// What the preference file holds after a user's own taps and typing: every key spelt as the app has always
/// stored it, with the value that action writes, and nothing else.
public sealed class StoredKeysTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case begins with an
    /// empty folder, while the runs within one case share it.
    /// </summary>
    private readonly string _folder = TestFolders.New("prefs");
    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    private HeadlessHost Start()
    {
        var log = new EngineLog();
        var prefs = PreferenceStore.Open(PrefsFile, log);
        // The camera is made before the engine, yet its clock needs the engine's time. The lambda
        // captures this variable, and reads 0 until the host's factory assigns it.
        GameEngine? engine = null;
        var camera = new SyntheticFaceCamera(_ => { }, new TestCameraOptions
        {
            Clock = () => TimeSpan.FromSeconds(engine?.Clock.UnscaledTimeAsDouble ?? 0),
        });
        var host = new HeadlessHost(services => engine = RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = log, Prefs = prefs, Cameras = camera, Settings = ShellFixture.Settings,
            Random = new ScriptedRandom([1, 0, 0, 80]),
            PersistentDataPath = Path.Combine(_folder, "data"), TemporaryCachePath = Path.Combine(_folder, "cache"),
        }));
        host.Frame();
        return host;
    }

    /// Every key in the file with its value as text, whatever section the store keeps it in.
    private Dictionary<string, string> Stored(HeadlessHost host)
    {
        // What is read below is the file and not the store, so the values have to be written out
        // first.
        host.Engine.Prefs.Flush();
        var found = new Dictionary<string, string>();
        void Walk(JsonElement e)
        {
            foreach (var p in e.EnumerateObject())
            {
                // Section names are dropped on the way down, so a key present in two sections
                // keeps the value met last. A number is taken as its raw text, which makes 5 and
                // "5" compare equal.
                if (p.Value.ValueKind == JsonValueKind.Object) Walk(p.Value);
                else found[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
        }
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        Walk(json.RootElement);
        return found;
    }

    [Theory]
    [InlineData("btnMulai", "tes rupawira")]
    [InlineData("btnKlasik", "rupawira")]
    public void A_first_run_through_one_quiz_stores_the_six_keys_with_the_values_of_what_the_user_did(string menuButton, string scene)
    {
        var host = Start();
        host.Wait(1.1f);
        host.Tap("btnSetuju");
        host.Wait(1.2f);
        Assert.Equal("menu", host.Scene!.Name);
        // The "music" key is already there although no music control has been touched; reaching
        // the menu is enough.
        Assert.Equal(new Dictionary<string, string> { ["npa"] = "0", ["music"] = "0" }, Stored(host));

        host.Tap(menuButton);
        host.Frame();
        Assert.Equal(scene, host.Scene!.Name);
        host.Tap("btnMulai");
        host.Wait(1f);
        host.Tap("btnPertanyaan5");
        host.Wait(7.5f);
        host.Tap("inputNama");
        host.Type("Sari Dewi");
        host.Key(Key.Enter);
        host.Tap("toggle2");
        host.Tap("btnKamera");
        host.Wait(1f);
        host.Tap("btnJepret");
        host.Wait(1f);
        host.Tap("btnLanjut");

        Assert.Equal(new Dictionary<string, string>
        {
            ["npa"] = "0",
            ["music"] = "0",
            ["pilihPertanyaanPrefs"] = "Apa Profesimu di Dunia Film?",
            ["intPilihPertanyaanPrefs"] = "5",
            ["userNamePref"] = "Sari Dewi",
            ["userGenderPref"] = "0", // the toggles set the flags only; no control gives a gender code
        }, Stored(host));
    }

    [Fact]
    public void Declining_turning_the_music_off_and_asking_again_store_their_values_and_a_new_run_reads_them()
    {
        var host = Start();
        host.Wait(1.1f);
        host.Tap("btnTolak");
        host.Wait(1.2f);
        Assert.Equal(new Dictionary<string, string> { ["npa"] = "1", ["music"] = "0" }, Stored(host));

        host.Tap("btnSettings");
        host.Wait(0.5f);
        host.Tap("imgBtnMusic");
        // A value of 1 means the music is off, as the silent AudioSource in the second run
        // confirms.
        Assert.Equal(new Dictionary<string, string> { ["npa"] = "1", ["music"] = "1" }, Stored(host));

        host.Tap("btnAturIklan");
        // With -1 the key stays in the file but does not count as an answer: the next run shows
        // the popup despite it.
        Assert.Equal(new Dictionary<string, string> { ["npa"] = "-1", ["music"] = "1" }, Stored(host));

        // A new run over the same file asks again, and keeps the music off.
        var again = Start();
        again.Wait(1.1f);
        Assert.True(again.IsShown("GDPR_Popup"));
        again.Tap("btnSetuju");
        again.Wait(1.2f);
        Assert.Equal("menu", again.Scene!.Name);
        Assert.False(again.Require("UIManager").GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new Dictionary<string, string> { ["npa"] = "0", ["music"] = "1" }, Stored(again));
    }
}
