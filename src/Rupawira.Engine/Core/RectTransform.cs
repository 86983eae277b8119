namespace Rupawira.Engine;

/// Where an object sits on the 1080×1920 design canvas: its centre's offset from the parent's centre, its size,
/// scale and rotation. Animations move these values; children follow their parent.
public sealed class RectTransform
{
    private readonly GameObject _owner;

    internal RectTransform(GameObject owner) => _owner = owner;

    /// Offset of this rectangle's centre from the parent's centre, in the parent's units.
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; }
    public float Scale { get; set; } = 1f;
    /// Rotation in degrees, clockwise; drawn, not used for hit-testing.
    public float Rotation { get; set; }

    /// Centre on the canvas, after the parents' offsets and scales.
    public Vector2 WorldCenter
    {
        get
        {
            var parent = _owner.Parent;
            if (parent is null) return new Vector2(Canvas.Width / 2f, Canvas.Height / 2f) + Position;
            return parent.Rect.WorldCenter + Position * parent.Rect.WorldScale;
        }
        set
        {
            var parent = _owner.Parent;
            if (parent is null) { Position = value - new Vector2(Canvas.Width / 2f, Canvas.Height / 2f); return; }
            var s = parent.Rect.WorldScale;
            Position = (value - parent.Rect.WorldCenter) * (s == 0 ? 0 : 1 / s);
        }
    }

    public float WorldScale => (_owner.Parent?.Rect.WorldScale ?? 1f) * Scale;

    public float WorldRotation => (_owner.Parent?.Rect.WorldRotation ?? 0f) + Rotation;

    /// The rectangle on the canvas (unrotated).
    public RectF WorldRect
    {
        get
        {
            var s = WorldScale;
            return RectF.FromCenter(WorldCenter, Size.X * s, Size.Y * s);
        }
    }
}

/// The portrait design canvas that every scene is laid out on.
public static class Canvas
{
    public const int Width = 1080;
    public const int Height = 1920;
}
