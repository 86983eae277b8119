using System.Runtime.InteropServices;

namespace Rupawira.Engine;

/// A 2D vector in canvas units (y grows downwards).
public readonly record struct Vector2(float X, float Y)
{
    public static readonly Vector2 Zero = new(0, 0);
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.X * s, a.Y * s);
}

/// An axis-aligned rectangle: top-left corner and size.
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public static RectF FromCenter(Vector2 c, float w, float h) => new(c.X - w / 2, c.Y - h / 2, w, h);
}

/// A colour with float channels from 0 to 1.
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// The colour a fraction t of the way from a to b.
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// Parses "#RRGGBB" or "#RRGGBBAA".
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length >= 8 ? P(6) / 255f : 1f);
    }

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}

/// A colour with 8-bit channels, laid out R, G, B, A in memory.
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static implicit operator Color32(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// Which of the app's fonts a text uses.
public enum FontKind { Sans, SansBold, Mono }

/// Horizontal and vertical placement of text in its rectangle.
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// The system the app runs on, as the app sees it.
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android }
