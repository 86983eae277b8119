using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// Sharing a result card in the real window.
public sealed class ShareWindowTests
{
    [Fact]
    public void A_shared_card_is_the_whole_canvas_at_full_size_as_the_window_shows_it()
    {
        // Wider than 9:16, so the window has bars beside the canvas that the card must not have.
        using var app = AppProcess.Start("--windowed", "800x600", "--seed", "5", "--camera", "test", "--quit-after", "150");
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup");
        app.Send("tap btnSetuju");
        app.DumpUntil(d => d.Scene() == "menu", "the menu");
        app.Send("tap btnMulai");
        app.DumpUntil(d => d.Scene() == "tes rupawira" && d.Object("btnMulai") is not null, "the quiz scene");
        foreach (var command in new[] { "wait 1", "tap btnMulai", "wait 2", "tap btnPertanyaan1" }) app.Send(command);
        app.DumpUntil(d => d.Object("btnLanjut") is not null, "the identity panel", 20);
        foreach (var command in new[] { "wait 1", "tap inputNama", "type Budi", "key Enter", "tap toggle1", "tap btnKamera", "wait 2.5", "tap btnJepret", "wait 1.5", "tap btnLanjut" })
            app.Send(command);
        app.DumpUntil(d => d.Object("txtAngkaPersen") is { } score && score.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 },
            "the result card's score", 60);
        Thread.Sleep(3000); // the score settles

        using var window = Decode(app.Request("shot", "png"));
        app.Send("tap btnBagikanHasil");
        using var sheet = app.DumpUntil(d => d.Object("pnlBagikan") is not null, "the share sheet");
        var cardPath = Path.Combine(app.DataDir, "data", "GameOverScreenShot", "DiedScreenShot.png");
        Assert.True(File.Exists(cardPath), app.Output);
        Assert.Equal(6, File.ReadAllBytes(cardPath)[25]); // RGBA
        using var card = Decode(cardPath);
        Assert.Equal((1080, 1920), (card.Width, card.Height));

        // The canvas fills 337.5×600 of the window from x = 231.25; compare 10-pixel blocks of it with the card's
        // matching blocks, averaged, since the two are drawn at different scales.
        const float scale = 600f / 1920, left = 231.25f;
        var worst = 0.0;
        var total = 0.0;
        var blocks = 0;
        for (var by = 0; by + 10 <= 600; by += 10)
            for (var bx = 240; bx + 10 <= 560; bx += 10)
            {
                var w = Mean(window, bx, by, 10, 10);
                var c = Mean(card, (int)((bx - left) / scale), (int)(by / scale), (int)(10 / scale), (int)(10 / scale));
                var d = Math.Abs(w.R - c.R) + Math.Abs(w.G - c.G) + Math.Abs(w.B - c.B);
                worst = Math.Max(worst, d);
                total += d;
                blocks++;
            }
        Assert.True(total / blocks < 8 && worst < 90, $"the card differs from the window: mean {total / blocks:0.0}, worst block {worst:0.0}");
        Assert.Equal(255, card.GetPixel(0, 0).Alpha);
        Assert.Equal(255, card.GetPixel(1079, 1919).Alpha);

        app.Send("tap btnTutupBagikan");
        app.DumpUntil(d => d.Object("pnlBagikan") is null, "the sheet closing");
        app.Send("quit");
        Assert.True(app.WaitForExit(5000), app.Output);
    }

    private static SKBitmap Decode(string path) => SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG");

    private static (double R, double G, double B) Mean(SKBitmap bitmap, int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var p = bitmap.GetPixel(Math.Min(x, bitmap.Width - 1), Math.Min(y, bitmap.Height - 1));
                r += p.Red; g += p.Green; b += p.Blue;
            }
        var n = (double)w * h;
        return (r / n, g / n, b / n);
    }
}
