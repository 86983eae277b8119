using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Platform.Gallery;

/// How a picture was stored relative to upright, as the camera wrote it (the EXIF orientations).
public enum ImageOrientation { Up, Down, Left, Right, UpMirrored, DownMirrored, LeftMirrored, RightMirrored }

/// The gallery picker one engine opens. Every event is raised on that engine's frame thread and reaches only the
/// handlers added to this picker, so two engines (or a reloaded scene) never see each other's picks.
/// After a pick the select event comes first, the load event on a later frame; a cancel or a failure raises only
/// its own event.
public interface IGalleryPicker
{
    /// The picture's path and its stored orientation, once the user has chosen (and cropped) it.
    event Action<string, ImageOrientation>? ImageSelected;

    /// The same path, the picture (cropped when asked) upright in a new texture, and the same orientation.
    event Action<string, Texture2D, ImageOrientation>? ImageLoaded;

    /// The user closed the picker without choosing.
    event Action? PickCancelled;

    /// The chosen file could not be used: its path and why (already logged and shown to the user).
    event Action<string, string>? PickFailed;

    bool IsOpen { get; }

    /// Opens the picker; with crop the user frames the picture to aspectX:aspectY before it is loaded.
    /// While it is open a second call does nothing.
    void OpenImagePicker(bool crop, int aspectX, int aspectY);

    /// Asks for the storage permissions where the platform has them.
    void CheckPermissions();
}

public static class GalleryPermissions
{
    /// What the phone build asks for before reading the gallery; the desktop records these and asks nothing.
    public static readonly IReadOnlyList<string> Android =
        ["android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE"];
}

public static class ImageOrientations
{
    public static ImageOrientation From(SKEncodedOrigin origin) => origin switch
    {
        SKEncodedOrigin.BottomRight => ImageOrientation.Down,
        SKEncodedOrigin.LeftBottom => ImageOrientation.Left,
        SKEncodedOrigin.RightTop => ImageOrientation.Right,
        SKEncodedOrigin.TopRight => ImageOrientation.UpMirrored,
        SKEncodedOrigin.BottomLeft => ImageOrientation.DownMirrored,
        SKEncodedOrigin.LeftTop => ImageOrientation.LeftMirrored,
        SKEncodedOrigin.RightBottom => ImageOrientation.RightMirrored,
        _ => ImageOrientation.Up,
    };
}
