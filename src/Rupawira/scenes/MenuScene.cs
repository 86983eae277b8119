/*
 * Builds the menu scene's object tree in code. Build creates the root and the Menu and UIManager
 * components first, because the buttons made afterwards take methods of those instances as their
 * click handlers. The UIManager is also shared with the settings panel and the exit dialog, which
 * bind to it in the same way. The layers that cover the menu come after its buttons, with the
 * prank panel at the end.
 */
using Rupawira.Engine;
using Rupawira.Shell;

namespace Rupawira.Scenes;

/// The menu scene (build index 1): the two quiz buttons, the classic quiz, settings and exit.
public static class MenuScene
{
    /// The background music's resource key.
    public const string MusicKey = "music/background";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var root = UiKit.Root(scene);
        ShellPictures.Background(root, engine);
        ShellPictures.Logo(root, engine, -500, 680);
        UiKit.Label(root, "txtPilihTes", "Pilih tesnya, siapkan wajahmu!", 0, -90, 900, 80, 44, color: UiKit.Muted);

        var menu = scene.CreateObject("Menu").AddComponent<Menu>();
        var ui = BuildUIManager(scene);
        var ads = AdsContent.Menu(root);

        // Positions are centres and y grows downwards: this button, at 80 and 160 high, spans 0 to
        // 160, and the next, at 280, starts at 200, leaving a gap of 40.
        UiKit.Button(root, "btnMulai", "Mulai Tes Rupawira", 0, 80, 860, 160, menu.menuStart, UiKit.Cyan, 54);
        UiKit.Button(root, "btnMiripArtis", "Tes Mirip Artis", 0, 280, 860, 160, menu.menuRupawira, UiKit.Magenta, 54);
        UiKit.Button(root, "btnKlasik", "Rupawira Klasik", 0, 460, 620, 110, ads.ClassicQuiz, UiKit.Lime, 42, filled: false);
        UiKit.Button(root, "btnTontonIklan", "Tonton iklan", 0, 590, 440, 90, ads.WatchAd, UiKit.Amber, 36, filled: false);
        UiKit.Button(root, "btnSettings", "Pengaturan", -230, 720, 400, 120, ui.ShowMenu, UiKit.Muted, 42);
        UiKit.Button(root, "btnKeluarApp", "Keluar", 230, 720, 400, 120, ui.btnKeluar, UiKit.Amber, 42);

        AdsContent.BannerLayer(root);
        BuildSettingsPanel(root, ui);
        ExitDialogContent.Build(root, ui.nilai, ui.keluar_app, ui.btnDialogKeluarClose);
        root.AddComponent<FocusScope>().Cancel = ui.btnKeluar; // Escape on the menu asks whether to leave
        // The panel finds its title by name, so an object called imgLogo must exist by now; if
        // none is found, a warning is logged and the panel gets no hold to open it.
        PrankPanelContent.Build(root, titleName: "imgLogo");
    }

    private static UIManager BuildUIManager(Scene scene)
    {
        // The music source and the UIManager sit on one object. Clip and loop are set here, but
        // playback isn't started.
        var go = scene.CreateObject("UIManager");
        var music = go.AddComponent<AudioSource>();
        music.Clip = scene.Engine.Resources.Load<AudioClip>(MusicKey);
        music.Loop = true;
        var ui = go.AddComponent<UIManager>();
        // Both pictures must be loaded before BuildSettingsPanel runs, since it reads onMusic for
        // the music button.
        ui.onMusic = scene.Engine.Resources.Load<Sprite>("icon/musicOn");
        ui.offMusic = scene.Engine.Resources.Load<Sprite>("icon/musicOff");
        return ui;
    }

    private static void BuildSettingsPanel(GameObject root, UIManager ui)
    {
        var (panel, card) = ExitDialogContent.ModalPanel(root, "pnlSettings", "settingsCard", 880, 1040);
        UiKit.Label(card, "txtJudulSettings", "Pengaturan", 0, -410, 760, 100, 64, FontKind.SansBold, UiKit.Cyan);

        // The button starts with the "on" picture without checking the music state; keeping the
        // object in the UIManager lets it change the picture later.
        ui.imgBtnMusic = MusicButton(card, "imgBtnMusic", -230, -190, 190, ui.btnMusic, ui.onMusic);
        UiKit.Label(card, "txtMusik", "Musik", 110, -190, 360, 100, 52, FontKind.SansBold, align: TextAnchor.MiddleLeft);

        UiKit.Button(card, "btnAturIklan", "Atur Ulang Iklan", 0, 40, 720, 130, ui.OnUserClickAdsSettings, UiKit.Amber);
        UiKit.Button(card, "btnPrivasi", "Kebijakan Privasi", 0, 200, 720, 130, ui.openPrivacy, UiKit.Muted);
        UiKit.Button(card, "btnTutupSettings", "Tutup", 0, 380, 480, 120, ui.HideMenu, UiKit.Cyan);
        ExitDialogContent.ModalInOut(panel, card);
        // The modal gets the same HideMenu as the "Tutup" button, so both ways of closing stay in
        // step.
        UiKit.Modal(panel, ui.HideMenu);
    }

    // A round picture button whose picture the UIManager swaps to show the music state.
    private static GameObject MusicButton(GameObject parent, string name, float x, float y, float size, Action onClick, Sprite? picture)
    {
        var go = UiKit.Box(parent, name, x, y, size, size);
        var image = go.AddComponent<Image>();
        image.Sprite = picture;
        // Without its pictures the button is a tinted disc rather than a white one.
        if (picture is null) image.Color = UiKit.Cyan.WithAlpha(0.25f);
        image.PreserveAspect = true;
        // Half the side turns the square into a circle: a size of 190 gives a radius of 95.
        image.CornerRadius = size / 2;
        image.OutlineColor = UiKit.Cyan;
        image.OutlineWidth = 4;
        go.AddComponent<Button>().OnClicked(onClick);
        return go;
    }
}
