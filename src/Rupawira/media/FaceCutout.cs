using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Faces;

namespace Rupawira.Media;

/// Turns the current frame of a camera feed into the masked square photo: copy, cut the square around the face,
/// scale it, cut out the head.
public sealed class FaceCutout
{
    /// Side of the photo the slots show.
    public const int PhotoSize = 331;

    /// Colours closer than this (sum of squared channel differences, channels 0..1) count as the same;
    /// for 8-bit pixels that means exactly equal.
    public const float SameColourThreshold = 1e-10f;

    /// The photo's square is this many times the face's box, so the whole head and a little around it show.
    public const float FaceMargin = 2.2f;

    private readonly IImageResizer _resizer;
    private byte[] _frame = [];
    private byte[] _square = [];

    /// The face on the last photo taken, in fractions of its side; null when it was not cut around a face.
    public DetectedFace? LastFaceOnPhoto { get; private set; }

    public FaceCutout(IImageResizer resizer) => _resizer = resizer ?? throw new ArgumentNullException(nameof(resizer));

    /// Copies the feed's latest frame, cuts the square around the face (found in a frame of faceFrameWidth ×
    /// faceFrameHeight; the frame's centre square without one) and scales it to the photo's size, at its own
    /// proportions; clears the pixels the mask marks and applies the photo. False, with the photo untouched, when
    /// the feed has no frame yet. A null mask leaves the whole square visible.
    public bool Capture(ICameraFeed feed, Texture2D photo, Texture2D? mask, DetectedFace? face = null, int faceFrameWidth = 0, int faceFrameHeight = 0)
    {
        ArgumentNullException.ThrowIfNull(feed);
        ArgumentNullException.ThrowIfNull(photo);
        if (!feed.CopyFrame(ref _frame, out int width, out int height) || width <= 0 || height <= 0) return false;

        // A face found in a frame of another size (the feed changed its size since) is not where this frame has it.
        var faceHere = faceFrameWidth == width && faceFrameHeight == height ? face : null;
        var (x, y, side) = PhotoSquare(width, height, faceHere);
        LastFaceOnPhoto = PhotoFace.OnPhoto(faceHere, x, y, side, side);
        int bytes = side * side * 4;
        // The largest square (the frame's shorter side) is made ahead by WarmUp; a smaller one uses its start.
        var square = Volatile.Read(ref _square);
        if (square.Length < bytes) _square = square = new byte[bytes];
        for (int row = 0; row < side; row++)
            _frame.AsSpan(((y + row) * width + x) * 4, side * 4).CopyTo(square.AsSpan(row * side * 4));
        _resizer.Resize(square.AsSpan(0, bytes), side, side, photo.RawBytes, photo.Width, photo.Height);
        if (mask is not null) ClearKeyedPixels(photo.Pixels, mask.Pixels);
        photo.Apply();
        return true;
    }

    /// The square of a width × height frame that the photo shows: centred on the face, FaceMargin times its box,
    /// moved and shrunk as little as needed to lie inside the frame; the frame's centre square without a face.
    public static (int X, int Y, int Side) PhotoSquare(int width, int height, DetectedFace? face)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int most = Math.Min(width, height);
        if (face is null || !(face.Width > 0) || !float.IsFinite(face.CenterX) || !float.IsFinite(face.CenterY))
            return ((width - most) / 2, (height - most) / 2, most);
        int side = Math.Clamp((int)MathF.Round(Math.Max(face.Width, face.Height) * FaceMargin), 1, most);
        int x = Math.Clamp((int)MathF.Round(face.CenterX - side / 2f), 0, width - side);
        int y = Math.Clamp((int)MathF.Round(face.CenterY - side / 2f), 0, height - side);
        return (x, y, side);
    }

    /// Squeezes and cuts out a picture of the feed's frame size once, on a worker, so the first shutter press
    /// finds the resizer's buffers made and its code compiled. Sizes not known yet (0) warm up a small picture.
    public void WarmUp(int frameWidth, int frameHeight) => ThreadPool.QueueUserWorkItem(static job =>
    {
        var (cutout, width, height) = job;
        var photo = new Color32[PhotoSize * PhotoSize];
        cutout._resizer.Resize(new byte[width * height * 4], width, height, MemoryMarshal.AsBytes(photo.AsSpan()), PhotoSize, PhotoSize);
        ClearKeyedPixels(photo, new Color32[photo.Length]);
        // The square buffer too, unless a capture has made one meanwhile.
        var none = Volatile.Read(ref cutout._square);
        int side = Math.Min(width, height);
        if (none.Length < side * side * 4) Interlocked.CompareExchange(ref cutout._square, new byte[side * side * 4], none);
    }, (this, frameWidth > 0 ? frameWidth : 16, frameHeight > 0 ? frameHeight : 16), preferLocal: false);

    /// Clears (to transparent black) every photo pixel whose mask pixel has the mask's key colour, the colour of
    /// its first pixel; the others keep their value. Both are row by row from the top and must be the same size,
    /// or the mask's rows would land on the wrong photo rows.
    // Runs once a quiz, too seldom for the runtime to optimise it on its own, and inside the shutter's frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ClearKeyedPixels(Span<Color32> photo, ReadOnlySpan<Color32> mask)
    {
        if (mask.Length != photo.Length)
            throw new ArgumentException($"mask has {mask.Length} pixels, photo {photo.Length}", nameof(mask));
        if (mask.IsEmpty) return;

        // For 8-bit channels the float test below holds only for identical colours (the smallest difference,
        // one step in one channel, already sums to 1.5e-5), so the pixels are compared as whole 32-bit words.
        var maskWords = MemoryMarshal.Cast<Color32, uint>(mask);
        var photoWords = MemoryMarshal.Cast<Color32, uint>(photo);
        uint key = maskWords[0];
        int i = 0;
        if (Vector.IsHardwareAccelerated && maskWords.Length >= Vector<uint>.Count)
        {
            var keys = new Vector<uint>(key);
            for (; i <= maskWords.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                var keyed = Vector.Equals(new Vector<uint>(maskWords[i..]), keys);
                Vector.AndNot(new Vector<uint>(photoWords[i..]), keyed).CopyTo(photoWords[i..]);
            }
        }
        for (; i < maskWords.Length; i++)
        {
            if (maskWords[i] == key) photoWords[i] = 0;
        }
    }

    /// Whether two colours count as the same: the sum of the squared channel differences, each channel
    /// from 0 to 1, is below the threshold.
    public static bool SameColour(Color32 a, Color32 b)
    {
        float dr = (a.R - b.R) / 255f, dg = (a.G - b.G) / 255f, db = (a.B - b.B) / 255f, da = (a.A - b.A) / 255f;
        return dr * dr + dg * dg + db * db + da * da < SameColourThreshold;
    }
}
