using Rupawira.Engine;
using Rupawira.Shell;

namespace Rupawira.Scenes;

/// The secret "Mode Prank" panel of a scene, its gate and the hidden hold on the scene's title. Built last, so
/// the panel lies over everything else of the scene.
public static class PrankPanelContent
{
    /// The most rows a question's table offers (the celebrity tables).
    private const int AnswerRows = 9;
    /// <summary>
    /// Rows are 70 high, so a step of 78 leaves 8 between them. Nine rows have centres from -185 to
    /// 439 and end at 474, just above the score caption, which starts at 478; a tenth row would
    /// overlap it.
    /// </summary>
    private const float RowStep = 78;

    /// Builds the panel under root and puts the hold (two seconds, or Ctrl+P) on the object named titleName.
    public static void Build(GameObject root, string titleName)
    {
        var (panelObject, card) = ExitDialogContent.ModalPanel(root, PrankPanel.PanelName, "prankCard", 960, 1600);
        var panel = panelObject.AddComponent<PrankPanel>();
        // Opaque: the menu's buttons must not show through the answer list.
        var cardImage = card.GetComponent<Image>()!;
        cardImage.Color = UiKit.Card.WithAlpha(1);
        cardImage.OutlineColor = UiKit.Magenta;

        UiKit.Label(card, "txtPrankJudul", "Mode Prank", 0, -710, 860, 100, 68, FontKind.SansBold, UiKit.Magenta);
        UiKit.Label(card, "txtPrankPetunjuk", "Pilih hasil kuis berikutnya untuk temanmu", 0, -628, 860, 60, 32, color: UiKit.Muted);

        Caption(card, "txtPrankLabelPertanyaan", "Pertanyaan", -555);
        panel.questionText = Stepper(card, "Pertanyaan", -475, 640, 120, 38, panel.PreviousQuestion, panel.NextQuestion);
        panel.questionText.Font = FontKind.SansBold;

        var gender = UiKit.Box(card, "prankBarisTeman", 0, -350, 900, 150);
        Caption(gender, "txtPrankLabelTeman", "Jenis kelamin temanmu", -35);
        panel.genderText = Stepper(gender, "Teman", 35, 300, 90, 44, panel.SwitchGender, panel.SwitchGender);
        panel.genderRow = gender;
        panel.noGenderNote = UiKit.Label(card, "txtPrankSemuaTeman", "Jawaban pertanyaan ini sama untuk semua teman", 0, -350, 860, 90, 32,
            color: UiKit.Muted).GameObject;

        Caption(card, "txtPrankLabelJawaban", "Jawaban di kartu hasil", -256);
        // One keyboard stop for the whole list (Up and Down move the choice), under the rows the pointer presses.
        var list = UiKit.Box(card, "prankDaftarJawaban", 0, -185 + (AnswerRows - 1) * RowStep / 2, 860, (AnswerRows - 1) * RowStep + 70);
        panel.answerList = list.AddComponent<Button>();
        panel.answerList.Arrows = panel.StepAnswer;
        panel.answerButtons = new Button[AnswerRows];
        panel.answerCaptions = new Text[AnswerRows];
        for (var i = 0; i < AnswerRows; i++)
        {
            var row = i + 1;
            var button = UiKit.Button(card, "btnPrankJawaban" + row, "", 0, -185 + i * RowStep, 860, 70, () => panel.ChooseAnswer(row), UiKit.Muted, 32);
            button.TabStop = false;
            var caption = button.GameObject.FindChild(button.GameObject.Name + "Caption")!.GetComponent<Text>()!;
            caption.MinFontSize = 18;
            panel.answerButtons[i] = button;
            panel.answerCaptions[i] = caption;
        }

        Caption(card, "txtPrankLabelNilai", "Skor di kartu hasil", 508);
        panel.scoreText = Stepper(card, "Nilai", 570, 260, 100, 72, panel.LowerScore, panel.RaiseScore, repeats: true);
        panel.scoreText.Font = FontKind.Mono;
        panel.scoreText.Color = UiKit.Lime;
        // What the question's card can show, beside the score.
        panel.scoreRangeText = UiKit.Label(card, "txtPrankRentangNilai", "", 365, 570, 200, 60, 30, FontKind.Mono, UiKit.Muted);

        UiKit.Button(card, "btnPrankBatal", "Batal", -220, 715, 400, 110, panel.Batal, UiKit.Cyan, 48);
        UiKit.Button(card, "btnPrankPasang", "Pasang", 220, 715, 400, 110, panel.Pasang, UiKit.Magenta, 48);

        ExitDialogContent.ModalInOut(panelObject, card);
        UiKit.Modal(panelObject, panel.Batal);

        var gate = root.CreateChild("PrankGateGO").AddComponent<PrankGate>();
        gate.panel = panel;
        if (root.Scene.Find(titleName) is { } title)
        {
            var hold = title.AddComponent<PrankHold>();
            hold.gate = gate;
            panel.armed = hold.ShowReady;
        }
        else root.Engine.Log.Warning($"the prank panel has no title '{titleName}' to hold");
    }

    private static void Caption(GameObject parent, string name, string text, float y) =>
        UiKit.Label(parent, name, text, 0, y, 860, 44, 28, FontKind.Mono, UiKit.Muted);

    /// A value between a "<" and a ">" button: btnPrank{name}Kiri, txtPrank{name}, btnPrank{name}Kanan; with
    /// repeats, an arrow held down keeps stepping.
    private static Text Stepper(GameObject parent, string name, float y, float valueWidth, float height, float fontSize, Action left, Action right,
        bool repeats = false)
    {
        var side = valueWidth / 2 + 20 + height / 2;
        Arrow(parent, "btnPrank" + name + "Kiri", "<", -side, y, height, left, repeats);
        var value = UiKit.Label(parent, "txtPrank" + name, "", 0, y, valueWidth, height, fontSize);
        value.MinFontSize = 20;
        Arrow(parent, "btnPrank" + name + "Kanan", ">", side, y, height, right, repeats);
        return value;
    }

    private static void Arrow(GameObject parent, string name, string caption, float x, float y, float size, Action step, bool repeats)
    {
        if (!repeats)
        {
            UiKit.Button(parent, name, caption, x, y, size, size, step, UiKit.Cyan, size * 0.55f);
            return;
        }
        RepeatWhileHeld? repeat = null;
        var button = UiKit.Button(parent, name, caption, x, y, size, size, () => repeat!.Click(), UiKit.Cyan, size * 0.55f);
        repeat = button.GameObject.AddComponent<RepeatWhileHeld>();
        repeat.step = step;
    }
}
