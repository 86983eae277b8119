using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Platform.Ads;
using Rupawira.Platform.Share;
using Rupawira.Tests.Ads;
using Rupawira.Tests.Game;

namespace Rupawira.Tests.Shell;

/// The app played with the keyboard alone: the ring's order on every panel, Escape on every dialog, and a whole
/// quiz from the consent question to a result and back to the questions.
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("rupawira-keys-").FullName;
    private TimeSpan _cameraTime;

    public void Dispose() => Directory.Delete(_dataDir, true);

    private HeadlessHost Start()
    {
        var camera = new SyntheticFaceCamera(_ => { }, new TestCameraOptions { Clock = () => _cameraTime });
        var host = new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, Cameras = camera, Random = new ScriptedRandom(new[] { 3, 1, 2, 87 }), Settings = ShellFixture.Settings,
            PersistentDataPath = _dataDir, TemporaryCachePath = _dataDir, ShareTargets = new NoShareTargets(Path.Combine(_dataDir, "Gambar")),
            GalleryFolder = Directory.CreateDirectory(Path.Combine(_dataDir, "Gambar")).FullName,
        }));
        host.Wait(3f); // the consent question is up
        return host;
    }

    private static string? Selected(HeadlessHost host) => host.Engine.Events.Selected?.GameObject.Name;

    private static void Keys(HeadlessHost host, params Key[] keys)
    {
        foreach (var key in keys) host.Key(key);
    }

    /// Tab from the widget with the ring all the way round: the widgets in the order the ring visits them,
    /// starting with the one it was on.
    private static List<string?> Round(HeadlessHost host)
    {
        var first = Selected(host);
        var seen = new List<string?> { first };
        for (var i = 0; i < 20; i++)
        {
            host.Key(Key.Tab);
            if (Selected(host) == first) return seen;
            seen.Add(Selected(host));
        }
        throw new InvalidOperationException("the ring did not come round: " + string.Join(", ", seen));
    }

    [Fact]
    public void The_shell_panels_are_gone_round_in_reading_order_and_Escape_closes_the_dialog_in_front()
    {
        var host = Start();
        host.Key(Key.Tab);
        Assert.Equal(new[] { "btnSetuju", "btnTolak", "btnPrivasi" }, Round(host));
        host.Key(Key.Escape);
        Assert.True(host.IsShown("GDPR_Popup")); // the question must be answered

        host.Key(Key.Enter); // Setuju
        host.Wait(2f);
        Assert.Equal("menu", host.Scene!.Name);
        Assert.Equal(new[] { "btnMulai", "btnMiripArtis", "btnKlasik", "btnTontonIklan", "btnSettings", "btnKeluarApp" }, Round(host));

        Keys(host, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter); // Pengaturan
        host.Wait(1f);
        Assert.True(host.IsShown("pnlSettings"));
        Assert.Equal(new[] { "imgBtnMusic", "btnAturIklan", "btnPrivasi", "btnTutupSettings" }, Round(host));
        EscapeCloses(host, "pnlSettings", ringBackOn: "btnSettings");

        host.Key(Key.Escape); // on the menu: the exit dialog
        host.Wait(1f);
        Assert.True(host.IsShown("pnlKeluar"));
        Assert.Equal(new[] { "btnBatal", "btnBeriNilai", "btnKeluarYa" }, Round(host)); // opens on staying
        EscapeCloses(host, "pnlKeluar", ringBackOn: "btnSettings");
        Assert.False(host.Engine.QuitRequested);
    }

    [Fact]
    public void A_whole_quiz_is_played_by_keys_from_the_consent_question_to_a_result_and_back_to_the_questions()
    {
        var host = Start();
        Keys(host, Key.Tab, Key.Enter); // Setuju
        host.Wait(2f);
        Keys(host, Key.Enter);           // Mulai Tes Rupawira: the ring came to the menu's first button
        host.Wait(2f);
        Assert.Equal("tes rupawira", host.Scene!.Name);
        Assert.Equal("btnMulai", Selected(host));
        host.Key(Key.Enter);
        host.Wait(1.5f);

        Assert.Equal(new[] { "btnPertanyaan1", "btnPertanyaan2", "btnPertanyaan3", "btnPertanyaan4", "btnPertanyaan5", "btnPertanyaan6", "btnCaraMain" }, Round(host));
        Keys(host, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter); // CARA MAIN
        host.Wait(1f);
        Assert.True(host.IsShown("pnlPilihanPertanyaan"));
        Assert.Equal("btnTutupCaraMain", Selected(host));
        EscapeCloses(host, "pnlPilihanPertanyaan", ringBackOn: "btnCaraMain");
        Keys(host, Key.Tab, Key.Enter); // question 1
        host.Wait(7.5f);

        // The identity panel: the ring starts on the name field, and typing goes in.
        Assert.True(host.IsShown("pnlIdentitas"));
        Assert.Equal("inputNama", Selected(host));
        host.Type("budi santoso");
        Assert.Equal("budi santoso", host.TextOf("inputNama"));
        Assert.Equal(new[] { "inputNama", "toggle1", "toggle2", "btnKamera", "btnGaleri", "btnLanjut" }, Round(host));
        Keys(host, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter); // LANJUT with no gender or photo yet
        host.Wait(1f);
        Assert.True(host.IsShown("pnlDialogBelumIsi"));
        Assert.Equal("btnOkBelumIsi", Selected(host));
        EscapeCloses(host, "pnlDialogBelumIsi", ringBackOn: "btnLanjut");

        Keys(host, Key.Tab, Key.Tab, Key.Space); // Laki-laki
        Assert.True(host.Require("toggle1").GetComponent<Toggle>()!.IsOn);
        Keys(host, Key.Tab, Key.Tab, Key.Enter); // KAMERA
        FeedTheCamera(host);
        Assert.True(host.IsShown("pnlKameraFoto"));
        Assert.Equal(new[] { "btnJepret", "btnTutup" }, Round(host));
        EscapeCloses(host, "pnlKameraFoto", ringBackOn: "btnKamera");
        Keys(host, Key.Tab, Key.Enter); // GALERI: the picker is in front, and Escape takes it away again
        host.Wait(1f);
        Assert.True(host.IsShown("pnlDaftarGaleri"));
        Assert.Equal("pnlDaftarGaleri", host.Engine.Events.FrontScope()?.GameObject.Name);
        EscapeCloses(host, "pnlDaftarGaleri", ringBackOn: "btnGaleri");
        Keys(host, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter); // round to KAMERA again
        FeedTheCamera(host);
        host.Key(Key.Enter); // JEPRET
        host.Wait(1f);
        Assert.False(host.IsShown("pnlKameraFoto"));
        Assert.Contains("status Foto True", host.Log);

        Keys(host, Key.Tab, Key.Tab, Key.Enter); // LANJUT
        Assert.True(host.WaitUntil(() => host.IsShown("pnlScan"), 5f));
        host.Wait(8f + 15f);
        Assert.True(host.IsShown("pnlHasil"));
        Assert.Equal("BUDI SANTOSO", host.TextOf("TextNamaUser"));

        Assert.Equal(new[] { "btnKeluarHasil", "btnBagikanHasil" }, Round(host)); // the ring came with the panel
        Keys(host, Key.Tab, Key.Enter); // BAGIKAN
        Assert.True(UntilRealTime(host, () => host.IsShown("pnlBagikan")), "the share sheet did not open"); // saved on a worker
        Assert.Equal("pnlBagikan", host.Engine.Events.FrontScope()?.GameObject.Name);
        EscapeCloses(host, "pnlBagikan", ringBackOn: "btnBagikanHasil");
        // The card's files are saved on workers, closed sheet or not.
        Assert.True(UntilRealTime(host, () => host.Log.Any(l => l.StartsWith("screenshot saved", StringComparison.Ordinal))
            && host.Log.Any(l => l.StartsWith("square card ", StringComparison.Ordinal))), "the card's files were not saved");

        Keys(host, Key.Tab, Key.Enter); // KELUAR
        host.Wait(2.6f);
        Assert.True(host.IsShown("menuBaru"));
        Assert.False(host.IsShown("pnlHasil"));
        Assert.Equal("btnPertanyaan1", Selected(host)); // ready for the next quiz
    }

    [Fact]
    public void The_ad_after_a_result_keeps_the_ring_off_the_ad_and_on_its_close_button_once_it_shows()
    {
        var quiz = Quiz.Open(Quiz.Rupawira, null, AdsMode.Fill, AdsFixture.Settings(), 3, 1, 2, 87).StartMenu().Choose(1).Identity("ani", male: false).ScanAndReveal();
        var host = quiz.Host;
        host.Settle();

        host.Key(Key.Tab);
        Assert.Equal("btnKeluarHasil", Selected(host));
        host.Key(Key.Enter);
        Assert.True(host.IsShown(HouseAdViews.FullScreenName));
        Assert.Null(Selected(host)); // no ring on the ad while it counts down
        Keys(host, Key.Enter, Key.Space, Key.Escape);
        Assert.True(host.IsShown(HouseAdViews.FullScreenName));
        Assert.Empty(host.Services.OpenedUrls);
        // Tab, Shift+Tab or an arrow before Tutup shows put the ring nowhere, so Enter after them opens no store.
        foreach (var (key, shift) in new[] { (Key.Tab, false), (Key.Tab, true), (Key.Down, false), (Key.Right, false) })
        {
            host.Key(key, shift: shift);
            Assert.Null(Selected(host));
            host.Key(Key.Enter);
        }
        Assert.Empty(host.Services.OpenedUrls);

        host.Wait(3.2f);
        Assert.Equal(FullScreenAdView.CloseButtonName, Selected(host));
        host.Key(Key.Escape);
        host.Settle();
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));
        Assert.Empty(host.Services.OpenedUrls);
        // Until the question menu is back the screen says so, and the ring waits for the menu's first question.
        foreach (var moment in new[] { 0.3f, 0.6f, 0.6f })
        {
            host.Wait(moment);
            Assert.True(host.IsShown("txtMenyiapkan") || host.IsShown("pnlHasil"), $"nothing in view {moment} s later");
            if (!host.IsShown("pnlHasil")) Assert.Null(Selected(host));
        }
        Assert.StartsWith("Kembali ke pilihan pertanyaan", host.TextOf("txtMenyiapkan"));
        host.Wait(1.1f);
        Assert.True(host.IsShown("menuBaru"));
        Assert.Equal("btnPertanyaan1", Selected(host));

        host.Key(Key.Escape); // Escape asks whether to go back to the menu, on the choice that stays
        host.Wait(1f);
        Assert.True(host.IsShown("pnlKembali"));
        Assert.Equal("btnKembaliBatal", Selected(host));
        EscapeCloses(host, "pnlKembali", ringBackOn: "btnPertanyaan1");
    }

    /// Escape closes the panel in front, and the ring goes back to the widget it was on behind it.
    private static void EscapeCloses(HeadlessHost host, string panel, string ringBackOn)
    {
        host.Key(Key.Escape);
        host.Wait(1f);
        Assert.False(host.IsShown(panel), panel + " is still shown");
        Assert.Equal(ringBackOn, Selected(host));
    }

    private static bool UntilRealTime(HeadlessHost host, Func<bool> condition) => WorkerWait.Until(host, condition);

    // The test camera's frames come on its own clock; the panel shows them once a few have arrived.
    private void FeedTheCamera(HeadlessHost host)
    {
        for (var i = 0; i < 30; i++) { _cameraTime += TimeSpan.FromMilliseconds(70); host.Frame(); }
    }
}
