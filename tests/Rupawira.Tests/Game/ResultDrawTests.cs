/*
 * Runs the result generators on an opened scene, mostly by calling them directly, with the random
 * source replaced by a scripted list so that each result can be predicted. A generator takes four
 * numbers in a fixed order: the answer row counted from 1, the comment and description counted
 * from 0, and the score. The gender flags choose the column: questions 1, 3 and 4 follow
 * perempuan, while question 2 follows laki because it looks for a partner. Results are read from
 * the controller's fields and the panel texts. One test swaps in a recording source to check the
 * ranges that are asked for.
 */
using Rupawira.Content;
using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// The result generators: every draw reaches a row, the gender columns, the score bounds, the upper-cased name.
public sealed class ResultDrawTests
{
    private static Quiz Scene(int scene = Quiz.TesRupawira) => Quiz.Open(scene);

    /// <summary>
    /// Replaces the whole source, so numbers left over from an earlier script are dropped. Call it
    /// before the generator it is meant for, with four numbers for each result.
    /// </summary>
    private static void Script(Quiz quiz, params int[] draws) => quiz.Engine.Random.Source = new ScriptedRandom(draws);

    [Fact]
    public void Every_answer_comment_and_description_draw_selects_a_row()
    {
        var quiz = Scene();
        var c = quiz.Controller;
        c.userName = "x";

        for (var row = 1; row <= 9; row++)
        for (var female = 0; female <= 1; female++)
        {
            // Question 1 picks its column by perempuan and question 2 by laki. Giving both flags
            // the same value makes the two generators below read the same column, so one expected
            // row serves both.
            c.perempuan = female == 1;
            c.laki = female == 1;
            // The comment and description indexes are shifted against each other, so swapping the
            // two draws would show: row 5 takes comment 1 and description 2. Nine rows are enough
            // to reach all four of each.
            Script(quiz, row, row % 4, (row + 1) % 4, 80);
            c.randomHasilRupawira();
            // The names are the app's own content; the honorific and the key's form are fixed.
            var expected = (female == 1 ? Celebrities.Female : Celebrities.Male)[row - 1];
            var honorific = (female == 1 ? ExpectedTexts.FemaleHonorifics : ExpectedTexts.MaleHonorifics)[row - 1];
            Assert.StartsWith(honorific + " ", c.jawaban);
            Assert.Equal(expected.Display.ToUpperInvariant(), c.jawaban);
            Assert.Equal(expected.Key, c.jawabanGambar);
            Assert.Matches("^[a-z0-9]+$", c.jawabanGambar);
            Assert.Equal(ExpectedTexts.KomenRupawira[row % 4], c.komentar);
            Assert.Equal(ExpectedTexts.UraianRupawira[(row + 1) % 4], c.uraian);

            // The first generator has used up its four numbers, so the same ones are scripted
            // again.
            Script(quiz, row, row % 4, (row + 1) % 4, 80);
            c.randomHasilJodoh();
            Assert.Equal(expected.Display.ToUpperInvariant(), quiz.Text("textNamaKomentarArtis"));
            Assert.Equal(ExpectedTexts.KomenJodoh[row % 4], c.komentar);
            Assert.Equal(ExpectedTexts.UraianJodoh[(row + 1) % 4], c.uraian);
        }

        for (var row = 1; row <= 7; row++)
        {
            // The shift is two here: row 3 takes comment 3 and description 1. Professions and
            // TV-movie titles share one comment list but have separate descriptions.
            Script(quiz, row, row % 4, (row + 2) % 4, 80);
            c.randomHasilProfesi();
            Assert.Equal(ExpectedTexts.Professions[row - 1].Text.ToUpperInvariant(), quiz.Text("textNamaJawabanProfesi"));
            Assert.Equal(ExpectedTexts.Professions[row - 1].Key, c.jawabanGambar);
            Assert.Equal((ExpectedTexts.KomenProfesiFtv[row % 4], ExpectedTexts.UraianProfesi[(row + 2) % 4]), (c.komentar, c.uraian));
            Script(quiz, row, row % 4, (row + 2) % 4, 80);
            c.randomHasilFtv();
            Assert.Equal(ExpectedTexts.FtvTitles[row - 1].Text.ToUpperInvariant(), quiz.Text("textNamaJawabanFtv"));
            Assert.Equal(ExpectedTexts.FtvTitles[row - 1].Key, c.jawabanGambar);
            Assert.Equal((ExpectedTexts.KomenProfesiFtv[row % 4], ExpectedTexts.UraianFtv[(row + 2) % 4]), (c.komentar, c.uraian));
        }
        for (var row = 1; row <= 5; row++)
        {
            // Odd rows are checked against the male roles and even rows against the female ones.
            c.perempuan = row % 2 == 0;
            Script(quiz, row, 0, (row - 1) % 4, 80);
            c.randomHasilPemeran();
            var role = (c.perempuan ? ExpectedTexts.FemaleRoles : ExpectedTexts.MaleRoles)[row - 1];
            Assert.Equal(role.Role.ToUpperInvariant(), quiz.Text("textNamaJawabanPemeran"));
            // The controller keeps the role in its written case; only the panel text is
            // upper-cased. The comment is not checked because this generator leaves komentar as it
            // was.
            Assert.Equal((role.Role, role.Film, role.Key), (c.jawabanArtisPemeran, c.jawabanJudulFilm, c.jawabanGambarFilm));
            Assert.Equal(ExpectedTexts.UraianPemeran[(row - 1) % 4], c.uraian);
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
        // The upper bound is exclusive: (1, 10) gives rows 1 to 9, (1, 6) five film roles, (1, 8)
        // seven rows and (70, 99) scores from 70 to 98. The order counts as well, since scripted
        // draws elsewhere rely on it.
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
        // Eight numbers serve two results. The extreme scores lie outside any range and come out
        // as its lowest and highest value, which shows both ends without naming them in the
        // script.
        Script(quiz, 1, 0, 0, int.MinValue, 1, 0, 0, int.MaxValue);
        c.randomHasilRupawira();
        Assert.Equal(low, c.intNilai);
        c.randomHasilRupawira();
        Assert.Equal(high, c.intNilai);

        // The TV-movie score is checked in both scenes and keeps the same range, unlike the
        // look-alike score.
        Script(quiz, 1, 0, 0, int.MinValue, 1, 0, 0, int.MaxValue);
        c.randomHasilFtv();
        Assert.Equal(70, c.intNilai);
        c.randomHasilFtv();
        Assert.Equal(98, c.intNilai);
    }

    /// <summary>
    /// The last two columns follow from the flags: questions 1, 3 and 4 use the female rows when
    /// perempuan is set, question 2 when laki is set. With the gender code alone neither flag is
    /// set, so both fall to the male rows although statusGender is true.
    /// </summary>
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
        // For the male handler the argument ends up in perempuan: false clears it, even after the
        // female toggle had set it, and true leaves both flags set.
        switch (how)
        {
            case "female toggle": c.simpanUserGenderTg_P(false); break;
            case "male toggle": c.simpanUserGenderTg_Lk(false); break;
            case "female then male toggle": c.simpanUserGenderTg_P(false); c.simpanUserGenderTg_Lk(false); break;
            case "gender code only": c.simpanUserGender(2); break;
            case "male toggle passing true": c.simpanUserGenderTg_Lk(true); break;
        }
        Assert.Equal((laki, perempuan, true), (c.laki, c.perempuan, c.statusGender));

        // Three generators run one after the other, each taking row 2 from its own group of four.
        Script(quiz, 2, 0, 0, 80, 2, 0, 0, 80, 2, 0, 0, 80);
        c.randomHasilRupawira();
        // Row 2: "Neng …" in the female column, "Bang Haji …" in the male one; Cinta or Rangga.
        Assert.StartsWith(femaleFor134 ? "NENG " : "BANG HAJI ", c.jawaban);
        c.randomHasilJodoh();
        Assert.StartsWith(femaleFor2 ? "NENG " : "BANG HAJI ", c.jawaban);
        c.randomHasilPemeran();
        Assert.Equal(femaleFor134 ? "Cinta" : "Rangga", c.jawabanArtisPemeran);
    }

    /// <summary>
    /// toggle2 is the female choice and toggle1 the male one. Tapping the second has to clear the
    /// flag set by the first, or questions 1 and 2 would both use the female column.
    /// </summary>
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
        // Read without any wait, because scanStart draws at once and only the panel comes later.
        // The tuple holds the values of this draw, so the next scan cannot change them.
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
        // Comment draw 3 of the first group is "MIRIP BANGET". The film-role generator takes
        // comment draw 0 from the second group but does not store it, so the earlier text stays.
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
        // Producing the result replaces the controller's name with the upper-cased one, while the
        // preference keeps it as typed.
        Assert.Equal("SITI AMINAH", quiz.Controller.userName);
        Assert.Equal("siti aminah", quiz.Engine.Prefs.GetString("userNamePref"));
    }

    /// <summary>
    /// Notes the bounds of each draw in call order and returns the lowest allowed value, which is a
    /// valid row or index, so the generators run through to the end.
    /// </summary>
    private sealed class RecordingRandom(List<(int, int)> bounds) : IRandomSource
    {
        public int Range(int min, int maxExclusive)
        {
            bounds.Add((min, maxExclusive));
            return min;
        }
    }
}
