namespace Rupawira.Platform.Gallery;

/// The crop frame over a picture, in the picture's pixels: a rectangle of the asked aspect that always lies
/// wholly inside the picture. Moving and zooming clamp it there.
public readonly record struct CropFrame(float CenterX, float CenterY, float Width, float Height)
{
    /// The smallest frame, in pixels along its shorter side (smaller pictures allow their own size).
    public const float MinSide = 32;

    public float Left => CenterX - Width / 2;
    public float Top => CenterY - Height / 2;

    /// The largest frame of the aspect, centred.
    public static CropFrame Largest(int pictureWidth, int pictureHeight, int aspectX, int aspectY)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pictureWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(pictureHeight, 1);
        float ratio = aspectX > 0 && aspectY > 0 ? (float)aspectX / aspectY : 1f;
        float width = Math.Min(pictureWidth, pictureHeight * ratio);
        return new CropFrame(pictureWidth / 2f, pictureHeight / 2f, width, width / ratio);
    }

    /// A frame of the aspect about width pixels wide around (centerX, centerY), made smaller or moved only as far as
    /// it must be to lie inside the picture.
    public static CropFrame Around(float centerX, float centerY, float width, int pictureWidth, int pictureHeight, int aspectX, int aspectY)
    {
        var largest = Largest(pictureWidth, pictureHeight, aspectX, aspectY);
        float factor = float.IsFinite(width) && width > 0 ? width / largest.Width : 1;
        return (largest with { CenterX = float.IsFinite(centerX) ? centerX : largest.CenterX, CenterY = float.IsFinite(centerY) ? centerY : largest.CenterY })
            .Zoomed(factor, pictureWidth, pictureHeight);
    }

    /// Moved by (dx, dy) picture pixels, stopping at the picture's edges.
    public CropFrame MovedBy(float dx, float dy, int pictureWidth, int pictureHeight) =>
        (this with { CenterX = CenterX + dx, CenterY = CenterY + dy }).Clamped(pictureWidth, pictureHeight);

    /// Zoomed about its centre: a factor above 1 shows more of the picture (a bigger frame), below 1 less.
    public CropFrame Zoomed(float factor, int pictureWidth, int pictureHeight)
    {
        float ratio = Width / Height;
        float width = Width * factor;
        float maxWidth = Math.Min(pictureWidth, pictureHeight * ratio);
        float minWidth = Math.Min(maxWidth, ratio >= 1 ? MinSide * ratio : MinSide);
        width = Math.Clamp(width, minWidth, maxWidth);
        return (this with { Width = width, Height = width / ratio }).Clamped(pictureWidth, pictureHeight);
    }

    private CropFrame Clamped(int pictureWidth, int pictureHeight) => this with
    {
        CenterX = Math.Clamp(CenterX, Width / 2, pictureWidth - Width / 2),
        CenterY = Math.Clamp(CenterY, Height / 2, pictureHeight - Height / 2),
    };

    /// The whole pixels the frame covers, never outside the picture and at least one pixel.
    public (int X, int Y, int Width, int Height) Pixels(int pictureWidth, int pictureHeight)
    {
        int x = Math.Clamp((int)MathF.Round(Left), 0, pictureWidth - 1);
        int y = Math.Clamp((int)MathF.Round(Top), 0, pictureHeight - 1);
        int w = Math.Clamp((int)MathF.Round(Width), 1, pictureWidth - x);
        int h = Math.Clamp((int)MathF.Round(Height), 1, pictureHeight - y);
        return (x, y, w, h);
    }
}

/// Cuts pictures for the crop screen.
public static class PictureCut
{
    /// The given rectangle of an RGBA picture (row 0 at the top), scaled so its longer side is at most maxSide.
    public static Rupawira.Engine.Texture2D Cut(ReadOnlySpan<byte> rgba, int width, int height,
        (int X, int Y, int Width, int Height) rect, int maxSide, IImageResizer resizer, string name = "")
    {
        var (x, y, w, h) = rect;
        if (x < 0 || y < 0 || w < 1 || h < 1 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside {width}x{height}");
        var (outWidth, outHeight) = Fit(w, h, maxSide);
        bool whole = w == width && h == height;
        // The whole picture, scaled, is scaled from where it is, not from a copy of it.
        if (whole && (outWidth != w || outHeight != h)) return Scaled(rgba[..(w * h * 4)], w, h, outWidth, outHeight, resizer, name);
        var part = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
            rgba.Slice(((y + row) * width + x) * 4, w * 4).CopyTo(part.AsSpan(row * w * 4));
        if (outWidth == w && outHeight == h) return Rupawira.Engine.Texture2D.FromRgba(w, h, part, name);
        return Scaled(part, w, h, outWidth, outHeight, resizer, name);
    }

    private static Rupawira.Engine.Texture2D Scaled(ReadOnlySpan<byte> rgba, int w, int h, int outWidth, int outHeight, IImageResizer resizer, string name)
    {
        var scaled = new byte[outWidth * outHeight * 4];
        resizer.Resize(rgba, w, h, scaled, outWidth, outHeight);
        return Rupawira.Engine.Texture2D.FromRgba(outWidth, outHeight, scaled, name);
    }

    /// A size with the same shape whose longer side is at most maxSide (never below one pixel).
    public static (int Width, int Height) Fit(int width, int height, int maxSide)
    {
        int longer = Math.Max(width, height);
        if (longer <= maxSide) return (width, height);
        double scale = (double)maxSide / longer;
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
