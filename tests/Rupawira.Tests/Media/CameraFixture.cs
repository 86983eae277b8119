using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Game;
using Rupawira.Media;
using Rupawira.Platform;
using Rupawira.Scenes;

namespace Rupawira.Tests.Media;

/// A feed whose frames the test sets; it records what was asked of it.
internal sealed class FakeFeed(string deviceName) : ICameraFeed
{
    private byte[] _frame = [];
    private long _frameNumber;

    public string DeviceName { get; } = deviceName;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool Disposed { get; private set; }
    public long FrameNumber => _frameNumber;

    /// Makes this the latest frame, unless the feed is paused (then the latest frame stays fixed).
    public FakeFeed Show(byte[] rgba, int width, int height)
    {
        if (IsPaused) return this;
        _frame = rgba;
        Width = width;
        Height = height;
        _frameNumber++;
        return this;
    }

    public FakeFeed Show(Color32 colour, int width = 640, int height = 480) => Show(Frames.Solid(colour, width, height), width, height);

    public void Play() { IsPlaying = true; IsPaused = false; }
    public void Pause() { IsPlaying = false; IsPaused = true; }
    public void Stop() { IsPlaying = false; IsPaused = false; }
    public void Dispose() { Stop(); Disposed = true; }

    public bool CopyFrame(ref byte[] dst, out int width, out int height)
    {
        width = Width;
        height = Height;
        if (_frameNumber == 0 || Disposed) return false;
        if (dst is null || dst.Length != _frame.Length) dst = new byte[_frame.Length];
        _frame.CopyTo(dst, 0);
        return true;
    }
}

/// A camera system over a fixed device list; every feed it opens starts with a grey 640×480 frame, unless
/// it is told that its feeds have no frame yet (a camera still waking up).
internal sealed class FakeCameraSystem(params CameraDevice[] devices) : ICameraSystem
{
    public readonly List<(string Name, int Width, int Height, int Fps)> Requests = new();
    public readonly List<FakeFeed> Opened = new();

    public bool FirstFrameAtOnce { get; init; } = true;

    /// The cameras plugged in now; a test may plug one in or take one out.
    public List<CameraDevice> Devices { get; } = [.. devices];

    public IReadOnlyList<CameraDevice> ListDevices() => [.. Devices];

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        Requests.Add((deviceName, requestedWidth, requestedHeight, requestedFps));
        var feed = new FakeFeed(deviceName);
        if (FirstFrameAtOnce) feed.Show(new Color32(128, 128, 128, 255));
        Opened.Add(feed);
        return feed;
    }
}

internal static class Frames
{
    public static byte[] Solid(Color32 colour, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = colour.R; rgba[i + 1] = colour.G; rgba[i + 2] = colour.B; rgba[i + 3] = colour.A;
        }
        return rgba;
    }

    /// A 331×331 mask: black outside, a white disc of the given radius in the middle.
    public static Texture2D FaceMask(int radius = 120)
    {
        var mask = new Texture2D(FaceCutout.PhotoSize, FaceCutout.PhotoSize) { Name = "faceMask331x331" };
        int c = FaceCutout.PhotoSize / 2;
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                bool inside = (x - c) * (x - c) + (y - c) * (y - c) <= radius * radius;
                mask.SetPixel(x, y, inside ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
            }
        mask.Apply();
        return mask;
    }

    public static bool Near(Color32 a, Color32 b, int tolerance = 8) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;
}

/// The least game controller that runs the camera panel operations.
internal sealed class CameraTestController : GameControllerBase
{
    protected override (int Min, int MaxExclusive) RupawiraScoreBounds => (70, 99);
}

/// A one-scene app holding just what the camera needs: the controller on "GameControlGO", WebCam on
/// "Main Camera", the seven photo slots and the camera panel.
internal sealed class CameraScene
{
    public static readonly Color32 PlaceholderGrey = new(90, 90, 90, 255);

    public static readonly string[] SlotNames =
        ["imgFoto", "imgFotoScan", "imgFotoHasil", "imgFotoHasilJodoh", "imgFotoHasilPemeran", "imgFotoHasilProfesi", "imgFotoHasilFtv"];

    private CameraScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public WebCam WebCam => Host.Require("Main Camera").GetComponent<WebCam>()!;
    public GameControllerBase Controller => GameControllerBase.On(Host.Require("GameControlGO"))!;
    public Texture2D Photo => Engine.Resources.Load<Texture2D>(WebCam.PlaceholderKey)!;
    public Image Slot(string name) => Host.Require(name).GetComponent<Image>()!;
    public bool PanelShown => Host.IsShown(CameraPanelContent.PanelName);

    /// Starts the scene and runs its first frame. The camera system is made once the engine exists, so it can
    /// follow the engine's clock.
    /// findFaces: the app's face finder is there, with its model.
    public static CameraScene Start(Func<GameEngine, ICameraSystem> cameras, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, Texture2D? faceMask = null, bool findFaces = false)
    {
        var catalog = new SceneCatalog().Add("camera", Build);
        var host = new HeadlessHost(services =>
        {
            var engine = new GameEngine(new EngineOptions { Host = services, Scenes = catalog, Platform = platform, Random = new SeededRandom(3), PersistentDataPath = TestFolders.New(), TemporaryCachePath = TestFolders.New("cache") });
            engine.Services.Set(cameras(engine));
            engine.Services.Set<IImageResizer>(new SkiaImageResizer());
            if (findFaces) engine.Services.Set(new Rupawira.Platform.Faces.FaceFinder(Rupawira.Platform.Faces.FaceFinder.DefaultModelPath, engine.Log));
            var placeholder = Texture2D.FromRgba(FaceCutout.PhotoSize, FaceCutout.PhotoSize,
                Frames.Solid(PlaceholderGrey, FaceCutout.PhotoSize, FaceCutout.PhotoSize), WebCam.PlaceholderKey);
            var mask = faceMask ?? Frames.FaceMask();
            engine.Resources.Register(WebCam.PlaceholderKey, () => placeholder);
            engine.Resources.Register("faceMask331x331", () => mask);
            engine.Resources.Register("faceGuide", () => new Texture2D(8, 8));
            engine.LoadSceneNow(0);
            return engine;
        });
        host.Frame();
        return new CameraScene(host);
    }

    public static CameraScene Start(ICameraSystem cameras, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, Texture2D? faceMask = null) =>
        Start(_ => cameras, platform, faceMask);

    public void Until(Func<bool> condition, string what) => Rupawira.Tests.Platform.HostWaits.RunUntil(Host, condition, what);

    /// Opens the camera panel the way the identity panel does, and lets it slide in.
    public void OpenPanel()
    {
        Controller.PnlKamera_In();
        Host.Wait(1);
    }

    private static void Build(Scene scene)
    {
        var root = UiKit.Root(scene);
        var controllerGo = scene.CreateObject("GameControlGO");
        var controller = controllerGo.AddComponent<CameraTestController>();
        var webCam = scene.CreateObject("Main Camera").AddComponent<WebCam>();
        controller.webCamScript = webCam;
        UiKit.Box(root, "pnlIdentitas", 0, 0, 10, 10).AddComponent<AudioSource>();
        controller.imgJawaban = UiKit.Picture(root, "imgJawaban", 0, 0, 10, 10, null).GameObject;
        controller.imgJawabanJodoh = UiKit.Picture(root, "imgJawabanJodoh", 0, 0, 10, 10, null).GameObject;

        var slots = SlotNames.Select(name => UiKit.Picture(root, name, 0, 0, 100, 100, null).GameObject).ToArray();
        webCam.imgFotoGO = slots[0];
        webCam.imgFotoScanGO = slots[1];
        webCam.imgFotoHasilGO = slots[2];
        webCam.imgFotoHasilGOJodoh = slots[3];
        webCam.imgFotoHasilGOPemeran = slots[4];
        webCam.imgFotoHasilGOProfesi = slots[5];
        webCam.imgFotoHasilGOFtv = slots[6];
        controller.imgFotoGO = slots[0];
        slots[0].SetActive(false);

        CameraPanelContent.Build(root, webCam);
    }
}
