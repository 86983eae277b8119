using Rupawira.Engine;

namespace Rupawira.Tests.Game;

/// The score on a result card counts up to the drawn value, slowing as it nears it, and lands on it with a glow
/// and a chime, at the frame rates of slow and fast machines; the line's own text is typed as the narration
/// types it.
public sealed class ScoreRevealTests
{
    public static TheoryData<int, int, int[], string, string> Cases()
    {
        var data = new TheoryData<int, int, int[], string, string>();
        foreach (var fps in new[] { 20, 60, 240 })
        {
            data.Add(fps, 2, new[] { 1, 1, 0, 77 }, "txtAngkaPersenJodoh", "77%");
            data.Add(fps, 5, new[] { 6, 0, 2, 91 }, "txtAngkaPersenPemeran", "91");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_score_counts_up_and_ends_on_the_drawn_score(int fps, int question, int[] draws, string line, string expected)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: draws);
        quiz.Host.PlayAt(fps);
        quiz.StartMenu().Choose(question).Identity("Sari", male: false);
        quiz.Host.Tap("btnLanjut");

        // Every frame from the go-on press until well after the card stands: what the score line draws.
        var drawn = new List<(double Time, string Text)>();
        var end = quiz.Engine.Clock.TimeAsDouble + 2 + 8 + 12;
        while (quiz.Engine.Clock.TimeAsDouble < end)
        {
            quiz.Host.Frame();
            if (DrawnOn(quiz, line) is { } text) drawn.Add((quiz.Engine.Clock.TimeAsDouble, text));
        }

        Assert.NotEmpty(drawn);
        var suffix = expected.EndsWith('%') ? "%" : "";
        var numbers = drawn.Select(d => d.Text).ToList();
        // Only numbers, never the scramble, and never going back.
        Assert.All(numbers, n => Assert.Matches(@"^\d+" + suffix + "$", n));
        var values = numbers.Select(n => int.Parse(n.TrimEnd('%'))).ToList();
        for (var i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1], $"the count went back from {values[i - 1]} to {values[i]}");
        Assert.True(values[0] < 20, $"the count started at {values[0]}");
        // It ends on the drawn score, about a second after it began, and stays there.
        var landedAt = drawn.First(d => d.Text == expected).Time;
        Assert.InRange(landedAt - drawn[0].Time, 0.9, 1.1);
        Assert.All(drawn.SkipWhile(d => d.Text != expected), d => Assert.Equal(expected, d.Text));
        Assert.Equal(expected, quiz.Text(line));
        // Slowing down: the second half of the second covers less ground than the first.
        var half = drawn[0].Time + 0.5;
        Assert.True(values[drawn.FindLastIndex(d => d.Time <= half)] > int.Parse(expected.TrimEnd('%')) / 2);

        Assert.InRange(PlayCountOn(quiz, line, "sfx/countTick"), 5, 25);
        Assert.Equal(1, PlayCountOn(quiz, line, "sfx/countLanded"));
        Assert.Empty(quiz.Failures);
    }

    [Fact]
    public void Leaving_the_result_mid_count_leaves_the_line_as_typed_and_silent()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 1, 0, 77 });
        quiz.StartMenu().Choose(2).Identity("Sari", male: false);
        quiz.Host.Tap("btnLanjut");
        Assert.True(quiz.Host.WaitUntil(() => DrawnOn(quiz, "txtAngkaPersenJodoh") is { } t && t != "0%", 25f));
        quiz.Host.Require("pnlHasilJodoh").SetActive(false);
        quiz.Host.Wait(2f);
        quiz.Host.Require("pnlHasilJodoh").SetActive(true);
        quiz.Host.Frame();

        Assert.Equal("77%", DrawnOn(quiz, "txtAngkaPersenJodoh"));
        Assert.Equal(0, PlayCountOn(quiz, "txtAngkaPersenJodoh", "sfx/countLanded"));
    }

    [Fact]
    public void A_card_shared_mid_count_shows_the_score_itself()
    {
        // At once after the count starts, while the line's own digits are still decoding.
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 1, 0, 77 });
        quiz.StartMenu().Choose(2).Identity("Sari", male: false);
        quiz.Host.Tap("btnLanjut");
        Assert.True(quiz.Host.WaitUntil(() => DrawnOn(quiz, "txtAngkaPersenJodoh") is { } t && t != "0%", 25f));
        var before = quiz.Host.Services.Pictures.Count;

        quiz.Host.Tap("btnBagikanHasilJodoh");
        Assert.True(quiz.Host.WaitUntil(() => quiz.Host.Services.Pictures.Count > before, 5f));

        var card = quiz.Host.Services.Pictures[before].Commands;
        var scores = card.Where(c => c.Kind == DrawKind.Text && c.Text!.EndsWith('%')).Select(c => c.Text).Distinct();
        Assert.Equal(new[] { "77%" }, scores);
        Assert.Equal("77%", DrawnOn(quiz, "txtAngkaPersenJodoh"));
    }

    /// The text the frame drew inside the line's rectangle, or null when it drew none there.
    private static string? DrawnOn(Quiz quiz, string line)
    {
        var go = quiz.Host.Find(line);
        if (go is null || !go.ActiveInHierarchy) return null;
        var area = go.Rect.WorldRect;
        foreach (var command in quiz.Engine.DrawList.Commands)
            if (command.Kind == DrawKind.Text && area.Contains(command.Rect.Center)) return command.Text;
        return null;
    }

    private static int PlayCountOn(Quiz quiz, string line, string clip) =>
        quiz.Host.Require(line).GetComponents<AudioSource>().Single(s => s.Clip?.Name == clip).PlayCount;
}
