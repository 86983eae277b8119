/*
 * Runs the built program as a separate process and judges it from outside: by exit code, printed
 * text, screenshots, scene dumps and the files it leaves behind. The flag tests run it to its end;
 * the window tests start it, wait with DumpUntil for a scene state, then compare rectangles from
 * the dump with pixels of a shot. Each window test has its own process, held by a using, and ends
 * it with quit so that the exit code can be checked.
 */
using System.Text.Json;
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// Starts the real executable in a window (under Xvfb when there is no display) and drives it.
public sealed class WindowTests
{
    private static readonly string[] ConsentButtons = { "btnSetuju", "btnTolak", "btnPrivasi" };

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, stdout, _) = AppProcess.RunToEnd("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage: rupawira", stdout);
        foreach (var flag in new[] { "--data-dir", "--windowed", "--fullscreen", "--seed", "--quit-after", "--camera", "--automation" })
            Assert.Contains(flag, stdout);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--windowed", "12")]
    [InlineData("--windowed", "axb")]
    [InlineData("--seed", "seven")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--automation", "")]
    public void A_bad_flag_exits_2_with_a_message(params string[] args)
    {
        // The message has to name the flag, which is args[0], and not just the bad value: for
        // --windowed 12 it must contain --windowed.
        var (code, _, stderr) = AppProcess.RunToEnd(args);
        Assert.Equal(2, code);
        Assert.Contains("rupawira:", stderr);
        Assert.Contains(args[0], stderr);
    }

    [Fact]
    public void Consent_popup_is_shown_accepted_by_a_tap_and_the_menu_is_reached()
    {
        using var app = AppProcess.Start("--windowed", "540x960", "--seed", "7");
        // This shot is the baseline without the popup, so it has to come before the wait below;
        // with the popup already on screen the pixel comparison would find no difference.
        var before = Decode(app.Request("shot", "png"));

        using var popup = app.DumpUntil(d => ConsentButtons.All(b => d.Object(b) is not null) && d.Object("GDPR_Popup") is not null, "the consent popup");
        Assert.Equal("start", popup.Scene());
        var popupPath = popup.Object("GDPR_Popup")!.Value.GetProperty("path").GetString()!;
        foreach (var button in ConsentButtons)
        {
            var o = popup.Object(button)!.Value;
            // The trailing slash makes the button a descendant of the popup: a sibling named
            // GDPR_Popup2 would share the bare prefix but fail here.
            Assert.StartsWith(popupPath + "/", o.GetProperty("path").GetString());
            Assert.Contains("Button", o.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        }

        // The popup's card is on screen: where its buttons sit, the pixels are no longer those of the bare start screen.
        using var shot = Decode(app.Request("shot", "png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var samples = ConsentButtons.Select(b => Centre(popup.Object(b)!.Value)).ToList();
        var accept = popup.Object("btnSetuju")!.Value.Rect();
        // A fourth point tests the card itself, above the accept button by three quarters of its
        // height: with Y 600 and H 40 it lies at y 570.
        samples.Add(((int)(accept.X + accept.W / 2), (int)(accept.Y - accept.H * 0.75f)));
        foreach (var (x, y) in samples)
            Assert.True(Distance(shot.GetPixel(x, y), before.GetPixel(x, y)) > 24,
                $"pixel ({x},{y}) is {shot.GetPixel(x, y)} with the popup and {before.GetPixel(x, y)} without it");
        before.Dispose();

        app.Send("tap btnSetuju");
        using var menu = app.DumpUntil(d => d.Scene() == "menu", "reaching the menu", 10);

        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);

        // The preferences are read after the exit, when the process can no longer be writing them;
        // accepting is stored as npa 0.
        var prefsPath = Path.Combine(app.DataDir, "config", "prefs.json");
        using var prefs = JsonDocument.Parse(File.ReadAllText(prefsPath));
        Assert.Equal(0, prefs.RootElement.GetProperty("ints").GetProperty("npa").GetInt32());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(prefsPath));
        Assert.True(File.Exists(Path.Combine(app.DataDir, "data", "rupawira.log")));
    }

    [Fact]
    public void A_window_wider_than_9_by_16_letterboxes_the_canvas_with_dark_bars()
    {
        using var app = AppProcess.Start("--windowed", "800x600");
        using var dump = app.DumpUntil(d => d.Objects().Any(), "the first scene");
        using var shot = Decode(app.Request("shot", "png"));
        Assert.Equal((800, 600), (shot.Width, shot.Height));

        // 1080×1920 scaled by 600/1920 is 337.5 wide, centred.
        var root = dump.Objects().First().Rect();
        // The left bar is (800 - 337.5) / 2 = 231.25 wide and the right one starts at 568.75, so x
        // 5, 200, 600 and 795 below fall inside the bars.
        Assert.Equal(231.25f, root.X, 0.5f);
        Assert.Equal(0f, root.Y, 0.5f);
        Assert.Equal(337.5f, root.W, 0.5f);
        Assert.Equal(600f, root.H, 0.5f);
        foreach (var x in new[] { 5, 200, 600, 795 })
        {
            var bar = shot.GetPixel(x, 300);
            Assert.True(bar.Red < 16 && bar.Green < 16 && bar.Blue < 24, $"the bar at x={x} is {bar}");
        }

        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);
    }

    private static SKBitmap Decode(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG");

    private static (int X, int Y) Centre(JsonElement o)
    {
        var r = o.Rect();
        return ((int)(r.X + r.W / 2), (int)(r.Y + r.H / 2));
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha, giving 0 to 765: a change of 8 in each
    /// channel is 24 and fails the popup check, 9 in each is 27 and passes.
    /// </summary>
    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
