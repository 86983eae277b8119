using Rupawira.Engine;
using Rupawira.Scenes;

namespace Rupawira.Platform.Gallery;

/// The gallery picker drawn inside the app's window, over whatever scene is showing: a folder list with
/// thumbnails, then the crop screen. Pictures are decoded on workers; every event is raised on the frame thread
/// of the engine that owns this picker.
public sealed class InWindowGalleryPicker : IGalleryPicker
{
    /// Longest side of a decoded picture (a 200-megapixel photo is decoded at this scale).
    public const int DecodeMaxSide = 2048;
    /// Longest side of the crop screen's picture and of a delivered photo.
    public const int DisplayMaxSide = 1024;
    public const int PhotoMaxSide = 640;
    public const int ThumbnailSide = 180;

    private readonly GameEngine _engine;
    private readonly string? _memoryFile;
    private GalleryPanel? _panel;
    private bool _permissionsRecorded;

    /// memoryFile, when given, keeps the folder of the last picked picture between runs.
    public InWindowGalleryPicker(GameEngine engine, string startFolder, string? memoryFile = null)
    {
        _engine = engine;
        _memoryFile = memoryFile;
        LastFolder = startFolder;
    }

    /// The folder kept in the memory file, when it still exists; null otherwise (one warning when the file is
    /// there but cannot be used).
    public static string? RememberedFolder(string memoryFile, EngineLog log)
    {
        try
        {
            var folder = ReadableFile.ReadText(memoryFile, 4096)?.Trim();
            return folder is not null && Path.IsPathRooted(folder) && Directory.Exists(folder) ? folder : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"gallery: the remembered folder is ignored ({e.Message})");
            return null;
        }
    }

    private Action<string, ImageOrientation>? _imageSelected;

    /// A scene whose controller listens is one where GALERI may be pressed: the overlay is built for it ahead.
    public event Action<string, ImageOrientation>? ImageSelected
    {
        add
        {
            _imageSelected += value;
            PrepareSoon();
        }
        remove => _imageSelected -= value;
    }

    public event Action<string, Texture2D, ImageOrientation>? ImageLoaded;
    public event Action? PickCancelled;
    public event Action<string, string>? PickFailed;

    /// The folder the picker shows when it opens next: the last one visited, first the start folder.
    public string LastFolder { get; internal set; }

    /// The permissions this picker was asked to check (the desktop needs none; it only records them).
    public List<string> RecordedPermissions { get; } = [];

    internal (bool Crop, int X, int Y) Request { get; private set; } = (true, 1, 1);

    /// Thumbnail decodes of this picker run at most this many at once, leaving a core for the frame; with each
    /// held to its file and decode bounds, a folder of the biggest pictures costs a few hundred MB at worst.
    internal SemaphoreSlim ThumbnailWorkers { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 2, 3));

    public bool IsOpen => _panel is { } p && ReferenceEquals(p.GameObject.Scene, _engine.ActiveScene) && p.GameObject.ActiveInHierarchy;

    public void OpenImagePicker(bool crop, int aspectX, int aspectY)
    {
        if (IsOpen) return;
        Request = (crop, Math.Max(1, aspectX), Math.Max(1, aspectY));
        _engine.Services.Get<Faces.FaceFinder>()?.Prepare();
        Panel().ShowFolder(LastFolder);
    }

    /// Opens the picture straight on the crop screen (a file dropped on the window); the crop keeps the
    /// aspect of the last request. Batal then closes the picker.
    public void OpenFile(string path)
    {
        var panel = Panel();
        panel.OpenPicture(path, fromList: IsOpen && panel.ShowsList);
    }

    public void CheckPermissions()
    {
        if (_permissionsRecorded) return;
        _permissionsRecorded = true;
        RecordedPermissions.AddRange(GalleryPermissions.Android);
        _engine.Log.Info("galeri: izin penyimpanan tidak diperlukan di desktop (" + string.Join(", ", GalleryPermissions.Android) + ")");
    }

    internal void RaiseSelected(string path, ImageOrientation orientation) => _imageSelected?.Invoke(path, orientation);

    internal void RaiseLoaded(string path, Texture2D texture, ImageOrientation orientation)
    {
        Remember(Path.GetDirectoryName(path));
        ImageLoaded?.Invoke(path, texture, orientation);
    }

    // Written on a worker, whole or not at all; a failure only costs the memory.
    private void Remember(string? folder)
    {
        if (_memoryFile is not { } file || string.IsNullOrEmpty(folder)) return;
        LastFolder = folder;
        var log = _engine.Log;
        Task.Run(() =>
        {
            try { AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(folder + "\n")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"galeri: the last folder was not kept ({e.Message})"); }
        });
    }

    internal void RaiseCancelled() => PickCancelled?.Invoke();

    internal void RaiseFailed(string path, string reason) => PickFailed?.Invoke(path, reason);

    // On the next frame, once the scene that subscribed is the one on screen: the overlay's objects, and the names
    // of the folder it opens in taken into the window's font, so the press of GALERI finds them made.
    private void PrepareSoon() => _engine.PostToMainThread(() =>
    {
        if (_engine.ActiveScene is null || IsOpen) return;
        Panel().Prepare(LastFolder);
    });

    // The overlay lives in the scene on screen; a new scene gets a new one.
    private GalleryPanel Panel()
    {
        var scene = _engine.ActiveScene ?? throw new InvalidOperationException("no scene to open the gallery in");
        if (_panel is { } existing && ReferenceEquals(existing.GameObject.Scene, scene)) return existing;
        var root = UiKit.Root(scene, GalleryPanel.RootName);
        _panel = root.AddComponent<GalleryPanel>();
        _panel.Build(this);
        return _panel;
    }
}
