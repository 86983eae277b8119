/*
 * Drives the built app as a running process and judges its ads from outside, through scene dumps,
 * screenshots and console output. Each test writes a prefs file into a new work directory, starts
 * the app there with ads set to fill, then alternates between sending input and polling dumps
 * until the expected state holds. Dumps tell which objects exist and where; pixels read at those
 * positions tell what is really drawn on top. Both tests end by sending quit and checking that the
 * process exits.
 */
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// One quiz in the real window, left through a real interstitial of the house-ad network.
public sealed class AdWindowTests
{
    [Fact]
    public void Leaving_a_result_shows_an_interstitial_that_can_be_closed_after_3_s_and_the_question_menu_comes_back()
    {
        var work = AppProcess.NewWorkDir();
        var config = Directory.CreateDirectory(Path.Combine(work, "data", "config")).FullName;
        // Must be on disk before the start: npa at 1 is the declined consent that the
        // iklanNonPersonal check relies on.
        File.WriteAllText(Path.Combine(config, "prefs.json"), """{"ints":{"npa":1},"texts":{}}""");
        // The window height of 960 is also the bottom edge expected of the banner below, so the
        // two change together.
        using var app = AppProcess.StartIn(work, "--ads", "fill", "--camera", "test", "--seed", "5", "--windowed", "540x960");

        using (var menu = app.DumpUntil(d => d.Scene() == "menu" && d.Object("iklanBanner") is not null, "the menu with its banner", 15))
        {
            var banner = menu.Object("iklanBanner")!.Value.Rect();
            Assert.Equal(960f, banner.Y + banner.H, 1f); // along the bottom edge
        }
        app.Send("tap btnMulai");
        // The menu has a btnMulai too, so the scene name is what tells that the first tap has
        // taken effect.
        app.DumpUntil(d => d.Scene() == "tes rupawira" && d.Object("btnMulai") is not null, "the quiz scene", 10).Dispose();
        app.Send("tap btnMulai");
        app.DumpUntil(d => d.Object("btnPertanyaan1") is not null, "the question menu", 10).Dispose();
        app.Send("wait 1"); // panels slide in before they can be pressed
        app.Send("tap btnPertanyaan1");
        app.DumpUntil(d => d.Object("inputNama") is not null && d.Object("btnKamera") is not null, "the identity panel", 15).Dispose();
        // No state is checked between these commands; a step that misses shows up only as a
        // timeout of the next wait.
        foreach (var command in new[] { "wait 1", "tap inputNama", "type ani", "key enter", "tap toggle2", "tap btnKamera", "wait 1.5", "tap btnJepret", "wait 1", "tap btnLanjut" })
            app.Send(command);
        // The score is typed out of scrambled characters, so a first drawn character is enough
        // here, settled or not.
        app.DumpUntil(d => d.Object("btnKeluarHasil") is not null && d.Object("txtAngkaPersen")?.GetProperty("text").GetString() is { Length: > 0 },
            "the result with its score", 35).Dispose();
        app.Send("wait 1");
        using var result = Decode(app.Request("shot", "png"));

        app.Send("tap btnKeluarHasil");
        using var ad = app.DumpUntil(d => d.Object("iklanLayarPenuh") is not null, "the interstitial", 5);
        // Holds only for a dump taken before the close button appears, so nothing slow may come
        // between the tap and this poll.
        Assert.Null(ad.Object("btnTutupIklan"));
        Assert.NotNull(ad.Object("iklanNonPersonal")); // consent declined: a non-personalised ad
        Assert.NotNull(ad.Object("btnKeluarHasil"));   // the result waits behind it
        using var shot = Decode(app.Request("shot", "png"));
        var title = ad.Object("iklanJudul")!.Value.Rect();
        var (x, y) = ((int)(title.X + title.W / 2), (int)(title.Y + title.H / 2));
        // Either of two points may differ, in case one happens to match the result's colour. A
        // change of 14 in each channel gives 42 and passes; 13 gives 39 and does not.
        Assert.True(Distance(shot.GetPixel(x, y), result.GetPixel(x, y)) > 40 || Distance(shot.GetPixel(x, y - 3), result.GetPixel(x, y - 3)) > 40,
            $"the ad is not drawn over the result at ({x},{y})");

        app.DumpUntil(d => d.Object("btnTutupIklan") is not null, "the close button", 6).Dispose();
        app.Send("tap btnTutupIklan");
        app.DumpUntil(d => d.Object("iklanLayarPenuh") is null && d.Object("btnPertanyaan1") is not null && d.Object("btnKeluarHasil") is null,
            "the question menu after the ad", 8).Dispose();

        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
        // Read after the exit, when the app can write no more.
        Assert.Contains("HandleAdClosed event received", app.Output);
        Assert.Contains("hasil mirip keluar", app.Output);
    }

    [Fact]
    public void The_settings_dialog_covers_the_banner()
    {
        var work = AppProcess.NewWorkDir();
        var config = Directory.CreateDirectory(Path.Combine(work, "data", "config")).FullName;
        File.WriteAllText(Path.Combine(config, "prefs.json"), """{"ints":{"npa":1},"texts":{}}""");
        using var app = AppProcess.StartIn(work, "--ads", "fill", "--windowed", "540x960");

        (int X, int Y) tag;
        using (var menu = app.DumpUntil(d => d.Scene() == "menu" && d.Object("iklanBannerLabel") is not null, "the menu with its banner", 15))
        {
            var r = menu.Object("iklanBannerLabel")!.Value.Rect();
            tag = ((int)(r.X + r.W / 2), (int)(r.Y + 3)); // the bright "IKLAN" mark, above its letters
        }
        app.Send("wait 0.5");
        using var before = Decode(app.Request("shot", "png"));
        app.Send("tap btnSettings");
        app.DumpUntil(d => d.Object("btnTutupSettings") is not null, "the settings dialog", 5).Dispose();
        app.Send("wait 1");
        using var after = Decode(app.Request("shot", "png"));

        var (open, covered) = (before.GetPixel(tag.X, tag.Y), after.GetPixel(tag.X, tag.Y));
        // Guards the next check, which means little on a dark pixel. For an open colour of 240,
        // 200, 40 the sum is 480, so the covered one must stay below 240.
        Assert.True(Math.Max(open.Red, Math.Max(open.Green, open.Blue)) > 180, $"the banner's mark is not bright before the dialog: {open}");
        Assert.True(covered.Red + covered.Green + covered.Blue < (open.Red + open.Green + open.Blue) / 2,
            $"the banner is not dimmed by the dialog's backdrop: {open} before, {covered} with the dialog");

        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
    }

    /// <summary>
    /// Decode returns null for data it can't read; throwing here names the file. The caller
    /// disposes the bitmap.
    /// </summary>
    private static SKBitmap Decode(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG");

    /// <summary>
    /// Sum of the channel differences, 0 to 765; alpha is ignored.
    /// </summary>
    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
