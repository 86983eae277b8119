using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// The quiz's own texts as a user reads them: the questions, every answer row with its picture, and every comment
/// and description as the narration types it. The expected texts are written out here, row by row.
public sealed class ResultTextTests
{
    private static readonly string[] Questions =
    {
        "Siapa Artis Yang Mirip Kamu?", "Apa Komentar Artis Tentang Kamu?", "Kamu Cocok Pemeran Film Apa?",
        "Kamu seperti Artis KW ke berapa?", "Apa Profesimu di Dunia Film?", "Judul FTV yang Kamu Perankan?",
    };

    private static readonly string[] FemaleHonorifics = { "TEH", "NENG", "TEH", "NENG", "NENG", "NANG", "NENG", "NENG", "TEH" };
    private static readonly string[] MaleHonorifics = { "AA", "BANG HAJI", "KANG", "KAK", "KAK", "KAK", "KAK", "MAS", "KANG" };

    private static readonly (string Role, string Film, string Key)[] FemaleRoles =
    {
        ("Milea", "Dilan 1990", "dilan1990"), ("Cinta", "Ada Apa Dengan Cinta?", "aadc"), ("Siti Nurbaya", "Siti Nurbaya", "sitinurbaya"),
        ("Juliet", "Romeo and Juliet", "romidanjuli"), ("Oneng", "Bajaj Bajuri", "bajajbajuri"),
    };

    private static readonly (string Role, string Film, string Key)[] MaleRoles =
    {
        ("Dilan", "Dilan 1990", "dilan1990"), ("Rangga", "Ada Apa Dengan Cinta?", "aadc"), ("Datuk Maringgi", "Siti Nurbaya", "sitinurbaya"),
        ("Bajuri", "Bajaj Bajuri", "bajajbajuri"), ("Romeo", "Romeo and Juliet", "romidanjuli"),
    };

    private static readonly (string Text, string Key)[] Professions =
    {
        ("Fashion Designer", "fashion_designer"), ("Make Up Artis", "make_up_artis"), ("Pemain Figuran", "pemain_figuran"),
        ("Pengisi Suara", "pengisi_suara"), ("Penonton Bayaran", "penonton_bayaran"), ("Pemeran Pengganti", "stunt_man"),
        ("Sutradara", "sutradara"),
    };

    private static readonly (string Text, string Key)[] TvMovies =
    {
        ("cantik-cantik tukang sedot tinja", "cantiktukangsedottinja"), ("from pembantu jadi mantu", "frompembantujadimantu"),
        ("Kaleng Krupuk Pembawa Cinta", "kalengkrupuk"), ("ketemu jodoh di kandang sapi", "ketemujodohdikandangsapi"),
        ("pacarku tukang gali kubur", "pacarkutukanggalikubur"), ("playboy cap jengkol", "playboycapjengkol"),
        ("kecolok cinta tukang cilok", "tukangcilok"),
    };

    private static void Draw(Quiz quiz, int questionId, int row)
    {
        quiz.Controller.pilihPertanyaan(questionId); // what question button questionId does
        quiz.Random.Enqueue(row, 0, 0, 80);
        quiz.Controller.scanStart();
        quiz.Host.Wait(GameControllerBase.ResultPanelDelay + 0.1f); // the result panel is in, with its picture
    }

    private static string? PictureOn(Quiz quiz, string image) => quiz.Host.Require(image).GetComponent<Image>()!.Sprite?.Texture.Name;

    [Fact]
    public void The_questions_and_every_answer_row_show_their_texts_and_real_pictures()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        for (var id = 1; id <= 6; id++) Assert.Equal(Questions[id - 1], quiz.Text($"btnPertanyaan{id}Caption"));
        quiz.Choose(1);
        Assert.Equal(Questions[0], quiz.Engine.Prefs.GetString("pilihPertanyaanPrefs"));

        var celebrityKeys = new HashSet<string>();
        foreach (var (toggle, honorifics) in new[] { ("toggle2", FemaleHonorifics), ("toggle1", MaleHonorifics) })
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
            var roles = toggle == "toggle2" ? FemaleRoles : MaleRoles;
            for (var row = 1; row <= roles.Length; row++)
            {
                Draw(quiz, 3, row);
                Assert.Equal(roles[row - 1].Role.ToUpperInvariant(), quiz.Text("textNamaJawabanPemeran"));
                Assert.Equal(roles[row - 1].Film, quiz.Controller.jawabanJudulFilm);
                Assert.Equal(roles[row - 1].Key, PictureOn(quiz, "imgJawabanPemeran"));
            }
        }
        Assert.Equal(18, celebrityKeys.Count);

        foreach (var (answers, questionId, text, image) in new[] { (Professions, 5, "textNamaJawabanProfesi", "imgJawabanProfesi"), (TvMovies, 6, "textNamaJawabanFtv", "imgJawabanFtv") })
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
        { 1, "hasilKomen", new[] { "BAGAI PINANG DIBELAH DUA", "SEPERTI SAUDARA KEMBAR", "MIRIP, TAK ADA PERBEDAAN", "MIRIP BANGET" },
          "hasilUraian", new[]
          {
              "Dia adalah kembaran kamu..", "Saat orang melihatmu, mereka mengira kamu adalah artis itu",
              "Kamu memang sama keren dengannya", "Kamu bisa menggantikannya sebagai Artis",
          } },
        { 2, "hasilUserKomenArtis", new[]
          {
              "Gimana sih pendapatmu tentang aku?", "Dapatkah kamu Katakan sejujurnya tentang aku?",
              "Tolong Ungkapkan perasaanmu tentang aku?", "Apakah aku termasuk ciri pasangan pilihanmu?",
          },
          "hasilKomenArtis", new[]
          {
              "Hello, Kamu mempunyai wajah yang keren, semua orang pasti memimpikanmu", "Wajah dan perilakumu sungguh mempesona, aku suka",
              "Akhlak muliamu seperti terpancar dari sinar wajahmu", "Seandainya aku masih sendiri, kamu adalah pilihan terbaik",
          } },
        { 3, null, Array.Empty<string>(), "hasilUraianPemeran", new[]
          {
              "Kamu mempunyai karakter yang cocok sebagai Artis Pemeran.", "Wajahmu sangat sesuai memerankan tokoh film itu",
              "Pemirsa akan terkesan dengan akting kamu", "Film itu akan menjadi terlaris karena akting kamu",
          } },
        // The profession and TV-movie cards show no comment; their comment list is drawn all the same.
        { 5, null, new[] { "MIRIP", "SEPERTI SAUDARA KEMBAR", "TAK ADA PERBEDAAN", "SANGAT MIRIP" }, "hasilUraianProfesi", new[]
          {
              "Wajahmu yang keren dan bakatmu cocok untuk menjadi pekerjaan itu ..", "Wajah keren dan bakat hebat, kamu akan sukses di profesi itu",
              "Kamu berbakat untuk profesi itu, karena kamu aktif dan wajahmu keren", "Kemampuanmu tidak diragukan, Bakat dan wajahmu mendukung",
          } },
        { 6, null, new[] { "MIRIP", "SEPERTI SAUDARA KEMBAR", "TAK ADA PERBEDAAN", "SANGAT MIRIP" }, "hasilUraianFtv", new[]
          {
              "Kamu menjiwai peran FTV itu, karena kamu pernah mengalaminya dalam dunia nyata.", "Kamu keren, Wajahmu cocok untuk memerankan FTV itu.",
              "Aktingmu bagus karena FTV itu sangat cocok dengan nasibmu. ", "Sepertinya kisah hidupmu sesuai judul FTV itu, Kamu berbakat.",
          } },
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
