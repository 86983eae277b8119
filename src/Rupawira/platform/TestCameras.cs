using System.Diagnostics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rupawira.Platform;

/// Knobs of the test cameras: a clock to drive frames, and faults to provoke in tests.
public sealed record TestCameraOptions
{
    /// Open returns null (with one log line) as if the device were busy.
    public bool FailOnOpen { get; init; }

    /// The feed delivers this many frames, then behaves as unplugged: not playing, one log line, last frame kept.
    public int? UnplugAfterFrames { get; init; }

    /// Time since some fixed start; frames are numbered from the time spent playing. Defaults to a stopwatch.
    public Func<TimeSpan>? Clock { get; init; }
}

/// A test camera that serves a moving cartoon face, for machines without a webcam.
public sealed class SyntheticFaceCamera : ICameraSystem
{
    public const string DeviceName = "Kamera Uji (wajah sintetis)";

    private readonly Action<string> _log;
    private readonly TestCameraOptions _options;

    public SyntheticFaceCamera(Action<string> log, TestCameraOptions? options = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _options = options ?? new TestCameraOptions();
    }

    public IReadOnlyList<CameraDevice> ListDevices() => [new CameraDevice(DeviceName, IsFrontFacing: true)];

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (!TestFeedSetup.CanOpen(DeviceName, deviceName, _options, _log)) return null;
        var (width, height) = TestFeedSetup.FrameSize(requestedWidth, requestedHeight);
        return new SyntheticFaceFeed(width, height, TestFeedSetup.Rate(requestedFps), _options, _log);
    }

    private sealed class SyntheticFaceFeed(int width, int height, int fps, TestCameraOptions options, Action<string> log)
        : ClockedTestFeed(SyntheticFaceCamera.DeviceName, width, height, fps, options, log, new byte[width * height * 4])
    {
        protected override void DrawFrame(byte[] rgba, long frameIndex)
            => SyntheticFacePainter.Paint(rgba, Width, Height, frameIndex, Fps);
    }
}

/// A test camera that serves one picture file, scaled to fit the requested size.
public sealed class PictureFileCamera : ICameraSystem
{
    public const string DeviceName = "Kamera Uji (berkas)";
    /// Larger pictures are refused: a hostile header must not make us allocate gigabytes.
    public const int MaxPictureDimension = 8192;
    private const long MaxFileBytes = 128L * 1024 * 1024;

    private readonly string _path;
    private readonly Action<string> _log;
    private readonly TestCameraOptions _options;
    private readonly IImageResizer _resizer;

    public PictureFileCamera(string path, Action<string> log, TestCameraOptions? options = null, IImageResizer? resizer = null)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _options = options ?? new TestCameraOptions();
        _resizer = resizer ?? new SkiaImageResizer();
    }

    public IReadOnlyList<CameraDevice> ListDevices() => [new CameraDevice(DeviceName, IsFrontFacing: true)];

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (!TestFeedSetup.CanOpen(DeviceName, deviceName, _options, _log)) return null;
        if (!TryLoadPicture(_path, out var picture, out int width, out int height, out string error))
        {
            _log($"{DeviceName}: tidak bisa membaca '{_path}': {error}");
            return null;
        }

        var (boxWidth, boxHeight) = TestFeedSetup.FrameSize(requestedWidth, requestedHeight);
        double scale = Math.Min((double)boxWidth / width, (double)boxHeight / height);
        int fitWidth = Math.Clamp((int)Math.Round(width * scale), 1, boxWidth);
        int fitHeight = Math.Clamp((int)Math.Round(height * scale), 1, boxHeight);
        var frame = new byte[fitWidth * fitHeight * 4];
        _resizer.Resize(picture, width, height, frame, fitWidth, fitHeight);
        return new PictureFeed(fitWidth, fitHeight, TestFeedSetup.Rate(requestedFps), _options, _log, frame);
    }

    /// Decodes a picture file into RGBA top-down, upright as its EXIF orientation says.
    public static bool TryLoadPicture(string path, out byte[] rgba, out int width, out int height, out string error)
    {
        rgba = [];
        width = height = 0;
        byte[] bytes;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) { error = "berkas tidak ada"; return false; }
            // Length 0 also covers pipes and devices, which must not be read until they end.
            if (file.Length == 0) { error = "berkas kosong"; return false; }
            if (file.Length > MaxFileBytes) { error = $"berkas lebih dari {MaxFileBytes} byte"; return false; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }

        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) { error = "bukan gambar yang dikenali"; return false; }

        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxPictureDimension || info.Height > MaxPictureDimension)
        {
            error = $"ukuran {info.Width}x{info.Height} di luar batas {MaxPictureDimension}x{MaxPictureDimension}";
            return false;
        }

        var decodeInfo = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var decoded = new byte[decodeInfo.BytesSize];
        var result = codec.GetPixels(decodeInfo, decoded);
        if (result != SKCodecResult.Success)
        {
            error = $"gagal didekode ({result})";
            return false;
        }

        rgba = Orient(decoded, info.Width, info.Height, codec.EncodedOrigin, out width, out height);
        error = "";
        return true;
    }

    /// Turns stored pixels upright. The origin says where the stored first row and column are meant to be shown.
    public static byte[] Orient(byte[] src, int width, int height, SKEncodedOrigin origin, out int outWidth, out int outHeight)
    {
        bool swapsAxes = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop
            or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        outWidth = swapsAxes ? height : width;
        outHeight = swapsAxes ? width : height;
        if (origin == SKEncodedOrigin.TopLeft) return src;

        var srcPixels = MemoryMarshal.Cast<byte, uint>(src.AsSpan());
        var dst = new byte[src.Length];
        var dstPixels = MemoryMarshal.Cast<byte, uint>(dst.AsSpan());
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (int dx, int dy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (width - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (width - 1 - x, height - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, height - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (height - 1 - y, x),
                    SKEncodedOrigin.RightBottom => (height - 1 - y, width - 1 - x),
                    SKEncodedOrigin.LeftBottom => (y, width - 1 - x),
                    _ => (x, y),
                };
                dstPixels[dy * outWidth + dx] = srcPixels[y * width + x];
            }
        }
        return dst;
    }

    private sealed class PictureFeed(int width, int height, int fps, TestCameraOptions options, Action<string> log, byte[] picture)
        : ClockedTestFeed(PictureFileCamera.DeviceName, width, height, fps, options, log, picture)
    {
        // The picture is the frame: every frame is the same still.
        protected override void DrawFrame(byte[] rgba, long frameIndex) { }
    }
}

/// The checks and defaults the test cameras share when opening a feed.
internal static class TestFeedSetup
{
    public const int DefaultWidth = 640;
    public const int DefaultHeight = 480;
    public const int DefaultFps = 30;
    /// A test frame larger than 4K on a side only wastes memory.
    public const int MaxDimension = 4096;

    public static bool CanOpen(string ownName, string requestedName, TestCameraOptions options, Action<string> log)
    {
        if (requestedName != ownName)
        {
            log($"{ownName}: tidak ada kamera bernama '{requestedName}'");
            return false;
        }
        if (options.FailOnOpen)
        {
            log($"{ownName}: kamera gagal dibuka (sengaja, untuk uji)");
            return false;
        }
        return true;
    }

    public static (int Width, int Height) FrameSize(int requestedWidth, int requestedHeight)
        => requestedWidth <= 0 || requestedHeight <= 0
            ? (DefaultWidth, DefaultHeight)
            : (Math.Min(requestedWidth, MaxDimension), Math.Min(requestedHeight, MaxDimension));

    public static int Rate(int requestedFps) => requestedFps > 0 ? Math.Min(requestedFps, 240) : DefaultFps;
}

/// A test feed whose frames are numbered by the time it has spent playing, and drawn only when asked for.
internal abstract class ClockedTestFeed : ICameraFeed
{
    private readonly object _gate = new();
    private readonly Func<TimeSpan> _clock;
    private readonly int? _unplugAfterFrames;
    private readonly Action<string> _log;
    private byte[] _frame;
    private TimeSpan _playedBefore;   // play time up to the last pause or stop
    private TimeSpan _playStartedAt;
    private long _currentIndex = -1;  // the frame the feed shows now; -1 before the first Play
    private long _drawnIndex = -1;    // the frame _frame holds
    private bool _playing;
    private bool _paused;
    private bool _unplugged;
    private bool _disposed;

    protected ClockedTestFeed(string deviceName, int width, int height, int fps,
        TestCameraOptions options, Action<string> log, byte[] frame)
    {
        DeviceName = deviceName;
        Width = width;
        Height = height;
        Fps = fps;
        _log = log;
        _frame = frame;
        _unplugAfterFrames = options.UnplugAfterFrames;
        var watch = Stopwatch.StartNew();
        _clock = options.Clock ?? (() => watch.Elapsed);
    }

    public string DeviceName { get; }
    public int Width { get; }
    public int Height { get; }
    protected int Fps { get; }

    public bool IsPlaying { get { lock (_gate) { Advance(); return _playing; } } }
    public bool IsPaused { get { lock (_gate) return _paused; } }
    public long FrameNumber { get { lock (_gate) { Advance(); return _currentIndex + 1; } } }

    /// Draws frame number frameIndex into rgba (Width*Height*4 bytes, reused between frames).
    protected abstract void DrawFrame(byte[] rgba, long frameIndex);

    public void Play()
    {
        lock (_gate)
        {
            if (_disposed || _unplugged || _playing) return;
            _playing = true;
            _paused = false;
            _playStartedAt = _clock();
            Advance();
        }
    }

    public void Pause()
    {
        lock (_gate)
        {
            Advance();
            if (_playing) Halt();
            if (!_disposed && !_unplugged) _paused = true;
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            Advance();
            if (_playing) Halt();
            _paused = false;
        }
    }

    public bool CopyFrame(ref byte[] dst, out int width, out int height)
    {
        lock (_gate)
        {
            width = Width;
            height = Height;
            Advance();
            if (_disposed || _currentIndex < 0) return false;
            if (_drawnIndex != _currentIndex)
            {
                DrawFrame(_frame, _currentIndex);
                _drawnIndex = _currentIndex;
            }
            if (dst is null || dst.Length != _frame.Length) dst = new byte[_frame.Length];
            Buffer.BlockCopy(_frame, 0, dst, 0, _frame.Length);
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Stop();
            _disposed = true;
            _frame = [];
        }
    }

    private void Halt()
    {
        _playedBefore += _clock() - _playStartedAt;
        _playing = false;
    }

    private void Advance()
    {
        if (!_playing) return;
        var played = _playedBefore + (_clock() - _playStartedAt);
        long index = Math.Max(0, (long)Math.Floor(played.TotalSeconds * Fps));
        if (_unplugAfterFrames is int limit && index >= limit)
        {
            _currentIndex = limit - 1;
            _playing = false;
            _unplugged = true;
            _log($"{DeviceName}: kamera terputus setelah {limit} frame");
            return;
        }
        _currentIndex = Math.Max(_currentIndex, index);
    }
}

/// Paints the synthetic face: a cartoon head that bobs and blinks over a slowly shifting background,
/// with the frame number in the corner. Only row spans are filled, so a 720p frame costs well under a millisecond.
internal static class SyntheticFacePainter
{
    public static void Paint(byte[] rgba, int width, int height, long frameIndex, int fps)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, width * height * 4));
        double t = (double)frameIndex / fps;

        PaintBackground(pixels, width, height, t);

        double s = Math.Min(width, height);
        double cx = width / 2.0;
        double cy = height / 2.0 + Math.Sin(t * Math.PI) * 0.04 * s;   // bobs once every two seconds
        bool blinking = t % 3.0 > 2.85;                                 // a short blink every three seconds

        var canvas = new SpanCanvas(pixels, width, height);
        canvas.FillEllipse(cx, cy - 0.08 * s, 0.31 * s, 0.33 * s, Pack(60, 40, 30));        // hair
        canvas.FillEllipse(cx, cy, 0.27 * s, 0.34 * s, Pack(240, 200, 165));                 // face
        canvas.FillEllipse(cx - 0.27 * s, cy, 0.04 * s, 0.07 * s, Pack(225, 180, 145));      // ears
        canvas.FillEllipse(cx + 0.27 * s, cy, 0.04 * s, 0.07 * s, Pack(225, 180, 145));
        foreach (double side in (ReadOnlySpan<double>)[-1, 1])
        {
            double ex = cx + side * 0.1 * s, ey = cy - 0.07 * s;
            if (blinking)
            {
                canvas.FillEllipse(ex, ey, 0.055 * s, 0.006 * s + 1, Pack(70, 45, 35));
                continue;
            }
            canvas.FillEllipse(ex, ey, 0.055 * s, 0.035 * s, Pack(255, 255, 255));
            canvas.FillEllipse(ex + 0.01 * s * Math.Sin(t), ey, 0.022 * s, 0.022 * s, Pack(40, 30, 25));
        }
        canvas.FillEllipse(cx, cy + 0.04 * s, 0.025 * s, 0.04 * s, Pack(225, 175, 140));     // nose
        canvas.FillEllipse(cx, cy + 0.17 * s, 0.11 * s, 0.05 * s, Pack(170, 40, 50));         // mouth
        canvas.FillEllipse(cx, cy + 0.14 * s, 0.12 * s, 0.045 * s, Pack(240, 200, 165));      // upper lip makes it a smile

        int scale = Math.Max(2, height / 120);
        canvas.DrawNumber(frameIndex, 2 * scale, 2 * scale, scale, Pack(255, 255, 255), Pack(0, 0, 0));
    }

    private static void PaintBackground(Span<uint> pixels, int width, int height, double t)
    {
        // Two colours whose hues drift a full turn in a minute, blended top to bottom.
        double hue = t / 60.0 * 2 * Math.PI;
        for (int y = 0; y < height; y++)
        {
            double v = (double)y / height;
            byte r = Channel(hue, v, 0), g = Channel(hue, v, 2.1), b = Channel(hue, v, 4.2);
            pixels.Slice(y * width, width).Fill(Pack(r, g, b));
        }
    }

    private static byte Channel(double hue, double v, double phase)
        => (byte)(40 + 50 * (1 + Math.Sin(hue + phase)) * (0.6 + 0.4 * v));

    public static uint Pack(byte r, byte g, byte b)
    {
        ReadOnlySpan<byte> bytes = [r, g, b, 255];
        return MemoryMarshal.Read<uint>(bytes);
    }

    /// Fills clipped row spans of a packed-RGBA picture.
    private readonly ref struct SpanCanvas(Span<uint> pixels, int width, int height)
    {
        private readonly Span<uint> _pixels = pixels;

        public void FillEllipse(double cx, double cy, double rx, double ry, uint colour)
        {
            if (rx <= 0 || ry <= 0) return;
            int top = Math.Max(0, (int)Math.Ceiling(cy - ry));
            int bottom = Math.Min(height - 1, (int)Math.Floor(cy + ry));
            for (int y = top; y <= bottom; y++)
            {
                double dy = (y - cy) / ry;
                double half = rx * Math.Sqrt(Math.Max(0, 1 - dy * dy));
                FillRow(y, (int)Math.Round(cx - half), (int)Math.Round(cx + half), colour);
            }
        }

        public void FillRect(int left, int top, int w, int h, uint colour)
        {
            for (int y = Math.Max(0, top); y < Math.Min(height, top + h); y++)
                FillRow(y, left, left + w - 1, colour);
        }

        /// Digits in a 3×5 block font, each cell scale pixels, on a backing box.
        public void DrawNumber(long value, int left, int top, int scale, uint ink, uint backing)
        {
            string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            FillRect(left - scale, top - scale, (digits.Length * 4 + 1) * scale, 7 * scale, backing);
            for (int i = 0; i < digits.Length; i++)
            {
                ushort glyph = DigitGlyphs[digits[i] - '0'];
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                        if ((glyph >> (14 - (row * 3 + col)) & 1) != 0)
                            FillRect(left + (i * 4 + col) * scale, top + row * scale, scale, scale, ink);
            }
        }

        private void FillRow(int y, int x0, int x1, uint colour)
        {
            x0 = Math.Max(0, x0);
            x1 = Math.Min(width - 1, x1);
            if (x0 > x1) return;
            _pixels.Slice(y * width + x0, x1 - x0 + 1).Fill(colour);
        }
    }

    // 15 bits per digit, rows top to bottom, three columns each, most significant bit first.
    private static ReadOnlySpan<ushort> DigitGlyphs =>
    [
        0b111_101_101_101_111, 0b010_110_010_010_111, 0b111_001_111_100_111, 0b111_001_111_001_111,
        0b101_101_111_001_001, 0b111_100_111_001_111, 0b111_100_111_101_111, 0b111_001_010_010_010,
        0b111_101_111_101_111, 0b111_101_111_001_111,
    ];
}
