/*
 * Runs the menu scene headless and checks its music button, quiz buttons, settings panel and exit
 * dialog by what they leave behind: stored preferences, log lines, opened links, the current scene
 * and the quit request. ShellFixture.Create builds the scene without running a frame, so each test
 * runs one itself before it taps anything. The music tests go through StartMenu, which uses that
 * gap to put in its own sprites and clip. Panels open and close over time, so their visibility is
 * checked after a wait of PanelSeconds.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Shell;

namespace Rupawira.Tests.Shell;

public sealed class MenuSceneTests
{
    private const float PanelSeconds = 0.5f;

    // Distinct pictures and a looping clip, so the music state can be read off the button and the source
    // whether or not the app's own content is there.
    private sealed record Music(HeadlessHost Host, UIManager Ui, AudioSource Source, Image Button);

    /// <summary>
    /// Sprites and clip are set between Create and the first Frame, so they are in place when the
    /// menu first picks its button picture and starts the source. Set after that frame, they would
    /// come too late for the start-up checks.
    /// </summary>
    private static Music StartMenu(params (string Key, int Value)[] stored)
    {
        var host = ShellFixture.Create(ShellFixture.MenuScene, stored);
        var go = host.Require("UIManager");
        var ui = go.GetComponent<UIManager>()!;
        ui.onMusic = Sprite.Create(new Texture2D(2, 2));
        ui.offMusic = Sprite.Create(new Texture2D(2, 2));
        var source = go.GetComponent<AudioSource>()!;
        source.Clip = new AudioClip("test music", 100, new float[100]);
        host.Frame();
        return new Music(host, ui, source, host.Require("imgBtnMusic").GetComponent<Image>()!);
    }

    private static void OpenSettings(HeadlessHost host)
    {
        host.Tap("btnSettings");
        host.Wait(PanelSeconds);
        Assert.True(host.IsShown("pnlSettings"));
    }

    [Fact]
    public void First_run_plays_the_music_and_stores_it_as_on()
    {
        var m = StartMenu();
        // Music on is stored as 0 and off as 1. The fallback of -99 makes a key that was never
        // written fail here instead of passing for a stored value.
        Assert.Equal(0, m.Host.Engine.Prefs.GetInt("music", -99));
        Assert.Contains("0", m.Host.Log);
        Assert.True(m.Source.IsPlaying);
        Assert.True(m.Source.Loop);
        // Compared by reference, since both sprites are made from blank textures of the same size
        // and nothing but identity tells them apart.
        Assert.Same(m.Ui.onMusic, m.Button.Sprite);
    }

    [Fact]
    public void Two_presses_of_the_music_button_switch_off_then_back_on()
    {
        var m = StartMenu();
        OpenSettings(m.Host);

        // The mark is taken after the panel has opened, so the exact comparison below covers just
        // the lines written by the tap.
        var mark = m.Host.Log.Count;
        m.Host.Tap("imgBtnMusic");
        Assert.Equal(new[] { "1", "close1", "simpan 1" }, m.Host.LogSince(mark));
        Assert.Equal(1, m.Host.Engine.Prefs.GetInt("music"));
        Assert.False(m.Source.IsPlaying);
        Assert.Same(m.Ui.offMusic, m.Button.Sprite);

        mark = m.Host.Log.Count;
        m.Host.Tap("imgBtnMusic");
        Assert.Equal(new[] { "0", "play0", "simpan 0" }, m.Host.LogSince(mark));
        Assert.Equal(0, m.Host.Engine.Prefs.GetInt("music"));
        Assert.True(m.Source.IsPlaying);
        Assert.Same(m.Ui.onMusic, m.Button.Sprite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)] // an unexpected stored value counts as off, and the button still turns the music on
    public void A_stored_off_value_starts_silent_and_one_press_turns_the_music_on(int stored)
    {
        var m = StartMenu(("music", stored));
        Assert.Contains(stored.ToString(), m.Host.Log);
        // Starting up does not tidy the stored value: 5 is still 5 here. The press further down
        // then stores 0, so the button decides by on or off, not by arithmetic on the number.
        Assert.Equal(stored, m.Host.Engine.Prefs.GetInt("music"));
        Assert.False(m.Source.IsPlaying);
        Assert.Same(m.Ui.offMusic, m.Button.Sprite);

        OpenSettings(m.Host);
        m.Host.Tap("imgBtnMusic");
        Assert.True(m.Source.IsPlaying);
        Assert.Same(m.Ui.onMusic, m.Button.Sprite);
        Assert.Equal(0, m.Host.Engine.Prefs.GetInt("music"));
    }

    [Theory]
    [InlineData("btnMulai", "tes rupawira", false)]
    [InlineData("btnMiripArtis", "tes rupawira", true)]
    [InlineData("btnKlasik", "rupawira", false)]
    public void Menu_buttons_open_their_quiz_scene(string button, string scene, bool logsStartMirip)
    {
        var host = ShellFixture.Create(ShellFixture.MenuScene);
        host.Frame();
        host.Tap(button);
        // The new scene is looked for after one more frame, not straight after the tap.
        host.Frame();
        Assert.Equal(scene, host.SceneName());
        // Two of the buttons open the same scene, and this log line is what tells them apart; the
        // other cases check that it is absent.
        Assert.Equal(logsStartMirip, host.Log.Contains("start mirip"));
    }

    [Fact]
    public void Ads_settings_forgets_the_answer_and_the_start_scene_asks_again()
    {
        // An answer of 0 is stored beforehand, so the change to -1 below proves that it was
        // forgotten.
        var host = ShellFixture.Create(ShellFixture.MenuScene, ("npa", 0));
        host.Frame();
        OpenSettings(host);

        host.Tap("btnAturIklan");
        Assert.Equal(-1, host.Engine.Prefs.GetInt("npa"));
        host.Frame();
        Assert.Equal("start", host.SceneName());

        // The question comes up about a second after the start scene opens; once answered, the
        // scene again needs about a second to go on to the menu.
        host.Wait(1.1f);
        Assert.True(host.IsShown("GDPR_Popup"));
        host.Tap("btnTolak");
        Assert.Equal(1, host.Engine.Prefs.GetInt("npa"));
        host.Wait(1.2f);
        Assert.Equal("menu", host.SceneName());
    }

    [Fact]
    public void Settings_panel_opens_links_the_privacy_page_and_closes()
    {
        var host = ShellFixture.Create(ShellFixture.MenuScene);
        host.Frame();
        Assert.False(host.IsShown("pnlSettings"));
        OpenSettings(host);

        host.Tap("btnPrivasi");
        // The whole list is compared, so a second link opened by the same tap would fail too.
        Assert.Equal(new[] { ShellFixture.Settings.PrivacyPolicyUrl }, host.Services.OpenedUrls);
        Assert.True(host.IsShown("pnlSettings"));

        host.Tap("btnTutupSettings");
        host.Wait(PanelSeconds);
        Assert.False(host.IsShown("pnlSettings"));
    }

    [Fact]
    public void Exit_dialog_opens_closes_rates_and_quits()
    {
        var host = ShellFixture.Create(ShellFixture.MenuScene);
        host.Frame();
        Assert.False(host.IsShown("pnlKeluar"));

        host.Tap("btnKeluarApp");
        host.Wait(PanelSeconds);
        Assert.True(host.IsShown("pnlKeluar"));
        Assert.Equal("Yakin mau keluar?", host.TextOf("txtYakinKeluar"));
        host.Tap("btnBatal");
        host.Wait(PanelSeconds);
        Assert.False(host.IsShown("pnlKeluar"));

        host.Tap("btnKeluarApp");
        host.Wait(PanelSeconds);
        host.Tap("btnBeriNilai");
        Assert.Equal(new[] { ShellFixture.Settings.StorePageUrl }, host.Services.OpenedUrls);
        Assert.False(host.Engine.QuitRequested);

        // Tapped without opening the dialog again, so the test relies on the dialog staying up
        // after the rating link was opened.
        host.Tap("btnKeluarYa");
        Assert.True(host.Engine.QuitRequested);
    }
}
