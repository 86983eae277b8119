namespace Rupawira.Engine;

/// A built-in way of drawing a surface, found by name.
public sealed record Shader(string Name, bool Transparent)
{
    private static readonly Shader[] BuiltIn =
    {
        new("Standard", false),
        new("Unlit/Texture", false),
        new("Transparent/Diffuse", true),
        new("Unlit/Transparent", true),
    };

    /// The built-in shader of that name, or null.
    public static Shader? Find(string name) => Array.Find(BuiltIn, s => s.Name == name);
}

/// How a textured surface is drawn: shader, main texture and colour.
public sealed class Material
{
    public Material(Shader shader) => Shader = shader;

    public Material(Material other)
    {
        Shader = other.Shader;
        MainTexture = other.MainTexture;
        Color = other.Color;
    }

    public Shader Shader { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Color Color { get; set; } = Color.White;
}

/// A flat textured panel (the camera view's quad, the scanner overlay): draws its material's main texture over
/// its rectangle. Reading Material gives this object its own copy, as the app expects.
public sealed class MeshRenderer : Component, IDrawable
{
    private Material _shared = new(Shader.Find("Standard")!);
    private bool _ownsMaterial;

    public Material SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// This object's own material (copied from the shared one on first access).
    public Material Material
    {
        get
        {
            if (!_ownsMaterial) { _shared = new Material(_shared); _ownsMaterial = true; }
            return _shared;
        }
    }

    /// Draws the texture mirrored left to right (a front camera's selfie view).
    public bool MirrorX { get; set; }

    /// Fills the rectangle with the texture's middle at its own proportions (the sides or the top and bottom that
    /// do not fit are left out) instead of stretching it to the rectangle's shape.
    public bool KeepAspect { get; set; }

    /// The part of a texture of that size that is drawn, in its pixels (before any mirroring).
    public RectF VisibleSource(int textureWidth, int textureHeight)
    {
        var size = GameObject.Rect.Size;
        if (!KeepAspect || textureWidth <= 0 || textureHeight <= 0 || size.X <= 0 || size.Y <= 0)
            return new RectF(0, 0, textureWidth, textureHeight);
        float areaAspect = size.X / size.Y;
        if (textureWidth > textureHeight * areaAspect)
        {
            float width = textureHeight * areaAspect;
            return new RectF((textureWidth - width) / 2, 0, width, textureHeight);
        }
        float height = textureWidth / areaAspect;
        return new RectF(0, (textureHeight - height) / 2, textureWidth, height);
    }

    public void Draw(DrawList list, float alpha)
    {
        var tex = _shared.MainTexture;
        if (tex is null) return;
        var a = _shared.Shader.Transparent ? _shared.Color.A * alpha : alpha;
        var visible = VisibleSource(tex.Width, tex.Height);
        var source = MirrorX ? new RectF(visible.Right, visible.Y, -visible.Width, visible.Height) : visible;
        list.AddSprite(GameObject.Rect.WorldRect, tex, source, _shared.Color.WithAlpha(a), GameObject.Rect.WorldRotation);
    }
}

/// A straight line between two points, redrawn every frame where its points are.
public sealed class LineRenderer : Component, IDrawable
{
    /// Canvas units per world unit: line widths are given in world units.
    public const float CanvasUnitsPerWorldUnit = 20f;

    private readonly Vector2[] _points = new Vector2[2];

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public Color Color { get; set; } = Color.Hex("#FF2B4A");
    /// A wider, fainter line under the core, for a glow.
    public bool Glow { get; set; } = true;
    public int PositionCount => 2;

    public void SetPosition(int index, Vector2 worldPosition) => _points[index] = worldPosition;

    public Vector2 GetPosition(int index) => _points[index];

    public void Draw(DrawList list, float alpha)
    {
        var width = (StartWidth + EndWidth) / 2 * CanvasUnitsPerWorldUnit;
        if (Glow) list.AddLine(_points[0], _points[1], width * 4, Color.WithAlpha(Color.A * alpha * 0.25f));
        list.AddLine(_points[0], _points[1], width, Color.WithAlpha(Color.A * alpha));
    }
}
