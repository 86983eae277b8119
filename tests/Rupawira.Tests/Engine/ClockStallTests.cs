using Rupawira.Tests.Game;

namespace Rupawira.Tests.Engine;

/// A frame that took far too long (the window dragged, the machine busy, a debugger) counts as one short frame:
/// the game goes on where it was instead of jumping ahead by the time it lost.
public sealed class ClockStallTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void One_five_second_frame_moves_the_clocks_a_quarter_second_at_most_and_fires_nothing_early(int fps)
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        host.PlayAt(fps);
        host.Frame();
        probe.Invoke(nameof(Probe.Ping), 1f);
        probe.StartRoutine(nameof(Probe.WaitThenPing));
        var clock = host.Engine.Clock;
        var (scaled, unscaled) = (clock.TimeAsDouble, clock.UnscaledTimeAsDouble);

        host.Frame(5.0);

        Assert.InRange(clock.TimeAsDouble - scaled, 0, 0.25);
        Assert.InRange(clock.UnscaledTimeAsDouble - unscaled, 0, 0.25);
        Assert.InRange(clock.DeltaTime, 0, 0.25f);
        host.Wait(0.6f);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Ping"));
        host.Wait(0.5f);
        Assert.Equal(2, probe.Calls.Count(c => c.StartsWith("Ping")));
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_time_that_is_no_time_at_all_moves_nothing_backwards_or_to_the_end(double frameTime)
    {
        var host = EngineFixture.Host(("s", scene => scene.CreateObject("probe")));
        host.Frame();
        var clock = host.Engine.Clock;
        var before = clock.TimeAsDouble;

        host.Frame(frameTime);

        Assert.InRange(clock.TimeAsDouble - before, 0, 0.25);
        Assert.True(double.IsFinite(clock.UnscaledTimeAsDouble));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_five_second_hitch_during_the_scan_does_not_bring_the_result_early(int fps)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: [7, 0, 0, 90]);
        quiz.Host.PlayAt(fps);
        quiz.StartMenu().Choose(5).Identity("ani", male: false);
        quiz.Host.Tap("btnLanjut");
        var scan = quiz.Host.Require("pnlScan").GetComponent<Rupawira.Engine.Animator>()!;
        Assert.True(quiz.Host.WaitUntil(() => scan.LastTrigger == "proses", 15f), "the scan did not start");

        quiz.Host.Frame(5.0);
        // The result is due 8 s after the scan starts: the hitch must not count as most of them.
        quiz.Host.Wait(7f);
        Assert.False(quiz.Host.IsShown("pnlHasilProfesi"), "the result came early");

        quiz.Host.Wait(2f);
        Assert.True(quiz.Host.IsShown("pnlHasilProfesi"));
        Assert.Equal("SUTRADARA", quiz.Text("textNamaJawabanProfesi"));
    }
}
