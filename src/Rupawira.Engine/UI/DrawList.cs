using System.Runtime.InteropServices;

namespace Rupawira.Engine;

/// What a draw command draws.
public enum DrawKind : byte { Rect, Sprite, Text, Line }

/// One thing to draw, in canvas units; the host maps the canvas onto its window.
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public float Rotation;
    public Color Color;
    public float CornerRadius;
    public Color OutlineColor;
    public float OutlineWidth;
    public Texture2D? Texture;
    public RectF Source;
    public string? Text;
    public float FontSize;
    public FontKind Font;
    public RectF Clip;
    public bool HasClip;
    public Vector2 From;
    public Vector2 To;
    public float Width;
}

/// Something on a scene object that draws itself.
public interface IDrawable
{
    void Draw(DrawList list, float alpha);
}

/// The frame's draw commands in draw order, rebuilt every frame into the same storage.
public sealed class DrawList
{
    // An array of its own rather than a list: the framework's list of this struct would be compiled on the frame
    // thread at its first use, in the first frame.
    private DrawCommand[] _commands = new DrawCommand[512];
    private int _count;

    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, _count);
    public int Count => _count;
    /// The scene's own picture: every command but the keyboard's focus ring, which a saved card must not show.
    public ReadOnlySpan<DrawCommand> SceneCommands => new(_commands, 0, _sceneCount);
    private int _sceneCount;

    public void Add(in DrawCommand command)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        _commands[_count++] = command;
    }

    /// Empties the list, for a picture built by hand (the frame's own list is rebuilt by the engine).
    public void Clear()
    {
        Array.Clear(_commands, 0, _count); // lets go of the textures and texts the commands held
        _count = 0;
        _sceneCount = 0;
    }

    /// Adds what an object and its active children draw, as the frame draws them (with the opacity of the
    /// object's parents), leaving out every object, with its children, that <paramref name="leaveOut"/> names.
    public void AddObject(GameObject go, Func<GameObject, bool>? leaveOut = null)
    {
        var parentAlpha = go.Parent?.WorldAlpha ?? 1f;
        Visit(go, parentAlpha, leaveOut);
        _sceneCount = _count;
    }

    /// Moves the commands from index <paramref name="from"/> on by <paramref name="by"/>, their clips with them: a
    /// picture composed of parts of the screen puts each part where it belongs in the picture.
    public void Move(int from, Vector2 by)
    {
        for (var i = from; i < _count; i++)
        {
            ref var c = ref _commands[i];
            c.Rect = new RectF(c.Rect.X + by.X, c.Rect.Y + by.Y, c.Rect.Width, c.Rect.Height);
            if (c.HasClip) c.Clip = new RectF(c.Clip.X + by.X, c.Clip.Y + by.Y, c.Clip.Width, c.Clip.Height);
            c.From += by;
            c.To += by;
        }
    }

    /// The commands that can show: a solid, square, unclipped rectangle over the whole canvas (a full-screen
    /// panel) hides everything drawn before it, so drawing starts from the last such one.
    public static ReadOnlySpan<DrawCommand> Visible(ReadOnlySpan<DrawCommand> commands)
    {
        for (var i = commands.Length - 1; i > 0; i--)
            if (CoversCanvas(commands[i])) return commands[i..];
        return commands;
    }

    private static bool CoversCanvas(in DrawCommand c) =>
        c.Kind == DrawKind.Rect && c.Color.A >= 1f && c.Rotation == 0 && c.CornerRadius <= 0 && !c.HasClip
        && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.Right >= Canvas.Width && c.Rect.Bottom >= Canvas.Height;

    public void AddRect(RectF rect, Color color, float cornerRadius = 0, Color outline = default, float outlineWidth = 0, float rotation = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, CornerRadius = cornerRadius, OutlineColor = outline, OutlineWidth = outlineWidth, Rotation = rotation });

    public void AddSprite(RectF rect, Texture2D texture, RectF source, Color tint, float rotation = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = rect, Texture = texture, Source = source, Color = tint, Rotation = rotation });

    public void AddText(RectF lineRect, string text, float fontSize, FontKind font, Color color, RectF? clip = null) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = lineRect, Text = text, FontSize = fontSize, Font = font, Color = color, Clip = clip ?? default, HasClip = clip.HasValue });

    public void AddLine(Vector2 from, Vector2 to, float width, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Line, From = from, To = to, Width = width, Color = color });

    // The modal groups met while drawing the scene, with their parents' opacity, drawn after everything else;
    // then the overlays, over them.
    private (GameObject Modal, float ParentAlpha)[] _modals = new (GameObject, float)[8];
    private int _modalCount;
    private (GameObject Overlay, float ParentAlpha)[] _overlays = new (GameObject, float)[4];
    private int _overlayCount;

    internal void Build(GameEngine engine)
    {
        Clear();
        var scene = engine.ActiveScene;
        _sceneCount = 0;
        _modalCount = _overlayCount = 0;
        if (scene is null) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], 1f, null, liftModals: true); // indexed: a foreach over the interface would allocate
        // Dialogs and panels that take every press lie above all the rest, banners included, in the order they
        // were built; the front one over the one backdrop that dims everything behind it.
        for (var i = 0; i < _modalCount; i++)
        {
            var (modal, parentAlpha) = _modals[i];
            if (i == _modalCount - 1)
            {
                var backdrop = FocusScope.ModalBackdrop;
                AddRect(new RectF(0, 0, Canvas.Width, Canvas.Height), backdrop.WithAlpha(backdrop.A * parentAlpha * modal.Alpha));
            }
            Visit(modal, parentAlpha, null, liftModals: false);
            _modals[i] = default;
        }
        for (var i = 0; i < _overlayCount; i++)
        {
            Visit(_overlays[i].Overlay, _overlays[i].ParentAlpha, null, liftModals: false);
            _overlays[i] = default;
        }
        _sceneCount = _count;
        engine.Events.DrawFocusRing(this);
    }

    private void Visit(GameObject go, float parentAlpha, Func<GameObject, bool>? leaveOut, bool liftModals = false)
    {
        if (!go.ActiveSelf || go.Destroyed || leaveOut?.Invoke(go) == true) return;
        var alpha = parentAlpha * go.Alpha;
        if (alpha <= 0.003f) return;
        if (liftModals && FocusScope.IsModal(go))
        {
            if (_modalCount == _modals.Length) Array.Resize(ref _modals, _modalCount * 2);
            _modals[_modalCount++] = (go, parentAlpha);
            return;
        }
        if (liftModals && Overlay.On(go))
        {
            if (_overlayCount == _overlays.Length) Array.Resize(ref _overlays, _overlayCount * 2);
            _overlays[_overlayCount++] = (go, parentAlpha);
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IDrawable d) d.Draw(this, alpha);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], alpha, leaveOut, liftModals);
    }
}
