/*
 * Plays the camera path as a player would, tapping the game's own controls through a headless host
 * and reading the result from the screen, the log and the pixels. One test builds the app itself,
 * with scripted random draws and a camera whose clock it moves by hand; the other opens a ready
 * quiz and reads the draw list for the flash. Both choose a question, open the camera and only
 * then press the shutter.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.Platform;

namespace Rupawira.Tests.Media;

/// The camera path inside the real game scenes: open the camera, press the shutter, go on to the scan.
public sealed class CameraInGameTests
{
    [Theory]
    [InlineData(2)] // "tes rupawira", gameControl
    [InlineData(3)] // "rupawira", GameControl
    public void A_capture_fills_every_photo_slot_and_lets_the_identity_check_pass(int scene)
    {
        var elapsed = TimeSpan.Zero;
        // The camera reads its time from this local through the closure, so camera time stands
        // still until the test adds to it.
        var camera = new SyntheticFaceCamera(_ => { }, new TestCameraOptions { Clock = () => elapsed });
        var host = new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, Cameras = camera, FirstScene = scene, Random = new ScriptedRandom(new[] { 1, 0, 0, 80 }),
            PersistentDataPath = TestFolders.New(), TemporaryCachePath = TestFolders.New("cache"),
        }));
        host.Frame();
        host.Tap("btnMulai");
        host.Wait(1f);
        host.Tap("btnPertanyaan5");
        host.Wait(7.5f);
        host.Tap("inputNama");
        host.Type("Sari");
        host.Tap("toggle2");

        host.Tap("btnKamera");
        // Steps camera time and game frames together: 30 steps of 70 ms give the camera 2.1
        // seconds, with one host frame after each step to take up what it shows.
        for (var i = 0; i < 30; i++) { elapsed += TimeSpan.FromMilliseconds(70); host.Frame(); }
        Assert.True(host.IsShown("pnlKameraFoto"));
        host.Tap("btnJepret");
        host.Wait(1f);

        Assert.False(host.IsShown("pnlKameraFoto"));
        Assert.True(host.IsShown("imgFoto"));
        Assert.Contains("status Foto True", host.Log);
        var photo = host.Engine.Resources.Load<Texture2D>("TexPlaceHolder331x331")!;
        var mask = host.Engine.Resources.Load<Texture2D>("faceMask331x331")!;
        Assert.Equal((331, 331), (photo.Width, photo.Height));
        Assert.Equal((331, 331), (mask.Width, mask.Height));
        Assert.NotEqual(mask.GetPixel(0, 0), mask.GetPixel(165, 140)); // the middle is face, the corner is not
        // Every pixel under the mask's corner colour is cut away; every other one is the camera's (opaque) pixel.
        var (maskPixels, photoPixels) = (mask.GetPixels32(), photo.GetPixels32());
        // Counts offenders instead of asserting per pixel, so a failure gives one number. The
        // corner pixel equals itself, so its photo pixel must be (0, 0, 0, 0); a pixel in the face
        // differs from it and must have alpha 255.
        var misplaced = Enumerable.Range(0, maskPixels.Length)
            .Count(i => maskPixels[i] == maskPixels[0] ? photoPixels[i] != new Color32(0, 0, 0, 0) : photoPixels[i].A != 255);
        Assert.Equal(0, misplaced);
        foreach (var slot in new[] { "imgFoto", "imgFotoScan", "imgFotoHasil", "imgFotoHasilJodoh", "imgFotoHasilPemeran", "imgFotoHasilProfesi", "imgFotoHasilFtv" })
            Assert.Same(photo, host.Require(slot).GetComponent<Image>()!.Sprite!.Texture);

        host.Tap("btnLanjut");
        host.Wait(2.5f);
        Assert.True(host.IsShown("pnlScan"));
        Assert.DoesNotContain("identitas belum lengkap", host.Log);
    }

    [Fact]
    public void The_shutter_flashes_white_and_clicks_once_per_photo()
    {
        var quiz = Rupawira.Tests.Game.Quiz.Open(Rupawira.Tests.Game.Quiz.TesRupawira).StartMenu().Choose(1);
        quiz.Host.Tap("btnKamera");
        quiz.Host.Wait(1f);
        Assert.Equal(0, WhiteCover(quiz.Host));

        quiz.Host.Tap("btnJepret");
        // Read straight after the tap, while the flash is still up; half a second later the same
        // measure must be back at 0.
        var brightest = WhiteCover(quiz.Host);
        quiz.Host.Wait(0.5f);

        Assert.InRange(brightest, 0.8f, 1f);
        Assert.Equal(0, WhiteCover(quiz.Host));
        var shutter = quiz.Host.Require("pnlKameraFoto").GetComponents<AudioSource>().Single(a => a.Clip?.Name == "sfx/shutter");
        Assert.Equal(1, shutter.PlayCount);
        Assert.Contains("status Foto True", quiz.Host.Log);
    }

    /// The opacity of the brightest white rectangle over the whole canvas in the last frame drawn (0 without one).
    private static float WhiteCover(HeadlessHost host)
    {
        // Starts at 0 so that a frame without a matching rectangle counts as no flash. Colour
        // parts run from 0 to 1 here, and the size test leaves out white boxes smaller than the
        // canvas.
        var best = 0f;
        foreach (var c in host.Engine.DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.Color.R == 1 && c.Color.G == 1 && c.Color.B == 1
                && c.Rect.Width >= Canvas.Width && c.Rect.Height >= Canvas.Height)
                best = Math.Max(best, c.Color.A);
        return best;
    }
}
