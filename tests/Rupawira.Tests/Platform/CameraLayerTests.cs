/*
 * Tests the camera layer without a real camera: bitmaps, pictures, clocks and painters are made
 * here and handed to the code under test. Dib builds bitmap bytes for the decoder tests and also
 * lends its headers to the bad-file cases of the picture camera. The synthetic camera reads a
 * clock field that tests move by hand, so its frame numbers can be worked out exactly. Tests that
 * involve a worker thread hold it at a gate or poll for its result, with a time limit so that a
 * stuck worker cannot hang the run.
 */
using System.Collections.Concurrent;
using System.Buffers.Binary;
using Rupawira.Platform;
using SkiaSharp;

namespace Rupawira.Tests.Platform;

public sealed class DibDecoderTests
{
    // Header fields written field by field; pixel bytes are given literally so the test does not share
    // the decoder's idea of row order or padding.
    internal static byte[] Dib(bool fileHeader, int width, int height, int bits, int compression, byte[] pixels,
        int? pixelOffset = null, uint[]? masks = null)
    {
        // Three masks of four bytes each push the pixels back by 12 bytes.
        int extraAfterHeader = masks is null ? 0 : 12;
        // Pixels always follow the header; pixelOffset only changes what the file header claims.
        int start = fileHeader ? 14 : 0;
        // With a file header and no masks the pixels start at 14 + 40 = 54; a bare bitmap with
        // masks has them at 40 + 12 = 52.
        int pixelStart = start + 40 + extraAfterHeader;
        int offset = pixelOffset ?? pixelStart;
        var bytes = new byte[pixelStart + pixels.Length];
        if (fileHeader)
        {
            bytes[0] = (byte)'B';
            bytes[1] = (byte)'M';
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), bytes.Length);
            // A bare bitmap has no field for this offset, so pixelOffset has an effect only
            // together with fileHeader.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), offset);
        }
        // From here on positions count from the info header, so the same writes serve bitmaps with
        // and without a file header.
        var info = bytes.AsSpan(start);
        BinaryPrimitives.WriteInt32LittleEndian(info, 40);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], height);
        BinaryPrimitives.WriteUInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(info[14..], (ushort)bits);
        BinaryPrimitives.WriteInt32LittleEndian(info[16..], compression);
        // The masks land at 40, 44 and 48, right behind the info header. A masks array needs at
        // least three entries; with null the loop never runs.
        for (int i = 0; masks is not null && i < 3; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(info[(40 + i * 4)..], masks[i]);
        pixels.CopyTo(bytes, pixelStart);
        return bytes;
    }

    [Fact]
    public void Bottom_up_24_bit_rows_come_out_top_down_without_row_padding()
    {
        // 3×2, rows padded from 9 to 12 bytes; the bottom image row is stored first. BGR order.
        byte[] pixels =
        [
            1, 2, 3,  4, 5, 6,  7, 8, 9,  0xEE, 0xEE, 0xEE,          // image row 1 (bottom)
            10, 11, 12,  13, 14, 15,  16, 17, 18,  0xEE, 0xEE, 0xEE, // image row 0 (top)
        ];
        var dib = Dib(fileHeader: true, 3, 2, 24, 0, pixels);
        var rgba = new byte[3 * 2 * 4];
        // The array already has the exact size, 24 bytes. Keeping the reference lets Assert.Same
        // prove that the decoder fills a fitting buffer instead of allocating another.
        var original = rgba;

        Assert.True(DibDecoder.TryDecode(dib, ref rgba, out int width, out int height));

        Assert.Equal((3, 2), (width, height));
        Assert.Same(original, rgba);
        Assert.Equal(new byte[]
        {
            12, 11, 10, 255,  15, 14, 13, 255,  18, 17, 16, 255,
            3, 2, 1, 255,  6, 5, 4, 255,  9, 8, 7, 255,
        }, rgba);
    }

    /// <summary>
    /// Listed as red, green, blue. Read as little-endian numbers they put blue in byte 0, green in
    /// byte 1 and red in byte 2, the same layout as the plain 32-bit case, so both cases share one
    /// expected result.
    /// </summary>
    private static readonly uint[] BgrMasks = [0x00FF0000, 0x0000FF00, 0x000000FF];

    [Theory]
    [InlineData(false)]  // plain 32-bit
    [InlineData(true)]   // bit fields: three colour masks sit between header and pixels
    public void Top_down_32_bit_bare_dib_is_read_in_order_and_made_opaque(bool bitFields)
    {
        byte[] pixels = [1, 2, 3, 0, 4, 5, 6, 0, /* row 1 */ 7, 8, 9, 0, 10, 11, 12, 0];
        // The negative height marks the rows as stored top first, yet the decoder must report 2.
        // The fourth byte of each pixel is 0 here, so the 255 expected below cannot have been
        // copied from the input.
        var dib = Dib(fileHeader: false, 2, -2, 32, bitFields ? 3 : 0, pixels, masks: bitFields ? BgrMasks : null);
        // Too small for the 16 bytes needed, so the decoder has to replace it through the ref
        // parameter.
        byte[] rgba = [];

        Assert.True(DibDecoder.TryDecode(dib, ref rgba, out int width, out int height));

        Assert.Equal((2, 2), (width, height));
        Assert.Equal(new byte[] { 3, 2, 1, 255, 6, 5, 4, 255, 9, 8, 7, 255, 12, 11, 10, 255 }, rgba);
    }

    /// <summary>
    /// Sizes are chosen to sit close to the rule under test. A 4-pixel 24-bit row takes 12 bytes,
    /// so four rows need 48 and the cut-short case has 47. An offset of 20 falls inside the 54
    /// header bytes. The height int.MinValue has no positive counterpart in an int, so negating it
    /// to get a row count would overflow.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "shorter than a header", new byte[30] },
        { "pixels cut short", Dib(true, 4, 4, 24, 0, new byte[4 * 12 - 1]) },
        { "16-bit", Dib(true, 2, 2, 16, 0, new byte[8]) },
        { "run-length compressed", Dib(true, 2, 2, 24, 1, new byte[16]) },
        { "zero width", Dib(true, 0, 2, 24, 0, new byte[16]) },
        { "height of int.MinValue", Dib(true, 2, int.MinValue, 24, 0, new byte[16]) },
        { "absurd width", Dib(true, 1_000_000, 1, 24, 0, new byte[16]) },
        { "pixel offset inside the header", Dib(true, 1, 1, 24, 0, new byte[4], pixelOffset: 20) },
        { "pixel offset past the end", Dib(true, 1, 1, 24, 0, new byte[4], pixelOffset: 4000) },
        { "bit fields in RGB order", Dib(false, 1, 1, 32, 3, new byte[4], masks: [0x000000FF, 0x0000FF00, 0x00FF0000]) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_bitmaps_are_refused(string what, byte[] dib)
    {
        byte[] rgba = [];
        // The text names the failing case, as the byte array alone would say little in a test
        // report.
        Assert.False(DibDecoder.TryDecode(dib, ref rgba, out _, out _), what);
    }
}

public sealed class CaptureModeChooserTests
{
    private static CaptureMode Raw(int w, int h, double fps) => new(w, h, fps, CaptureFormatSupport.Converted);
    private static CaptureMode Jpeg(int w, int h, double fps) => new(w, h, fps, CaptureFormatSupport.Compressed);

    /// <summary>
    /// The columns are name, modes, requested width, height and rate, then the expected index,
    /// where -1 means no mode can be used. For 960x540 the differences are 960 + 540 = 1500, 320 +
    /// 60 = 380 and 320 + 180 = 500, so index 1 wins. For a rate of 16 the tied sizes are 14, 1 and
    /// 11 away. A mode of size 0x0 counts as unusable even though its format can be converted.
    /// </summary>
    public static TheoryData<string, CaptureMode[], int, int, int, int> Cases => new()
    {
        { "closest size wins", [Raw(640, 480, 30), Raw(1280, 720, 30), Raw(1920, 1080, 30)], 1280, 720, 16, 1 },
        { "closest by summed difference", [Raw(1920, 1080, 30), Raw(640, 480, 30), Raw(1280, 720, 30)], 960, 540, 16, 1 },
        { "rate breaks a size tie", [Raw(1280, 720, 30), Raw(1280, 720, 15), Raw(1280, 720, 5)], 1280, 720, 16, 1 },
        { "converted format beats an exact compressed one", [Jpeg(1280, 720, 16), Raw(640, 480, 30)], 1280, 720, 16, 1 },
        { "compressed when nothing else is usable",
            [new(1280, 720, 30, CaptureFormatSupport.Unsupported), Jpeg(640, 480, 30)], 1280, 720, 16, 1 },
        { "no request means 640x480", [Raw(1920, 1080, 30), Raw(640, 480, 30)], 0, 0, 0, 1 },
        { "nothing usable", [new(640, 480, 30, CaptureFormatSupport.Unsupported), Raw(0, 0, 30)], 640, 480, 30, -1 },
        { "no modes", [], 640, 480, 30, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_mode_closest_to_the_request(string what, CaptureMode[] modes, int w, int h, int fps, int expected)
        => Assert.True(expected == CaptureModeChooser.Choose(modes, w, h, fps), what);
}

public sealed class LatestFrameStoreTests
{
    [Fact]
    public void Producer_never_gets_the_buffer_readers_copy_from()
    {
        var store = new LatestFrameStore();
        byte[] copy = [];
        Assert.False(store.CopyLatest(ref copy, out _, out _));

        byte[] first = [1, 1, 1, 1];
        store.Publish(first, 1, 1);
        // The frame just published is the one readers copy from, so handing it to the producer
        // would let a new frame overwrite it in the middle of a read.
        Assert.NotSame(first, store.TakeBackBuffer());

        byte[] second = [2, 2, 2, 2, 2, 2, 2, 2];
        store.Publish(second, 2, 1);
        Assert.Same(first, store.TakeBackBuffer());   // the old frame is recycled, the new one is left alone

        Assert.True(store.CopyLatest(ref copy, out int width, out int height));
        // The frame number counts publishes, not reads: two publishes give 2, however often a
        // reader has copied.
        Assert.Equal((2, 1, 2L), (width, height, store.FrameNumber));
        Assert.Equal(second, copy);
        Assert.NotSame(second, copy);

        // Straight into a texture's pixels: only when they have the frame's size, which is told either way.
        var pixels = new byte[8];
        Assert.True(store.CopyLatestInto(pixels, out width, out height));
        Assert.Equal(second, pixels);
        // Four bytes cannot hold the 2x1 frame of eight, so nothing is accepted, but the size
        // still comes back and the caller can make a buffer that fits.
        Assert.False(store.CopyLatestInto(new byte[4], out width, out height));
        Assert.Equal((2, 1), (width, height));
    }
}

public sealed class SyntheticFaceCameraTests
{
    /// <summary>
    /// The clock passed to the camera reads this field on each call, so a feed that is already open
    /// sees later changes. xUnit makes a new instance for each test, so time starts at zero and the
    /// log starts empty.
    /// </summary>
    private TimeSpan _now;
    private readonly List<string> _log = [];

    private SyntheticFaceCamera Camera(int? unplugAfter = null, bool fail = false)
        => new(_log.Add, new TestCameraOptions { Clock = () => _now, UnplugAfterFrames = unplugAfter, FailOnOpen = fail });

    /// <summary>
    /// Starts from a new empty array on each call, so a frame kept from an earlier call is not the
    /// buffer offered to a later one and the two can be compared.
    /// </summary>
    private static byte[] Frame(ICameraFeed feed)
    {
        byte[] frame = [];
        Assert.True(feed.CopyFrame(ref frame, out _, out _));
        return frame;
    }

    [Fact]
    public void Lists_one_front_facing_device()
        => Assert.Equal([new CameraDevice("Kamera Uji (wajah sintetis)", true)], Camera().ListDevices());

    /// <summary>
    /// Zero asks for the default of 640x480. Width and height are limited separately: 20,000 comes
    /// down to 4096 while the height of 100 stays, so the shape is not preserved.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 640, 480)]
    [InlineData(960, 540, 960, 540)]
    [InlineData(20_000, 100, 4096, 100)]
    public void Frames_have_the_requested_size(int w, int h, int expectedW, int expectedH)
    {
        using var feed = Camera().Open(SyntheticFaceCamera.DeviceName, w, h, 16)!;
        feed.Play();
        byte[] frame = [];

        Assert.True(feed.CopyFrame(ref frame, out int width, out int height));

        Assert.Equal((expectedW, expectedH), (width, height));
        Assert.Equal((expectedW, expectedH), (feed.Width, feed.Height));
        Assert.Equal(expectedW * expectedH * 4, frame.Length);
        var pixels = new byte[frame.Length];
        Assert.True(feed.CopyFrameInto(pixels, out _, out _));
        Assert.Equal(frame, pixels);
        // One pixel too short, so the copy is refused while the frame size is still reported.
        Assert.False(feed.CopyFrameInto(new byte[frame.Length - 4], out width, out height));
        Assert.Equal((expectedW, expectedH), (width, height));
    }

    [Fact]
    public void Frames_advance_with_the_clock_only_while_playing()
    {
        using var feed = Camera().Open(SyntheticFaceCamera.DeviceName, 320, 240, 10)!;
        byte[] none = [];
        // An opened feed shows nothing until Play is called, and its frame number stays at 0.
        Assert.False(feed.CopyFrame(ref none, out _, out _));
        Assert.Equal(0, feed.FrameNumber);

        feed.Play();
        var first = Frame(feed);
        Assert.Equal(1, feed.FrameNumber);

        _now += TimeSpan.FromSeconds(1);
        // The number is one plus the whole frames elapsed: 1 s at 10 frames a second gives 1 + 10
        // = 11. It follows the clock by itself, before any frame is copied.
        Assert.Equal(11, feed.FrameNumber);
        var later = Frame(feed);
        Assert.NotEqual(first, later);

        feed.Pause();
        Assert.True(feed.IsPaused);
        Assert.False(feed.IsPlaying);
        // If the pause counted, these five seconds would add 50 frames.
        _now += TimeSpan.FromSeconds(5);
        Assert.Equal(11, feed.FrameNumber);
        Assert.Equal(later, Frame(feed));

        feed.Play();   // resumes where it paused: the paused time is not counted
        // A tenth of a second is one frame at this rate, so 11 becomes 12.
        _now += TimeSpan.FromSeconds(0.1);
        Assert.Equal(12, feed.FrameNumber);
        Assert.False(feed.IsPaused);
    }

    [Fact]
    public void The_face_blinks()
    {
        using var feed = Camera().Open(SyntheticFaceCamera.DeviceName, 640, 480, 10)!;
        feed.Play();

        // Below the frame counter, pure white appears only in the whites of the eyes.
        int WhiteBelowCounter()
        {
            var frame = Frame(feed);
            int count = 0;
            // Skips the first 100 rows of 640 pixels, where the counter is drawn, then steps one
            // four-byte pixel at a time. Moving the counter lower would add its white to the
            // count.
            for (int i = 640 * 4 * 100; i < frame.Length; i += 4)
                if (frame[i] == 255 && frame[i + 1] == 255 && frame[i + 2] == 255) count++;
            return count;
        }

        int open = WhiteBelowCounter();
        // Play began at zero, so this is 29 frames later, frame 30, which must fall within a
        // blink. A change to the blink timing has to move this moment too.
        _now = TimeSpan.FromSeconds(2.9);
        int blinking = WhiteBelowCounter();

        // The lower bound proves that the count finds the eyes at all; without it, a zero during
        // the blink would mean nothing.
        Assert.True(open > 500, $"open eyes show {open} white pixels");
        Assert.Equal(0, blinking);
    }

    [Fact]
    public void Unplugging_after_n_frames_stops_the_feed_once_and_keeps_the_last_frame()
    {
        using var feed = Camera(unplugAfter: 3).Open(SyntheticFaceCamera.DeviceName, 64, 48, 10)!;
        feed.Play();
        // A quarter second at 10 frames a second is 2.5 frames, so two whole frames have passed
        // and this is the third, the last before the unplugging.
        _now = TimeSpan.FromSeconds(0.25);
        var third = Frame(feed);

        _now = TimeSpan.FromSeconds(2);
        Assert.False(feed.IsPlaying);
        // Asked twice on purpose: noticing the unplugging again must not write a second log line.
        Assert.False(feed.IsPlaying);
        // Play must not bring an unplugged feed back, so the number stays at 3 although the clock
        // goes on.
        feed.Play();
        _now = TimeSpan.FromSeconds(3);

        Assert.False(feed.IsPlaying);
        Assert.Equal(3, feed.FrameNumber);
        Assert.Equal(third, Frame(feed));
        Assert.Single(_log, line => line.Contains("terputus"));
    }

    /// <summary>
    /// Two separate causes: the right name with the option that makes opening fail, and a name the
    /// camera does not have. Both give null and exactly one log line.
    /// </summary>
    [Theory]
    [InlineData("Kamera Uji (wajah sintetis)", true)]
    [InlineData("Kamera Lain", false)]
    public void Open_fails_with_one_log_line(string name, bool failOnOpen)
    {
        Assert.Null(Camera(fail: failOnOpen).Open(name, 640, 480, 16));
        Assert.Single(_log);
    }

    /// <summary>
    /// Unlike an unplugged feed, which keeps its last frame, a disposed one answers false, and
    /// asking it does not throw.
    /// </summary>
    [Fact]
    public void A_disposed_feed_has_no_frame()
    {
        var feed = Camera().Open(SyntheticFaceCamera.DeviceName, 64, 48, 10)!;
        feed.Play();
        Frame(feed);

        feed.Dispose();

        byte[] frame = [];
        Assert.False(feed.CopyFrame(ref frame, out _, out _));
        Assert.False(feed.IsPlaying);
    }
}

public sealed class FramesPaintedAheadTests
{
    /// Every byte of a frame holds its number, and each paint notes the thread it ran on.
    private sealed class Painter
    {
        /// <summary>
        /// Written by the worker and, for frames out of turn, by the test thread, while
        /// WaitForPaint reads it; hence a concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<(long Index, int Thread)> Paints = new();
        /// <summary>
        /// Starts open. Reset holds the worker at its next paint and Set lets it go on.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);

        public void Paint(byte[] rgba, long index)
        {
            // Only paints away from the test thread wait at the gate. Were the caller held as
            // well, a frame painted on the spot would block the very thread that has to open the
            // gate.
            if (Environment.CurrentManagedThreadId != Caller) Open.Wait(WorkerWait.HangGuard);
            // Noted before the bytes are filled, so an entry means that the paint has passed the
            // gate, not that it has finished.
            Paints.Enqueue((index, Environment.CurrentManagedThreadId));
            Array.Fill(rgba, (byte)index);
        }

        /// <summary>
        /// Taken when the object is built, so a Painter must be created on the thread that will
        /// call Get.
        /// </summary>
        public int Caller { get; } = Environment.CurrentManagedThreadId;
    }

    private static void WaitForPaint(Painter painter, long index)
    {
        // Also returns when the time limit runs out, which leaves the verdict to the asserts that
        // follow.
        SpinWait.SpinUntil(() => painter.Paints.Any(p => p.Index == index), WorkerWait.HangGuard);
    }

    [Fact]
    public void Frames_in_turn_are_painted_ahead_on_a_worker_and_the_one_handed_out_is_left_alone()
    {
        var painter = new Painter();
        var frames = new FramesPaintedAhead(16, painter.Paint);

        for (long index = 0; index < 6; index++)
        {
            var frame = frames.Get(index);
            Assert.All(frame, b => Assert.Equal((byte)index, b));
            WaitForPaint(painter, index + 1);   // the next frame is painted meanwhile, into the other buffer
            // Checked a second time because the next paint has begun by now; with a single shared
            // buffer the bytes would change to index + 1.
            Assert.All(frame, b => Assert.Equal((byte)index, b));
        }

        // This includes frame 0, so even the first Get takes its frame from the worker and does
        // not paint on the calling thread.
        Assert.DoesNotContain(painter.Paints, p => p.Thread == painter.Caller);
    }

    [Fact]
    public void A_frame_out_of_turn_is_painted_where_it_is_asked_for()
    {
        var painter = new Painter();
        var frames = new FramesPaintedAhead(16, painter.Paint);
        Assert.All(frames.Get(0), b => Assert.Equal(0, b));
        WaitForPaint(painter, 1);
        painter.Open.Reset();   // the worker now paints frame 2 only when let go

        // Frame 1 passed the gate before it was shut, so this call can return while the worker is
        // held.
        Assert.All(frames.Get(1), b => Assert.Equal(1, b));
        Assert.All(frames.Get(9), b => Assert.Equal(9, b));   // the clock jumped past the frame painted ahead
        // The worker is still stuck on frame 2, so frame 9 can only come from the calling thread.
        Assert.Contains((9L, painter.Caller), painter.Paints);

        // Lets the worker fill its buffer with frame 2, so the next Get meets a painted frame with
        // the wrong number.
        painter.Open.Set();
        WaitForPaint(painter, 2);
        Assert.All(frames.Get(10), b => Assert.Equal(10, b));   // the stale frame 2 is never handed out
        frames.Release();
        // After Release, Get answers with an empty array instead of painting or throwing.
        Assert.Empty(frames.Get(11));
    }
}

public sealed class PictureFileCameraTests : IDisposable
{
    private static readonly byte[] Red = [255, 0, 0, 255];
    private static readonly byte[] Blue = [0, 0, 255, 255];

    /// <summary>
    /// Each test gets its own folder, since xUnit makes a new instance for each one and calls
    /// Dispose after it. Equal file names in different tests therefore do not clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-camera-").FullName;
    private readonly List<string> _log = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// A picture whose left half is red and right half blue.
    private static byte[] Encode(int width, int height, SKEncodedImageFormat format)
    {
        var pixels = new byte[width * height * 4];
        // The column is i % width, so at width 40 columns 0 to 19 are red and 20 to 39 are blue in
        // every row.
        for (int i = 0; i < width * height; i++)
            (i % width < width / 2 ? Red : Blue).CopyTo(pixels, i * 4);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, pixels);
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    /// A JPEG with an EXIF block carrying only the orientation tag.
    private static byte[] WithExifOrientation(byte[] jpeg, ushort orientation)
    {
        // The entry holds tag 0x0112, type 3 (a 16-bit number), count 1 and the value. The value
        // field is four bytes wide and filled from the left, so orientation 6 becomes 0, 6, 0, 0.
        byte[] tiff =
        [
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8,   // big-endian TIFF header, first IFD at 8
            0, 1,                                      // one entry
            0x01, 0x12, 0, 3, 0, 0, 0, 1, (byte)(orientation >> 8), (byte)orientation, 0, 0,
            0, 0, 0, 0,                                // no next IFD
        ];
        byte[] exif = [.. "Exif\0\0"u8, .. tiff];
        // A JPEG segment length counts its own two bytes but not the marker: 6 + 26 bytes of
        // content give 34.
        int length = exif.Length + 2;
        byte[] app1 = [0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. exif];
        // The new segment goes right behind the two-byte start marker, and the rest of the JPEG
        // follows unchanged.
        return [.. jpeg.AsSpan(0, 2), .. app1, .. jpeg.AsSpan(2)];
    }

    private static void AssertColourNear(byte[] expected, ReadOnlySpan<byte> actual, string where)
    {
        // Alpha is left out. The tolerance of 40 per channel absorbs JPEG loss and resizing, yet
        // red and blue still differ by far more.
        for (int c = 0; c < 3; c++)
            Assert.True(Math.Abs(expected[c] - actual[c]) < 40, $"{where}: channel {c} is {actual[c]}, expected near {expected[c]}");
    }

    /// The feed's first frame, which comes once the picture is decoded and fitted on a worker.
    private static async Task<(byte[] Frame, int Width, int Height)> FirstFrame(ICameraFeed feed)
    {
        byte[] frame = [];
        // Counts the delays asked for, at most 1000 of 10 ms, so the limit is about ten seconds or
        // somewhat longer.
        for (var waited = 0; waited < 10_000; waited += 10)
        {
            if (feed.CopyFrame(ref frame, out int width, out int height)) return (frame, width, height);
            await Task.Delay(10);
        }
        throw new TimeoutException("the picture feed never showed a frame");
    }

    [Fact]
    public async Task Serves_the_picture_scaled_to_fit_the_request()
    {
        var camera = new PictureFileCamera(Write("p.png", Encode(40, 20, SKEncodedImageFormat.Png)), _log.Add);
        Assert.Equal([new CameraDevice("Kamera Uji (berkas)", true)], camera.ListDevices());

        // Opened and played at once, before the picture is ready: the frame follows when it is.
        using var feed = camera.Open(PictureFileCamera.DeviceName, 100, 100, 16)!;
        feed.Play();
        var (frame, width, height) = await FirstFrame(feed);

        // The smaller of 100 / 40 and 100 / 20 is 2.5, so 40x20 grows to 100x50: small pictures
        // are enlarged and the shape is kept.
        Assert.Equal((100, 50), (width, height));
        Assert.True(feed.IsPlaying);
        AssertColourNear(Red, frame.AsSpan(0, 4), "left");
        AssertColourNear(Blue, frame.AsSpan((width - 1) * 4, 4), "right");
        Assert.Empty(_log);
    }

    /// Holds every resize until the test lets it go, so a feed is seen while its picture is still being made.
    private sealed class HeldResizer : IImageResizer
    {
        public readonly ManualResetEventSlim Release = new();
        public void Resize(ReadOnlySpan<byte> src, int srcWidth, int srcHeight, Span<byte> dst, int dstWidth, int dstHeight)
        {
            // Blocks whichever thread resizes. Open and CopyFrame must therefore leave the work to
            // a worker, or the test below would stall here until the time limit.
            Release.Wait(WorkerWait.HangGuard);
            new SkiaImageResizer().Resize(src, srcWidth, srcHeight, dst, dstWidth, dstHeight);
        }
    }

    [Fact]
    public async Task A_feed_opened_while_the_picture_is_made_plays_on_once_it_is_there()
    {
        var resizer = new HeldResizer();
        var camera = new PictureFileCamera(Write("p.png", Encode(40, 20, SKEncodedImageFormat.Png)), _log.Add, resizer: resizer);
        using var feed = camera.Open(PictureFileCamera.DeviceName, 80, 80, 16)!;
        feed.Play();
        byte[] frame = [];
        Assert.False(feed.CopyFrame(ref frame, out _, out _));
        // Until the first frame exists the feed reports zero for size and number, yet counts as
        // playing, because Play was already called.
        Assert.Equal((0, 0, 0L), (feed.Width, feed.Height, feed.FrameNumber));
        Assert.True(feed.IsPlaying);

        resizer.Release.Set();
        var (_, width, height) = await FirstFrame(feed);
        Assert.Equal((80, 40), (width, height));
        Assert.True(feed.IsPlaying);
        feed.Pause();
        Assert.True(feed.IsPaused);
    }

    [Fact]
    public async Task A_big_picture_is_never_served_larger_than_a_feed_needs()
    {
        var camera = new PictureFileCamera(Write("big.jpg", Encode(4000, 2000, SKEncodedImageFormat.Jpeg)), _log.Add);
        await camera.Decoded;
        using var feed = camera.Open(PictureFileCamera.DeviceName, 4096, 4096, 16)!;
        feed.Play();
        var (frame, width, height) = await FirstFrame(feed);
        // The request would allow 4096x2048, and the picture itself is 4000x2000. The result is
        // scaled by 0.48 to a width of 1920, which shows a cap apart from the request.
        Assert.Equal((1920, 960), (width, height));
        // Row 480 is the middle of the picture, and the samples lie ten pixels in from either
        // side, well away from the seam between the colours.
        AssertColourNear(Red, frame.AsSpan((480 * width + 10) * 4, 4), "left");
        AssertColourNear(Blue, frame.AsSpan((480 * width + width - 10) * 4, 4), "right");
    }

    [Fact]
    public async Task Exif_orientation_turns_the_picture_upright()
    {
        // Stored landscape with red on the left; orientation 6 asks for a quarter turn clockwise,
        // which puts the stored left edge at the top.
        var jpeg = WithExifOrientation(Encode(64, 32, SKEncodedImageFormat.Jpeg), 6);
        var camera = new PictureFileCamera(Write("o.jpg", jpeg), _log.Add);

        using var feed = camera.Open(PictureFileCamera.DeviceName, 32, 64, 16)!;
        feed.Play();
        var (frame, width, height) = await FirstFrame(feed);

        Assert.Equal((32, 64), (width, height));
        // The seam now runs across row 32, so rows 5 and 58 lie clearly in one half each. Had the
        // turn gone the other way, the colours would be swapped.
        AssertColourNear(Red, frame.AsSpan((5 * width + 16) * 4, 4), "top");
        AssertColourNear(Blue, frame.AsSpan((58 * width + 16) * 4, 4), "bottom");
    }

    /// A BMP header that claims a huge picture and carries no pixels.
    private static byte[] HugeBmpHeader(int width, int height) =>
        DibDecoderTests.Dib(fileHeader: true, width, height, bits: 24, compression: 0, new byte[64]);

    /// <summary>
    /// Null content means that no file is written and the test makes the path itself. The reasons
    /// are compared as they appear in the log, so rewording a message means changing it here too.
    /// The last case has an ordinary size, so it must be refused for its data and not for its
    /// dimensions.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadFiles => new()
    {
        { "missing", null, "Berkas tidak ditemukan." },
        { "folder", null, "Itu folder, bukan gambar." },
        { "empty", [], "Berkas kosong." },
        { "not a picture", "this is a text file, not a picture"u8.ToArray(), "Berkas ini bukan gambar." },
        { "truncated", Encode(64, 64, SKEncodedImageFormat.Png)[..120], "Gambar rusak atau tidak lengkap." },
        { "too wide", HugeBmpHeader(40_000, 2), "Ukuran gambar terlalu besar." },
        { "too tall", HugeBmpHeader(2, 40_000), "Ukuran gambar terlalu besar." },
        { "pixels far past the end", PixelsAt(HugeBmpHeader(200, 150), 0xFFFF7F7F), "Gambar rusak atau tidak lengkap." },
    };

    private static byte[] PixelsAt(byte[] bmp, uint offset)
    {
        // Overwrites the pixel offset at byte 10 of the file header, in the array it was given. It
        // is written here because Dib takes the offset as an int, which cannot hold a value this
        // large.
        BinaryPrimitives.WriteUInt32LittleEndian(bmp.AsSpan(10), offset);
        return bmp;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_bad_file_is_one_log_line_and_no_feed(string what, byte[]? content, string reason)
    {
        string path = content is not null ? Write(what + ".bin", content)
            : what == "folder" ? Directory.CreateDirectory(Path.Combine(_dir, "photos")).FullName
            : Path.Combine(_dir, "missing.png");
        var camera = new PictureFileCamera(path, _log.Add);
        // Waits for the verdict on the file; a feed opened earlier would be handed out while the
        // picture is still being read.
        await camera.Decoded;

        Assert.Null(camera.Open(PictureFileCamera.DeviceName, 640, 480, 16));

        // One line for reading and opening together: Open on a bad file must not report it again.
        var line = Assert.Single(_log);
        // Only the start is compared, so further detail may follow the reason.
        Assert.StartsWith($"Kamera Uji (berkas): tidak bisa membaca '{path}': {reason}", line);
    }

    [Fact]
    public async Task Combined_systems_list_in_order_and_open_on_the_owner()
    {
        var picture = new PictureFileCamera(Write("p.png", Encode(8, 8, SKEncodedImageFormat.Png)), _log.Add);
        await picture.Decoded;
        var cameras = CameraSystems.Combine(new SyntheticFaceCamera(_log.Add), picture);

        // The order is that of the arguments to Combine.
        Assert.Equal([SyntheticFaceCamera.DeviceName, PictureFileCamera.DeviceName], cameras.ListDevices().Select(d => d.Name));
        using var feed = cameras.Open(PictureFileCamera.DeviceName, 16, 16, 16);
        Assert.Equal(PictureFileCamera.DeviceName, feed?.DeviceName);
        Assert.Null(cameras.Open("Kamera Lain", 16, 16, 16));
        // Both cameras write to this list and the synthetic one logs a name it does not know, so a
        // single line shows that the unknown name is not reported once per camera.
        Assert.Single(_log);
    }
}
