using System.Runtime.InteropServices;

namespace Rupawira.Engine;

/// The pixel layout a texture was created with. Pixels are kept as RGBA either way; the format is what
/// the app asked for and what PNG encoding keeps (RGB24 drops alpha).
public enum TextureFormat { RGBA32, ARGB32, RGB24 }

/// A picture in memory with pixel access. Row 0 is the top row. Apply() marks the pixels changed so the
/// host uploads them again.
public sealed class Texture2D
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not allowed");
        Width = width;
        Height = height;
        Format = format;
        _pixels = new Color32[width * height];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    public string Name { get; set; } = "";
    /// Increases at every Apply; a host re-uploads when it changes.
    public int Version { get; private set; }

    /// The pixels without copying, row by row from the top.
    public Span<Color32> Pixels => _pixels;

    public Span<byte> RawBytes => MemoryMarshal.AsBytes(_pixels.AsSpan());

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} pixels, got {pixels.Length}");
        pixels.CopyTo(_pixels);
    }

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (var i = 0; i < result.Length; i++) result[i] = _pixels[i];
        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} pixels, got {pixels.Length}");
        for (var i = 0; i < pixels.Length; i++) _pixels[i] = pixels[i];
    }

    public Color32 GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => _pixels[y * Width + x] = c;

    /// Copies RGBA8 bytes (row 0 at the top) into the texture.
    public void LoadRawBytes(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length * 4) throw new ArgumentException($"expected {_pixels.Length * 4} bytes, got {rgba.Length}");
        rgba.CopyTo(RawBytes);
    }

    /// Changes the size; the pixels become transparent black.
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    public void Apply() => Version++;

    public static Texture2D FromRgba(int width, int height, byte[] rgba, string name = "")
    {
        var tex = new Texture2D(width, height) { Name = name };
        tex.LoadRawBytes(rgba);
        tex.Apply();
        return tex;
    }
}

/// A picture cut from a texture (a source rectangle in pixels, row 0 at the top).
public sealed class Sprite
{
    private Sprite(Texture2D texture, RectF source)
    {
        Texture = texture;
        Source = source;
    }

    public Texture2D Texture { get; }
    public RectF Source { get; }

    public static Sprite Create(Texture2D texture) => new(texture, new RectF(0, 0, texture.Width, texture.Height));

    public static Sprite Create(Texture2D texture, RectF source) => new(texture, source);
}
