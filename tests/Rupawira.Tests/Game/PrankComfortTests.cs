/*
 * Plays the prank panel on a headless host and checks what it draws, shows and selects. Each test
 * opens a quiz and calls StartMenu first, then reaches the panel by holding the title or with
 * Ctrl+P. Pointer tests press, wait and release by hand, so the wait sets the length of the hold.
 * What has no object to ask for, the ring and the word "Siap", is looked up in the engine's draw
 * list by the helpers at the end.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// The prank panel's comforts: the ring that fills while the title is held (never for a tap), the discreet
/// "Siap" after "Pasang", the score's arrows that repeat while held, and the answers as one keyboard stop.
public sealed class PrankComfortTests
{
    /// <summary>
    /// The waits add up to points on one hold: at 0.4 s no ring is due, 1.25 s is half of the 1.5 s
    /// it takes to fill, 1.75 s is five sixths of it, and 2.15 s is past the opening. Half of 48
    /// segments is 24, and 21 to 28 leaves room for coarse frames.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(240)]
    public void A_thin_ring_fills_only_after_half_a_second_of_holding_the_title(double fps)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        var host = quiz.Host;
        host.PlayAt(fps);
        var title = host.Require("txtPilihPertanyaan").Rect.WorldRect.Center;

        host.Tap("txtPilihPertanyaan");
        Assert.Equal(0, RingLines(host, title));

        host.Engine.Events.PointerDown(title);
        host.Wait(0.4f);
        Assert.Equal(0, RingLines(host, title));
        host.Wait(0.85f); // half of the way from 0.5 s to 2 s
        var halfway = RingLines(host, title);
        host.Wait(0.5f);
        var later = RingLines(host, title);
        host.Wait(0.4f);
        host.Engine.Events.PointerUp(title);
        host.Frame();

        // A faint track of 48 segments under the part filled so far.
        Assert.InRange(halfway - 48, 21, 28);
        Assert.True(later > halfway, $"the ring did not go on filling ({halfway}, then {later})");
        Assert.True(host.IsShown("pnlPrank"));
        Assert.Equal(0, RingLines(host, title));
    }

    [Fact]
    public void Pasang_says_Siap_discreetly_for_a_second_once_the_panel_has_gone()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        var host = quiz.Host;
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.False(Drawn(host, "Siap"));

        host.Tap("btnPrankPasang");
        var shown = new List<double>();
        var end = host.Engine.Clock.UnscaledTimeAsDouble + 3;
        // Looking at each frame for three seconds gives the first and last sighting, whose
        // distance is how long the word stayed. A word that never went away would span nearly 3 s
        // and fail the range below.
        while (host.Engine.Clock.UnscaledTimeAsDouble < end)
        {
            host.Frame();
            if (Drawn(host, "Siap")) shown.Add(host.Engine.Clock.UnscaledTimeAsDouble);
        }

        Assert.False(host.IsShown("pnlPrank"));
        Assert.NotEmpty(shown);
        Assert.InRange(shown[^1] - shown[0], 0.9, 1.05);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(240)]
    public void The_score_arrows_step_once_for_a_tap_and_keep_stepping_while_held(double fps)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        var host = quiz.Host;
        host.PlayAt(fps);
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.Equal("98", host.TextOf("txtPrankNilai"));

        host.Tap("btnPrankNilaiKiri");
        Assert.Equal("97", host.TextOf("txtPrankNilai"));

        // Held for a second: steps from 0.45 s on, every 0.08 s, and none more on release.
        var arrow = host.Require("btnPrankNilaiKiri").Rect.WorldRect.Center;
        host.Engine.Events.PointerDown(arrow);
        // Seven steps fall within the second, the last at 0.93 s, which leads from 97 to 90; the
        // range allows one step either way.
        host.Wait(1f);
        host.Engine.Events.PointerUp(arrow);
        host.Frame();
        Assert.InRange(int.Parse(host.TextOf("txtPrankNilai")), 89, 91);
        var afterHold = host.TextOf("txtPrankNilai");
        host.Wait(0.5f);
        Assert.Equal(afterHold, host.TextOf("txtPrankNilai"));

        // Held down to the bottom, it stops at the lowest score the card can show.
        host.Engine.Events.PointerDown(arrow);
        // Four seconds are enough for about 45 steps, while at most 21 lie between 91 and 70, so
        // the hold goes on well after the end is reached.
        host.Wait(4f);
        host.Engine.Events.PointerUp(arrow);
        host.Frame();
        Assert.Equal("70", host.TextOf("txtPrankNilai"));
    }

    [Fact]
    public void The_answers_are_one_keyboard_stop_whose_choice_moves_with_up_and_down()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        var host = quiz.Host;
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);

        var stops = new List<string>();
        // Tab is pressed until a name comes round again, which closes the ring; the limit of 30
        // ends the loop if none does.
        for (var i = 0; i < 30; i++)
        {
            host.Key(Key.Tab);
            var name = host.Engine.Events.Selected!.GameObject.Name;
            if (stops.Contains(name)) break;
            stops.Add(name);
        }
        Assert.Contains("prankDaftarJawaban", stops);
        Assert.DoesNotContain(stops, s => s.StartsWith("btnPrankJawaban", StringComparison.Ordinal));
        Assert.True(stops.Count <= 11, "stops: " + string.Join(", ", stops));

        while (host.Engine.Events.Selected!.GameObject.Name != "prankDaftarJawaban") host.Key(Key.Tab);
        // From the first answer the four keys lead to 2, 3, 2 and 3, so row 3 must have the chosen
        // colour and row 1 must have lost it.
        host.Key(Key.Down);
        host.Key(Key.Down);
        host.Key(Key.Up);
        host.Key(Key.Down);
        Assert.Equal("prankDaftarJawaban", host.Engine.Events.Selected!.GameObject.Name);
        Assert.Equal(UiKitNight, host.Require("btnPrankJawaban3Caption").GetComponent<Text>()!.Color);
        Assert.NotEqual(UiKitNight, host.Require("btnPrankJawaban1Caption").GetComponent<Text>()!.Color);

        // Past the last answer the ring moves on, to the score.
        for (var i = 0; i < 6; i++) host.Key(Key.Down);
        Assert.Equal("prankDaftarJawaban", host.Engine.Events.Selected!.GameObject.Name);
        // Six presses took the choice from row 3 to row 9; this seventh one leaves the list but
        // must not change the choice, which is armed as row 9 below.
        host.Key(Key.Down);
        Assert.Equal("btnPrankNilaiKiri", host.Engine.Events.Selected!.GameObject.Name);

        host.Tap("btnPrankPasang");
        Assert.Equal(9, host.Engine.Services.Get<PrankMode>()!.Armed!.Row);
    }

    private static readonly Color UiKitNight = Rupawira.Scenes.UiKit.Night;

    // The line segments drawn around the point (the ring's radius is under 60 canvas units).
    private static int RingLines(HeadlessHost host, Vector2 centre)
    {
        // Both ends must lie near the centre, so a long line that merely starts or passes there is
        // not counted.
        var count = 0;
        foreach (var c in host.Engine.DrawList.Commands)
            if (c.Kind == DrawKind.Line && Distance(c.From, centre) < 60 && Distance(c.To, centre) < 60) count++;
        return count;
    }

    private static float Distance(Vector2 a, Vector2 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>
    /// Compares the whole text of a draw command, case included, so a longer sentence containing
    /// the word does not count.
    /// </summary>
    private static bool Drawn(HeadlessHost host, string text)
    {
        foreach (var c in host.Engine.DrawList.Commands)
            if (c.Kind == DrawKind.Text && c.Text == text) return true;
        return false;
    }
}
