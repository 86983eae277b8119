using SkiaSharp;

namespace Rupawira.Content.Art;

/// The egg-shaped head outline shared by the cut-out mask and the camera guide, in 331×331 pixel space.
internal static class HeadShape
{
    public const int Size = 331;
    public const double CenterX = Size / 2.0;
    public const double CenterY = 150;
    public const double HalfHeight = 116;
    public const double HalfWidth = 88;
    /// How much wider the forehead is than the chin.
    private const double Taper = 0.16;

    /// Half the head's width on the horizontal line at height y; 0 above and below the head.
    public static double HalfWidthAt(double y)
    {
        var t = (y - CenterY) / HalfHeight;
        if (t * t >= 1) return 0;
        return HalfWidth * Math.Sqrt(1 - t * t) * (1 - Taper * t);
    }

    public static bool Contains(double x, double y) => Math.Abs(x - CenterX) < HalfWidthAt(y);

    /// The outline as a closed path, traced through the same half-widths that decide the mask's pixels.
    public static SKPath Outline()
    {
        const int Steps = 240;
        using var path = new SKPathBuilder();
        for (int i = 0; i < Steps; i++)
        {
            var angle = 2 * Math.PI * i / Steps;
            var y = CenterY + HalfHeight * Math.Sin(angle);
            var x = CenterX + Math.Sign(Math.Cos(angle)) * HalfWidthAt(y);
            if (i == 0) path.MoveTo((float)x, (float)y);
            else path.LineTo((float)x, (float)y);
        }
        path.Close();
        return path.Detach();
    }

    /// The cut-out mask: opaque white inside the head (sampled at pixel centres, no soft edge), opaque black elsewhere.
    public static GeneratedPicture Mask()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                byte level = Contains(x + 0.5, y + 0.5) ? (byte)255 : (byte)0;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = level;
                rgba[i + 3] = 255;
            }
        }
        return new GeneratedPicture(Size, Size, rgba);
    }
}
