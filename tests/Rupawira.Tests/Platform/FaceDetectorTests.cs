using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Faces;

namespace Rupawira.Tests.Platform;

public class FaceDetectorTests
{
    private static readonly Lazy<FaceDetector> Detector = new(() => FaceDetector.Load(FaceFinder.DefaultModelPath));

    internal static DecodedPicture Photo(string name) =>
        PictureDecoder.Decode(Path.Combine(AppContext.BaseDirectory, "Platform", "FacePhotos", name + ".png"), 4096).Picture
        ?? throw new InvalidOperationException(name + " does not decode");

    /// A grey frame with the photo drawn into it at (left, top), each photo pixel as scale×scale frame pixels.
    internal static byte[] FrameWith(DecodedPicture photo, int width, int height, int left, int top, int scale)
    {
        var frame = new byte[width * height * 4];
        for (int i = 0; i < frame.Length; i += 4) (frame[i], frame[i + 1], frame[i + 2], frame[i + 3]) = (96, 104, 112, 255);
        for (int y = 0; y < photo.Height * scale; y++)
            for (int x = 0; x < photo.Width * scale; x++)
            {
                int fx = left + x, fy = top + y;
                if (fx < 0 || fy < 0 || fx >= width || fy >= height) continue;
                photo.Rgba.AsSpan(((y / scale) * photo.Width + x / scale) * 4, 4).CopyTo(frame.AsSpan((fy * width + fx) * 4));
            }
        return frame;
    }

    // The faces' centres in the 256×256 crops, read off the pictures by eye: between the eyes and the mouth.
    [Theory]
    [InlineData("astronaut", 128, 122, 840, 120)]
    [InlineData("astronaut", 128, 122, 40, 200)]
    [InlineData("camera", 122, 150, 700, 60)]
    public void A_face_placed_off_centre_in_a_wide_frame_is_found_where_it_is(string name, int faceX, int faceY, int left, int top)
    {
        const int scale = 2;
        var frame = FrameWith(Photo(name), 1280, 720, left, top, scale);

        var face = Detector.Value.Detect(frame, 1280, 720);

        Assert.NotNull(face);
        float expectedX = left + faceX * scale, expectedY = top + faceY * scale;
        Assert.InRange(face.CenterX, expectedX - 40, expectedX + 40);
        Assert.InRange(face.CenterY, expectedY - 40, expectedY + 40);
        Assert.InRange(face.Width, 100, 360);
        // The landmarks are where a face has them: the eyes above the nose above the mouth, inside the box.
        Assert.True(face.RightEye.Y < face.Mouth.Y && face.LeftEye.Y < face.Mouth.Y && face.Nose.Y < face.Mouth.Y);
        Assert.InRange(face.Mouth.X, face.Left, face.Left + face.Width);
    }

    [Theory]
    [InlineData("chelsea")]
    [InlineData("coffee")]
    [InlineData(null)]
    public void A_cat_a_coffee_and_a_plain_frame_have_no_face(string? name)
    {
        var frame = name is null ? FrameWith(Photo("coffee"), 1280, 720, 0, 0, 0) : FrameWith(Photo(name), 1280, 720, 400, 100, 2);

        Assert.Null(Detector.Value.Detect(frame, 1280, 720));
    }

    [Fact]
    public void One_anchor_with_known_offsets_decodes_to_a_known_box_and_a_weaker_overlap_goes()
    {
        var fineScores = Enumerable.Repeat(-10f, BlazeFace.FineAnchors).ToArray();
        var fineBoxes = new float[BlazeFace.FineAnchors * 16];
        var coarseScores = Enumerable.Repeat(-10f, BlazeFace.CoarseAnchors).ToArray();
        var coarseBoxes = new float[BlazeFace.CoarseAnchors * 16];
        // The fine grid's cell (5, 3), first anchor: its centre is at (5.5, 3.5) / 16 of 256 = (88, 56).
        int anchor = (3 * 16 + 5) * 2;
        fineScores[anchor] = 3f; // sigmoid 0.9526
        float[] values = [4, -6, 40, 50, -8, -10, 8, -10, 0, 0, 0, 12, -18, -4, 18, -4];
        values.CopyTo(fineBoxes, anchor * 16);
        // The cell's second anchor sees the same face a little weaker and shifted: the same face, dropped.
        fineScores[anchor + 1] = 2f;
        float[] shifted = [6, -4, 40, 50, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        shifted.CopyTo(fineBoxes, (anchor + 1) * 16);
        // A coarse anchor elsewhere ((1, 6) of 8: centre (48, 208)) is a second face; one just under the threshold is none.
        int coarse = (6 * 8 + 1) * 6;
        coarseScores[coarse] = 1.5f;    // 0.8176
        coarseScores[coarse + 6] = 1.0f; // 0.7311
        float[] second = [0, 0, 30, 30, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        second.CopyTo(coarseBoxes, coarse * 16);
        second.CopyTo(coarseBoxes, (coarse + 6) * 16);
        // A score that is not a number is no face, wherever its box is.
        coarseScores[coarse + 12] = float.NaN;
        second.CopyTo(coarseBoxes, (coarse + 12) * 16);
        // The next cell's anchor ((104, 56)) sees the first face 17 pixels to the right, weaker: 1150 of its 2000
        // square pixels overlap, 0.40 of the two boxes' union (though only 0.29 of their areas added), so it goes.
        fineScores[(3 * 16 + 6) * 2] = 2.5f;
        float[] beside = [5, -6, 40, 50, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        beside.CopyTo(fineBoxes, (3 * 16 + 6) * 2 * 16);

        var faces = BlazeFace.Decode(fineScores, fineBoxes, coarseScores, coarseBoxes);

        Assert.Equal(2, faces.Count);
        var face = faces[0];
        Assert.Equal((72f, 25f, 40f, 50f), (face.Left, face.Top, face.Width, face.Height));
        Assert.Equal(0.9526f, face.Score, 3);
        Assert.Equal(new FacePoint(80, 46), face.RightEye);
        Assert.Equal(new FacePoint(96, 46), face.LeftEye);
        Assert.Equal(new FacePoint(88, 56), face.Nose);
        Assert.Equal(new FacePoint(88, 68), face.Mouth);
        Assert.Equal((33f, 193f, 30f, 30f), (faces[1].Left, faces[1].Top, faces[1].Width, faces[1].Height));
    }

    // A landscape frame is padded above and below, a portrait one at the sides; the points come back in its pixels.
    [Theory]
    [InlineData(1280, 720, 128, 100, 640, 220)]
    [InlineData(1280, 720, 0, 56, 0, 0)]
    [InlineData(480, 640, 32, 128, 0, 320)]
    [InlineData(300, 300, 256, 256, 300, 300)]
    public void Points_of_the_input_map_back_through_the_padding_and_the_scale(int width, int height, float inX, float inY, float x, float y)
    {
        var box = new Letterbox(width, height, BlazeFace.InputSide);
        var face = box.ToPicture(new DetectedFace(inX, inY, 10, 10, 1, [new FacePoint(inX, inY), .. new FacePoint[5]]));

        Assert.Equal(x, face.Left, 2);
        Assert.Equal(y, face.Top, 2);
        Assert.Equal(10 * Math.Max(width, height) / 256f, face.Width, 2);
        Assert.Equal(new FacePoint(x, y), face.Landmarks[0]);
    }

    [Fact]
    public void The_input_is_the_picture_centred_on_black_in_minus_one_to_one()
    {
        // 4×2: the left half red, the right half white. Padded to 4×4, the top and bottom quarters are black.
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                (rgba[(y * 4 + x) * 4], rgba[(y * 4 + x) * 4 + 1], rgba[(y * 4 + x) * 4 + 2]) = x < 2 ? ((byte)255, (byte)0, (byte)0) : ((byte)255, (byte)255, (byte)255);
        var input = new float[256 * 256 * 3];

        BlazeFace.Prepare(rgba, 4, 2, input);

        float[] Pixel(int x, int y) => input.AsSpan((y * 256 + x) * 3, 3).ToArray();
        Assert.Equal([-1f, -1f, -1f], Pixel(10, 10));
        Assert.Equal([-1f, -1f, -1f], Pixel(200, 250));
        Assert.Equal([1f, -1f, -1f], Pixel(10, 128));
        Assert.Equal([1f, 1f, 1f], Pixel(250, 128));
    }

    [Theory]
    [InlineData("broken")]
    [InlineData("missing")]
    public void A_broken_or_missing_model_finds_nothing_after_one_warning(string kind)
    {
        var path = Path.Combine(TestFolders.New("model"), "model.onnx");
        if (kind == "broken") File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
        var log = new EngineLog();
        using var finder = new FaceFinder(path, log);
        var frame = FrameWith(Photo("astronaut"), 640, 480, 50, 0, 1);

        Assert.Null(finder.Find(frame, 640, 480));
        Assert.Null(finder.Find(frame, 640, 480));
        Assert.False(finder.IsAvailable);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("face detector: not available", warning.Message);
    }
}
