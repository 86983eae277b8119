using Raylib_cs;
using Rupawira.Content;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// The app's icon: written as a PNG for the desktop's menu entry, and given to the window.
public static unsafe class AppIcon
{
    /// Writes the icon to a PNG file (for --write-icon); 0 on success, 1 with a message when it cannot be written.
    public static int Write(string path)
    {
        var picture = PictureArt.Draw(PictureArt.AppIconKey)!;
        try
        {
            AtomicFile.Write(path, Rupawira.Platform.PngEncoder.Encode(Rupawira.Engine.Texture2D.FromRgba(picture.Width, picture.Height, picture.Rgba)));
            return Program.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Terminal.Error($"rupawira: cannot write the icon to {path}: {e.Message}");
            return 1;
        }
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
