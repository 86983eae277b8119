using Rupawira.Engine;
using Rupawira.Shell;

namespace Rupawira.Scenes;

/// The menu scene (build index 1): the two quiz buttons, the classic quiz, settings and exit.
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var root = UiKit.Root(scene);
        ShellPictures.Background(root, engine);
        ShellPictures.Logo(root, engine, -500, 680);
        UiKit.Label(root, "txtPilihTes", "Pilih tesnya, siapkan wajahmu!", 0, -90, 900, 80, 44, color: UiKit.Muted);

        var menu = scene.CreateObject("Menu").AddComponent<Menu>();
        var ui = BuildUIManager(scene);

        UiKit.Button(root, "btnMulai", "Mulai Tes Rupawira", 0, 80, 860, 160, menu.menuStart, UiKit.Cyan, 54);
        UiKit.Button(root, "btnMiripArtis", "Tes Mirip Artis", 0, 280, 860, 160, menu.menuRupawira, UiKit.Magenta, 54);
        UiKit.Button(root, "btnKlasik", "Rupawira Klasik", 0, 460, 620, 110, () => engine.LoadScene(RupawiraApp.SecondQuizSceneName), UiKit.Lime, 42, filled: false);
        UiKit.Button(root, "btnSettings", "Pengaturan", -230, 720, 400, 120, ui.ShowMenu, UiKit.Muted, 42);
        UiKit.Button(root, "btnKeluarApp", "Keluar", 230, 720, 400, 120, ui.btnKeluar, UiKit.Amber, 42);

        BuildSettingsPanel(root, ui);
        BuildExitDialog(root, ui);
    }

    private static UIManager BuildUIManager(Scene scene)
    {
        var go = scene.CreateObject("UIManager");
        var music = go.AddComponent<AudioSource>();
        music.Clip = scene.Engine.Resources.Load<AudioClip>("music/background");
        music.Loop = true;
        var ui = go.AddComponent<UIManager>();
        ui.onMusic = scene.Engine.Resources.Load<Sprite>("icon/musicOn");
        ui.offMusic = scene.Engine.Resources.Load<Sprite>("icon/musicOff");
        return ui;
    }

    private static void BuildSettingsPanel(GameObject root, UIManager ui)
    {
        var (panel, card) = ModalPanel(root, "pnlSettings", "settingsCard", 880, 1040);
        UiKit.Label(card, "txtJudulSettings", "Pengaturan", 0, -410, 760, 100, 64, FontKind.SansBold, UiKit.Cyan);

        ui.imgBtnMusic = MusicButton(card, "imgBtnMusic", -230, -190, 190, ui.btnMusic, ui.onMusic);
        UiKit.Label(card, "txtMusik", "Musik", 110, -190, 360, 100, 52, FontKind.SansBold, align: TextAnchor.MiddleLeft);

        UiKit.Button(card, "btnAturIklan", "Atur Ulang Iklan", 0, 40, 720, 130, ui.OnUserClickAdsSettings, UiKit.Amber);
        UiKit.Button(card, "btnPrivasi", "Kebijakan Privasi", 0, 200, 720, 130, ui.openPrivacy, UiKit.Muted);
        UiKit.Button(card, "btnTutupSettings", "Tutup", 0, 380, 480, 120, ui.HideMenu, UiKit.Cyan);
        ModalInOut(panel, card);
    }

    private static void BuildExitDialog(GameObject root, UIManager ui)
    {
        var (panel, card) = ModalPanel(root, "pnlKeluar", "keluarCard", 860, 760);
        UiKit.Label(card, "txtYakinKeluar", "Yakin mau keluar?", 0, -250, 760, 110, 60, FontKind.SansBold);
        UiKit.Label(card, "txtAjakNilai", "Suka Rupawira? Beri nilai dulu, yuk!", 0, -140, 760, 80, 38, color: UiKit.Muted);
        UiKit.Button(card, "btnBeriNilai", "Beri Nilai", 0, 10, 680, 120, ui.nilai, UiKit.Lime);
        UiKit.Button(card, "btnKeluarYa", "Keluar", -175, 200, 330, 120, ui.keluar_app, UiKit.Magenta);
        UiKit.Button(card, "btnBatal", "Batal", 175, 200, 330, 120, ui.btnDialogKeluarClose, UiKit.Cyan);
        ModalInOut(panel, card);
    }

    // A full-canvas scrim that blocks the menu behind it, with a card in the middle.
    private static (GameObject Panel, GameObject Card) ModalPanel(GameObject root, string name, string cardName, float w, float h)
    {
        var panel = UiKit.Panel(root, name, 0, 0, Canvas.Width, Canvas.Height, UiKit.Scrim, 0);
        var card = UiKit.Panel(panel, cardName, 0, 0, w, h, UiKit.Card, 40, UiKit.Cyan, 3);
        return (panel, card);
    }

    private const float ModalSeconds = 0.35f;
    private const float CardDrop = 260f;

    // Triggers "in" and "out": the scrim fades while the card rises into place (and sinks away).
    // The panel is active only while shown.
    private static void ModalInOut(GameObject panel, GameObject card)
    {
        var animator = panel.AddComponent<Animator>();
        animator.AddClip("in", new AnimationClip(panel.Name + " in")
            .Track(AnimatedProperty.Active, new Keyframe(0, 1, Ease.Step))
            .Track(AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(ModalSeconds * 0.7f, 1, Ease.Linear))
            .Track(card.Name, AnimatedProperty.PositionY, new Keyframe(0, CardDrop), new Keyframe(ModalSeconds, 0, Ease.OutBack))
            .Track(card.Name, AnimatedProperty.Scale, new Keyframe(0, 0.92f), new Keyframe(ModalSeconds, 1, Ease.OutCubic)));
        animator.AddClip("out", new AnimationClip(panel.Name + " out")
            .Track(AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(ModalSeconds, 0, Ease.Linear))
            .Track(card.Name, AnimatedProperty.PositionY, new Keyframe(0, 0), new Keyframe(ModalSeconds, CardDrop, Ease.InQuad))
            .Track(AnimatedProperty.Active, new Keyframe(0, 1, Ease.Step), new Keyframe(ModalSeconds, 0, Ease.Step)));
        panel.SetActive(false);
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
        image.CornerRadius = size / 2;
        image.OutlineColor = UiKit.Cyan;
        image.OutlineWidth = 4;
        go.AddComponent<Button>().OnClicked(onClick);
        return go;
    }
}
