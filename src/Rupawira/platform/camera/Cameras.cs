using System.Buffers.Binary;

namespace Rupawira.Platform;

// Frames everywhere in this layer are RGBA8, straight alpha, row 0 at the top, Width*Height*4 bytes.

/// A camera the system can open: its name and whether it faces the user.
public sealed record CameraDevice(string Name, bool IsFrontFacing);

/// The cameras of this machine.
public interface ICameraSystem
{
    /// Never throws; an error is one log line and an empty list.
    IReadOnlyList<CameraDevice> ListDevices();

    /// Opens a feed on the named device asking for a size and rate (the device may deliver another size);
    /// null (and one log line) when it cannot be opened. The feed is not playing until Play().
    ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps);
}

/// One open camera feed. Frames arrive on a worker thread; the latest one is kept.
public interface ICameraFeed : IDisposable
{
    string DeviceName { get; }

    /// Size of the frames the feed delivers (0 until known).
    int Width { get; }
    int Height { get; }

    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// Increases with every new frame, for cheap "did it change" checks.
    long FrameNumber { get; }

    void Play();
    void Pause();
    void Stop();

    /// Copies the latest frame into dst, replacing dst with a new array when its length is not
    /// width*height*4; returns false when there is no frame yet. While paused the latest frame stays fixed.
    /// Thread-safe.
    bool CopyFrame(ref byte[] dst, out int width, out int height);

    /// Copies the latest frame straight into dst when dst holds exactly width*height*4 bytes (a texture already
    /// of the frame's size); false, with the frame's size still given, when there is no frame or the sizes differ.
    /// Feeds that can copy without a buffer in between do so. Thread-safe.
    bool CopyFrameInto(Span<byte> dst, out int width, out int height)
    {
        byte[] frame = [];
        if (!CopyFrame(ref frame, out width, out height) || frame.Length != dst.Length) return false;
        frame.CopyTo(dst);
        return true;
    }
}

/// Joins several camera systems into one: devices listed in order, each opened on the system that lists it.
public static class CameraSystems
{
    public static ICameraSystem Combine(params ICameraSystem[] systems) => new CombinedCameraSystem(systems);

    private sealed class CombinedCameraSystem(ICameraSystem[] systems) : ICameraSystem
    {
        private readonly ICameraSystem[] _systems = [.. systems];

        public IReadOnlyList<CameraDevice> ListDevices() => [.. _systems.SelectMany(s => s.ListDevices())];

        public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
        {
            // The first system listing the name owns it; the one that owns it logs any failure.
            foreach (var system in _systems)
            {
                if (system.ListDevices().Any(d => d.Name == deviceName))
                    return system.Open(deviceName, requestedWidth, requestedHeight, requestedFps);
            }
            // No owner: let the first system refuse it, so the miss is logged once in its words.
            return _systems.Length > 0 ? _systems[0].Open(deviceName, requestedWidth, requestedHeight, requestedFps) : null;
        }
    }
}

/// Keeps the latest frame of a feed for one producer thread and any number of readers (a double buffer).
public sealed class LatestFrameStore
{
    private readonly object _gate = new();
    private byte[] _front = [];
    private byte[] _back = [];
    private int _width;
    private int _height;
    private long _frameNumber;

    public long FrameNumber => Interlocked.Read(ref _frameNumber);
    public int Width => Volatile.Read(ref _width);
    public int Height => Volatile.Read(ref _height);

    /// The buffer the producer fills next; only the producer thread may touch it until it is published.
    public byte[] TakeBackBuffer()
    {
        lock (_gate) return _back;
    }

    /// Makes a filled buffer the latest frame; the previous latest becomes the next back buffer.
    public void Publish(byte[] frame, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (width <= 0 || height <= 0 || frame.Length < width * height * 4)
            throw new ArgumentException("frame smaller than its size");
        lock (_gate)
        {
            _back = ReferenceEquals(_front, frame) ? [] : _front;
            _front = frame;
            Volatile.Write(ref _width, width);
            Volatile.Write(ref _height, height);
            Interlocked.Increment(ref _frameNumber);
        }
    }

    /// Copies the latest frame into dst when its length fits the frame; false when there is none or it does not.
    public bool CopyLatestInto(Span<byte> dst, out int width, out int height)
    {
        lock (_gate)
        {
            width = _width;
            height = _height;
            int size = width * height * 4;
            if (_frameNumber == 0 || dst.Length != size) return false;
            _front.AsSpan(0, size).CopyTo(dst);
            return true;
        }
    }

    public bool CopyLatest(ref byte[] dst, out int width, out int height)
    {
        lock (_gate)
        {
            width = _width;
            height = _height;
            if (_frameNumber == 0) return false;
            int size = width * height * 4;
            if (dst is null || dst.Length != size) dst = new byte[size];
            return CopyLatestInto(dst, out width, out height); // the lock is held: the frame stays the same
        }
    }
}

/// Decodes the device-independent bitmaps that capture drivers hand out (a BMP file or a bare DIB,
/// 24- or 32-bit BGR, bottom-up or top-down) into RGBA top-down.
public static class DibDecoder
{
    private const int FileHeaderSize = 14;
    private const int MinInfoHeaderSize = 40;
    private const int BiRgb = 0;
    private const int BiBitfields = 3;
    /// Far beyond any webcam; keeps a corrupt header from asking for gigabytes.
    public const int MaxDimension = 16384;

    /// Reads the header only. False for anything that is not an uncompressed 24/32-bit DIB
    /// whose pixels fit inside the buffer.
    public static bool TryReadSize(ReadOnlySpan<byte> dib, out int width, out int height)
        => TryParse(dib, out width, out height, out _, out _, out _);

    /// Decodes into rgba (replaced by a new array when its length is not width*height*4). Camera frames
    /// are opaque, so alpha is always 255: the fourth byte of a 32-bit DIB is undefined in practice.
    public static bool TryDecode(ReadOnlySpan<byte> dib, ref byte[] rgba, out int width, out int height)
    {
        if (!TryParse(dib, out width, out height, out int bitsPerPixel, out int pixelOffset, out bool bottomUp))
            return false;

        int bytesPerPixel = bitsPerPixel / 8;
        int stride = RowStride(width, bitsPerPixel);
        int size = width * height * 4;
        if (rgba is null || rgba.Length != size) rgba = new byte[size];

        var pixels = dib[pixelOffset..];
        for (int y = 0; y < height; y++)
        {
            int srcRow = bottomUp ? height - 1 - y : y;
            var src = pixels.Slice(srcRow * stride, width * bytesPerPixel);
            var dst = rgba.AsSpan(y * width * 4, width * 4);
            for (int x = 0, s = 0, d = 0; x < width; x++, s += bytesPerPixel, d += 4)
            {
                dst[d] = src[s + 2];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s];
                dst[d + 3] = 255;
            }
        }
        return true;
    }

    /// Bit fields are only read in the plain B, G, R byte order; any other layout is refused rather than
    /// shown with swapped colours. The masks sit right after a 40-byte header, or inside a larger one.
    private static bool HasBgrMasks(ReadOnlySpan<byte> info)
    {
        if (info.Length < MinInfoHeaderSize + 12) return false;
        return BinaryPrimitives.ReadUInt32LittleEndian(info[40..]) == 0x00FF0000
            && BinaryPrimitives.ReadUInt32LittleEndian(info[44..]) == 0x0000FF00
            && BinaryPrimitives.ReadUInt32LittleEndian(info[48..]) == 0x000000FF;
    }

    private static int RowStride(int width, int bitsPerPixel) => (width * bitsPerPixel + 31) / 32 * 4;

    private static bool TryParse(ReadOnlySpan<byte> dib, out int width, out int height,
        out int bitsPerPixel, out int pixelOffset, out bool bottomUp)
    {
        width = height = bitsPerPixel = pixelOffset = 0;
        bottomUp = false;

        int infoStart = 0;
        bool hasFileHeader = dib.Length >= 2 && dib[0] == (byte)'B' && dib[1] == (byte)'M';
        if (hasFileHeader) infoStart = FileHeaderSize;
        if (dib.Length < infoStart + MinInfoHeaderSize) return false;

        var info = dib[infoStart..];
        int infoSize = BinaryPrimitives.ReadInt32LittleEndian(info);
        int rawWidth = BinaryPrimitives.ReadInt32LittleEndian(info[4..]);
        int rawHeight = BinaryPrimitives.ReadInt32LittleEndian(info[8..]);
        int planes = BinaryPrimitives.ReadUInt16LittleEndian(info[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(info[14..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(info[16..]);

        if (infoSize < MinInfoHeaderSize || infoSize > dib.Length - infoStart) return false;
        if (planes != 1 || (bits != 24 && bits != 32)) return false;
        if (compression != BiRgb && !(compression == BiBitfields && bits == 32 && HasBgrMasks(info))) return false;
        if (rawHeight == int.MinValue) return false;
        int absHeight = Math.Abs(rawHeight);
        if (rawWidth <= 0 || rawWidth > MaxDimension || absHeight == 0 || absHeight > MaxDimension) return false;

        int offset;
        if (hasFileHeader)
        {
            offset = BinaryPrimitives.ReadInt32LittleEndian(dib[10..]);
            if (offset < infoStart + infoSize) return false;
        }
        else
        {
            // A bare DIB: pixels follow the header and, for a 40-byte header with bit fields, three masks.
            offset = infoSize + (compression == BiBitfields && infoSize == MinInfoHeaderSize ? 12 : 0);
        }

        long needed = (long)offset + (long)RowStride(rawWidth, bits) * absHeight;
        if (needed > dib.Length) return false;

        width = rawWidth;
        height = absHeight;
        bitsPerPixel = bits;
        pixelOffset = offset;
        bottomUp = rawHeight > 0;
        return true;
    }
}

/// How well a capture library can turn a device's pixel format into RGBA frames.
public enum CaptureFormatSupport
{
    /// Raw or YUV formats the library converts to a bitmap itself.
    Converted,
    /// Compressed frames (JPEG, PNG) that must be decoded per frame: slower, used only when nothing else fits.
    Compressed,
    /// Nothing here can turn it into pixels.
    Unsupported,
}

/// One way a device can deliver frames.
public sealed record CaptureMode(int Width, int Height, double Fps, CaptureFormatSupport Support);

/// Picks the capture mode closest to a request.
public static class CaptureModeChooser
{
    public const int DefaultWidth = 640;
    public const int DefaultHeight = 480;
    public const int DefaultFps = 30;

    /// The index of the best mode, or -1 when none is usable. Order of preference: a converted format over
    /// a compressed one, then the smallest size difference (|dw| + |dh|), then the rate closest to the request.
    /// A request of 0 means the default (640×480 at 30 fps).
    public static int Choose(IReadOnlyList<CaptureMode> modes, int requestedWidth, int requestedHeight, int requestedFps)
    {
        ArgumentNullException.ThrowIfNull(modes);
        int width = requestedWidth > 0 ? requestedWidth : DefaultWidth;
        int height = requestedHeight > 0 ? requestedHeight : DefaultHeight;
        double fps = requestedFps > 0 ? requestedFps : DefaultFps;

        int best = -1;
        (int support, long size, double rate) bestScore = default;
        for (int i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            if (mode.Support == CaptureFormatSupport.Unsupported || mode.Width <= 0 || mode.Height <= 0) continue;
            var score = ((int)mode.Support,
                (long)Math.Abs(mode.Width - width) + Math.Abs(mode.Height - height),
                double.IsFinite(mode.Fps) ? Math.Abs(mode.Fps - fps) : double.MaxValue);
            if (best < 0 || score.CompareTo(bestScore) < 0)
            {
                best = i;
                bestScore = score;
            }
        }
        return best;
    }
}
