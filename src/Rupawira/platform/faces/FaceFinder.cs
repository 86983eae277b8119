using Rupawira.Engine;

namespace Rupawira.Platform.Faces;

/// The app's face finder: the detector is loaded on a worker at the first Prepare (the camera or the gallery
/// opening), never at start. Without a model or a runtime that loads, it finds nothing, after one warning.
public sealed class FaceFinder : IDisposable
{
    /// Beside the executable.
    public const string ModelFile = "models/face_detection_back_256x256_barracuda.onnx";

    private readonly string _modelPath;
    private readonly EngineLog _log;
    private readonly object _gate = new();
    private Task<FaceDetector?>? _loading;
    private int _failed;

    public FaceFinder(string modelPath, EngineLog log)
    {
        _modelPath = modelPath;
        _log = log;
    }

    public static string DefaultModelPath => Path.Combine(AppContext.BaseDirectory, ModelFile);

    /// Starts loading the detector on a worker, once; what it gives is the detector, or null when it cannot be had.
    public Task<FaceDetector?> Prepare()
    {
        lock (_gate) return _loading ??= Task.Run(Load);
    }

    /// Whether a detector is ready: null while it loads (or before Prepare), then true or false.
    public bool? IsAvailable => Prepare() is { IsCompleted: true } done ? done.Result is not null : null;

    private FaceDetector? Load()
    {
        try
        {
            var detector = FaceDetector.Load(_modelPath);
            _log.Info($"face detector: {Path.GetFileName(_modelPath)} loaded");
            return detector;
        }
        // Whatever keeps the model or the runtime from loading (a missing or broken file, a native library that
        // cannot load) costs only the face finding.
        catch (Exception e)
        {
            _log.Warning($"face detector: not available, photos are used as they are ({OneLine(e)})");
            return null;
        }
    }

    /// The best face in an RGBA picture, or null (none found, or no detector). Call it on a worker: it waits for
    /// the detector to load and takes about 10 ms.
    public DetectedFace? Find(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (Prepare().GetAwaiter().GetResult() is not { } detector || Volatile.Read(ref _failed) != 0) return null;
        try { return detector.Detect(rgba, width, height); }
        catch (Exception e) when (e is not ArgumentException)
        {
            if (Interlocked.Exchange(ref _failed, 1) == 0) _log.Warning($"face detector: stopped after an error ({OneLine(e)})");
            return null;
        }
    }

    private static string OneLine(Exception e) =>
        $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ") is var text && text.Length > 300 ? text[..300] + "…" : text;

    public void Dispose()
    {
        Task<FaceDetector?>? loading;
        lock (_gate) loading = _loading;
        if (loading is { IsCompletedSuccessfully: true, Result: { } detector }) detector.Dispose();
    }
}

/// Where the face is on the photo the slots show now, in fractions of the photo's side (0 to 1 from its top left),
/// or null when none was found in it. Each camera photo and gallery pick replaces it; it is kept in memory only.
public sealed class PhotoFace
{
    private DetectedFace? _face;

    public DetectedFace? Face
    {
        get => _face;
        set
        {
            _face = value;
            Version++;
        }
    }

    /// Counts the photos told: a finding about an older photo is not this one's.
    public int Version { get; private set; }

    /// The face found in a picture, on the photo cut from its rectangle (x, y, width, height in the same pixels).
    public static DetectedFace? OnPhoto(DetectedFace? face, float x, float y, float width, float height) =>
        face is null || width <= 0 || height <= 0 ? null : face.Mapped(1 / width, 1 / height, -x / width, -y / height);
}
