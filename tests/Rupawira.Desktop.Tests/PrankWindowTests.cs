/*
 * Arms a chosen result in the prank panel, then plays the quiz as the friend and checks that the
 * card shows that result. Commands go to the app in order, and dumps confirm each stage before the
 * next begins. The log, read once the app has exited, shows that the prank was armed once and used
 * once.
 */
using System.Text.Json;

namespace Rupawira.Desktop.Tests;

/// The prank mode in the real window: armed through its panel by widget names, then read on the friend's card.
public sealed class PrankWindowTests
{
    [Fact]
    public void A_result_armed_through_the_panel_is_the_one_the_card_shows()
    {
        using var app = AppProcess.Start("--windowed", "540x960", "--seed", "5", "--camera", "test", "--quit-after", "150");
        app.OpenQuizScene();
        foreach (var command in new[] { "wait 1", "tap btnMulai", "wait 2", "key ctrl+P" }) app.Send(command);
        app.DumpUntil(d => d.Object("btnPrankPasang") is not null, "the prank panel");

        // Once the card has risen into place: question 6, its fourth title, score 95.
        app.Send("wait 0.8");
        // The taps are relative to what the panel opens with: five steps right must end on
        // question 6 and three steps left on score 95. A different starting question or score
        // needs different counts.
        foreach (var command in Repeat("tap btnPrankPertanyaanKanan", 5).Append("tap btnPrankJawaban4").Concat(Repeat("tap btnPrankNilaiKiri", 3)))
            app.Send(command);
        // The score is set last, so once it reads 95 the question and title taps have been handled
        // too.
        using (var panel = app.DumpUntil(d => Text(d, "txtPrankNilai") == "95", "the chosen score"))
        {
            Assert.Equal("6. Judul FTV yang Kamu Perankan?", Text(panel, "txtPrankPertanyaan"));
            Assert.Equal("KETEMU JODOH DI KANDANG SAPI", Text(panel, "btnPrankJawaban4Caption"));
        }
        app.Send("tap btnPrankPasang");
        app.DumpUntil(d => d.Object("btnPrankPasang") is null, "the panel closing");

        // This must be the question armed above, as the card is expected to carry its fourth
        // title.
        app.Send("tap btnPertanyaan6");
        app.FillIdentityWithCameraPhoto("Wati", "toggle2");
        using var card = app.DumpUntil(d => Text(d, "txtAngkaPersenFtv") == "95", "the card's score", 60);
        Assert.Equal("KETEMU JODOH DI KANDANG SAPI", Text(card, "textNamaJawabanFtv"));
        // The name was typed as Wati; the card shows it in capitals.
        Assert.Equal("WATI", Text(card, "textNamaUserFtv"));

        app.Send("quit");
        Assert.True(app.WaitForExit(5000), app.Output);
        var log = File.ReadAllLines(Path.Combine(app.DataDir, "data", "rupawira.log"));
        // Matching only the end of the line skips whatever the log puts before the message.
        Assert.Single(log, l => l.EndsWith(" prank armed", StringComparison.Ordinal));
        Assert.Single(log, l => l.EndsWith(" prank used", StringComparison.Ordinal));
    }

    private static IEnumerable<string> Repeat(string command, int times) => Enumerable.Repeat(command, times);

    private static string? Text(JsonDocument dump, string name) =>
        dump.Object(name) is { } o && o.TryGetProperty("text", out var t) ? t.GetString() : null;
}
