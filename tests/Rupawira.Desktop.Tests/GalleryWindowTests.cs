/*
 * Drives the running app through the gallery path of the quiz and judges the chosen photo by its
 * pixels. The test draws a picture into a temporary folder and hands that folder to the app on the
 * command line. It then alternates commands with waits on a dump, so each step starts from a
 * screen known to be there. A screenshot, the app's output and its exit code give the verdict.
 */
using System.Text.Json;
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// The gallery in the real window: GALERI, a picture from the --gallery folder, the crop screen, the scan.
public sealed class GalleryWindowTests
{
    [Fact]
    public void A_picture_from_the_gallery_folder_is_cropped_and_the_quiz_goes_on_to_the_scan()
    {
        var gallery = Directory.CreateTempSubdirectory("rupawira-gallery-").FullName;
        try
        {
            // An orange picture with a navy disc in the middle: the centred square crop keeps the disc.
            using (var bitmap = new SKBitmap(600, 400))
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Color = new SKColor(0, 0, 128), IsAntialias = true })
            {
                canvas.Clear(new SKColor(255, 140, 0));
                // The largest centred square of a 600 x 400 picture spans x 100 to 500. The disc
                // spans 180 to 420 there, so it stays whole and leaves the corners orange.
                canvas.DrawCircle(300, 200, 120, paint);
                using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
                File.WriteAllBytes(Path.Combine(gallery, "wajah.jpg"), data.ToArray());
            }

            using var app = AppProcess.Start("--windowed", "540x960", "--seed", "3", "--gallery", gallery);
            app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup");
            app.Send("tap btnSetuju");
            app.DumpUntil(d => d.Scene() == "menu" && d.Object("btnMulai") is not null, "the menu");
            app.Send("tap btnMulai");
            app.DumpUntil(d => d.Scene() == "tes rupawira" && d.Object("btnMulai") is not null, "the game scene");
            app.Send("wait 1");
            app.Send("tap btnMulai");
            app.DumpUntil(d => d.Object("btnPertanyaan1") is not null, "the question menu");
            app.Send("wait 1"); // the menu slides in
            app.Send("tap btnPertanyaan1");
            app.DumpUntil(d => d.Object("btnGaleri") is not null && d.Object("menuBaru") is null, "the identity panel", 30);
            app.Send("wait 1");
            app.Send("tap inputNama");
            app.Send("type Sari");
            app.Send("key Enter");
            app.Send("tap toggle2");

            app.Send("tap btnGaleri");
            // The folder holds a single picture, so it must be the one on tile 0 when Enter is
            // pressed.
            app.DumpUntil(d => Text(d, "tileGaleri0Nama") == "wajah.jpg", "the picker listing the gallery folder");
            app.Send("key Enter");
            // The status shows the size of the source picture, which proves that the file was
            // decoded before the crop is accepted.
            app.DumpUntil(d => Text(d, "txtStatusPotong") == "600 x 400", "the crop screen");
            app.Send("tap btnPakaiFoto");
            // Both conditions matter: the picker must be gone and the preview present before the
            // screenshot is taken.
            using var identity = app.DumpUntil(d => d.Object("pnlGaleri") is null && d.Object("imgFoto") is not null, "the photo in the preview");
            Assert.Equal("status Foto True", Text(identity, "txtStatus"));

            // The preview shows the crop: the navy disc in its middle, orange in its corners.
            using (var shot = SKBitmap.Decode(app.Request("shot", "png")))
            {
                // The rectangle is in window units and the shot in framebuffer pixels, so using
                // one to index the other relies on a display scale of 1.
                var r = identity.Object("imgFoto")!.Value.Rect();
                var middle = shot.GetPixel((int)(r.X + r.W / 2), (int)(r.Y + r.H / 2));
                var corner = shot.GetPixel((int)(r.X + 4), (int)(r.Y + 4));
                // The bounds are loose because JPEG and scaling shift colours: navy is (0, 0, 128)
                // and orange (255, 140, 0) in the source.
                Assert.True(middle.Blue > 90 && middle.Red < 60, $"the middle of the preview is {middle}");
                Assert.True(corner.Red > 200 && corner.Blue < 60, $"the corner of the preview is {corner}");
            }

            app.Send("tap btnLanjut");
            app.DumpUntil(d => d.Object("pnlScan") is not null, "the scan panel", 15);
            Assert.DoesNotContain("identitas belum lengkap", app.Output);
            Assert.Contains("Image Location : " + Path.Combine(gallery, "wajah.jpg"), app.Output);

            app.Send("quit");
            Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
            Assert.Equal(0, app.ExitCode);
        }
        finally
        {
            // The app is disposed on leaving the try block, so it no longer uses the folder by
            // now.
            Directory.Delete(gallery, recursive: true);
        }
    }

    /// <summary>
    /// Gives null when the widget or its text is absent, so a wait simply goes on polling.
    /// </summary>
    private static string? Text(JsonDocument dump, string name) =>
        dump.Object(name) is { } o && o.TryGetProperty("text", out var t) ? t.GetString() : null;
}
