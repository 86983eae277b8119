using Rupawira.Engine;
using Rupawira.Game;
using Rupawira.Platform;
using Rupawira.Platform.Faces;

namespace Rupawira.Media;

/// The camera of the game scene: shows the front camera on the camera panel and, at the shutter, turns the
/// frame into the masked face photo that every photo slot shows, then tells the game controller.
public sealed class WebCam : CameraFeedComponent
{
    public const string PlaceholderKey = "TexPlaceHolder331x331";
    public const int RequestedFps = 16;
    public const string ReadyText = "Kamera siap: arahkan wajahmu ke garis panduan";
    public const string FailedText = "Kamera tidak dapat dibuka";
    public const string NoCameraText = "Kamera tidak ditemukan. Pakai GALERI untuk memilih foto.";
    public const string UseGalleryText = "Pakai GALERI untuk memilih foto.";

    /// Face-outline mask; its first pixel's colour marks the photo pixels to clear.
    public Texture2D? maskTexture;
    /// Receives each captured photo; the slots' placeholder sprite is cut from it.
    public Texture2D? sampleTexture331x331;
    public GameObject? imgFotoGO, imgFotoScanGO, imgFotoHasilGO, imgFotoHasilGOJodoh, imgFotoHasilGOPemeran, imgFotoHasilGOProfesi, imgFotoHasilGOFtv;
    public Image? imgFoto, imgFotoScan, imgFotoHasil, imgFotoHasilJodoh, imgFotoHasilPemeran, imgFotoHasilProfesi, imgFotoHasilFtv;
    /// The game controller on "GameControlGO", of either variant.
    public GameControllerBase? gcScript;
    /// The camera list as read when the scene started.
    public IReadOnlyList<CameraDevice> devices = [];
    /// Shown on the panel, with its line, when there is no camera to show (the way to the gallery instead).
    public GameObject? noCameraNotice;
    public Text? txtTanpaKamera;
    /// Follows the face on the panel; the photo is cut around the face it last found.
    public FaceTracker? faceTracker;

    /// Raised when the shutter has taken a photo (not when it found no picture).
    public event Action? PhotoTaken;

    private FaceCutout? _cutout;
    private FaceCutout Cutout => _cutout ??= new FaceCutout(IImageResizer.Of(Engine));

    protected internal override void Start()
    {
        devices = ListCameras();
        // No feed is opened until the panel asks for one: opening a real camera here would light it up
        // (and hold it) for the whole scene. A shutter press before that finds no feed.
        imgFoto = ImageOf(imgFotoGO);
        imgFotoScan = ImageOf(imgFotoScanGO);
        imgFotoHasil = ImageOf(imgFotoHasilGO);
        imgFotoHasilJodoh = ImageOf(imgFotoHasilGOJodoh);
        imgFotoHasilPemeran = ImageOf(imgFotoHasilGOPemeran);
        imgFotoHasilProfesi = ImageOf(imgFotoHasilGOProfesi);
        imgFotoHasilFtv = ImageOf(imgFotoHasilGOFtv);
        gcScript = GameControllerBase.On(Find("GameControlGO"));
    }

    /// Opens the front camera and shows it on the panel.
    public void playCamera()
    {
        if (Engine.Platform == RuntimePlatform.Android)
        {
            Engine.Log.Info($"There are {devices.Count} cameras detected");
            // Only front cameras; with several, each is opened in turn and the last one stays.
            foreach (var device in devices)
            {
                if (device.IsFrontFacing) OpenAndPlay(device, RequestedFps);
            }
            Engine.Log.Info("webcam android");
            if (txtStatusCamera is not null) txtStatusCamera.Value = "There are " + devices.Count + " cameras detected";
            return;
        }

        devices = ListCameras();
        Engine.Log.Info($"There are {devices.Count} cameras detected");
        if (devices.Count == 0)
        {
            ShowNoCamera(NoCameraText);
            return;
        }
        Engine.Services.Get<Platform.Faces.FaceFinder>()?.Prepare();
        bool opened = OpenAndPlay(devices[0], RequestedFps);
        if (opened && wct is { } feed) Cutout.WarmUp(feed.Width, feed.Height);
        if (txtStatusCamera is not null) txtStatusCamera.Value = opened ? ReadyText : FailedText;
        ShowNoCamera(opened ? null : UseGalleryText);
        Engine.Log.Info("webcam laptop");
    }

    // An empty frame and a shutter that does nothing would leave the user guessing: the panel says why, instead.
    private void ShowNoCamera(string? why)
    {
        if (txtTanpaKamera is not null && why is not null) txtTanpaKamera.Value = why;
        noCameraNotice?.SetActive(why is not null);
    }

    /// The shutter: takes the photo, shows it in every slot, stops the feed and hands over to the controller.
    /// Without a feed or a frame no photo is taken: the slots, the photo flag and the panel stay as they were.
    public void clickPhoto()
    {
        if (!TryCutOutFace()) return;

        var photo = Engine.Resources.Load<Sprite>(PlaceholderKey);
        foreach (var slot in Slots()) if (slot is not null) slot.Sprite = photo;

        wct?.Stop();
        PhotoTaken?.Invoke();

        if (gcScript is null)
        {
            Engine.Log.Error("WebCam: no game controller on 'GameControlGO' to take the photo");
            return;
        }
        gcScript.statusFoto = true;
        Engine.Log.Info("status Foto " + (gcScript.statusFoto ? "True" : "False"));
        gcScript.PnlKamera_Out();
    }

    /// Freezes the feed and writes the masked 331×331 photo into sampleTexture331x331. Without a feed or a
    /// frame the texture keeps its current pixels.
    public void CutOutFace() => TryCutOutFace();

    private bool TryCutOutFace()
    {
        var feed = wct;
        if (feed is null)
        {
            Engine.Log.Warning("WebCam: no camera feed, the photo stays as it was");
            return false;
        }
        if (sampleTexture331x331 is null)
        {
            Engine.Log.Error("WebCam: no photo texture to capture into");
            return false;
        }

        feed.Pause();
        var mask = maskTexture;
        if (mask is not null && (mask.Width != sampleTexture331x331.Width || mask.Height != sampleTexture331x331.Height))
        {
            Engine.Log.Error($"WebCam: mask is {mask.Width}x{mask.Height}, photo {sampleTexture331x331.Width}x{sampleTexture331x331.Height}; photo not masked");
            mask = null;
        }

        var found = faceTracker?.LatestFace;
        bool taken = found is { } f
            ? Cutout.Capture(feed, sampleTexture331x331, mask, f.Face, f.FrameWidth, f.FrameHeight)
            : Cutout.Capture(feed, sampleTexture331x331, mask);
        if (taken)
        {
            LookAtPhoto(sampleTexture331x331);
            return true;
        }
        feed.Play(); // nothing was frozen: keep the live view going
        Engine.Log.Warning("WebCam: the camera has no picture yet, the photo stays as it was");
        return false;
    }

    // Where the scan looks: the face on the photo. At once where the photo was cut around the face last found in
    // the feed (a frame or two before the shutter's), then, from a worker, where the detector finds it on the
    // photo itself, unless a newer photo was taken meanwhile.
    private void LookAtPhoto(Texture2D photo)
    {
        if (Engine.Services.Get<PhotoFace>() is not { } photoFace) return;
        photoFace.Face = Cutout.LastFaceOnPhoto;
        if (Engine.Services.Get<FaceFinder>() is not { } finder) return;
        int taken = photoFace.Version;
        var pixels = photo.RawBytes.ToArray();
        int width = photo.Width, height = photo.Height;
        var engine = Engine;
        Task.Run(() =>
        {
            if (finder.Find(pixels, width, height) is not { } face) return;
            var onPhoto = face.Mapped(1f / width, 1f / height);
            engine.PostToMainThread(() =>
            {
                if (taken == photoFace.Version) photoFace.Face = onPhoto;
            });
        });
    }

    /// Starts the current feed again (the one the last capture stopped).
    public void refreshCamera()
    {
        if (wct is null)
        {
            Engine.Log.Warning("WebCam: no camera feed to restart");
            return;
        }
        wct.Play();
    }

    /// Stops the feed without taking a photo (the panel's close button).
    public void stopCamera() => wct?.Stop();

    private Image?[] Slots() =>
        [imgFoto, imgFotoScan, imgFotoHasil, imgFotoHasilJodoh, imgFotoHasilPemeran, imgFotoHasilProfesi, imgFotoHasilFtv];

    private static Image? ImageOf(GameObject? go) => go?.GetComponent<Image>();
}
