using Rupawira.Engine;
using Rupawira.Shell;

namespace Rupawira.Scenes;

/// The exit dialog "pnlKeluar" (rate, quit, cancel), the game scenes' back-to-menu dialog, and the modal card they
/// and the settings panel are made of.
public static class ExitDialogContent
{
    /// Builds "pnlKeluar" under root: rate, quit and cancel call the given operations.
    public static void Build(GameObject root, Action rate, Action quit, Action close)
    {
        var (panel, card) = ModalPanel(root, "pnlKeluar", "keluarCard", 860, 760);
        UiKit.Label(card, "txtYakinKeluar", "Yakin mau keluar?", 0, -250, 760, 110, 60, FontKind.SansBold);
        UiKit.Label(card, "txtAjakNilai", "Suka Rupawira? Beri nilai dulu, yuk!", 0, -140, 760, 80, 38, color: UiKit.Muted);
        UiKit.Button(card, "btnBeriNilai", "Beri Nilai", 0, 10, 680, 120, rate, UiKit.Lime);
        UiKit.Button(card, "btnKeluarYa", "Keluar", -175, 200, 330, 120, quit, UiKit.Magenta);
        var stay = UiKit.Button(card, "btnBatal", "Batal", 175, 200, 330, 120, close, UiKit.Cyan);
        ModalInOut(panel, card);
        StaysFirst(panel, stay, close);
    }

    /// Builds the back-to-menu dialog under root (drawn over what was built before it): the question, a line that
    /// the dialog sets as it opens, Ya and Batal.
    public static BackToMenu BuildBackToMenu(GameObject root)
    {
        var (panel, card) = ModalPanel(root, BackToMenu.PanelName, "kembaliCard", 860, 640);
        var back = panel.AddComponent<BackToMenu>();
        UiKit.Label(card, "txtKembaliMenu", BackToMenu.Question, 0, -200, 760, 110, 60, FontKind.SansBold);
        back.txtKeterangan = UiKit.Label(card, "txtKeteranganKembali", "", 0, -40, 720, 150, 40, color: UiKit.Muted);
        UiKit.Button(card, "btnKembaliYa", "Ya", -175, 180, 330, 120, back.Confirm, UiKit.Magenta);
        var stay = UiKit.Button(card, "btnKembaliBatal", "Batal", 175, 180, 330, 120, back.Close, UiKit.Cyan);
        ModalInOut(panel, card);
        StaysFirst(panel, stay, back.Close);
        return back;
    }

    // A dialog that can take the user away: Escape closes it, and the keyboard always starts on the choice that
    // stays, whatever was chosen the last time.
    private static void StaysFirst(GameObject panel, Button stay, Action close)
    {
        var scope = UiKit.Modal(panel, close);
        scope.StartOn = stay;
        scope.RemembersLast = false;
    }

    /// A full-canvas layer with a card in the middle; the caller makes it modal (UiKit.Modal), which dims what
    /// is behind it and keeps it out of play.
    public static (GameObject Panel, GameObject Card) ModalPanel(GameObject root, string name, string cardName, float w, float h)
    {
        var panel = UiKit.Box(root, name, 0, 0, Canvas.Width, Canvas.Height);
        var card = UiKit.Panel(panel, cardName, 0, 0, w, h, UiKit.Card, 40, UiKit.Cyan, 3);
        return (panel, card);
    }

    private const float ModalSeconds = 0.35f;
    private const float CardDrop = 260f;

    /// Triggers "in" and "out": the layer (and with it the backdrop) fades while the card rises into place (and sinks away).
    /// The panel is active only while shown.
    public static void ModalInOut(GameObject panel, GameObject card)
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
}
