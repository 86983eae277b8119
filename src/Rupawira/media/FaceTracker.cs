using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Faces;

namespace Rupawira.Media;

/// Follows the face on the camera panel: several times a second the feed's latest frame is searched on a worker,
/// and a frame eases to the face found (the guide fades while it shows). When no face has been found for a
/// second, a line asks the user to face the camera. The latest face is what the shutter's photo is cut around.
public sealed class FaceTracker : Component
{
    public const string NoFaceText = "Wajah tidak terdeteksi. Hadapkan wajahmu ke kamera.";
    /// Seconds (unscaled) between two searches of a frame.
    public const float SearchInterval = 0.2f;
    /// Seconds without a face before the panel says so.
    public const float LostAfter = 1f;
    // How fast the frame closes on the face (per second), and how far the face must move before it follows.
    private const float Easing = 10f;
    private const float StillWithin = 0.04f;

    public WebCam? camera;
    /// The camera view: where the frame's pixels are drawn.
    public MeshRenderer? preview;
    public GameObject? faceFrame;
    public Image? guide;
    public Text? txtTanpaWajah;

    private ICameraFeed? _feed;
    private bool _searching;
    private float _nextSearch, _lastFound;
    private RectF _target, _shown;
    private bool _hasShown;
    // Whether the last search that came back found a face: only an empty search can say there is none.
    private bool _lastSearchFound = true;
    private byte[] _frame = []; // only the one search under way uses it

    /// The latest face, in the pixels of a frame of the given size; null when none has been found for a second.
    public (DetectedFace Face, int FrameWidth, int FrameHeight)? LatestFace { get; private set; }

    protected internal override void Update()
    {
        var feed = camera?.wct;
        var finder = Engine.Services.Get<FaceFinder>();
        if (feed is null || finder is null || !feed.IsPlaying)
        {
            // A frozen or stopped feed keeps what was found in it (the shutter's photo is cut from it).
            return;
        }
        float now = Engine.Clock.UnscaledTime;
        if (!ReferenceEquals(feed, _feed)) Follow(feed, now);
        if (!_searching && now >= _nextSearch && feed.FrameNumber > 0) Search(feed, finder, now);

        // Time passes for the face only while the detector can look: not while it loads, nor without one.
        if (finder.IsAvailable != true) _lastFound = now;
        bool lost = !_lastSearchFound && now - _lastFound >= LostAfter;
        if (lost) LatestFace = null;
        txtTanpaWajah?.GameObject.SetActive(lost);
        Ease(lost);
    }

    // A new feed: nothing found in it yet.
    private void Follow(ICameraFeed feed, float now)
    {
        _feed = feed;
        _lastFound = now;
        _lastSearchFound = true;
        _nextSearch = now;
        LatestFace = null;
        _hasShown = false;
        faceFrame?.SetActive(false);
    }

    private void Search(ICameraFeed feed, FaceFinder finder, float now)
    {
        _searching = true;
        _nextSearch = now + SearchInterval;
        var engine = Engine;
        Task.Run(() =>
        {
            DetectedFace? face = null;
            int width = 0, height = 0;
            if (feed.CopyFrame(ref _frame, out width, out height)) face = finder.Find(_frame, width, height);
            engine.PostToMainThread(() => Found(feed, face, width, height));
        });
    }

    private void Found(ICameraFeed feed, DetectedFace? face, int width, int height)
    {
        _searching = false;
        if (!ReferenceEquals(feed, _feed) || GameObject.Scene != Engine.ActiveScene || width == 0) return;
        _lastSearchFound = face is not null;
        if (face is null) return;
        _lastFound = Engine.Clock.UnscaledTime;
        LatestFace = (face, width, height);
        var target = OnPreview(face, width, height);
        // A face that keeps still keeps its frame: small differences between searches are noise.
        float moved = Math.Abs(target.Center.X - _target.Center.X) + Math.Abs(target.Center.Y - _target.Center.Y) + Math.Abs(target.Width - _target.Width);
        if (!_hasShown || moved > StillWithin * _target.Width) _target = target;
        if (!_hasShown) _shown = target;
        _hasShown = true;
    }

    // The face's box where the preview shows it: inside the drawn part of the frame, mirrored like the view.
    private RectF OnPreview(DetectedFace face, int width, int height)
    {
        if (preview is null) return default;
        var area = preview.GameObject.Rect;
        var visible = preview.VisibleSource(width, height);
        float scale = area.Size.X / visible.Width;
        float left = (face.Left - visible.X) * scale, top = (face.Top - visible.Y) * scale;
        if (preview.MirrorX) left = area.Size.X - left - face.Width * scale;
        var box = new RectF(area.Position.X - area.Size.X / 2 + left, area.Position.Y - area.Size.Y / 2 + top, face.Width * scale, face.Height * scale);
        // Kept inside the view, so the frame never lies over the panel's other parts.
        float x0 = Math.Max(box.X, area.Position.X - area.Size.X / 2), y0 = Math.Max(box.Y, area.Position.Y - area.Size.Y / 2);
        float x1 = Math.Min(box.Right, area.Position.X + area.Size.X / 2), y1 = Math.Min(box.Bottom, area.Position.Y + area.Size.Y / 2);
        return new RectF(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    private void Ease(bool lost)
    {
        if (faceFrame is null) return;
        bool show = _hasShown && !lost;
        faceFrame.SetActive(show);
        if (guide is not null) guide.Color = guide.Color.WithAlpha(show ? 0.25f : 1f);
        if (!show) return;
        float t = 1 - MathF.Exp(-Easing * Math.Max(0, Engine.Clock.UnscaledDeltaTime));
        _shown = new RectF(_shown.X + (_target.X - _shown.X) * t, _shown.Y + (_target.Y - _shown.Y) * t,
            _shown.Width + (_target.Width - _shown.Width) * t, _shown.Height + (_target.Height - _shown.Height) * t);
        faceFrame.Rect.Position = _shown.Center;
        faceFrame.Rect.Size = new Vector2(_shown.Width, _shown.Height);
    }
}
