/*
 * Plays one quiz per question and scene with fixed draws and checks what the player would read.
 * The test first samples the scan panel until the result panel becomes active, then waits and
 * compares the card's lines and picture with the values from ResultLines, AnswerPictureOf and
 * AnswerImageOf. Those three switches encode the same draws, so changing Draws means changing them
 * too. At the end the log and the failure list must show no broken calls.
 */
using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// The scan panel and every result panel get all their narrated lines, for every question, in both game scenes.
public sealed class NarrationWiringTests
{
    // Draws: answer row 3, comment 1, description 2, score 87; a male user.
    private static readonly int[] Draws = { 3, 1, 2, 87 };

    /// <summary>
    /// Two scenes times six question ids give twelve cases.
    /// </summary>
    public static TheoryData<int, int> EveryQuestionInBothScenes()
    {
        var data = new TheoryData<int, int>();
        foreach (var scene in new[] { Quiz.TesRupawira, Quiz.Rupawira })
            for (var id = 1; id <= 6; id++) data.Add(scene, id);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryQuestionInBothScenes))]
    public void Every_narrated_line_appears(int scene, int questionId)
    {
        var quiz = Quiz.Open(scene, draws: Draws).StartMenu().Choose(questionId).Identity("budi", male: true);

        // Watch the scan panel's three lines frame by frame while the scan runs.
        var seen = new Dictionary<string, HashSet<string>> { ["NamaUserScan"] = new(), ["PertanyaanScan"] = new(), ["textStatusScan"] = new() };
        quiz.Host.Tap("btnLanjut");
        var panel = quiz.Host.Require(Quiz.ResultPanelOf(questionId));
        // The condition also does the sampling: every check adds the current text of the three
        // lines, then reports whether the result panel is active. Half-typed texts collect in the
        // sets too, which does no harm because the assertions below only ask that each full text
        // was seen at some point. The sampling must happen here, since each status line replaces
        // the one before.
        Assert.True(quiz.Host.WaitUntil(() =>
        {
            foreach (var (name, values) in seen) values.Add(quiz.Text(name));
            return panel.ActiveInHierarchy;
        }, 40f), "the result panel did not come in");
        Assert.Contains("budi", seen["NamaUserScan"]);
        Assert.Contains(ResultTables.QuestionText(questionId)!, seen["PertanyaanScan"]);
        foreach (var status in new[] { "SCANNER READY...", "DATA RETRIEVAL...", "ANALYSIS...", "MATCHING..." })
            Assert.Contains(status, seen["textStatusScan"]);

        // The card's lines are still being typed when the panel comes in, so they are read only
        // after this wait.
        quiz.Host.Wait(15f);
        // Question 1 in the Rupawira scene limits the drawn 87 to 69; the other cases show it
        // unchanged.
        var score = questionId == 1 && scene == Quiz.Rupawira ? "69" : "87";
        foreach (var (name, expected) in ResultLines(questionId, score))
        {
            Assert.True(quiz.Host.IsShown(name), $"{name} is not shown");
            Assert.Equal(expected, quiz.Text(name));
        }
        // The picture is compared by texture name; a missing sprite gives null, which fails the
        // comparison instead of throwing.
        var picture = quiz.Host.Require(AnswerImageOf(questionId)).GetComponent<Image>()!;
        Assert.Equal(AnswerPictureOf(questionId), picture.Sprite?.Texture.Name);
        // A call that finds no target may leave only a log entry, so these phrases fail the test
        // even when the texts are right.
        Assert.DoesNotContain(quiz.Host.Log, l => l.Contains("has no receiver") || l.Contains("couldn't be called"));
        Assert.Empty(quiz.Failures);
    }

    /// <summary>
    /// Comment draw 1 and description draw 2 are zero-based, so question 1 shows the second comment
    /// and the third description. Answer row 3 is one-based and gives "Siti Nurbaya" for questions
    /// 3 and 4, which share a panel. Only question 2 adds a percent sign, and questions 5 and 6
    /// have no comment line to check.
    /// </summary>
    private static (string Name, string Text)[] ResultLines(int questionId, string score) => questionId switch
    {
        1 => new[] { ("TextJudulHasil", "SIAPA ARTIS YANG MIRIP KAMU?"), ("hasilKomen", "SEPERTI SAUDARA KEMBAR"), ("hasilUraian", "Kamu memang sama keren dengannya"), ("txtAngkaPersen", score) },
        2 => new[] { ("TextJudulJodoh", "APA KOMENTAR GOKIL ARTIS TENTANG KAMU?"), ("hasilUserKomenArtis", "Dapatkah kamu Katakan sejujurnya tentang aku?"), ("hasilKomenArtis", "Akhlak muliamu seperti terpancar dari sinar wajahmu"), ("txtAngkaPersenJodoh", score + "%") },
        3 or 4 => new[] { ("TextJudulPemeran", "APA FILM YANG COCOK KAMU PERANKAN?"), ("hasilKomenPemeran", "Siti Nurbaya"), ("hasilUraianPemeran", "Pemirsa akan terkesan dengan akting kamu"), ("txtAngkaPersenPemeran", score) },
        5 => new[] { ("TextJudulProfesi", "APA PEKERJAAN KAMU DI DUNIA HIBURAN / FILM?"), ("hasilUraianProfesi", "Kamu berbakat untuk profesi itu, karena kamu aktif dan wajahmu keren"), ("txtAngkaPersenPemeran", score) },
        _ => new[] { ("TextJudulFtv", "JUDUL FTV COCOK YANG KAMU PERANKAN?"), ("hasilUraianFtv", "Aktingmu bagus karena FTV itu sangat cocok dengan nasibmu. "), ("txtAngkaPersenFtv", score) },
    };

    // Row 3 of each table for a male user (question 2 answers with the female row).
    private static string AnswerPictureOf(int questionId) => questionId switch
    {
        1 => Rupawira.Content.Celebrities.Male[2].Key,
        2 => Rupawira.Content.Celebrities.Female[2].Key,
        3 or 4 => "sitinurbaya",
        5 => "pemain_figuran",
        _ => "kalengkrupuk",
    };

    /// <summary>
    /// Questions 3 and 4 share one image; the last arm takes any other id, which here is only 6.
    /// </summary>
    private static string AnswerImageOf(int questionId) => questionId switch
    {
        1 => "imgJawaban",
        2 => "imgJawabanJodoh",
        3 or 4 => "imgJawabanPemeran",
        5 => "imgJawabanProfesi",
        _ => "imgJawabanFtv",
    };
}
