using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// Sharing a result card in the real window.
public sealed class ShareWindowTests
{
    [Fact]
    public void A_shared_card_is_the_result_card_at_full_size_without_its_buttons_and_its_square_shows_the_photos_and_the_score()
    {
        // Wider than 9:16, so the window has bars beside the canvas that the card must not have.
        using var app = AppProcess.Start("--windowed", "800x600", "--seed", "5", "--camera", "test", "--quit-after", "150");
        app.OpenQuizScene();
        foreach (var command in new[] { "wait 1", "tap btnMulai", "wait 2", "tap btnPertanyaan1" }) app.Send(command);
        app.FillIdentityWithCameraPhoto("Budi", "toggle1");
        app.DumpUntil(d => d.Object("txtAngkaPersen") is { } score && score.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 },
            "the result card's score", 60);
        Thread.Sleep(3000); // the score settles

        using var window = Decode(app.Request("shot", "png"));
        app.Send("tap btnBagikanHasil");
        using var sheet = app.DumpUntil(d => d.Object("pnlBagikan") is not null && d.Object("btnKartuPersegi") is not null, "the share sheet");
        var cardPath = Path.Combine(app.DataDir, "data", "GameOverScreenShot", "DiedScreenShot.png");
        var squarePath = Path.Combine(app.DataDir, "cache", "GameOverScreenShot", "KartuPersegi.png");
        Assert.True(File.Exists(cardPath) && File.Exists(squarePath), app.Output);
        Assert.Equal(6, File.ReadAllBytes(cardPath)[25]); // RGBA
        using var card = Decode(cardPath);
        using var square = Decode(squarePath);
        Assert.Equal((1080, 1920), (card.Width, card.Height));
        Assert.Equal((1080, 1080), (square.Width, square.Height));

        // The canvas fills 337.5×600 of the window from x = 231.25. Above its buttons (canvas rows 200 to 1600) the
        // card is drawn as the window shows it: compare 10-pixel blocks, averaged, since the scales differ.
        const float scale = 600f / 1920, left = 231.25f;
        var worst = 0.0;
        var total = 0.0;
        var blocks = 0;
        for (var by = 70; by + 10 <= 500; by += 10)
            for (var bx = 240; bx + 10 <= 560; bx += 10)
            {
                var d = Difference(Mean(window, bx, by, 10, 10), Mean(card, (int)((bx - left) / scale), (int)(by / scale), (int)(10 / scale), (int)(10 / scale)));
                worst = Math.Max(worst, d);
                total += d;
                blocks++;
            }
        Assert.True(total / blocks < 8 && worst < 90, $"the card differs from the window: mean {total / blocks:0.0}, worst block {worst:0.0}");
        Assert.Equal(255, card.GetPixel(0, 0).Alpha);
        Assert.Equal(255, card.GetPixel(1079, 1919).Alpha);

        // KELUAR (magenta) and BAGIKAN (cyan) sit at canvas (90..520, 555..985) × (1625..1755): the window shows
        // their outlines, the card shows none of their colour there.
        static bool Magenta(SKColor p) => p.Red > 190 && p.Green < 110 && p.Blue > 160;
        static bool Cyan(SKColor p) => p.Red < 90 && p.Green > 180 && p.Blue > 200;
        foreach (var (x0, x1, colour) in new (int, int, Func<SKColor, bool>)[] { (90, 520, Magenta), (555, 985, Cyan) })
        {
            Assert.True(Count(window, (int)(left + x0 * scale), (int)(left + x1 * scale), (int)(1625 * scale), (int)(1755 * scale), colour) > 20,
                "the window shows no button there");
            Assert.Equal(0, Count(card, x0, x1, 1625, 1755, colour));
        }
        // The footer line lies at the bottom, lighter than the background around it.
        Assert.True(Count(card, 300, 780, 1860, 1900, p => p.Red + p.Green + p.Blue > 330) > 200, "no footer on the card");

        // The square is a card of its own: the two photos as the card shows them, 175 rows higher; the score in
        // lime under the names (rows 785 to 955); the footer in its band at the bottom (rows 1018 to 1062).
        for (var y = 420; y < 780; y += 60)
            foreach (var x in new[] { 125, 185, 245, 305, 365, 425, 595, 655, 715, 775, 835, 895 })
                Assert.True(Difference(Mean(square, x, y - 175, 20, 20), Mean(card, x, y, 20, 20)) < 12, $"the square's photos differ from the card's at {x},{y}");
        static bool Lime(SKColor p) => p.Green > 200 && p.Red > 120 && p.Blue < 120;
        Assert.True(Count(square, 340, 740, 785, 955, Lime) > 500, "no score on the square");
        Assert.True(Count(square, 300, 780, 1018, 1062, p => p.Red + p.Green + p.Blue > 330) > 200, "no footer on the square");

        app.Send("tap btnTutupBagikan");
        app.DumpUntil(d => d.Object("pnlBagikan") is null, "the sheet closing");
        app.Send("quit");
        Assert.True(app.WaitForExit(5000), app.Output);
    }

    private static double Difference((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static int Count(SKBitmap bitmap, int x0, int x1, int y0, int y1, Func<SKColor, bool> matches)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (matches(bitmap.GetPixel(x, y))) n++;
        return n;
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
