using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// The quiz's own texts as a user reads them: the questions, every answer row with its picture, and every comment
/// and description as the narration types it. The expected texts are written out here, row by row.
public sealed class ResultTextTests
{
    private static void Draw(Quiz quiz, int questionId, int row)
    {
        quiz.Controller.pilihPertanyaan(questionId); // what question button questionId does
        quiz.Random.Enqueue(row, 0, 0, 80);
        quiz.Controller.scanStart();
        quiz.Host.Wait(8.1f); // the result panel comes 8 s after the scan starts, with its picture
    }

    private static string? PictureOn(Quiz quiz, string image) => quiz.Host.Require(image).GetComponent<Image>()!.Sprite?.Texture.Name;

    [Fact]
    public void The_questions_and_every_answer_row_show_their_texts_and_real_pictures()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        for (var id = 1; id <= 6; id++) Assert.Equal(ExpectedTexts.Questions[id - 1], quiz.Text($"btnPertanyaan{id}Caption"));
        quiz.Choose(1);
        Assert.Equal(ExpectedTexts.Questions[0], quiz.Engine.Prefs.GetString("pilihPertanyaanPrefs"));

        var celebrityKeys = new HashSet<string>();
        foreach (var (toggle, honorifics) in new[] { ("toggle2", ExpectedTexts.FemaleHonorifics), ("toggle1", ExpectedTexts.MaleHonorifics) })
        {
            // The last draw's result panel covers the identity panel now, so the toggle is switched as its tap would.
            quiz.Host.Require(toggle).GetComponent<Toggle>()!.OnClick();
            for (var row = 1; row <= 9; row++)
            {
                Draw(quiz, 1, row);
                Assert.StartsWith(honorifics[row - 1] + " ", quiz.Text("TextNamaJawaban"));
                var key = PictureOn(quiz, "imgJawaban");
                Assert.Matches("^[a-z]+$", key);
                celebrityKeys.Add(key!);
            }
            var roles = toggle == "toggle2" ? ExpectedTexts.FemaleRoles : ExpectedTexts.MaleRoles;
            for (var row = 1; row <= roles.Length; row++)
            {
                Draw(quiz, 3, row);
                Assert.Equal(roles[row - 1].Role.ToUpperInvariant(), quiz.Text("textNamaJawabanPemeran"));
                Assert.Equal(roles[row - 1].Film, quiz.Controller.jawabanJudulFilm);
                Assert.Equal(roles[row - 1].Key, PictureOn(quiz, "imgJawabanPemeran"));
            }
        }
        Assert.Equal(18, celebrityKeys.Count);

        foreach (var (answers, questionId, text, image) in new[] { (ExpectedTexts.Professions, 5, "textNamaJawabanProfesi", "imgJawabanProfesi"), (ExpectedTexts.FtvTitles, 6, "textNamaJawabanFtv", "imgJawabanFtv") })
            for (var row = 1; row <= answers.Length; row++)
            {
                Draw(quiz, questionId, row);
                Assert.Equal(answers[row - 1].Text.ToUpperInvariant(), quiz.Text(text));
                Assert.Equal(answers[row - 1].Key, PictureOn(quiz, image));
            }
        Assert.Empty(quiz.Failures);
    }

    /// What each question's card types for comment and description rows 0 to 3 (empty: the card has no such line).
    public static TheoryData<int, string?, string[], string, string[]> CommentsAndDescriptions() => new()
    {
        { 1, "hasilKomen", ExpectedTexts.KomenRupawira, "hasilUraian", ExpectedTexts.UraianRupawira },
        { 2, "hasilUserKomenArtis", ExpectedTexts.KomenJodoh, "hasilKomenArtis", ExpectedTexts.UraianJodoh },
        { 3, null, Array.Empty<string>(), "hasilUraianPemeran", ExpectedTexts.UraianPemeran },
        // The profession and TV-movie cards show no comment; their comment list is drawn all the same.
        { 5, null, ExpectedTexts.KomenProfesiFtv, "hasilUraianProfesi", ExpectedTexts.UraianProfesi },
        { 6, null, ExpectedTexts.KomenProfesiFtv, "hasilUraianFtv", ExpectedTexts.UraianFtv },
    };

    [Theory]
    [MemberData(nameof(CommentsAndDescriptions))]
    public void Every_comment_and_description_is_typed_as_written(int questionId, string? commentLine, string[] comments, string descriptionLine, string[] descriptions)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 80, 2, 1, 1, 80, 3, 2, 2, 80, 4, 3, 3, 80 }).StartMenu();
        for (var k = 0; k < 4; k++)
        {
            quiz.Choose(questionId).Identity("ani", male: true).ScanAndReveal();
            Assert.Equal(descriptions[k], quiz.Text(descriptionLine));
            if (commentLine is not null) Assert.Equal(comments[k], quiz.Text(commentLine));
            else if (comments.Length > 0) Assert.Equal(comments[k], quiz.Controller.komentar);
            quiz.Leave(questionId);
        }
        Assert.Empty(quiz.Failures);
    }
}
