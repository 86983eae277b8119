using System.Buffers;
using System.Runtime.InteropServices;
using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Platform;

/// Why a picture from outside was not taken.
public enum PictureRefusal
{
    None,
    Missing,
    NotAFile,
    /// A pipe, a device or a socket: opening one may block for ever or never end.
    NotAPlainFile,
    Unreadable,
    Empty,
    FileTooLarge,
    NotAPicture,
    Broken,
    TooManyPixels,
    SideTooLong,
    /// Within what any picture may be, but more than this use allows (a thumbnail's small memory bound).
    OverUseLimit,
}

/// A decoded picture: RGBA8, straight alpha, row 0 at the top, turned upright by its EXIF orientation.
public sealed class DecodedPicture(int width, int height, byte[] rgba, int sourceWidth, int sourceHeight,
    SKEncodedImageFormat format, SKEncodedOrigin origin)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// Width*Height*4 bytes.
    public byte[] Rgba { get; } = rgba;
    /// The upright size stored in the file, before any reduction.
    public int SourceWidth { get; } = sourceWidth;
    public int SourceHeight { get; } = sourceHeight;
    public SKEncodedImageFormat Format { get; } = format;
    /// The orientation the file declared (already applied to the pixels).
    public SKEncodedOrigin Origin { get; } = origin;

    public Texture2D ToTexture(string name = "") => Texture2D.FromRgba(Width, Height, Rgba, name);
}

/// The outcome of a decode: a picture, or a refusal with a reason for the log and a short message for the user.
public readonly record struct PictureDecodeResult(DecodedPicture? Picture, PictureRefusal Refusal, string Reason)
{
    public bool Ok => Picture is not null;

    /// A short Indonesian message for the screen.
    public string Message => PictureDecoder.MessageFor(Refusal);

    public static PictureDecodeResult Refused(PictureRefusal refusal, string reason) => new(null, refusal, reason);
}

/// How much one decode may take: the longer side it comes out at, the file's size, and the bytes of pixels (or of
/// a progressive JPEG's coefficients) the codec may hold at once.
public readonly record struct PictureLimits(int MaxSide, long MaxFileBytes, long MaxDecodeBytes)
{
    /// A picture to show or cut from: the crop screen, a delivered photo, a picture-file camera.
    public static PictureLimits Picture(int maxSide) =>
        new(maxSide, PictureDecoder.MaxFileBytes, PictureDecoder.MaxDecodePixels * 4);

    /// A tile of the picker: many run at once, so each is held to a few tens of megabytes.
    public static PictureLimits Thumbnail(int side) => new(side, 32L * 1024 * 1024, 48L * 1024 * 1024);
}

/// The one decoder for pictures from outside the app (gallery, dropped files, picture-file cameras, content
/// overrides). The file is read whole into native memory, within a size bound, and the codec decodes from that
/// memory: no managed stream is ever handed to it, so nothing can throw inside native code. The header's
/// dimensions are checked before any pixel is decoded; big pictures are decoded at a reduced scale where the
/// format allows it, else row by row into the reduced size, else refused, so memory stays bounded. Then the
/// picture is resized so the longer side is at most the asked maximum and turned upright. Any file, however
/// broken, gives a refusal rather than an exception. Stateless and thread-safe; use DecodeAsync off the
/// frame thread.
public static class PictureDecoder
{
    public const long MaxFileBytes = 100L * 1024 * 1024;
    public const long MaxPixels = 250_000_000;
    public const int MaxSideLength = 30_000;

    // JPEG and WebP decode straight to a reduced scale, so a 200-megapixel photo costs a few megapixels. Formats
    // without scaled decoding are read row by row where the codec can (BMP), else decoded whole (PNG, GIF), and
    // only up to this size (256 MB of pixels).
    public const long MaxDecodePixels = 64L * 1024 * 1024;

    private static readonly SKSamplingOptions Bilinear = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// Decode on a worker; the task is cancelled when the token fires.
    public static Task<PictureDecodeResult> DecodeAsync(string path, int maxSide, CancellationToken cancel = default) =>
        Task.Run(() => Decode(path, maxSide, cancel), cancel);

    /// Decodes the file so that its longer side is at most maxSide (smaller pictures keep their size; a big one
    /// may come out up to a quarter smaller when the codec's own scaling gets there without a full decode).
    public static PictureDecodeResult Decode(string path, int maxSide, CancellationToken cancel = default) =>
        Decode(path, PictureLimits.Picture(maxSide), cancel);

    public static PictureDecodeResult Decode(string path, PictureLimits limits, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limits.MaxSide, 1);
        if (Directory.Exists(path)) return PictureDecodeResult.Refused(PictureRefusal.NotAFile, "it is a folder");
        if (IsSpecialFile(path)) return PictureDecodeResult.Refused(PictureRefusal.NotAPlainFile, "it is a pipe, a device or a socket");

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, ReadableFile.Sharing, bufferSize: 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A name that was not valid UTF-8 reaches us with replacement characters and cannot be opened by them.
            if (path.Contains('\uFFFD'))
                return PictureDecodeResult.Refused(PictureRefusal.Unreadable, "the file name is not valid UTF-8");
            return PictureDecodeResult.Refused(PictureRefusal.Missing, "the file does not exist");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException or NotSupportedException)
        {
            return PictureDecodeResult.Refused(PictureRefusal.Unreadable, $"the file cannot be opened ({e.GetType().Name})");
        }

        SKData? data = null;
        try
        {
            using (stream)
            {
                long length = stream.Length;
                if (length == 0) return PictureDecodeResult.Refused(PictureRefusal.Empty, "the file is empty");
                if (length > limits.MaxFileBytes)
                    return PictureDecodeResult.Refused(length > MaxFileBytes ? PictureRefusal.FileTooLarge : PictureRefusal.OverUseLimit,
                        $"the file has {length} bytes, more than {limits.MaxFileBytes}");
                data = SKData.Create(length);
                if (data is null)
                    return PictureDecodeResult.Refused(PictureRefusal.FileTooLarge, $"no memory for the file's {length} bytes");
                int read = ReadFully(stream, data.Span, cancel);
                if (read < length)
                    return PictureDecodeResult.Refused(PictureRefusal.Broken, $"the file shrank while it was read ({read} of {length} bytes)");
            }
            return Decode(data, limits, cancel);
        }
        catch (IOException e)
        {
            return PictureDecodeResult.Refused(PictureRefusal.Unreadable, $"reading failed ({e.GetType().Name})");
        }
        catch (UnauthorizedAccessException e)
        {
            return PictureDecodeResult.Refused(PictureRefusal.Unreadable, $"reading failed ({e.GetType().Name})");
        }
        finally
        {
            data?.Dispose();
        }
    }

    /// Decodes a picture held in memory, under the same checks as a file.
    public static PictureDecodeResult Decode(ReadOnlySpan<byte> encoded, PictureLimits limits, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limits.MaxSide, 1);
        if (encoded.IsEmpty) return PictureDecodeResult.Refused(PictureRefusal.Empty, "the file is empty");
        if (encoded.Length > limits.MaxFileBytes)
            return PictureDecodeResult.Refused(encoded.Length > MaxFileBytes ? PictureRefusal.FileTooLarge : PictureRefusal.OverUseLimit,
                $"the file has {encoded.Length} bytes, more than {limits.MaxFileBytes}");
        using var data = SKData.CreateCopy(encoded);
        if (data is null) return PictureDecodeResult.Refused(PictureRefusal.FileTooLarge, $"no memory for the file's {encoded.Length} bytes");
        return Decode(data, limits, cancel);
    }

    // Fills the span, stopping early only at the end of the file.
    private static int ReadFully(FileStream stream, Span<byte> target, CancellationToken cancel)
    {
        int read = 0;
        while (read < target.Length)
        {
            cancel.ThrowIfCancellationRequested();
            int n = stream.Read(target[read..Math.Min(target.Length, read + (1 << 20))]);
            if (n == 0) break;
            read += n;
        }
        return read;
    }

    private static PictureDecodeResult Decode(SKData data, PictureLimits limits, CancellationToken cancel)
    {
        var bytes = data.AsSpan();
        if (!LooksLikePicture(bytes))
            return PictureDecodeResult.Refused(PictureRefusal.NotAPicture, "the file is not a JPEG, PNG, WebP, BMP or GIF picture");
        try
        {
            using var codec = SKCodec.Create(data);
            if (codec is null) return PictureDecodeResult.Refused(PictureRefusal.Broken, "the header cannot be read");

            var stored = codec.Info;
            if (stored.Width <= 0 || stored.Height <= 0)
                return PictureDecodeResult.Refused(PictureRefusal.Broken, $"the header gives a size of {stored.Width}x{stored.Height}");
            if (stored.Width > MaxSideLength || stored.Height > MaxSideLength)
                return PictureDecodeResult.Refused(PictureRefusal.SideTooLong,
                    $"the header gives {stored.Width}x{stored.Height}, a side over {MaxSideLength} pixels");
            if ((long)stored.Width * stored.Height > MaxPixels)
                return PictureDecodeResult.Refused(PictureRefusal.TooManyPixels,
                    $"the header gives {stored.Width}x{stored.Height}, more than {MaxPixels / 1_000_000} megapixels");
            // A progressive JPEG keeps every coefficient of the whole picture while it decodes, at any scale.
            if (codec.EncodedFormat == SKEncodedImageFormat.Jpeg && JpegHeader.WholePictureBytes(bytes) is { } held && held > limits.MaxDecodeBytes)
                return PictureDecodeResult.Refused(OverLimit(held, limits),
                    $"the progressive JPEG of {stored.Width}x{stored.Height} needs {held / (1024 * 1024)} MB to decode, more than {limits.MaxDecodeBytes / (1024 * 1024)} MB");
            cancel.ThrowIfCancellationRequested();

            var origin = codec.EncodedOrigin;
            var decoded = DecodeReduced(codec, limits, cancel, out var failure);
            if (decoded is null) return failure;

            int width, height;
            byte[] rgba;
            try { (width, height, rgba) = FitWithin(decoded.Value, limits.MaxSide); }
            finally { LetGo(decoded.Value); }
            (width, height, rgba) = Orient(width, height, rgba, origin);
            var (sourceWidth, sourceHeight) = SwapsSides(origin) ? (stored.Height, stored.Width) : (stored.Width, stored.Height);
            return new PictureDecodeResult(
                new DecodedPicture(width, height, rgba, sourceWidth, sourceHeight, codec.EncodedFormat, origin),
                PictureRefusal.None, "");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return PictureDecodeResult.Refused(PictureRefusal.Broken, $"decoding failed ({e.GetType().Name}: {e.Message})");
        }
    }

    /// The refusals as short texts for the user.
    public static string MessageFor(PictureRefusal refusal) => refusal switch
    {
        PictureRefusal.None => "",
        PictureRefusal.Missing => "Berkas tidak ditemukan.",
        PictureRefusal.NotAFile => "Itu folder, bukan gambar.",
        PictureRefusal.Unreadable => "Berkas tidak bisa dibaca.",
        PictureRefusal.Empty => "Berkas kosong.",
        PictureRefusal.FileTooLarge => "Berkas terlalu besar (lebih dari 100 MB).",
        PictureRefusal.NotAPicture or PictureRefusal.NotAPlainFile => "Berkas ini bukan gambar.",
        PictureRefusal.Broken => "Gambar rusak atau tidak lengkap.",
        PictureRefusal.TooManyPixels or PictureRefusal.SideTooLong or PictureRefusal.OverUseLimit => "Ukuran gambar terlalu besar.",
        _ => "Gambar tidak bisa dibuka.",
    };

    // Follows symbolic links to what they name; a path that cannot be examined is left to the open to report.
    private static bool IsSpecialFile(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            return FileKinds.Of(target) == FileKind.Other;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// Whether the path is a plain file that starts like a picture the decoder takes (a look at its first bytes).
    public static bool LooksLikePictureFile(string path)
    {
        try
        {
            if (Directory.Exists(path) || IsSpecialFile(path)) return false;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, ReadableFile.Sharing, bufferSize: 0);
            Span<byte> head = stackalloc byte[12];
            int read = 0, n;
            while (read < head.Length && (n = stream.Read(head[read..])) > 0) read += n;
            return LooksLikePicture(head[..read]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    // The signatures of the formats the picker offers; anything else is refused before a codec sees it.
    private static bool LooksLikePicture(ReadOnlySpan<byte> head) =>
        head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
        || head.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || head.StartsWith("GIF8"u8)
        || head.StartsWith("BM"u8)
        || (head.Length >= 12 && head.StartsWith("RIFF"u8) && head[8..12].SequenceEqual("WEBP"u8));

    /// Borrowed pixels are only a step on the way to a smaller picture, in memory lent for the moment; native ones
    /// (at Native, Rgba empty) are a larger such step, in memory given back to the system the moment it is done.
    private readonly record struct Pixels(int Width, int Height, byte[] Rgba, SKAlphaType Alpha, bool Borrowed = false, nint Native = 0);

    private static void LetGo(in Pixels pixels)
    {
        if (pixels.Borrowed) ArrayPool<byte>.Shared.Return(pixels.Rgba);
        if (pixels.Native != 0) Marshal.FreeHGlobal(pixels.Native);
    }

    // A thumbnail of a photo is decoded at 1/8 scale first, some 750 kB thrown away a moment later: a folder's worth
    // of those brings the full collections that stop the frame. Such steps up to this size borrow their memory.
    private const long MaxBorrowedBytes = 4 * 1024 * 1024;

    // Decodes at the smallest scale the codec offers (JPEG: 1/2, 1/4, 1/8) that keeps at least three quarters of
    // maxSide on the longer side: a 4000-pixel photo asked at 2048 comes out at 2000 without a full-size decode.
    // Where even that is more pixels than the limits allow at once, the rows are read one by one into the reduced
    // size; a codec that cannot hand out rows (PNG, GIF, WebP here) is refused.
    private static Pixels? DecodeReduced(SKCodec codec, PictureLimits limits, CancellationToken cancel,
        out PictureDecodeResult failure)
    {
        failure = default;
        var stored = codec.Info;
        int maxSide = limits.MaxSide;
        int longer = Math.Max(stored.Width, stored.Height);
        var size = new SKSizeI(stored.Width, stored.Height);
        for (float scale = 0.5f; longer > maxSide && scale >= 0.125f; scale /= 2)
        {
            var scaled = codec.GetScaledDimensions(scale);
            if (scaled.Width <= 0 || scaled.Height <= 0 || Math.Max(scaled.Width, scaled.Height) * 4 < maxSide * 3) break;
            if (scaled.Width < size.Width) size = scaled;
        }
        cancel.ThrowIfCancellationRequested();
        long bytes = (long)size.Width * size.Height * 4;
        if (bytes <= limits.MaxDecodeBytes)
            return DecodeWhole(codec, size, reduced: Math.Max(size.Width, size.Height) > maxSide, out failure);

        if (DecodeRows(codec, size, maxSide, cancel, out failure) is { } rows) return rows;
        if (failure.Refusal != PictureRefusal.None) return null;
        failure = PictureDecodeResult.Refused(OverLimit((long)size.Width * size.Height * 4, limits),
            $"{stored.Width}x{stored.Height} {codec.EncodedFormat} cannot be decoded at a reduced scale and is too big to decode whole");
        return null;
    }

    // Too big for any use, or only for the one asking.
    private static PictureRefusal OverLimit(long bytes, PictureLimits limits) =>
        bytes > MaxDecodePixels * 4 || limits.MaxDecodeBytes >= MaxDecodePixels * 4 ? PictureRefusal.TooManyPixels : PictureRefusal.OverUseLimit;

    // Reads the picture one row at a time and averages the rows and columns that fall on each pixel of the
    // reduced size: the memory is one source row and one output row of sums, whatever the picture's size.
    // Returns null with no refusal when the codec cannot read rows.
    private static Pixels? DecodeRows(SKCodec codec, SKSizeI size, int maxSide, CancellationToken cancel, out PictureDecodeResult failure)
    {
        failure = default;
        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, alpha);
        if (codec.StartScanlineDecode(info) != SKCodecResult.Success) return null;

        double scale = Math.Min(1.0, (double)maxSide / Math.Max(size.Width, size.Height));
        int width = Math.Clamp((int)Math.Round(size.Width * scale), 1, maxSide);
        int height = Math.Clamp((int)Math.Round(size.Height * scale), 1, maxSide);
        var row = GC.AllocateUninitializedArray<byte>(info.RowBytes, pinned: true);
        var sums = new long[height][];
        var counts = new int[height];
        var column = new int[size.Width];
        for (int x = 0; x < size.Width; x++) column[x] = (int)((long)x * width / size.Width);
        var rowAddress = Marshal.UnsafeAddrOfPinnedArrayElement(row, 0);

        for (int i = 0; i < size.Height; i++)
        {
            if ((i & 63) == 0) cancel.ThrowIfCancellationRequested();
            if (codec.GetScanlines(rowAddress, 1, info.RowBytes) != 1)
            {
                failure = PictureDecodeResult.Refused(PictureRefusal.Broken, $"decoding stopped at row {i} of {size.Height}");
                return null;
            }
            // A bottom-up BMP hands its rows from the bottom.
            int y = codec.GetOutputScanline(i);
            if ((uint)y >= (uint)size.Height) continue;
            int outY = (int)((long)y * height / size.Height);
            var target = sums[outY] ??= new long[width * 4];
            counts[outY]++;
            for (int x = 0, s = 0; x < size.Width; x++, s += 4)
            {
                int t = column[x] * 4;
                target[t] += row[s];
                target[t + 1] += row[s + 1];
                target[t + 2] += row[s + 2];
                target[t + 3] += row[s + 3];
            }
        }

        var perColumn = new int[width];
        foreach (int c in column) perColumn[c]++;
        var rgba = GC.AllocateUninitializedArray<byte>(width * height * 4, pinned: true);
        for (int y = 0; y < height; y++)
        {
            var source = sums[y];
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                long n = (long)counts[y] * perColumn[x];
                if (source is null || n == 0) { rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0; continue; }
                byte a = (byte)(source[x * 4 + 3] / n);
                for (int k = 0; k < 3; k++)
                {
                    long value = source[x * 4 + k] / n;
                    // Averaged premultiplied, handed over straight.
                    rgba[o + k] = (byte)(alpha == SKAlphaType.Opaque || a == 255 ? value : a == 0 ? 0 : Math.Min(255, value * 255 / a));
                }
                rgba[o + 3] = alpha == SKAlphaType.Opaque ? (byte)255 : a;
            }
        }
        return new Pixels(width, height, rgba, alpha == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
    }

    // A picture decoded whole only to be reduced goes into lent memory: small ones into the shared pool, large
    // ones (a 7000×7000 PNG is 196 MB) outside the collector's heap, so the process gives it back at once instead of
    // keeping a heap grown by every such picture opened.
    private static Pixels? DecodeWhole(SKCodec codec, SKSizeI size, bool reduced, out PictureDecodeResult failure)
    {
        failure = default;
        // An opaque picture decodes faster as opaque; the bytes are the same RGBA with alpha 255.
        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, alpha);
        bool borrow = reduced && info.BytesSize64 <= MaxBorrowedBytes, native = reduced && !borrow;
        byte[] rgba = native ? [] : borrow ? ArrayPool<byte>.Shared.Rent(info.BytesSize) : GC.AllocateUninitializedArray<byte>(info.BytesSize, pinned: true);
        var pixels = new Pixels(size.Width, size.Height, rgba, alpha, borrow, native ? Marshal.AllocHGlobal((nint)info.BytesSize64) : 0);
        SKCodecResult result;
        var pin = native ? default : GCHandle.Alloc(rgba, GCHandleType.Pinned);
        // Frame 0: an animated GIF gives its first frame.
        try { result = codec.GetPixels(info, native ? pixels.Native : pin.AddrOfPinnedObject(), info.RowBytes, new SKCodecOptions(0)); }
        catch
        {
            LetGo(pixels);
            throw;
        }
        finally
        {
            if (!native) pin.Free();
        }
        if (result != SKCodecResult.Success)
        {
            LetGo(pixels);
            failure = PictureDecodeResult.Refused(PictureRefusal.Broken, $"decoding failed ({result})");
            return null;
        }
        return pixels;
    }

    private static (int Width, int Height, byte[] Rgba) FitWithin(Pixels pixels, int maxSide)
    {
        int longer = Math.Max(pixels.Width, pixels.Height);
        if (longer <= maxSide) return (pixels.Width, pixels.Height, pixels.Rgba);
        double scale = (double)maxSide / longer;
        int width = Math.Clamp((int)Math.Round(pixels.Width * scale), 1, maxSide);
        int height = Math.Clamp((int)Math.Round(pixels.Height * scale), 1, maxSide);
        // Skia works on both arrays in place: the source is held still while it does (borrowed memory is not pinned
        // by itself), the result is made pinned.
        var src = pixels.Native != 0 ? default : GCHandle.Alloc(pixels.Rgba, GCHandleType.Pinned);
        try
        {
            var dst = GC.AllocateUninitializedArray<byte>(width * height * 4, pinned: true);
            var srcInfo = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, pixels.Alpha);
            var dstInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, pixels.Alpha);
            using var srcPixmap = new SKPixmap(srcInfo, pixels.Native != 0 ? pixels.Native : src.AddrOfPinnedObject(), srcInfo.RowBytes);
            using var dstPixmap = new SKPixmap(dstInfo, Marshal.UnsafeAddrOfPinnedArrayElement(dst, 0), dstInfo.RowBytes);
            if (!srcPixmap.ScalePixels(dstPixmap, Bilinear))
                throw new InvalidOperationException($"resize {pixels.Width}x{pixels.Height} -> {width}x{height} failed");
            return (width, height, dst);
        }
        finally
        {
            if (src.IsAllocated) src.Free();
        }
    }

    private static bool SwapsSides(SKEncodedOrigin origin) => origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop
        or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// Turns stored pixels upright: the origin says where the stored first row and column belong on screen.
    internal static (int Width, int Height, byte[] Rgba) Orient(int width, int height, byte[] rgba, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or 0) return (width, height, rgba);
        bool swap = SwapsSides(origin);
        int outWidth = swap ? height : width, outHeight = swap ? width : height;
        var src = MemoryMarshal.Cast<byte, uint>(rgba);
        var result = new byte[rgba.Length];
        var dst = MemoryMarshal.Cast<byte, uint>(result.AsSpan());
        for (int y = 0; y < outHeight; y++)
        {
            for (int x = 0; x < outWidth; x++)
            {
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (width - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (width - 1 - x, height - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, height - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, height - 1 - x),
                    SKEncodedOrigin.RightBottom => (width - 1 - y, height - 1 - x),
                    SKEncodedOrigin.LeftBottom => (width - 1 - y, x),
                    _ => (x, y),
                };
                dst[y * outWidth + x] = src[sy * width + sx];
            }
        }
        return (outWidth, outHeight, result);
    }
}
