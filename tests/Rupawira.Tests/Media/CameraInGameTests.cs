/*
 * Plays a whole photo session in the real game scenes, from the menu through the identity form and
 * the camera to the scan panel. A synthetic camera runs on a clock that the test moves by hand,
 * and scripted random numbers fix the game's draws. The shutter writes one shared photo texture,
 * which is then compared pixel by pixel with the mask and looked up in the seven photo slots. The
 * steps depend on their order: the name, the toggle and the photo come before the button that
 * leads to the scan.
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
        // The camera reads this variable through a closure, so camera time moves only where the
        // test adds to it, not with the host's frames.
        var elapsed = TimeSpan.Zero;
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
        // 30 steps of 70 ms give the camera 2.1 s of its own time, with one host frame after each
        // step to take up what it delivers.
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
        // The key is the mask's first pixel, so the count needs no knowledge of the mask's shape.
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
}
