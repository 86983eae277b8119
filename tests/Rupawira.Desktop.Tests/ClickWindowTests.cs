using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// Real input from outside the app: xdotool's plain click and key chords send the presses and the releases at once,
/// so the window library sees them all within one frame.
public sealed class ClickWindowTests
{
    [XDoToolFact]
    public void A_click_and_a_key_chord_that_arrive_all_at_once_still_count()
    {
        var (app, display, window) = StartOnDisplayOfItsOwn();
        using var _ = app;
        app.Send("tap btnSetuju");
        var (x, y) = (0f, 0f);
        using (var menu = app.DumpUntil(d => d.Scene() == "menu" && d.Object("btnMulai") is not null, "the menu"))
            (x, y) = Centre(menu.Object("btnMulai")!.Value);

        Click(display, window, x, y);
        app.DumpUntil(d => d.Scene() == "tes rupawira", "the quiz scene after one click on Mulai Tes Rupawira").Dispose();

        // A chord sent the same way: Ctrl and A go down and up at once, then a letter replaces the whole name.
        app.Send("tap btnMulai");
        app.Send("wait 1.5");
        app.Send("tap btnPertanyaan1");
        app.Send("wait 8"); // the identity panel comes 7 s after the question
        app.Send("tap inputNama");
        app.Send("type budi");
        app.DumpUntil(d => d.Object("inputNama") is { } f && f.GetProperty("text").GetString() == "budi", "the typed name").Dispose();
        // Plain keys (through XTEST, as a keyboard would), to the window under the pointer since the click.
        XDoTool(display, "key", "ctrl+a");
        // The app reads text before keys within a frame: the letter goes only after frames have passed over the chord.
        app.Send("wait 0.2");
        app.Dump().Dispose();
        XDoTool(display, "type", "x");
        app.DumpUntil(d => d.Object("inputNama") is { } f && f.GetProperty("text").GetString() == "x", "the name replaced after Ctrl+A").Dispose();

        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
    }

    [XDoToolFact]
    public void Clicks_at_the_buttons_behind_a_dialog_reach_none_of_them()
    {
        var (app, display, window) = StartOnDisplayOfItsOwn();
        using var _ = app;
        app.Send("tap btnSetuju");
        app.DumpUntil(d => d.Scene() == "menu", "the menu").Dispose();
        app.Send("tap btnMulai");
        app.DumpUntil(d => d.Scene() == "tes rupawira" && d.Object("btnMulai") is not null, "the quiz scene").Dispose();
        foreach (var command in new[] { "tap btnMulai", "wait 1.5", "tap btnPertanyaan1" }) app.Send(command);
        app.DumpUntil(d => d.Object("btnLanjut") is not null, "the identity panel", 20).Dispose();
        foreach (var command in new[] { "wait 1", "tap btnLanjut", "wait 1" }) app.Send(command);
        var behind = new Dictionary<string, (float X, float Y)>();
        (float X, float Y) ok;
        using (var dialog = app.DumpUntil(d => d.Object("btnOkBelumIsi") is not null, "the incomplete-identity dialog"))
        {
            foreach (var name in new[] { "btnKamera", "btnGaleri", "btnKembali", "toggle1", "inputNama" }) behind[name] = Centre(dialog.Object(name)!.Value);
            ok = Centre(dialog.Object("btnOkBelumIsi")!.Value);
        }
        foreach (var (name, (x, y)) in behind) Click(display, window, x, y);
        app.Send("wait 1");
        using (var after = app.Dump())
        {
            foreach (var opened in new[] { "pnlKameraFoto", "pnlGaleri", "pnlKembali" }) Assert.True(after.Object(opened) is null, opened + " opened under the dialog");
            Assert.True(after.Object("toggle1Check") is null, "the gender toggle under the dialog was switched on");
            Assert.True(after.Object("btnOkBelumIsi") is not null, "the dialog went away");
        }

        // Its own button still works, and then KAMERA does.
        Click(display, window, ok.X, ok.Y);
        app.DumpUntil(d => d.Object("pnlDialogBelumIsi") is null, "the dialog closed by its OK").Dispose();
        Click(display, window, behind["btnKamera"].X, behind["btnKamera"].Y);
        app.DumpUntil(d => d.Object("pnlKameraFoto") is not null, "the camera panel after KAMERA").Dispose();
        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
    }

    private static (float X, float Y) Centre(System.Text.Json.JsonElement o)
    {
        var r = o.Rect();
        return (r.X + r.W / 2, r.Y + r.H / 2);
    }

    private static void Click(string[] display, string window, float x, float y) =>
        XDoTool(display, "mousemove", "--window", window, ((int)x).ToString(), ((int)y).ToString(), "click", "1");

    /// The app in a 540×960 window on a virtual display of its own (so no other test's window lies over it), that
    /// display's name and authority file, and the window's id.
    private static (AppProcess App, string[] Display, string Window) StartOnDisplayOfItsOwn()
    {
        var displayFile = Path.Combine(Path.GetTempPath(), $"rupawira-display-{Guid.NewGuid():N}");
        var launcher = new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 -noreset", "sh", "-c",
            $"printf '%s\\n%s' \"$DISPLAY\" \"$XAUTHORITY\" > '{displayFile}' && exec \"$@\"", "sh" };
        var app = AppProcess.StartUnder(launcher, "--windowed", "540x960");
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup").Dispose();
        var display = File.ReadAllLines(displayFile);
        File.Delete(displayFile);
        Assert.True(display.Length == 2 && display[0].Length > 0, "the virtual display did not tell its name");
        var window = XDoTool(display, "search", "--sync", "--name", "Rupawira").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        return (app, display, window);
    }

    /// Runs xdotool on the display (its name and authority file) and returns what it printed.
    private static string XDoTool(string[] display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display[0];
        start.Environment["XAUTHORITY"] = display[1];
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(15_000), "xdotool " + string.Join(' ', args) + " did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors.Result}");
        return output.Result;
    }
}
