using System.Diagnostics;
using System.Runtime.InteropServices;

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
        // A first paint compiles the painter; done here on a worker, a feed's first frame does not wait for it.
        ThreadPool.QueueUserWorkItem(_ => SyntheticFacePainter.Paint(new byte[16 * 16 * 4], 16, 16, 0, TestFeedSetup.DefaultFps));
    }

    public IReadOnlyList<CameraDevice> ListDevices() => [new CameraDevice(DeviceName, IsFrontFacing: true)];

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (!TestFeedSetup.CanOpen(DeviceName, deviceName, _options, _log)) return null;
        var (width, height) = TestFeedSetup.FrameSize(requestedWidth, requestedHeight);
        return new SyntheticFaceFeed(width, height, TestFeedSetup.Rate(requestedFps), _options, _log);
    }

    private sealed class SyntheticFaceFeed : ClockedTestFeed
    {
        private readonly FramesPaintedAhead _frames;

        public SyntheticFaceFeed(int width, int height, int fps, TestCameraOptions options, Action<string> log)
            : base(SyntheticFaceCamera.DeviceName, width, height, fps, options, log)
            => _frames = new FramesPaintedAhead(width * height * 4, (rgba, index) => SyntheticFacePainter.Paint(rgba, width, height, index, fps));

        protected override byte[] Frame(long frameIndex) => _frames.Get(frameIndex);
        protected override void Release() => _frames.Release();
    }
}

/// Frames painted on a worker one step ahead of the feed, so the caller of Get only copies: while frame N is
/// shown, frame N+1 is painted into a back buffer. A frame asked for out of turn (the very first, or after the
/// clock jumped past the one painted ahead) is painted where it is asked for, so Get always returns the frame asked.
internal sealed class FramesPaintedAhead : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly Action<byte[], long> _paint;
    private byte[] _shown;
    private long _shownIndex = -1;
    private byte[] _back;
    private long _backIndex = -1;   // the frame _back holds, or is being painted with while _painting
    private bool _painting;
    private bool _released;

    /// Starts painting the first frame at once, so it is ready by the time the feed plays.
    public FramesPaintedAhead(int length, Action<byte[], long> paint)
    {
        _paint = paint;
        _shown = new byte[length];
        _back = new byte[length];
        lock (_gate) PaintAhead(0);
    }

    /// Frame number index. The array stays as it is until the next Get; the worker only ever paints the other one.
    public byte[] Get(long index)
    {
        lock (_gate)
        {
            if (_released) return [];
            if (_shownIndex != index)
            {
                while (_painting && _backIndex == index) Monitor.Wait(_gate);
                if (_backIndex == index && !_painting)
                {
                    (_shown, _back) = (_back, _shown);
                    _backIndex = -1;
                }
                else
                    _paint(_shown, index);
                _shownIndex = index;
            }
            PaintAhead(index + 1);
            return _shown;
        }
    }

    /// Drops both frames; a paint still running finishes into a buffer nobody reads.
    public void Release()
    {
        lock (_gate)
        {
            _released = true;
            _shown = _back = [];
            _shownIndex = _backIndex = -1;
        }
    }

    private void PaintAhead(long index)
    {
        if (_painting || _released || _backIndex == index) return;
        _painting = true;
        _backIndex = index;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        byte[] buffer;
        long index;
        lock (_gate)
        {
            buffer = _back;
            index = _backIndex;
        }
        try
        {
            if (buffer.Length > 0) _paint(buffer, index);
        }
        finally
        {
            lock (_gate)
            {
                _painting = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}

/// A test camera that serves one picture file, scaled to fit the requested size. The picture is decoded
/// once, on a worker, as soon as the camera is made, and never larger than a feed needs; a feed opened
/// before that is done shows its first frame when it is.
public sealed class PictureFileCamera : ICameraSystem
{
    public const string DeviceName = "Kamera Uji (berkas)";
    /// No camera feed needs more than this on a side.
    public const int MaxFeedSide = 1920;

    private readonly string _path;
    private readonly Action<string> _log;
    private readonly TestCameraOptions _options;
    private readonly IImageResizer _resizer;
    private readonly Task<PictureDecodeResult> _decoding;

    public PictureFileCamera(string path, Action<string> log, TestCameraOptions? options = null, IImageResizer? resizer = null)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _options = options ?? new TestCameraOptions();
        _resizer = resizer ?? new SkiaImageResizer();
        _decoding = PictureDecoder.DecodeAsync(path, MaxFeedSide);
    }

    /// Completes when the picture has been decoded (or refused).
    public Task Decoded => _decoding;

    public IReadOnlyList<CameraDevice> ListDevices() => [new CameraDevice(DeviceName, IsFrontFacing: true)];

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (!TestFeedSetup.CanOpen(DeviceName, deviceName, _options, _log)) return null;
        if (_decoding.IsCompleted && Refusal(_decoding) is { } refusal)
        {
            _log(refusal);
            return null;
        }
        var (boxWidth, boxHeight) = TestFeedSetup.FrameSize(Math.Min(requestedWidth, MaxFeedSide), Math.Min(requestedHeight, MaxFeedSide));
        int fps = TestFeedSetup.Rate(requestedFps);
        // Fitting the picture to the request is pixel work too, so it stays on the worker.
        var opening = _decoding.ContinueWith(decoded =>
        {
            if (Refusal(decoded) is { } late)
            {
                _log(late);
                return null;
            }
            return (ClockedTestFeed?)Fit(decoded.Result.Picture!, boxWidth, boxHeight, fps);
        }, TaskScheduler.Default);
        return new DeferredFeed(DeviceName, opening);
    }

    private string? Refusal(Task<PictureDecodeResult> decoded)
    {
        if (decoded.IsFaulted) return $"{DeviceName}: tidak bisa membaca '{_path}': {decoded.Exception!.GetBaseException().Message}";
        var result = decoded.Result;
        return result.Ok ? null : $"{DeviceName}: tidak bisa membaca '{_path}': {result.Message} ({result.Reason})";
    }

    private PictureFeed Fit(DecodedPicture picture, int boxWidth, int boxHeight, int fps)
    {
        double scale = Math.Min((double)boxWidth / picture.Width, (double)boxHeight / picture.Height);
        int fitWidth = Math.Clamp((int)Math.Round(picture.Width * scale), 1, boxWidth);
        int fitHeight = Math.Clamp((int)Math.Round(picture.Height * scale), 1, boxHeight);
        var frame = new byte[fitWidth * fitHeight * 4];
        _resizer.Resize(picture.Rgba, picture.Width, picture.Height, frame, fitWidth, fitHeight);
        return new PictureFeed(fitWidth, fitHeight, fps, _options, _log, frame);
    }

    private sealed class PictureFeed(int width, int height, int fps, TestCameraOptions options, Action<string> log, byte[] picture)
        : ClockedTestFeed(PictureFileCamera.DeviceName, width, height, fps, options, log)
    {
        private byte[] _picture = picture;

        // The picture is the frame: every frame is the same still.
        protected override byte[] Frame(long frameIndex) => _picture;
        protected override void Release() => _picture = [];
    }
}

/// A feed whose real feed is still being made on a worker: until then it has no size and no frame, and it
/// remembers what it was asked (play, pause, stop) to hand on. When making it fails, it behaves as unplugged.
internal sealed class DeferredFeed(string deviceName, Task<ClockedTestFeed?> opening) : ICameraFeed
{
    private readonly object _gate = new();
    private ClockedTestFeed? _feed;
    private bool _handedOver;
    private bool _playing;
    private bool _paused;
    private bool _disposed;

    public string DeviceName { get; } = deviceName;
    public int Width => Feed?.Width ?? 0;
    public int Height => Feed?.Height ?? 0;
    public bool IsPlaying { get { lock (_gate) return Feed is { } f ? f.IsPlaying : _playing && !opening.IsCompleted; } }
    public bool IsPaused { get { lock (_gate) return Feed?.IsPaused ?? _paused; } }
    public long FrameNumber => Feed?.FrameNumber ?? 0;

    public void Play() => Ask(playing: true, paused: false, f => f.Play());
    public void Pause() => Ask(playing: false, paused: !_disposed, f => f.Pause());
    public void Stop() => Ask(playing: false, paused: false, f => f.Stop());

    public bool CopyFrame(ref byte[] dst, out int width, out int height)
    {
        if (Feed is { } feed) return feed.CopyFrame(ref dst, out width, out height);
        width = height = 0;
        return false;
    }

    public bool CopyFrameInto(Span<byte> dst, out int width, out int height)
    {
        if (Feed is { } feed) return feed.CopyFrameInto(dst, out width, out height);
        width = height = 0;
        return false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _playing = _paused = false;
            Feed?.Dispose();
        }
        // A feed finished after this is released at once.
        opening.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
    }

    private void Ask(bool playing, bool paused, Action<ClockedTestFeed> forward)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _playing = playing;
            _paused = paused;
            if (Feed is { } feed) forward(feed);
        }
    }

    /// The real feed once it is made, brought to the state asked for meanwhile.
    private ClockedTestFeed? Feed
    {
        get
        {
            lock (_gate)
            {
                if (_handedOver) return _feed;
                if (!opening.IsCompleted) return null;
                _handedOver = true;
                _feed = opening.IsCompletedSuccessfully ? opening.Result : null;
                if (_feed is null || _disposed) return _feed;
                if (_playing) _feed.Play();
                else if (_paused) _feed.Pause();
                return _feed;
            }
        }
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

/// A test feed whose frames are numbered by the time it has spent playing.
internal abstract class ClockedTestFeed : ICameraFeed
{
    private readonly object _gate = new();
    private readonly Func<TimeSpan> _clock;
    private readonly int? _unplugAfterFrames;
    private readonly Action<string> _log;
    private TimeSpan _playedBefore;   // play time up to the last pause or stop
    private TimeSpan _playStartedAt;
    private long _currentIndex = -1;  // the frame the feed shows now; -1 before the first Play
    private bool _playing;
    private bool _paused;
    private bool _unplugged;
    private bool _disposed;

    protected ClockedTestFeed(string deviceName, int width, int height, int fps,
        TestCameraOptions options, Action<string> log)
    {
        DeviceName = deviceName;
        Width = width;
        Height = height;
        Fps = fps;
        _log = log;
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

    /// Frame number frameIndex (Width*Height*4 bytes), read under the feed's lock and not kept.
    protected abstract byte[] Frame(long frameIndex);

    /// Lets go of the frames once the feed is disposed.
    protected abstract void Release();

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
            if (ShownFrame() is not { } frame) return false;
            if (dst is null || dst.Length != frame.Length) dst = new byte[frame.Length];
            Buffer.BlockCopy(frame, 0, dst, 0, frame.Length);
            return true;
        }
    }

    public bool CopyFrameInto(Span<byte> dst, out int width, out int height)
    {
        lock (_gate)
        {
            width = Width;
            height = Height;
            if (ShownFrame() is not { } frame || frame.Length != dst.Length) return false;
            frame.CopyTo(dst);
            return true;
        }
    }

    // Under the lock: the frame the feed shows now, or null before the first Play and once disposed.
    private byte[]? ShownFrame()
    {
        Advance();
        return _disposed || _currentIndex < 0 ? null : Frame(_currentIndex);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Stop();
            _disposed = true;
            Release();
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
