using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Shell;

namespace Rupawira.Scenes;

/// The camera panel "pnlKameraFoto": the live feed mirrored like a selfie view with the face guide over it,
/// the camera status line, the round shutter and the close button.
public static class CameraPanelContent
{
    public const string PanelName = "pnlKameraFoto";
    private const float FeedY = -200;
    private const float FeedWidth = 960;
    private const float FeedHeight = 720;

    /// Builds the panel under root, hidden, with its "in"/"out" clips, and hands its parts to the camera component.
    /// Without a camera the panel offers the gallery, which openGallery opens.
    public static GameObject Build(GameObject root, WebCam webCam, Action? openGallery = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(webCam);
        var resources = root.Engine.Resources;

        var panel = UiKit.Panel(root, PanelName, 0, 0, Canvas.Width, Canvas.Height, UiKit.Card.WithAlpha(1f), radius: 0);
        UiKit.Label(panel, "txtJudulKamera", "FOTO WAJAH", 0, -760, 900, 110, 64, FontKind.SansBold, UiKit.Cyan);
        UiKit.Label(panel, "txtPetunjukKamera", "Posisikan wajahmu tepat di dalam garis panduan", 0, -660, 900, 80, 36, color: UiKit.Muted);

        // A neon frame behind the feed; black shows through until the first frame arrives.
        UiKit.Panel(panel, "bingkaiKamera", 0, FeedY, FeedWidth + 24, FeedHeight + 24, UiKit.Night, radius: 18, outline: UiKit.Cyan, outlineWidth: 4);
        var feed = UiKit.Box(panel, "FaceMappingPanel", 0, FeedY, FeedWidth, FeedHeight);
        var quad = feed.AddComponent<MeshRenderer>();
        quad.SharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        quad.MirrorX = true;
        quad.KeepAspect = true;
        var guide = UiKit.Picture(panel, "faceGuide", 0, FeedY, FeedHeight, FeedHeight, resources.Load<Sprite>("faceGuide"));
        var faceFrame = UiKit.Panel(panel, "bingkaiWajah", 0, FeedY, 100, 100, Color.Clear, 12, UiKit.Lime, 5);
        faceFrame.GetComponent<Image>()!.RaycastTarget = false;
        faceFrame.SetActive(false);

        var status = UiKit.Label(panel, "txtStatusCamera", "", 0, 250, 960, 100, 38, color: UiKit.Ink);
        var noFace = UiKit.Label(panel, "txtTanpaWajah", FaceTracker.NoFaceText, 0, 335, 960, 60, 32, color: UiKit.Amber);
        noFace.GameObject.SetActive(false);
        var tracker = panel.AddComponent<FaceTracker>();
        tracker.camera = webCam;
        tracker.preview = quad;
        tracker.faceFrame = faceFrame;
        tracker.guide = guide;
        tracker.txtTanpaWajah = noFace;
        webCam.faceTracker = tracker;

        var shutter = UiKit.Button(panel, "btnJepret", "JEPRET", 0, 520, 280, 280, webCam.clickPhoto, UiKit.Magenta, fontSize: 52);
        var animator = UiKit.SlideInOut(panel);
        Action close = () =>
        {
            animator.SetTrigger("out");
            webCam.stopCamera();
        };
        UiKit.Button(panel, "btnTutup", "Tutup", 0, 800, 420, 110, close, UiKit.Muted, fontSize: 44, filled: false);
        UiKit.Modal(panel, close);

        // No camera: the notice takes the shutter's and the guide's place, and its button leads to the gallery.
        var notice = UiKit.Box(panel, "pnlTanpaKamera", 0, FeedY, FeedWidth, FeedHeight);
        webCam.txtTanpaKamera = UiKit.Label(notice, "txtTanpaKamera", WebCam.NoCameraText, 0, -90, 760, 200, 46, FontKind.SansBold, UiKit.Amber);
        UiKit.Button(notice, "btnGaleriKamera", "GALERI", 0, 130, 400, 120, () =>
        {
            close();
            openGallery?.Invoke();
        }, UiKit.Cyan, 44);
        notice.AddComponent<ShownInstead>().hides = [shutter.GameObject, guide.GameObject];
        notice.SetActive(false);
        webCam.noCameraNotice = notice;

        // Over everything on the panel: the flash of a photo taken, with the shutter's sound.
        var flash = UiKit.Panel(panel, "kilatKamera", 0, 0, Canvas.Width, Canvas.Height, Color.White, radius: 0);
        flash.GetComponent<Image>()!.RaycastTarget = false;
        var camera = flash.AddComponent<CameraFlash>();
        camera.shutter = panel.AddComponent<AudioSource>();
        camera.shutter.Clip = resources.Load<AudioClip>("sfx/shutter");
        flash.SetActive(false);
        webCam.PhotoTaken += camera.Flash;

        webCam.FaceMappingPanel = quad;
        webCam.maskTexture = resources.Load<Texture2D>("faceMask331x331");
        webCam.sampleTexture331x331 = resources.Load<Texture2D>(WebCam.PlaceholderKey);
        webCam.txtStatusCamera = status;
        return panel;
    }
}
