/*
 * Plays complete quizzes from the question menu to the result and, in most tests, back again,
 * using the Quiz helper's chained steps. The draws are scripted when the scene is opened, so the
 * answer, comment, description and score of each quiz are known beforehand. The main test runs
 * each question in both game scenes and checks which panels show, what the result says and which
 * texts the reset empties or leaves. The others check the narrated lines, the place of the score
 * and that a second quiz does not show the first one's result.
 */
using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// Whole quizzes through the real buttons, in game time, on both game scenes.
public sealed class WholeQuizTests
{
    // Draws: answer row 3, comment 1, description 2, score 87.
    private static readonly int[] Draws = { 3, 1, 2, 87 };

    /// <summary>
    /// Six questions in two scenes give twelve cases. The answers belong to the first number of
    /// Draws, so a different row there needs different names here.
    /// </summary>
    public static TheoryData<int, int, string> EveryQuestion()
    {
        // Row 3 for a male user: the male celebrity for 1, the female one for 2 (a partner), the male role for 3 and 4.
        var data = new TheoryData<int, int, string>();
        foreach (var scene in new[] { Quiz.TesRupawira, Quiz.Rupawira })
        {
            data.Add(scene, 1, "KANG UJANG");
            data.Add(scene, 2, "TEH SARAS");
            data.Add(scene, 3, "DATUK MARINGGI");
            data.Add(scene, 4, "DATUK MARINGGI");
            data.Add(scene, 5, "PEMAIN FIGURAN");
            data.Add(scene, 6, "KALENG KRUPUK PEMBAWA CINTA");
        }
        return data;
    }

    // The result texts the reset empties for each question, and those of its panel that it leaves as they are.
    private static (string[] Emptied, string[] Kept) ResetLinesOf(int questionId) => questionId switch
    {
        1 => (new[] { "TextNamaJawaban", "TextNamaUser", "hasilKomen", "hasilUraian", "txtAngkaPersen", "TextJudulHasil" }, Array.Empty<string>()),
        2 => (new[] { "textNamaKomentarArtis", "TextNamaUserKomentarArtis", "hasilUserKomenArtis", "hasilKomenArtis", "TextJudulHasil" },
              new[] { "TextJudulJodoh", "txtAngkaPersenJodoh" }),
        3 => (new[] { "textNamaJawabanPemeran", "textNamaUserPemeran", "hasilKomenPemeran", "hasilUraianPemeran" },
              new[] { "TextJudulPemeran", "txtAngkaPersenPemeran" }),
        4 => (new[] { "textNamaJawabanPemeran", "textNamaUserPemeran" },
              new[] { "hasilKomenPemeran", "hasilUraianPemeran", "TextJudulPemeran", "txtAngkaPersenPemeran" }),
        5 => (new[] { "textNamaJawabanProfesi", "textNamaUserProfesi", "hasilUraianProfesi" }, new[] { "TextJudulProfesi" }),
        _ => (new[] { "textNamaJawabanFtv", "textNamaUserFtv", "hasilUraianFtv" }, new[] { "TextJudulFtv", "txtAngkaPersenFtv" }),
    };

    /// <summary>
    /// The panels are checked between steps, since each helper call carries game time past the
    /// delay it starts: Choose, for example, returns with the identity panel already shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryQuestion))]
    public void A_quiz_shows_its_result_and_hands_back_to_the_question_menu(int scene, int questionId, string answer)
    {
        var quiz = Quiz.Open(scene, draws: Draws).StartMenu();
        Assert.True(quiz.Host.IsShown("menuBaru"));

        quiz.Choose(questionId);
        Assert.False(quiz.Host.IsShown("menuBaru"));
        Assert.True(quiz.Host.IsShown("pnlIdentitas"));

        quiz.Identity("budi santoso", male: true);
        Assert.True(quiz.Host.IsShown("imgFoto"));
        quiz.ScanAndReveal();

        var panel = Quiz.ResultPanelOf(questionId);
        Assert.True(quiz.Host.IsShown(panel));
        Assert.False(quiz.Host.IsShown("pnlScan"));
        var (answerText, userText) = Quiz.NameTextsOf(questionId);
        Assert.Equal(answer, quiz.Text(answerText));
        Assert.Equal("BUDI SANTOSO", quiz.Text(userText));
        Assert.Equal("budi santoso", quiz.Engine.Prefs.GetString("userNamePref"));

        // Every line the reset must empty has something to empty (the look-alike title only shows on its own
        // panel, so another question's reset gets it filled here).
        var (emptied, kept) = ResetLinesOf(questionId);
        foreach (var line in emptied.Where(l => quiz.Text(l) == "")) quiz.Host.Require(line).GetComponent<Text>()!.Value = "SISA";
        // Taken after the filling above and before the reset, so that the later comparison shows
        // whether the reset touched these texts. They must not be empty, or an emptied text would
        // pass as a kept one.
        var keptTexts = kept.Select(quiz.Text).ToArray();
        Assert.All(keptTexts, t => Assert.NotEqual("", t));

        quiz.Leave(questionId);
        Assert.False(quiz.Host.IsShown(panel));
        Assert.True(quiz.Host.IsShown("menuBaru"));
        Assert.False(quiz.Controller.statusFoto);
        Assert.False(quiz.Controller.statusNama);
        Assert.False(quiz.Controller.statusGender);
        Assert.Equal("", quiz.Text("inputNama"));
        Assert.False(quiz.Host.Require("imgFoto").ActiveSelf);
        // These scan texts, like the flags, the name field and the photo, are cleared whichever
        // question was played; only the lines from ResetLinesOf depend on it.
        Assert.Equal(new[] { "", "", "" }, new[] { quiz.Text("NamaUserScan"), quiz.Text("PertanyaanScan"), quiz.Text("textStatusScan") });
        Assert.Equal(emptied.Select(_ => "").ToArray(), emptied.Select(quiz.Text).ToArray());
        Assert.Equal(keptTexts, kept.Select(quiz.Text).ToArray());
        Assert.Empty(quiz.Failures);
    }

    [Theory]
    [InlineData(Quiz.TesRupawira, "70")] // a drawn 55 is below this variant's 70 to 98
    [InlineData(Quiz.Rupawira, "55")]
    public void The_narration_types_every_line_of_the_look_alike_result(int scene, string score)
    {
        // Comment 1 and description 2 are counted from 0, so the texts below are the second and
        // third of their lists.
        var quiz = Quiz.Open(scene, draws: new[] { 3, 1, 2, 55 }).StartMenu().Choose(1).Identity("ani", male: false).ScanAndReveal();

        Assert.Equal("SIAPA ARTIS YANG MIRIP KAMU?", quiz.Text("TextJudulHasil"));
        Assert.Equal("SEPERTI SAUDARA KEMBAR", quiz.Text("hasilKomen"));
        Assert.Equal("Kamu memang sama keren dengannya", quiz.Text("hasilUraian"));
        Assert.Equal(score, quiz.Text("txtAngkaPersen"));
        Assert.True(quiz.Host.IsShown("hasilKomen") && quiz.Host.IsShown("hasilUraian") && quiz.Host.IsShown("txtAngkaPersen"));
        // The texts alone would not reveal a message that reached nobody, so the log is searched
        // for it as well.
        Assert.DoesNotContain(quiz.Host.Log, l => l.Contains("has no receiver"));
    }

    /// <summary>
    /// Only question 2 types a percent sign after the number. Question 1 is covered by the
    /// narration test, and 4 uses the same texts as 3.
    /// </summary>
    [Theory]
    [InlineData(2, "txtAngkaPersenJodoh", "87%")]
    [InlineData(3, "txtAngkaPersenPemeran", "87")]
    [InlineData(5, "txtAngkaPersenPemeran", "87")]
    [InlineData(6, "txtAngkaPersenFtv", "87")]
    public void Every_result_panel_gets_its_score_typed_where_it_is_shown(int questionId, string scoreObject, string expected)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: Draws).StartMenu().Choose(questionId).Identity("ani", male: true).ScanAndReveal();

        var shown = quiz.Host.Find(scoreObject)!;
        // Questions 3 and 5 both type into an object named txtAngkaPersenPemeran, so the name
        // alone does not tell them apart; the parent shows that the line found is the one on this
        // question's panel.
        Assert.Equal(Quiz.ResultPanelOf(questionId), shown.Parent!.Name);
        Assert.Equal(expected, quiz.Text(scoreObject));
        Assert.DoesNotContain(quiz.Host.Log, l => l.Contains("has no receiver"));
    }

    [Fact]
    public void Two_quizzes_in_a_row_show_the_second_result()
    {
        // The first quiz uses the first four draws and the second the rest: row 7 and score 90.
        // Question, name and score all differ between the two, so anything left over from the
        // first would show.
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 80, 7, 3, 3, 90 }).StartMenu();
        // Leave has to come before the next Choose, because it resets the identity and brings the
        // question menu back.
        quiz.Choose(5).Identity("ani", male: false).ScanAndReveal().Leave(5);
        quiz.Choose(6).Identity("budi", male: true).ScanAndReveal();

        Assert.Equal("KECOLOK CINTA TUKANG CILOK", quiz.Text("textNamaJawabanFtv"));
        Assert.Equal("BUDI", quiz.Text("textNamaUserFtv"));
        Assert.Equal("90", quiz.Text("txtAngkaPersenFtv"));
        Assert.Empty(quiz.Failures);
    }
}
