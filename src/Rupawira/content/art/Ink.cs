using System.Runtime.InteropServices;
using SkiaSharp;
using Rupawira.Engine;

namespace Rupawira.Content.Art;

/// The app's neon colours.
internal static class Palette
{
    public static readonly SKColor Night = new(0x07, 0x0B, 0x14);
    public static readonly SKColor Cyan = new(0x00, 0xE5, 0xFF);
    public static readonly SKColor Magenta = new(0xFF, 0x2B, 0xD6);
    public static readonly SKColor Lime = new(0xB6, 0xFF, 0x3B);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor Orange = new(0xFF, 0x8A, 0x2A);
    public static readonly SKColor Ink = new(0x12, 0x14, 0x1C);
    public static readonly SKColor Paper = new(0xFF, 0xF6, 0xE6);

    /// Mixes two colours; t = 0 gives a, t = 1 gives b.
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
}

/// Small drawing helpers over SkiaSharp: every paint they make is disposed before they return.
internal static class Ink
{
    /// Where a bold sans font usually lives, for SkiaSharp builds without a system font manager (the Linux
    /// "NoDependencies" native library finds no fonts by family name).
    private static readonly string[] BoldFontFiles =
    [
        Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        WindowsFontFile("arialbd.ttf"),
    ];

    /// A file in the Windows font folder, or an empty path (never tried) where there is no such folder, so a
    /// bare file name is never looked up in the working directory.
    private static string WindowsFontFile(string name)
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return folder.Length == 0 ? "" : Path.Combine(folder, name);
    }

    private static readonly SKTypeface BoldFace = LoadBoldFace();

    /// DejaVu Sans Bold by family name, else from a well-known file, else the default typeface (which may
    /// draw nothing when the machine has no fonts; pictures then come without text rather than failing).
    private static SKTypeface LoadBoldFace()
    {
        var byName = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold);
        if (byName is { GlyphCount: > 0 }) return byName;
        foreach (var file in BoldFontFiles)
        {
            try
            {
                if (file.Length > 0 && ReadableFile.ReadBytes(file, 64 << 20) is { } bytes
                    && SKTypeface.FromData(SKData.CreateCopy(bytes)) is { GlyphCount: > 0 } fromFile) return fromFile;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return byName ?? SKTypeface.Default;
    }

    /// Paints onto a fresh transparent canvas and returns its pixels as straight-alpha RGBA8.
    public static GeneratedPicture Render(int width, int height, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }
        var rgba = new byte[width * height * 4];
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            pixmap.ReadPixels(info.WithAlphaType(SKAlphaType.Unpremul), pin.AddrOfPinnedObject(), width * 4);
        }
        finally
        {
            pin.Free();
        }
        return new GeneratedPicture(width, height, rgba);
    }

    public static SKFont Font(float size) => new(BoldFace, size) { Edging = SKFontEdging.Antialias };

    public static SKPaint FillPaint(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint StrokePaint(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Fill(SKCanvas canvas, SKPathBuilder path, SKColor color)
    {
        using var paint = FillPaint(color);
        using var shape = path.Snapshot();
        canvas.DrawPath(shape, paint);
    }

    public static void Stroke(SKCanvas canvas, SKPathBuilder path, SKColor color, float width)
    {
        using var paint = StrokePaint(color, width);
        using var shape = path.Snapshot();
        canvas.DrawPath(shape, paint);
    }

    public static void Oval(SKCanvas canvas, float cx, float cy, float rx, float ry, SKColor color)
    {
        using var paint = FillPaint(color);
        canvas.DrawOval(cx, cy, rx, ry, paint);
    }

    public static void Circle(SKCanvas canvas, float cx, float cy, float r, SKColor color) => Oval(canvas, cx, cy, r, r, color);

    public static void StrokeOval(SKCanvas canvas, float cx, float cy, float rx, float ry, SKColor color, float width)
    {
        using var paint = StrokePaint(color, width);
        canvas.DrawOval(cx, cy, rx, ry, paint);
    }

    public static void Box(SKCanvas canvas, SKRect rect, SKColor color, float radius = 0)
    {
        using var paint = FillPaint(color);
        canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    public static void StrokeBox(SKCanvas canvas, SKRect rect, SKColor color, float width, float radius = 0)
    {
        using var paint = StrokePaint(color, width);
        canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    public static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = StrokePaint(color, width);
        canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    /// An arc of the oval around (cx, cy), angles in degrees clockwise from 3 o'clock.
    public static void Arc(SKCanvas canvas, float cx, float cy, float rx, float ry, float start, float sweep, SKColor color, float width)
    {
        using var path = new SKPathBuilder();
        path.AddArc(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), start, sweep);
        Stroke(canvas, path, color, width);
    }

    /// A closed polygon from x, y pairs.
    /// A heart centred on (cx, cy), about 2.8 × size wide.
    public static SKPathBuilder Heart(float cx, float cy, float size)
    {
        var heart = new SKPathBuilder();
        heart.MoveTo(cx, cy + size * 0.9f);
        heart.CubicTo(cx - size * 1.4f, cy, cx - size * 0.7f, cy - size * 1.1f, cx, cy - size * 0.4f);
        heart.CubicTo(cx + size * 0.7f, cy - size * 1.1f, cx + size * 1.4f, cy, cx, cy + size * 0.9f);
        heart.Close();
        return heart;
    }

    public static SKPathBuilder Polygon(params float[] xy)
    {
        var path = new SKPathBuilder();
        path.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        path.Close();
        return path;
    }

    /// A neon stroke: a soft blurred halo under a bright thin core.
    public static void Glow(SKCanvas canvas, SKPathBuilder path, SKColor color, float width, float blur = 6)
    {
        using (var halo = StrokePaint(color.WithAlpha((byte)(color.Alpha * 0.55f)), width * 2.2f))
        using (var shape = path.Snapshot())
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
            canvas.DrawPath(shape, halo);
        }
        Stroke(canvas, path, color, width);
        Stroke(canvas, path, Palette.Lighter(color, 0.55f), Math.Max(1, width * 0.4f));
    }

    public static void GlowLine(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width, float blur = 6)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x0, y0);
        path.LineTo(x1, y1);
        Glow(canvas, path, color, width, blur);
    }

    /// A soft round light, strongest at the centre and fading out at radius r.
    public static void Light(SKCanvas canvas, float cx, float cy, float r, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(cx, cy, r, paint);
    }

    public static void VerticalGradient(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom, float radius = 0)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
            [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    /// The result-card background: near-black with a rounded gradient card inset; returns the card's rect.
    public static SKRect CardFill(SKCanvas canvas, int width, int height, SKColor top, SKColor bottom)
    {
        canvas.Clear(Palette.Night);
        var card = new SKRect(6, 6, width - 6, height - 6);
        VerticalGradient(canvas, card, top, bottom, CardRadius);
        return card;
    }

    /// The thin glowing frame around a card drawn by CardFill.
    public static void CardFrame(SKCanvas canvas, SKRect card, SKColor frame)
    {
        using var path = new SKPathBuilder();
        path.AddRoundRect(card, CardRadius, CardRadius);
        Glow(canvas, path, frame, 2.5f, 4);
    }

    public const float CardRadius = 18;

    /// Splits the text into lines no wider than maxWidth where spaces allow; a single long word keeps its own line.
    public static List<string> Wrap(string text, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && font.MeasureText(candidate) > maxWidth)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }

    /// Writes the text centred in the box, wrapped and shrunk until it fits (down to minSize), with an
    /// optional outline under the fill.
    public static void FitText(SKCanvas canvas, string text, SKRect box, float maxSize, SKColor fill,
        SKColor? outline = null, float outlineWidth = 0, float minSize = 10, SKColor? glow = null)
    {
        var size = maxSize;
        List<string> lines;
        while (true)
        {
            using var trial = Font(size);
            lines = Wrap(text, trial, box.Width - outlineWidth);
            var widest = lines.Count == 0 ? 0 : lines.Max(l => trial.MeasureText(l));
            if ((widest <= box.Width - outlineWidth && lines.Count * size * 1.1f <= box.Height) || size <= minSize) break;
            size -= 1;
        }

        using var font = Font(size);
        font.GetFontMetrics(out var metrics);
        var lineHeight = size * 1.1f;
        var glyphHeight = metrics.Descent - metrics.Ascent;
        var top = box.MidY - lines.Count * lineHeight / 2;
        using var fillPaint = FillPaint(fill);
        using var outlinePaint = StrokePaint(outline ?? SKColors.Transparent, outlineWidth);
        using var glowPaint = FillPaint(glow ?? SKColors.Transparent);
        if (glow is not null) glowPaint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.18f);
        for (int i = 0; i < lines.Count; i++)
        {
            var baseline = top + i * lineHeight + (lineHeight - glyphHeight) / 2 - metrics.Ascent;
            if (glow is not null) canvas.DrawText(lines[i], box.MidX, baseline, SKTextAlign.Center, font, glowPaint);
            if (outline is not null && outlineWidth > 0) canvas.DrawText(lines[i], box.MidX, baseline, SKTextAlign.Center, font, outlinePaint);
            canvas.DrawText(lines[i], box.MidX, baseline, SKTextAlign.Center, font, fillPaint);
        }
    }

    /// A stable 32-bit FNV-1a hash of the text, the same in every process (unlike string.GetHashCode).
    public static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return (int)(hash & 0x7FFFFFFF);
    }
}
