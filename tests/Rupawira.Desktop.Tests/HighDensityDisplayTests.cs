using System.Diagnostics;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// Tests that change a setting of the whole display the window tests share; they run alone, after the others.
[CollectionDefinition(nameof(DisplayWideSettings), DisableParallelization = true)]
public sealed class DisplayWideSettings;

[Collection(nameof(DisplayWideSettings))]
public sealed class HighDensityDisplayTests
{
    [Fact]
    public void A_high_density_display_is_drawn_at_its_real_pixel_count()
    {
        AppProcess app;
        JsonDocument dump;
        // At 192 dpi the window library takes a scale of 2. It reads the display's resources when the window opens;
        // the display's own resources come back as soon as the window is up.
        using (DisplayResources.Set("Xft.dpi:\t192\n"))
        {
            app = AppProcess.Start("--windowed", "270x480");
            dump = app.DumpUntil(d => d.Scene() == "start", "the start scene");
        }
        using var running = app;
        using var started = dump;
        using var shot = SKBitmap.Decode(app.Request("shot", "png"));

        Assert.Equal((540, 960), (shot.Width, shot.Height)); // twice the window's size each way
        var canvas = dump.Objects().First().Rect();          // in the window's own units
        Assert.Equal((0f, 0f, 270f, 480f), (canvas.X, canvas.Y, canvas.W, canvas.H));
        // The canvas fills the whole framebuffer, not its top-left quarter: the start screen's neon corner and
        // loading bar light up the bottom-right quarter too.
        var lit = 0;
        for (var y = 480; y < 960; y += 2)
            for (var x = 270; x < 540; x += 2)
                if (shot.GetPixel(x, y) is var p && Math.Max(p.Red, Math.Max(p.Green, p.Blue)) > 90) lit++;
        Assert.True(lit > 20, $"only {lit} lit pixels in the bottom-right quarter");
        DesktopCitizenTests.Quit(app);
        using var saved = JsonDocument.Parse(File.ReadAllText(DesktopCitizenTests.WindowFile(app)));
        Assert.Equal((270, 480), (saved.RootElement.GetProperty("width").GetInt32(), saved.RootElement.GetProperty("height").GetInt32()));
    }
}

/// The X resources of the display's root window (RESOURCE_MANAGER), replaced for a while and then put back
/// exactly as they were (or removed again when there were none), through xprop.
internal sealed class DisplayResources : IDisposable
{
    private const string Property = "RESOURCE_MANAGER";
    private readonly string? _previous;

    private DisplayResources(string? previous) => _previous = previous;

    public static DisplayResources Set(string resources)
    {
        var previous = Read();
        Xprop("-root", "-format", Property, "8s", "-set", Property, resources);
        return new DisplayResources(previous);
    }

    public void Dispose()
    {
        if (_previous is null) Xprop("-root", "-remove", Property);
        else Xprop("-root", "-format", Property, "8s", "-set", Property, _previous);
    }

    // xprop prints the value as a C string: \n, \t, \", \\ and three octal digits for other bytes.
    private static string? Read()
    {
        var output = Xprop("-root", "-notype", Property);
        var open = output.IndexOf('"');
        if (open < 0) return null; // "not found"
        var quoted = output[(open + 1)..output.LastIndexOf('"')];
        var bytes = new List<byte>();
        for (var i = 0; i < quoted.Length; i++)
        {
            var c = quoted[i];
            if (c != '\\') { bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString())); continue; }
            var next = quoted[++i];
            if (next is >= '0' and <= '7')
            {
                bytes.Add(Convert.ToByte(quoted.Substring(i, 3), 8));
                i += 2;
                continue;
            }
            bytes.Add((byte)(next switch { 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next }));
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static string Xprop(params string[] args)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000)) { process.Kill(true); throw new TimeoutException("xprop did not finish"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xprop {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }
}
