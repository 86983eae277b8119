using Rupawira.Content;
using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// The result generators: every draw reaches a row, the gender columns, the score bounds, the upper-cased name.
public sealed class ResultDrawTests
{
    private static Quiz Scene(int scene = Quiz.TesRupawira) => Quiz.Open(scene);

    private static void Script(Quiz quiz, params int[] draws) => quiz.Engine.Random.Source = new ScriptedRandom(draws);

    // The app's result texts, as a user must see them.
    private static readonly string[] KomenRupawira = ["BAGAI PINANG DIBELAH DUA", "SEPERTI SAUDARA KEMBAR", "MIRIP, TAK ADA PERBEDAAN", "MIRIP BANGET"];
    private static readonly string[] KomenJodoh =
    [
        "Gimana sih pendapatmu tentang aku?", "Dapatkah kamu Katakan sejujurnya tentang aku?",
        "Tolong Ungkapkan perasaanmu tentang aku?", "Apakah aku termasuk ciri pasangan pilihanmu?",
    ];
    private static readonly string[] KomenProfesiFtv = ["MIRIP", "SEPERTI SAUDARA KEMBAR", "TAK ADA PERBEDAAN", "SANGAT MIRIP"];
    private static readonly string[] UraianRupawira =
    [
        "Dia adalah kembaran kamu..", "Saat orang melihatmu, mereka mengira kamu adalah artis itu",
        "Kamu memang sama keren dengannya", "Kamu bisa menggantikannya sebagai Artis",
    ];
    private static readonly string[] UraianJodoh =
    [
        "Hello, Kamu mempunyai wajah yang keren, semua orang pasti memimpikanmu", "Wajah dan perilakumu sungguh mempesona, aku suka",
        "Akhlak muliamu seperti terpancar dari sinar wajahmu", "Seandainya aku masih sendiri, kamu adalah pilihan terbaik",
    ];
    private static readonly string[] UraianPemeran =
    [
        "Kamu mempunyai karakter yang cocok sebagai Artis Pemeran.", "Wajahmu sangat sesuai memerankan tokoh film itu",
        "Pemirsa akan terkesan dengan akting kamu", "Film itu akan menjadi terlaris karena akting kamu",
    ];
    private static readonly string[] UraianProfesi =
    [
        "Wajahmu yang keren dan bakatmu cocok untuk menjadi pekerjaan itu ..", "Wajah keren dan bakat hebat, kamu akan sukses di profesi itu",
        "Kamu berbakat untuk profesi itu, karena kamu aktif dan wajahmu keren", "Kemampuanmu tidak diragukan, Bakat dan wajahmu mendukung",
    ];
    private static readonly string[] UraianFtv =
    [
        "Kamu menjiwai peran FTV itu, karena kamu pernah mengalaminya dalam dunia nyata.", "Kamu keren, Wajahmu cocok untuk memerankan FTV itu.",
        "Aktingmu bagus karena FTV itu sangat cocok dengan nasibmu. ", "Sepertinya kisah hidupmu sesuai judul FTV itu, Kamu berbakat.",
    ];
    private static readonly (string Text, string Key)[] Professions =
    [
        ("Fashion Designer", "fashion_designer"), ("Make Up Artis", "make_up_artis"), ("Pemain Figuran", "pemain_figuran"),
        ("Pengisi Suara", "pengisi_suara"), ("Penonton Bayaran", "penonton_bayaran"), ("Pemeran Pengganti", "stunt_man"), ("Sutradara", "sutradara"),
    ];
    private static readonly (string Text, string Key)[] FtvTitles =
    [
        ("cantik-cantik tukang sedot tinja", "cantiktukangsedottinja"), ("from pembantu jadi mantu", "frompembantujadimantu"),
        ("Kaleng Krupuk Pembawa Cinta", "kalengkrupuk"), ("ketemu jodoh di kandang sapi", "ketemujodohdikandangsapi"),
        ("pacarku tukang gali kubur", "pacarkutukanggalikubur"), ("playboy cap jengkol", "playboycapjengkol"), ("kecolok cinta tukang cilok", "tukangcilok"),
    ];
    private static readonly (string Role, string Film, string Key)[] FemaleRoles =
    [
        ("Milea", "Dilan 1990", "dilan1990"), ("Cinta", "Ada Apa Dengan Cinta?", "aadc"), ("Siti Nurbaya", "Siti Nurbaya", "sitinurbaya"),
        ("Juliet", "Romeo and Juliet", "romidanjuli"), ("Oneng", "Bajaj Bajuri", "bajajbajuri"),
    ];
    private static readonly (string Role, string Film, string Key)[] MaleRoles =
    [
        ("Dilan", "Dilan 1990", "dilan1990"), ("Rangga", "Ada Apa Dengan Cinta?", "aadc"), ("Datuk Maringgi", "Siti Nurbaya", "sitinurbaya"),
        ("Bajuri", "Bajaj Bajuri", "bajajbajuri"), ("Romeo", "Romeo and Juliet", "romidanjuli"),
    ];
    private static readonly string[] FemaleHonorifics = ["Teh", "Neng", "Teh", "Neng", "Neng", "Nang", "Neng", "Neng", "Teh"];
    private static readonly string[] MaleHonorifics = ["Aa", "Bang Haji", "Kang", "Kak", "Kak", "Kak", "Kak", "Mas", "Kang"];

    [Fact]
    public void Every_answer_comment_and_description_draw_selects_a_row()
    {
        var quiz = Scene();
        var c = quiz.Controller;
        c.userName = "x";

        for (var row = 1; row <= 9; row++)
        for (var female = 0; female <= 1; female++)
        {
            c.perempuan = female == 1;
            c.laki = female == 1;
            Script(quiz, row, row % 4, (row + 1) % 4, 80);
            c.randomHasilRupawira();
            // The names are the app's own content; the honorific and the key's form are fixed.
            var expected = (female == 1 ? Celebrities.Female : Celebrities.Male)[row - 1];
            var honorific = (female == 1 ? FemaleHonorifics : MaleHonorifics)[row - 1];
            Assert.StartsWith(honorific.ToUpperInvariant() + " ", c.jawaban);
            Assert.Equal(expected.Display.ToUpperInvariant(), c.jawaban);
            Assert.Equal(expected.Key, c.jawabanGambar);
            Assert.Matches("^[a-z0-9]+$", c.jawabanGambar);
            Assert.Equal(KomenRupawira[row % 4], c.komentar);
            Assert.Equal(UraianRupawira[(row + 1) % 4], c.uraian);

            Script(quiz, row, row % 4, (row + 1) % 4, 80);
            c.randomHasilJodoh();
            Assert.Equal(expected.Display.ToUpperInvariant(), quiz.Text("textNamaKomentarArtis"));
            Assert.Equal(KomenJodoh[row % 4], c.komentar);
            Assert.Equal(UraianJodoh[(row + 1) % 4], c.uraian);
        }

        for (var row = 1; row <= 7; row++)
        {
            Script(quiz, row, row % 4, (row + 2) % 4, 80);
            c.randomHasilProfesi();
            Assert.Equal(Professions[row - 1].Text.ToUpperInvariant(), quiz.Text("textNamaJawabanProfesi"));
            Assert.Equal(Professions[row - 1].Key, c.jawabanGambar);
            Assert.Equal((KomenProfesiFtv[row % 4], UraianProfesi[(row + 2) % 4]), (c.komentar, c.uraian));
            Script(quiz, row, row % 4, (row + 2) % 4, 80);
            c.randomHasilFtv();
            Assert.Equal(FtvTitles[row - 1].Text.ToUpperInvariant(), quiz.Text("textNamaJawabanFtv"));
            Assert.Equal(FtvTitles[row - 1].Key, c.jawabanGambar);
            Assert.Equal((KomenProfesiFtv[row % 4], UraianFtv[(row + 2) % 4]), (c.komentar, c.uraian));
        }
        for (var row = 1; row <= 5; row++)
        {
            c.perempuan = row % 2 == 0;
            Script(quiz, row, 0, (row - 1) % 4, 80);
            c.randomHasilPemeran();
            var role = (c.perempuan ? FemaleRoles : MaleRoles)[row - 1];
            Assert.Equal(role.Role.ToUpperInvariant(), quiz.Text("textNamaJawabanPemeran"));
            Assert.Equal((role.Role, role.Film, role.Key), (c.jawabanArtisPemeran, c.jawabanJudulFilm, c.jawabanGambarFilm));
            Assert.Equal(UraianPemeran[(row - 1) % 4], c.uraian);
        }
        Assert.Empty(quiz.Failures);
    }

    [Fact]
    public void No_question_text_outside_one_to_six()
    {
        Assert.Null(ResultTables.QuestionText(0));
        Assert.Null(ResultTables.QuestionText(7));
    }

    [Fact]
    public void Each_generator_draws_the_answer_comment_description_and_score_with_their_bounds()
    {
        var quiz = Scene();
        var bounds = new List<(int, int)>();
        quiz.Engine.Random.Source = new RecordingRandom(bounds);
        quiz.Controller.randomHasilRupawira();
        quiz.Controller.randomHasilJodoh();
        quiz.Controller.randomHasilPemeran();
        quiz.Controller.randomHasilProfesi();
        quiz.Controller.randomHasilFtv();
        Assert.Equal(new[]
        {
            (1, 10), (0, 4), (0, 4), (70, 99),
            (1, 10), (0, 4), (0, 4), (70, 99),
            (1, 6), (0, 4), (0, 4), (70, 99),
            (1, 8), (0, 4), (0, 4), (70, 99),
            (1, 8), (0, 4), (0, 4), (70, 99),
        }, bounds);
    }

    [Theory]
    [InlineData(Quiz.TesRupawira, 70, 98)]
    [InlineData(Quiz.Rupawira, 50, 69)]
    public void The_look_alike_score_stays_in_the_variant_s_range_and_the_others_in_70_to_98(int scene, int low, int high)
    {
        var quiz = Scene(scene);
        var c = quiz.Controller;
        Script(quiz, 1, 0, 0, int.MinValue, 1, 0, 0, int.MaxValue);
        c.randomHasilRupawira();
        Assert.Equal(low, c.intNilai);
        c.randomHasilRupawira();
        Assert.Equal(high, c.intNilai);

        Script(quiz, 1, 0, 0, int.MinValue, 1, 0, 0, int.MaxValue);
        c.randomHasilFtv();
        Assert.Equal(70, c.intNilai);
        c.randomHasilFtv();
        Assert.Equal(98, c.intNilai);
    }

    public static TheoryData<string, bool, bool, bool, bool> GenderCases() => new()
    {
        // gender controls used; female rows for questions 1/3/4 and for question 2
        { "female toggle", false, true, true, false },
        { "male toggle", true, false, false, true },
        { "female then male toggle", true, false, false, true },
        { "gender code only", false, false, false, false },
        { "male toggle passing true", true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(GenderCases))]
    public void The_gender_flags_pick_the_columns(string how, bool laki, bool perempuan, bool femaleFor134, bool femaleFor2)
    {
        var quiz = Scene();
        var c = quiz.Controller;
        switch (how)
        {
            case "female toggle": c.simpanUserGenderTg_P(false); break;
            case "male toggle": c.simpanUserGenderTg_Lk(false); break;
            case "female then male toggle": c.simpanUserGenderTg_P(false); c.simpanUserGenderTg_Lk(false); break;
            case "gender code only": c.simpanUserGender(2); break;
            case "male toggle passing true": c.simpanUserGenderTg_Lk(true); break;
        }
        Assert.Equal((laki, perempuan, true), (c.laki, c.perempuan, c.statusGender));

        Script(quiz, 2, 0, 0, 80, 2, 0, 0, 80, 2, 0, 0, 80);
        c.randomHasilRupawira();
        // Row 2: "Neng …" in the female column, "Bang Haji …" in the male one; Cinta or Rangga.
        Assert.StartsWith(femaleFor134 ? "NENG " : "BANG HAJI ", c.jawaban);
        c.randomHasilJodoh();
        Assert.StartsWith(femaleFor2 ? "NENG " : "BANG HAJI ", c.jawaban);
        c.randomHasilPemeran();
        Assert.Equal(femaleFor134 ? "Cinta" : "Rangga", c.jawabanArtisPemeran);
    }

    [Fact]
    public void The_toggles_of_the_identity_panel_set_one_gender()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu().Choose(1);
        quiz.Host.Tap("toggle2");
        Assert.Equal((false, true), (quiz.Controller.laki, quiz.Controller.perempuan));
        quiz.Host.Tap("toggle1");
        Assert.Equal((true, false), (quiz.Controller.laki, quiz.Controller.perempuan));
        Assert.Contains("laki True dan perempuan False dan status Gender True", quiz.Host.Log);
    }

    [Fact]
    public void Questions_3_and_4_give_identical_results_for_the_same_draws()
    {
        var quiz = Scene();
        var c = quiz.Controller;
        (string?, string, string?, string, int) Result() => (c.jawabanArtisPemeran, c.jawabanJudulFilm, c.jawabanGambarFilm, c.uraian, c.intNilai);

        c.pilihPertanyaan(3);
        Script(quiz, 4, 2, 1, 91);
        c.scanStart();
        var three = Result();
        c.pilihPertanyaan(4);
        Script(quiz, 4, 2, 1, 91);
        c.scanStart();
        Assert.Equal(three, Result());
    }

    [Fact]
    public void The_film_role_result_keeps_the_earlier_comment()
    {
        var quiz = Scene();
        var c = quiz.Controller;
        Script(quiz, 1, 3, 0, 80, 1, 0, 0, 80);
        c.randomHasilRupawira();
        c.randomHasilPemeran();
        Assert.Equal("MIRIP BANGET", c.komentar);
    }

    [Fact]
    public void A_name_typed_in_lower_case_is_shown_and_kept_in_upper_case()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 80 }).StartMenu().Choose(3).Identity("siti aminah", male: false).ScanAndReveal();
        Assert.Equal("SITI AMINAH", quiz.Text("textNamaUserPemeran"));
        Assert.Equal("SITI AMINAH", quiz.Controller.userName);
        Assert.Equal("siti aminah", quiz.Engine.Prefs.GetString("userNamePref"));
    }

    private sealed class RecordingRandom(List<(int, int)> bounds) : IRandomSource
    {
        public int Range(int min, int maxExclusive)
        {
            bounds.Add((min, maxExclusive));
            return min;
        }
    }
}
