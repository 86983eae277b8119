using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rupawira.Engine;
using EngineTexture = Rupawira.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Vector2 = System.Numerics.Vector2;

namespace Rupawira.Desktop;

/// Where the 1080×1920 canvas sits in the window: scaled to fit, centred, with bars on the other sides.
public readonly record struct Viewport(float Scale, float OffsetX, float OffsetY)
{
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / (float)Canvas.Width, windowHeight / (float)Canvas.Height);
        if (!(scale > 0)) scale = 1e-3f;
        // Whole-pixel offsets keep the canvas's edges and its lines sharp.
        return new Viewport(scale, MathF.Floor((windowWidth - Canvas.Width * scale) / 2), MathF.Floor((windowHeight - Canvas.Height * scale) / 2));
    }

    public Vector2 ToWindow(Rupawira.Engine.Vector2 p) => new(OffsetX + p.X * Scale, OffsetY + p.Y * Scale);

    public Rupawira.Engine.Vector2 ToCanvas(Vector2 p) => new((p.X - OffsetX) / Scale, (p.Y - OffsetY) / Scale);

    public Rectangle ToWindow(RectF r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    public Rectangle CanvasArea => new(OffsetX, OffsetY, Canvas.Width * Scale, Canvas.Height * Scale);
}

/// Draws the engine's draw list into the Raylib window. Textures are uploaded once and again when their
/// version changes; those not drawn for a while, or left behind by a scene change, are unloaded.
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int UnusedFramesBeforeUnload = 300;
    private static readonly RlColor Bars = new(3, 5, 9, 255);
    private static readonly RlColor CanvasBackground = new(7, 11, 20, 255);

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        public int Width;
        public int Height;
        public long LastUsedFrame;
    }

    private readonly Fonts _fonts;
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _unload = new();
    private long _frame;
    private int _targetWidth;
    private int _targetHeight;
    private bool _sceneChanged;
    private DrawList? _lastList;

    public RaylibRenderer(Fonts fonts) => _fonts = fonts;

    public Viewport Viewport { get; private set; } = Viewport.Fit(Canvas.Width / 2, Canvas.Height / 2);

    public int TextureCount => _textures.Count;

    /// Textures of the old scene go once the next frame has been drawn without them.
    public void OnSceneChanged() => _sceneChanged = true;

    /// Draws a frame's list in framebuffer pixels (on a high-density display more than the window's size in
    /// screen units); call between BeginDrawing and EndDrawing with an identity model-view matrix.
    public void Render(DrawList list)
    {
        _frame++;
        _lastList = list;
        (_targetWidth, _targetHeight) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Viewport = Viewport.Fit(_targetWidth, _targetHeight);
        Raylib.ClearBackground(Bars);
        DrawCanvas(list.Commands);
        SweepTextures();
    }

    /// Reads the canvas of the frame just drawn at full size, without bars (nor the focus ring). Call after
    /// Render, before the frame is presented.
    public Task<EngineTexture?> CaptureCanvas(TextureFormat format) =>
        _lastList is null ? Task.FromResult<EngineTexture?>(null) : Capture(_lastList.SceneCommands, new RectF(0, 0, Canvas.Width, Canvas.Height), format);

    /// Takes a picture of the commands over the canvas area given, at scale 1, as they stand now. The picture is
    /// drawn off-screen once the frame's own list is drawn, so the software rasteriser draws it while the frame
    /// waits for its turn, and read back once the frame is presented, when the rasteriser is long done with it: a
    /// picture asked for at the end of a frame is in memory right after that frame. A picture taller than a strip
    /// takes a frame per strip. Two pictures asked for together (a card and its square) are taken in the same
    /// frames where the frame's time allows; more wait their turn. Turning the rows over into the picture happens on a worker. The commands are
    /// kept as they are now; the textures they draw are drawn as they are when their strip is drawn.
    public Task<EngineTexture?> Capture(ReadOnlySpan<DrawCommand> commands, RectF area, TextureFormat format)
    {
        var (width, height) = ((int)area.Width, (int)area.Height);
        if (width <= 0 || height <= 0 || width > Canvas.Width * 2 || height > Canvas.Height * 2 || _captures.Count >= MaxCaptures)
            return Task.FromResult<EngineTexture?>(null);
        var strips = (height + MaxStripRows - 1) / MaxStripRows;
        var job = new CaptureJob(commands.ToArray(), area, width, height, (height + strips - 1) / strips,
            Task.Run(() => new EngineTexture(width, height, format) { Name = "canvas" }));
        _captures.Add(job);
        return job.Done.Task;
    }

    // A whole card is 8 MB and its square 4.6 MB: drawn while the frame waits, the two are read back in one frame in
    // a few milliseconds of the frame thread's time. Larger pictures go in strips.
    private const int MaxStripRows = Canvas.Height;
    private const int PicturesAtOnce = 2;
    private const int MaxCaptures = 8;
    private const int MaxTargets = 4;

    private sealed class OffScreenTarget
    {
        public RenderTexture2D Target;
        public int Width;
        public int Height;
        public bool InUse;
    }

    private sealed class CaptureJob(DrawCommand[] commands, RectF area, int width, int height, int stripRows, Task<EngineTexture> picture)
    {
        public readonly DrawCommand[] Commands = commands;
        public readonly RectF Area = area;
        public readonly int Width = width, Height = height, StripRows = stripRows;
        public readonly Task<EngineTexture> Picture = picture;
        public readonly TaskCompletionSource<EngineTexture?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<Task> Copies = new();
        public OffScreenTarget? Target;
        public int NextRow;
        // The first row of the strip drawn in this frame, read back once it is presented.
        public int? DrawnRow;
        public int Frames;
        public bool Failed;
        public double WorstDrawMs, WorstReadMs;
    }

    private readonly List<CaptureJob> _captures = new();
    private readonly List<OffScreenTarget> _targets = new();

    private OffScreenTarget? FreeTarget(int width, int height)
    {
        foreach (var t in _targets)
            if (t.Width == width && t.Height == height && !t.InUse) return Take(t);
        if (_targets.Count >= MaxTargets)
        {
            // A target of another size that is free makes way.
            var unused = _targets.Find(t => !t.InUse);
            if (unused is null) return null;
            Raylib.UnloadRenderTexture(unused.Target);
            _targets.Remove(unused);
        }
        var made = Raylib.LoadRenderTexture(width, height);
        if (made.Id == 0) return null;
        var target = new OffScreenTarget { Target = made, Width = width, Height = height };
        _targets.Add(target);
        return Take(target);

        static OffScreenTarget Take(OffScreenTarget t)
        {
            t.InUse = true;
            return t;
        }
    }

    /// Told the frame-thread times of each picture once it is read back.
    public Action<string>? CaptureReport { get; set; }

    /// Call once the frame's list is drawn, before the frame waits to be presented: draws the next strip of every
    /// picture being taken, also of those asked for at this frame's end.
    public void DrawCaptures()
    {
        if (_captures.Count == 0) return;
        var clock = new Stopwatch();
        for (var i = 0; i < _captures.Count && i < PicturesAtOnce; i++)
        {
            var job = _captures[i];
            if (job.DrawnRow is not null || job.NextRow >= job.Height) continue;
            clock.Restart();
            DrawStrip(job);
            job.WorstDrawMs = Math.Max(job.WorstDrawMs, clock.Elapsed.TotalMilliseconds);
        }
    }

    /// Call once the frame is presented, with the frame thread's time in this frame so far: reads back the strips
    /// drawn in it; a picture done makes way for the next one waiting. A strip whose read would take the frame past
    /// its budget stays in its target for the next frame; the first strip of a frame is always read, so every
    /// picture moves on.
    public void ReadCaptures(double frameMs)
    {
        if (_captures.Count == 0) return;
        var clock = new Stopwatch();
        var readOne = false;
        for (var i = 0; i < _captures.Count && i < PicturesAtOnce;)
        {
            var job = _captures[i];
            if (job.DrawnRow is { } row)
            {
                var megabytes = job.Width * job.StripRows * 4 / 1e6;
                if (readOne && frameMs + megabytes * _readMsPerMegabyte > FrameBudgetMs)
                {
                    i++;
                    continue;
                }
                clock.Restart();
                ReadStrip(job, row);
                var took = clock.Elapsed.TotalMilliseconds;
                job.WorstReadMs = Math.Max(job.WorstReadMs, took);
                _readMsPerMegabyte = took / megabytes;
                frameMs += took;
                readOne = true;
            }
            if (job.DrawnRow is not null || job.NextRow < job.Height)
            {
                i++;
                continue;
            }
            _captures.RemoveAt(i);
            Complete(job);
        }
    }

    // A frame with its reads kept to 13 ms leaves the rest of its 16.7 ms to what the machine does meanwhile (a
    // collection, the display server). A read's cost is foretold from the last one: about half a millisecond a
    // megabyte on a software renderer, far less on a graphics card.
    private const double FrameBudgetMs = 13;
    private double _readMsPerMegabyte = 0.5;

    private void DrawStrip(CaptureJob job)
    {
        job.Frames++;
        job.Target ??= FreeTarget(job.Width, job.StripRows);
        if (job.Target is not { } target)
        {
            Fail(job);
            return;
        }
        var area = new RectF(job.Area.X, job.Area.Y + job.NextRow, job.Width, job.StripRows);
        var (window, windowWidth, windowHeight) = (Viewport, _targetWidth, _targetHeight);
        Raylib.BeginTextureMode(target.Target);
        try
        {
            (Viewport, _targetWidth, _targetHeight) = (new Viewport(1, -area.X, -area.Y), target.Width, target.Height);
            DrawCanvas(job.Commands);
        }
        finally
        {
            Raylib.EndTextureMode();
            (Viewport, _targetWidth, _targetHeight) = (window, windowWidth, windowHeight);
        }
        job.DrawnRow = job.NextRow;
        job.NextRow += job.StripRows;
    }

    private static void ReadStrip(CaptureJob job, int firstRow)
    {
        job.DrawnRow = null;
        var target = job.Target!;
        var image = Raylib.LoadImageFromTexture(target.Target.Texture);
        if (image.Data == null || image.Width != target.Width || image.Height != target.Height || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.UnloadImage(image);
            Fail(job);
            return;
        }
        var rows = Math.Min(target.Height, job.Height - firstRow);
        job.Copies.Add(job.Picture.ContinueWith(picture =>
        {
            try
            {
                var rowBytes = job.Width * 4;
                CopyRows(new ReadOnlySpan<byte>(image.Data, rowBytes * target.Height), target.Height,
                    picture.Result.RawBytes.Slice(firstRow * rowBytes, rows * rowBytes), job.Width, rows);
            }
            finally { Raylib.UnloadImage(image); } // the pixels are plain heap memory, freed from any thread
        }, TaskScheduler.Default));
    }

    // A strip that cannot be drawn or read leaves the picture unread; the rest of it is not drawn.
    private static void Fail(CaptureJob job)
    {
        job.Failed = true;
        job.NextRow = job.Height;
    }

    // The picture is whole once all its strips are turned over into it.
    private void Complete(CaptureJob job)
    {
        if (job.Target is { } target) target.InUse = false;
        Task.WhenAll(job.Copies).ContinueWith(copies =>
        {
            if (copies.IsFaulted) job.Done.TrySetException(copies.Exception!.GetBaseException());
            else job.Done.TrySetResult(job.Failed ? null : job.Picture.Result);
        }, TaskScheduler.Default);
        CaptureReport?.Invoke(FormattableString.Invariant(
            $"canvas captured: {job.WorstDrawMs:0.0} ms drawing it off-screen and {job.WorstReadMs:0.0} ms reading it back on the frame thread, at most in one frame ({job.Width}×{job.Height} in {job.Copies.Count} strips over {job.Frames} frames)"));
    }

    // GL targets are stored bottom row first: the rows are turned over on the way. Blending also blends the
    // target's alpha, but the canvas is opaque (its background is drawn first), so alpha is set whole.
    private static void CopyRows(ReadOnlySpan<byte> bottomUp, int bottomUpRows, Span<byte> topDown, int width, int rows)
    {
        var row = width * 4;
        var opaque = new System.Numerics.Vector<uint>(BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu);
        for (var y = 0; y < rows; y++)
        {
            var from = MemoryMarshal.Cast<byte, uint>(bottomUp.Slice((bottomUpRows - 1 - y) * row, row));
            var to = MemoryMarshal.Cast<byte, uint>(topDown.Slice(y * row, row));
            var x = 0;
            for (; x + System.Numerics.Vector<uint>.Count <= from.Length; x += System.Numerics.Vector<uint>.Count)
                (new System.Numerics.Vector<uint>(from[x..]) | opaque).CopyTo(to[x..]);
            for (; x < from.Length; x++) to[x] = from[x] | opaque[0];
        }
    }

    private void DrawCanvas(ReadOnlySpan<DrawCommand> commands)
    {
        var canvas = Viewport.CanvasArea;
        Raylib.DrawRectangleRec(canvas, CanvasBackground);
        // An off-screen picture of part of the canvas: the scissor stays inside the target.
        var canvasScissor = Intersect(ScissorOf(canvas), new Rectangle(0, 0, _targetWidth, _targetHeight));
        SetScissor(canvasScissor);
        foreach (ref readonly var c in DrawList.Visible(commands))
        {
            switch (c.Kind)
            {
                case DrawKind.Rect: DrawRect(c); break;
                case DrawKind.Sprite: DrawSprite(c); break;
                case DrawKind.Text: DrawText(c, canvasScissor); break;
                case DrawKind.Line:
                    Raylib.DrawLineEx(Viewport.ToWindow(c.From), Viewport.ToWindow(c.To), MathF.Max(1, c.Width * Viewport.Scale), ToRaylib(c.Color));
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void DrawRect(in DrawCommand c)
    {
        var r = Viewport.ToWindow(c.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var rotated = c.Rotation != 0;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
            Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            r = new Rectangle(-r.Width / 2, -r.Height / 2, r.Width, r.Height);
        }
        var radius = c.CornerRadius * Viewport.Scale;
        var roundness = radius <= 0 ? 0 : MathF.Min(1, 2 * radius / MathF.Min(r.Width, r.Height));
        if (c.Color.A > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRounded(r, roundness, Segments(radius), ToRaylib(c.Color));
            else Raylib.DrawRectangleRec(r, ToRaylib(c.Color));
        }
        var thickness = c.OutlineWidth * Viewport.Scale;
        if (thickness > 0 && c.OutlineColor.A > 0)
        {
            // The outline lies inside the rectangle, so a panel keeps its size.
            var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
            if (inner.Width > 0 && inner.Height > 0)
            {
                var innerRadius = MathF.Max(0, radius - thickness);
                var innerRoundness = innerRadius <= 0 ? 0 : MathF.Min(1, 2 * innerRadius / MathF.Min(inner.Width, inner.Height));
                Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, Segments(radius), thickness, ToRaylib(c.OutlineColor));
            }
        }
        if (rotated) Rlgl.PopMatrix();
    }

    /// Segments per rounded corner: enough that the polygon strays at most a quarter pixel from the true arc.
    /// Every segment is a triangle the rasteriser sets up, and panels have many corners.
    private static int Segments(float radius)
    {
        const float maxErrorPixels = 0.25f;
        if (radius <= maxErrorPixels) return 4;
        var step = MathF.Acos(1 - maxErrorPixels / radius); // half the angle one segment may span
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4 / step), 4, 32);
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Texture is null) return;
        var texture = Upload(c.Texture);
        var dest = Viewport.ToWindow(c.Rect);
        if (dest.Width == 0 || dest.Height == 0) return;
        // The engine's source rectangles may run backwards (negative width mirrors); Raylib wants the left/top edge
        // with a negative size for the same picture.
        var s = c.Source;
        var source = new Rectangle(s.Width < 0 ? s.X + s.Width : s.X, s.Height < 0 ? s.Y + s.Height : s.Y, s.Width, s.Height);
        var center = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        Raylib.DrawTexturePro(texture, source, new Rectangle(center.X, center.Y, dest.Width, dest.Height),
            new Vector2(dest.Width / 2, dest.Height / 2), c.Rotation, ToRaylib(c.Color));
    }

    private void DrawText(in DrawCommand c, Rectangle canvasScissor)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0) return;
        var line = Viewport.ToWindow(c.Rect);
        var clipped = false;
        if (c.HasClip && !Inside(c.Rect, c.Clip))
        {
            var clip = Intersect(ScissorOf(Viewport.ToWindow(c.Clip)), canvasScissor);
            if (clip.Width <= 0 || clip.Height <= 0) return;
            SetScissor(clip);
            clipped = true;
        }
        _fonts.Draw(c.Text, new Vector2(line.X, line.Y), c.FontSize * Viewport.Scale, c.Font, ToRaylib(c.Color));
        if (clipped) SetScissor(canvasScissor);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static Rectangle ScissorOf(Rectangle r)
    {
        var x = MathF.Floor(r.X);
        var y = MathF.Floor(r.Y);
        return new Rectangle(x, y, MathF.Ceiling(r.X + r.Width) - x, MathF.Ceiling(r.Y + r.Height) - y);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Min(a.X + a.Width, b.X + b.Width) - x, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y);
    }

    // Straight to GL in framebuffer pixels (Raylib's own scissor call works in screen units), from the bottom edge.
    private void SetScissor(Rectangle r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)r.X, _targetHeight - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
    }

    private RlTexture Upload(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var gpu))
        {
            gpu.LastUsedFrame = _frame;
            if (gpu.Version == texture.Version) return gpu.Texture;
            if (gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                fixed (Color32* pixels = texture.Pixels) Raylib.UpdateTexture(gpu.Texture, pixels);
                gpu.Version = texture.Version;
                return gpu.Texture;
            }
            Raylib.UnloadTexture(gpu.Texture);
            _textures.Remove(texture);
        }
        RlTexture uploaded;
        fixed (Color32* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        _textures[texture] = new GpuTexture { Texture = uploaded, Version = texture.Version, Width = texture.Width, Height = texture.Height, LastUsedFrame = _frame };
        return uploaded;
    }

    private void SweepTextures()
    {
        var afterSceneChange = _sceneChanged;
        if (!afterSceneChange && _frame % 60 != 0) return;
        _sceneChanged = false;
        var oldest = afterSceneChange ? _frame : _frame - UnusedFramesBeforeUnload;
        foreach (var (texture, gpu) in _textures)
            if (gpu.LastUsedFrame < oldest) _unload.Add(texture);
        foreach (var texture in _unload)
        {
            Raylib.UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
        _unload.Clear();
    }

    private static RlColor ToRaylib(Rupawira.Engine.Color c)
    {
        Color32 b = c;
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        foreach (var job in _captures) job.Done.TrySetResult(null);
        _captures.Clear();
        foreach (var target in _targets) Raylib.UnloadRenderTexture(target.Target);
        _targets.Clear();
        foreach (var gpu in _textures.Values) Raylib.UnloadTexture(gpu.Texture);
        _textures.Clear();
    }
}
