using Raylib_cs;
using Rupawira.Content;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// The app's icon: written as a PNG for the desktop's menu entry, and given to the window.
public static unsafe class AppIcon
{
    /// Writes the icon (for --write-icon) as a PNG, or as a Windows .ico or a macOS .icns by the file's extension;
    /// 0 on success, 1 with a message when it cannot be written.
    public static int Write(string path)
    {
        try
        {
            AtomicFile.Write(path, Encode(path));
            return Program.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Terminal.Error($"rupawira: cannot write the icon to {path}: {e.Message}");
            return 1;
        }
    }

    /// The icon's file in the format its extension names: .ico and .icns hold the PNG itself, as both formats allow
    /// for a 256-pixel picture.
    public static byte[] Encode(string path)
    {
        var picture = PictureArt.Draw(PictureArt.AppIconKey)!;
        var png = Rupawira.Platform.PngEncoder.Encode(Rupawira.Engine.Texture2D.FromRgba(picture.Width, picture.Height, picture.Rgba));
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".ico" => Ico(png, picture.Width, picture.Height),
            ".icns" => Icns(png),
            _ => png,
        };
    }

    // An icon directory with one entry; a size of 0 means 256.
    private static byte[] Ico(byte[] png, int width, int height)
    {
        const int header = 6, entry = 16;
        var ico = new byte[header + entry + png.Length];
        var s = ico.AsSpan();
        BitConverter.TryWriteBytes(s[2..], (short)1); // an icon
        BitConverter.TryWriteBytes(s[4..], (short)1); // one picture
        s[6] = (byte)(width >= 256 ? 0 : width);
        s[7] = (byte)(height >= 256 ? 0 : height);
        BitConverter.TryWriteBytes(s[10..], (short)1); // colour planes
        BitConverter.TryWriteBytes(s[12..], (short)32); // bits per pixel
        BitConverter.TryWriteBytes(s[14..], png.Length);
        BitConverter.TryWriteBytes(s[18..], header + entry);
        png.CopyTo(s[(header + entry)..]);
        return ico;
    }

    // The icns container (big-endian lengths) with the 256-pixel PNG as its "ic08" element.
    private static byte[] Icns(byte[] png)
    {
        var icns = new byte[16 + png.Length];
        var s = icns.AsSpan();
        "icns"u8.CopyTo(s);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(s[4..], icns.Length);
        "ic08"u8.CopyTo(s[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(s[12..], 8 + png.Length);
        png.CopyTo(s[16..]);
        return icns;
    }

    /// Shows the icon in the window's title bar and task switcher; call once the window is open.
    public static void SetOnWindow(GeneratedPicture picture)
    {
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}

/// Puts the icon on the window once the first frame is up: drawing it is the only picture work before the
/// first frame otherwise, so the window shows sooner and its title bar takes the icon a moment later.
public sealed class WindowIcon
{
    private Task<GeneratedPicture?>? _drawing;
    private bool _shown;

    /// Call after each presented frame, on the window's thread.
    public void AfterFrame()
    {
        if (_shown) return;
        _drawing ??= Task.Run(() => PictureArt.Draw(PictureArt.AppIconKey));
        if (!_drawing.IsCompleted) return;
        _shown = true;
        if (_drawing.IsCompletedSuccessfully && _drawing.Result is { } picture) AppIcon.SetOnWindow(picture);
    }
}
