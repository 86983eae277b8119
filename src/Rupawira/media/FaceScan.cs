using Rupawira.Engine;
using Rupawira.Platform.Faces;

namespace Rupawira.Media;

/// Points the scan at the face: at the scan's start the laser's area (whose two points the scan animation sweeps)
/// is fitted to the face's box on the photo, and during the scan small marks land on the eyes, the nose and the
/// mouth. Without a face found in the photo the laser sweeps the whole photo and no mark shows.
public sealed class FaceScan : Component
{
    // Seconds a mark takes to land.
    private const float LandSeconds = 0.3f;
    private const float LandScale = 2.5f;

    /// The laser's object: its points move in its own units, so moving and scaling it moves the sweep.
    public GameObject? laserArea;
    /// The photo the scan looks at.
    public GameObject? photo;
    public GameObject? tandaMataKanan, tandaMataKiri, tandaHidung, tandaMulut;

    private Vector2 _wholePosition;
    private float _wholeScale = 1, _sweepSide = 1;
    private bool _started;
    private DetectedFace? _face;
    private readonly List<(GameObject Mark, float Since)> _landing = [];

    // The laser's place over the whole photo, as the scene set it, taken before it is first moved.
    private void TakeWholePlace()
    {
        if (_started || laserArea is null) return;
        _wholePosition = laserArea.Rect.Position;
        _wholeScale = laserArea.Rect.Scale;
        _sweepSide = laserArea.Rect.Size.X;
        _started = true;
    }

    // The panel comes in with the photo already in it: the laser is on the face from the first frame.
    protected internal override void OnEnable() => ikutiWajah();

    /// The scan begins: the laser follows the face of the photo now in the slots, or the whole photo.
    public void ikutiWajah()
    {
        TakeWholePlace();
        if (laserArea is null) return;
        HideMarks();
        _face = Engine.Services.Get<PhotoFace>()?.Face;
        if (_face is not { } face || photo is null)
        {
            laserArea.Rect.Position = _wholePosition;
            laserArea.Rect.Scale = _wholeScale;
            return;
        }
        var size = photo.Rect.Size;
        laserArea.Rect.Position = OnPhoto(new FacePoint(face.CenterX, face.CenterY));
        laserArea.Rect.Scale = Math.Max(face.Width * size.X, face.Height * size.Y) / _sweepSide;
    }

    public void tandaiMata()
    {
        Land(tandaMataKanan, f => f.RightEye);
        Land(tandaMataKiri, f => f.LeftEye);
    }

    public void tandaiHidung() => Land(tandaHidung, f => f.Nose);

    public void tandaiMulut() => Land(tandaMulut, f => f.Mouth);

    private void Land(GameObject? mark, Func<DetectedFace, FacePoint> where)
    {
        if (mark is null || _face is not { } face || photo is null) return;
        mark.Rect.Position = OnPhoto(where(face));
        mark.Rect.Scale = LandScale;
        mark.SetActive(true);
        _landing.Add((mark, Engine.Clock.Time));
    }

    // A point of the photo (fractions of its side) in the photo's parent's units.
    private Vector2 OnPhoto(FacePoint point)
    {
        var rect = photo!.Rect;
        return rect.Position + new Vector2((point.X - 0.5f) * rect.Size.X, (point.Y - 0.5f) * rect.Size.Y);
    }

    protected internal override void Update()
    {
        for (int i = _landing.Count - 1; i >= 0; i--)
        {
            var (mark, since) = _landing[i];
            float t = Math.Clamp((Engine.Clock.Time - since) / LandSeconds, 0, 1);
            mark.Rect.Scale = LandScale + (1 - LandScale) * AnimationClip.Eased(Ease.OutQuad, t);
            if (t >= 1) _landing.RemoveAt(i);
        }
    }

    private void HideMarks()
    {
        _landing.Clear();
        foreach (var mark in new[] { tandaMataKanan, tandaMataKiri, tandaHidung, tandaMulut }) mark?.SetActive(false);
    }
}
