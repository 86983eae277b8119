using System.Diagnostics;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.Platform;
using Rupawira.Platform.Gallery;
using SkiaSharp;

namespace Rupawira.Tests.Platform;

/// A game scene whose gallery starts in a folder of test pictures, brought up to the identity panel.
internal sealed class GalleryQuiz : IDisposable
{
    public static readonly string[] PhotoSlots =
        ["imgFoto", "imgFotoScan", "imgFotoHasil", "imgFotoHasilJodoh", "imgFotoHasilPemeran", "imgFotoHasilProfesi", "imgFotoHasilFtv"];

    /// The gallery starts in the pictures' folder unless startFolder says "" (where it would start by itself);
    /// files, when given, are those of an earlier run (the same data folder).
    public GalleryQuiz(int scene, ICameraSystem? cameras = null, Action<PictureFiles>? fill = null, PictureFiles? files = null, string? startFolder = null)
    {
        Files = files ?? new PictureFiles();
        _ownsFiles = files is null;
        fill?.Invoke(Files);
        Host = new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, FirstScene = scene, Cameras = cameras, GalleryFolder = startFolder is "" ? null : startFolder ?? Files.Folder,
            PersistentDataPath = Files.DataFolder, Random = new ScriptedRandom([1, 0, 0, 80]),
        }));
        Host.Frame();
    }

    private readonly bool _ownsFiles;

    public PictureFiles Files { get; }
    public HeadlessHost Host { get; }
    public GameControllerBase Controller => GameControllerBase.On(Host.Require("GameControlGO"))!;
    public InWindowGalleryPicker Picker => (InWindowGalleryPicker)Host.Engine.Services.Get<IGalleryPicker>()!;

    public GalleryQuiz ToIdentity()
    {
        Host.Tap("btnMulai");
        Host.Wait(1f);
        Host.Tap("btnPertanyaan5");
        Host.Wait(7.5f);
        Host.Tap("inputNama");
        Host.Type("Sari");
        Host.Key(Key.Enter);
        Host.Tap("toggle2");
        return this;
    }

    public void Until(Func<bool> condition, string what) => Host.RunUntil(condition, what);

    public void OpenGallery()
    {
        Host.Tap("btnGaleri");
        Until(ListSettled, "the folder list");
    }

    /// Taps the tile showing the file name and waits for the crop screen (or a message in the list).
    public void TapTileOf(string caption)
    {
        for (int i = 0; i < GalleryPanel.Columns * GalleryPanel.VisibleRows; i++)
        {
            if (Host.IsShown("tileGaleri" + i) && Host.TextOf("tileGaleri" + i + "Nama") == caption)
            {
                Host.Tap("tileGaleri" + i);
                WaitForPicture();
                return;
            }
        }
        Assert.Fail($"no tile shows '{caption}'");
    }

    /// The list shows a folder or a message, not "Membuka ...".
    public bool ListSettled() => Host.IsShown("pnlDaftarGaleri") && Host.TextOf("txtStatusGaleri") is { Length: > 0 } status
        && !status.EndsWith("...", StringComparison.Ordinal);

    /// Waits until the crop screen shows the picture's size, or the list a message.
    public void WaitForPicture() =>
        Until(() => Host.IsShown("pnlPotongFoto") && Host.TextOf("txtStatusPotong").Contains(" x ", StringComparison.Ordinal) || ListSettled(), "the picture to open");

    public void Confirm()
    {
        Host.Tap("btnPakaiFoto");
        Until(() => !Picker.IsOpen, "the photo to be delivered");
    }

    public Texture2D? SlotTexture(string slot) => Host.Require(slot).GetComponent<Image>()!.Sprite?.Texture;

    public int Count(string logLine) => Host.Log.Count(l => l == logLine);

    public void Dispose()
    {
        if (_ownsFiles) Files.Dispose();
    }
}

internal static class HostWaits
{
    /// Runs frames until the condition holds, giving the workers real time (WorkerWait: no deadline but a hang's).
    public static void RunUntil(this HeadlessHost host, Func<bool> condition, string what) =>
        Assert.True(WorkerWait.Until(host, condition), "waited in vain for " + what);
}

/// Small picture helpers of the gallery tests.
internal static class GalleryPictures
{
    public static void Quarters(PictureFiles files, string name, int width, int height)
    {
        using var bitmap = PictureFiles.Quarters(width, height);
        files.Write(name, PictureFiles.Encode(bitmap, name.EndsWith(".png") ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg));
    }

    public static SKColor Pixel(Texture2D texture, int x, int y)
    {
        var p = texture.GetPixel(x, y);
        return new SKColor(p.R, p.G, p.B, p.A);
    }

    public static void AssertNear(SKColor expected, SKColor actual, string where)
    {
        Assert.True(Math.Abs(expected.Red - actual.Red) < 50 && Math.Abs(expected.Green - actual.Green) < 50
            && Math.Abs(expected.Blue - actual.Blue) < 50, $"{where}: expected {expected}, got {actual}");
    }
}
