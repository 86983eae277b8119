using Rupawira.Engine.Hosting;
using Rupawira.TextFx;

namespace Rupawira.Tests.Game;

/// Every narrated line of the scan and of the result ends exactly as written, with the longest texts the tables
/// and the name field allow, at the frame rates of slow and fast machines and with uneven frames.
public sealed class NarrationTimingTests
{
    // As long as the name field takes: 40 characters.
    private const string LongestName = "raden roro kusumawardhani prameswari ayu";

    /// What every narrated line of one quiz must end as, for the draws that pick the longest texts.
    private sealed record Expected(int QuestionId, int[] Draws, string Question, (string Line, string Text)[] Result);

    private static readonly Expected[] Longest =
    {
        new(1, new[] { 1, 0, 1, 98 }, "Siapa Artis Yang Mirip Kamu?", new[]
        {
            ("TextJudulHasil", "SIAPA ARTIS YANG MIRIP KAMU?"),
            ("hasilKomen", "BAGAI PINANG DIBELAH DUA"),
            ("hasilUraian", "Saat orang melihatmu, mereka mengira kamu adalah artis itu"),
            ("txtAngkaPersen", "98"),
        }),
        new(2, new[] { 1, 1, 0, 98 }, "Apa Komentar Artis Tentang Kamu?", new[]
        {
            ("TextJudulJodoh", "APA KOMENTAR GOKIL ARTIS TENTANG KAMU?"),
            ("hasilUserKomenArtis", "Dapatkah kamu Katakan sejujurnya tentang aku?"),
            ("hasilKomenArtis", "Hello, Kamu mempunyai wajah yang keren, semua orang pasti memimpikanmu"),
            ("txtAngkaPersenJodoh", "98%"),
        }),
        new(3, new[] { 2, 0, 0, 98 }, "Kamu Cocok Pemeran Film Apa?", new[]
        {
            ("TextJudulPemeran", "APA FILM YANG COCOK KAMU PERANKAN?"),
            ("hasilKomenPemeran", "Ada Apa Dengan Cinta?"),
            ("hasilUraianPemeran", "Kamu mempunyai karakter yang cocok sebagai Artis Pemeran."),
            ("txtAngkaPersenPemeran", "98"),
        }),
        new(4, new[] { 2, 0, 0, 98 }, "Kamu seperti Artis KW ke berapa?", new[]
        {
            ("TextJudulPemeran", "APA FILM YANG COCOK KAMU PERANKAN?"),
            ("hasilKomenPemeran", "Ada Apa Dengan Cinta?"),
            ("hasilUraianPemeran", "Kamu mempunyai karakter yang cocok sebagai Artis Pemeran."),
            ("txtAngkaPersenPemeran", "98"),
        }),
        new(5, new[] { 6, 0, 2, 98 }, "Apa Profesimu di Dunia Film?", new[]
        {
            ("TextJudulProfesi", "APA PEKERJAAN KAMU DI DUNIA HIBURAN / FILM?"),
            ("hasilUraianProfesi", "Kamu berbakat untuk profesi itu, karena kamu aktif dan wajahmu keren"),
            ("txtAngkaPersenPemeran", "98"),
        }),
        new(6, new[] { 1, 0, 0, 98 }, "Judul FTV yang Kamu Perankan?", new[]
        {
            ("TextJudulFtv", "JUDUL FTV COCOK YANG KAMU PERANKAN?"),
            ("hasilUraianFtv", "Kamu menjiwai peran FTV itu, karena kamu pernah mengalaminya dalam dunia nyata."),
            ("txtAngkaPersenFtv", "98"),
        }),
    };

    public static TheoryData<string, int> Slow() => TimingsAndScenes("20", "30", "45", "uneven");

    public static TheoryData<string, int> Fast() => TimingsAndScenes("60", "144", "240");

    private static TheoryData<string, int> TimingsAndScenes(params string[] timings)
    {
        var data = new TheoryData<string, int>();
        foreach (var timing in timings)
        foreach (var scene in new[] { Quiz.TesRupawira, Quiz.Rupawira })
            data.Add(timing, scene);
        return data;
    }

    /// Fixed frame rates, or frames of many lengths with a half-second stall now and then (so one falls in the
    /// middle of every kind of line).
    private static void PlayAt(HeadlessHost host, string timing)
    {
        if (timing != "uneven")
        {
            host.PlayAt(int.Parse(timing));
            return;
        }
        double[] rates = { 144, 30, 60, 45, 240, 20, 90, 75 };
        var frame = 0;
        host.NextFrameTime = () => ++frame % 150 == 0 ? 0.5 : 1.0 / rates[frame % rates.Length];
    }

    /// Six quizzes in a row, one per question: every line of the scan panel and of the result card ends as written,
    /// each status line stands whole before the next replaces it, and the answer's picture reaches both cards.
    internal static void EveryLineSettles(string timing, int scene)
    {
        var quiz = Quiz.Open(scene, draws: Longest.SelectMany(e => e.Draws).ToArray());
        PlayAt(quiz.Host, timing);
        quiz.StartMenu();

        foreach (var expected in Longest)
        {
            quiz.Choose(expected.QuestionId).Identity(LongestName, male: true);
            var statusLines = new List<string>();
            var answerImage = AnswerImageOf(expected.QuestionId);
            string? pictureWhenShown = null;
            quiz.Host.Tap("btnLanjut");
            // Until the card's lines stand (or long after they should have), then a moment in which nothing may change.
            quiz.Host.WaitUntil(() =>
            {
                var status = quiz.Text("textStatusScan");
                if (status.EndsWith("...", StringComparison.Ordinal) && (statusLines.Count == 0 || statusLines[^1] != status)) statusLines.Add(status);
                if (pictureWhenShown is null && quiz.Host.IsShown(answerImage)) pictureWhenShown = PictureOn(quiz, answerImage) ?? "(none)";
                return expected.Result.All(r => Settled(quiz, r.Line, ShownScore(r.Line, r.Text, scene)));
            }, 2f + 8f + 15f);
            quiz.Host.Wait(1f);
            // A status frame ends in "..." only once the whole line stands.
            Assert.Equal(new[] { "SCANNER READY...", "DATA RETRIEVAL...", "ANALYSIS...", "MATCHING..." }, statusLines);

            var seen = new Dictionary<string, string>
            {
                ["NamaUserScan"] = quiz.Text("NamaUserScan"),
                ["PertanyaanScan"] = quiz.Text("PertanyaanScan"),
            };
            var wanted = new Dictionary<string, string>
            {
                ["NamaUserScan"] = LongestName,
                ["PertanyaanScan"] = expected.Question,
            };
            foreach (var (line, text) in expected.Result)
            {
                seen[line] = quiz.Text(line);
                wanted[line] = ShownScore(line, text, scene);
                Assert.True(quiz.Host.IsShown(line), $"{line} is not shown");
            }
            Assert.Equal(wanted, seen);
            var picture = PictureOn(quiz, answerImage);
            Assert.NotNull(picture);
            Assert.Equal(picture, pictureWhenShown); // the card never comes in with another picture
            Assert.Equal(picture, PictureOn(quiz, "imgJawaban"));

            quiz.Leave(expected.QuestionId);
        }
        Assert.Equal("TES RUPAWIRA PRANK", quiz.Text("txtJudul"));
        Assert.DoesNotContain(quiz.Host.Log, l => l.Contains("has no receiver") || l.Contains("couldn't be called"));
        Assert.Empty(quiz.Failures);
    }

    // The look-alike score of GameControl stays within 50 to 69, so a drawn 98 shows as 69 there.
    private static string ShownScore(string line, string text, int scene) => line == "txtAngkaPersen" && scene == Quiz.Rupawira ? "69" : text;

    /// The line reads as written and no reveal is still typing it: a scrambled tail can match the text for a frame
    /// (two random letters match one time in 676), so the text alone does not tell.
    private static bool Settled(Quiz quiz, string line, string text) =>
        quiz.Text(line) == text && !quiz.Engine.ComponentsOf<MatrixTextEngine>().Any(m => m.IsRevealing && m.textGO?.Name == line);

    private static string? PictureOn(Quiz quiz, string image) => quiz.Host.Require(image).GetComponent<Rupawira.Engine.Image>()!.Sprite?.Texture.Name;

    private static string AnswerImageOf(int questionId) => questionId switch
    {
        1 => "imgJawaban",
        2 => "imgJawabanJodoh",
        3 or 4 => "imgJawabanPemeran",
        5 => "imgJawabanProfesi",
        _ => "imgJawabanFtv",
    };

    [Theory]
    [MemberData(nameof(Fast))]
    public void Every_line_of_every_question_settles_as_written_on_fast_machines(string timing, int scene) => EveryLineSettles(timing, scene);

    // The fixed delays put the result panel 2 + 8 s after the go-on press plus the moment the scan panel takes to
    // come in and start the scan; the card's lines then decode side by side. A name that has stood on the scan
    // panel stays there while the panel fades and the result card's narration starts.
    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void At_60_fps_the_card_is_complete_about_15_seconds_after_the_go_on_press_and_no_typed_line_is_wiped(int scene)
    {
        var quiz = Quiz.Open(scene, draws: Longest.SelectMany(e => e.Draws).ToArray()).StartMenu();
        foreach (var expected in Longest)
        {
            quiz.Choose(expected.QuestionId).Identity(LongestName, male: true);
            var panel = Quiz.ResultPanelOf(expected.QuestionId);
            var pressed = quiz.Engine.Clock.TimeAsDouble;
            double? shown = null;
            var nameStood = false;
            quiz.Host.Tap("btnLanjut");
            Assert.True(quiz.Host.WaitUntil(() =>
            {
                var name = quiz.Text("NamaUserScan");
                if (Settled(quiz, "NamaUserScan", LongestName)) nameStood = true;
                else if (nameStood) Assert.Equal(LongestName, name); // once settled, it stays
                if (shown is null && quiz.Host.IsShown(panel)) shown = quiz.Engine.Clock.TimeAsDouble - pressed;
                return expected.Result.All(r => Settled(quiz, r.Line, ShownScore(r.Line, r.Text, scene)));
            }, 30f), $"question {expected.QuestionId}: the card did not settle");
            var complete = quiz.Engine.Clock.TimeAsDouble - pressed;

            Assert.InRange(shown!.Value, 10.0, 11.0);
            // 14.6 s for a description of 51 characters; the longest, of 79, needs 16.5 s.
            Assert.InRange(complete, 12.0, 16.6);
            quiz.Leave(expected.QuestionId);
        }
    }
}

/// The frame-rate table's slow half, in a class of its own so that it runs beside the fast half.
public sealed class NarrationOnSlowMachinesTests
{
    [Theory]
    [MemberData(nameof(NarrationTimingTests.Slow), MemberType = typeof(NarrationTimingTests))]
    public void Every_line_of_every_question_settles_as_written_on_slow_machines(string timing, int scene) =>
        NarrationTimingTests.EveryLineSettles(timing, scene);
}
