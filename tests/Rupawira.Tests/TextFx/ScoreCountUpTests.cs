/*
 * Runs a score count on a single text line in a one-object scene and watches the shown text, the
 * tick sound and the counting flag. Line builds that scene and runs its first frame; the tests
 * then start the count with CountTo and move game time on through the host.
 */
using Rupawira.Engine;
using Rupawira.Tests.Engine;
using Rupawira.TextFx;

namespace Rupawira.Tests.TextFx;

/// A result card's score counting up to its value over a second of game time, on a line of its own.
public sealed class ScoreCountUpTests
{
    private static (Rupawira.Engine.Hosting.HeadlessHost Host, Text Line, ScoreCountUp Count, AudioSource Tick) Line()
    {
        Text line = null!;
        ScoreCountUp count = null!;
        AudioSource tick = null!;
        var host = EngineFixture.Host(("kartu", scene =>
        {
            var go = scene.CreateObject("txtAngkaPersenJodoh");
            go.Rect.Size = new Vector2(400, 120);
            line = go.AddComponent<Text>();
            tick = go.AddComponent<AudioSource>();
            count = go.AddComponent<ScoreCountUp>();
            count.line = line;
            count.tick = tick;
        }));
        host.Frame();
        return (host, line, count, tick);
    }

    [Fact]
    public void The_score_counts_on_game_time_with_its_percent_holds_while_paused_and_lands_on_its_value()
    {
        var (host, line, count, tick) = Line();
        count.CountTo("87%");
        Assert.Equal("0%", line.Shown);
        Assert.Equal(0, tick.PlayCount); // no tick for the 0 it starts from

        host.Wait(0.5f);
        var halfway = line.Shown!;
        Assert.EndsWith("%", halfway);
        // An even count would stand near 43 after half a second. The range allows a faster start
        // but not the final 87.
        Assert.InRange(int.Parse(halfway.TrimEnd('%')), 40, 86);
        Assert.True(tick.PlayCount > 0);

        host.Engine.TimeScale = 0;
        host.Wait(2f);
        Assert.Equal(halfway, line.Shown);
        Assert.True(count.IsCounting);

        host.Engine.TimeScale = 1;
        // Game time is now 0.5 + 0.6 = 1.1 seconds, past the one-second count; the two paused
        // seconds add nothing.
        host.Wait(0.6f);
        Assert.False(count.IsCounting);
        Assert.Equal("87%", line.Shown);
    }

    [Fact]
    public void A_card_left_mid_count_gives_its_line_back()
    {
        var (host, line, count, _) = Line();
        line.Value = "87%";
        count.CountTo("87%");
        host.Wait(0.3f);
        // Shown is set while the count holds the line and must be null again once the object is
        // inactive.
        Assert.NotNull(line.Shown);
        line.GameObject.SetActive(false);
        host.Frame();
        Assert.Null(line.Shown);
        Assert.False(count.IsCounting);
    }
}
