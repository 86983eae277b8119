using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Platform;
using Rupawira.Platform.Faces;

namespace Rupawira.Tests.Media;

public sealed class FaceCutoutTests
{
    /// <summary>
    /// Opaque, so it differs from Cleared in alpha alone; a mask's black and a cut pixel can't be
    /// confused.
    /// </summary>
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Skin = new(230, 190, 160, 255);
    /// <summary>
    /// The default value has all four channels at 0, so a cut pixel is transparent as well as
    /// black.
    /// </summary>
    private static readonly Color32 Cleared = default;

    /// Applies a 3×3 mask written as rows of 'B' (black) and 'W' (white) to an all-skin photo, and returns the
    /// result as rows of 'P' (photo kept) and '.' (cleared).
    private static string CutWith(string maskRows)
    {
        // The slashes only make the rows readable and are dropped, leaving a flat array in row
        // order. Any letter other than 'W' counts as black.
        var mask = maskRows.Replace("/", "").Select(c => c == 'W' ? White : Black).ToArray();
        var photo = Enumerable.Repeat(Skin, mask.Length).ToArray();
        FaceCutout.ClearKeyedPixels(photo, mask);
        // Rules out a third outcome, such as a blended pixel, which the next step would otherwise
        // print as '.'.
        Assert.All(photo, p => Assert.True(p == Skin || p == Cleared));
        var cells = photo.Select(p => p == Skin ? 'P' : '.').ToArray();
        return string.Join("/", cells.Chunk(3).Select(row => new string(row)));
    }

    /// <summary>
    /// The key is taken from the mask itself and isn't fixed to black. In "WWB/WBB/BBB" the first
    /// pixel is white, so the three W cells become '.' and the six B cells keep the photo.
    /// </summary>
    [Theory]
    // Black outside, white face: the photo stays inside the face only.
    [InlineData("BBB/BWB/BWB", ".../.P./.P.")]
    // The first pixel lies in the face: the face is cleared and the surroundings stay.
    [InlineData("WWB/WBB/BBB", "..P/.PP/PPP")]
    // A mask of one colour clears everything.
    [InlineData("BBB/BBB/BBB", ".../.../...")]
    public void The_first_mask_pixel_is_the_colour_that_is_cut_away(string mask, string expected)
        => Assert.Equal(expected, CutWith(mask));

    /// <summary>
    /// Each case changes one channel by one step, alpha included, so a comparison with a tolerance
    /// or one that skips alpha would fail here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_mask_pixel_one_step_from_the_key_keeps_its_photo_pixel(int channel)
    {
        // No channel is at 0 or 255, so a step up or down stays in range without wrapping.
        var key = new Color32(10, 20, 30, 200);
        var near = channel switch
        {
            0 => key with { R = 11 },
            1 => key with { G = 19 },
            2 => key with { B = 31 },
            _ => key with { A = 201 },
        };
        // The near colour sits between two key pixels, which shows that clearing goes on after a
        // pixel that was kept.
        Color32[] mask = [key, near, key];
        Color32[] photo = [Skin, Skin, Skin];

        FaceCutout.ClearKeyedPixels(photo, mask);

        Assert.Equal(new[] { Cleared, Skin, Cleared }, photo);
        Assert.False(FaceCutout.SameColour(key, near));
    }

    [Fact]
    public void Every_pixel_of_a_long_mask_follows_the_colour_rule()
    {
        // Long enough for the vector path, with a tail it does not cover; colours one step apart on purpose.
        var random = new Random(11);
        // The first three colours differ from each other by a single step in red or alpha.
        // Whichever colour lands at index 0 becomes the key for the run, and the fixed seed makes
        // that choice repeatable.
        Color32[] palette = [new(0, 0, 0, 255), new(1, 0, 0, 255), new(0, 0, 0, 254), new(255, 255, 255, 255)];
        // 1003 leaves a remainder for the usual vector widths: 3 pixels over in groups of 4 or 8,
        // and 11 over in groups of 16.
        var mask = Enumerable.Range(0, 1003).Select(_ => palette[random.Next(palette.Length)]).ToArray();
        // Red and green hold the pixel's index, so a pixel written to the wrong place shows up:
        // index 259 gives red 3 and green 1. Alpha 255 keeps them all different from Cleared.
        var original = Enumerable.Range(0, mask.Length).Select(i => new Color32((byte)i, (byte)(i >> 8), 7, 255)).ToArray();
        var photo = original.ToArray();

        FaceCutout.ClearKeyedPixels(photo, mask);

        for (int i = 0; i < mask.Length; i++)
            Assert.Equal(FaceCutout.SameColour(mask[i], mask[0]) ? Cleared : original[i], photo[i]);
    }

    /// <summary>
    /// Photo and mask are paired by index, so lengths of 9 and 10 must throw instead of cutting
    /// only the part they share.
    /// </summary>
    [Fact]
    public void A_mask_of_another_size_is_refused()
        => Assert.Throws<ArgumentException>(() => FaceCutout.ClearKeyedPixels(new Color32[9], new Color32[10]));

    [Fact]
    public void Without_a_face_a_landscape_frame_gives_its_centre_square_at_its_own_proportions()
    {
        // 16-pixel colour bands on each edge of a 640×480 frame, and a grey square in its middle: the centre square
        // keeps the top and bottom bands, loses the left and right ones, and the middle square stays square.
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var green = new Color32(0, 255, 0, 255);
        var yellow = new Color32(255, 255, 0, 255);
        var grey = new Color32(128, 128, 128, 255);
        var white = new Color32(255, 255, 255, 255);
        var frame = new Texture2D(640, 480);
        for (int y = 0; y < 480; y++)
            for (int x = 0; x < 640; x++)
                frame.SetPixel(x, y, y < 16 ? green : y >= 464 ? yellow : x < 16 ? red : x >= 624 ? blue
                    : Math.Abs(x - 320) < 120 && Math.Abs(y - 240) < 120 ? grey : white);
        var feed = new FakeFeed("cam").Show(frame.RawBytes.ToArray(), 640, 480);
        var photo = new Texture2D(FaceCutout.PhotoSize, FaceCutout.PhotoSize);
        int version = photo.Version;

        Assert.True(new FaceCutout(new SkiaImageResizer()).Capture(feed, photo, mask: null));

        Assert.True(Frames.Near(white, photo.GetPixel(2, 165)), $"left edge {photo.GetPixel(2, 165)}");
        Assert.True(Frames.Near(white, photo.GetPixel(328, 165)), $"right edge {photo.GetPixel(328, 165)}");
        Assert.True(Frames.Near(green, photo.GetPixel(165, 2)), $"top edge {photo.GetPixel(165, 2)}");
        Assert.True(Frames.Near(yellow, photo.GetPixel(165, 328)), $"bottom edge {photo.GetPixel(165, 328)}");
        // The grey square is 240 of the 480 rows and columns: half the photo both ways (82 to 248).
        foreach (var (x, y) in new[] { (90, 165), (240, 165), (165, 90), (165, 240) })
            Assert.True(Frames.Near(grey, photo.GetPixel(x, y)), $"({x}, {y}) {photo.GetPixel(x, y)}");
        foreach (var (x, y) in new[] { (74, 165), (256, 165), (165, 74), (165, 256) })
            Assert.True(Frames.Near(white, photo.GetPixel(x, y)), $"({x}, {y}) {photo.GetPixel(x, y)}");
        Assert.True(photo.Version > version, "the photo was not applied");
    }

    // The square is around the face, FaceMargin (2.2) times its box, moved and shrunk only to stay in the frame.
    [Theory]
    [InlineData(640, 480, 400, 200, 100, 290, 90, 220)]   // a face right of centre: centred on it
    [InlineData(640, 480, 20, 20, 100, 0, 0, 220)]         // at the corner: pushed inside
    [InlineData(640, 480, 320, 240, 300, 80, 0, 480)]      // too big for the frame: the frame's height
    [InlineData(1280, 720, 900, 300, 120, 768, 168, 264)]
    public void The_photo_square_is_centred_on_the_face(int width, int height, float faceX, float faceY, float faceSide, int x, int y, int side)
    {
        var face = new DetectedFace(faceX - faceSide / 2, faceY - faceSide / 2, faceSide, faceSide, 0.9f, new FacePoint[6]);

        Assert.Equal((x, y, side), FaceCutout.PhotoSquare(width, height, face));
    }

    // A face taller than wide: the square is 2.2 times its height, so the chin and the crown are in it.
    [Fact]
    public void The_photo_square_of_a_tall_face_comes_from_its_height()
    {
        var face = new DetectedFace(360, 140, 80, 120, 0.9f, new FacePoint[6]);
        Assert.Equal((268, 68, 264), FaceCutout.PhotoSquare(640, 480, face));
    }

    // The feed changed its size since the face was found: the face is not where the new frame has it, so the photo
    // is the new frame's centre square, with no face on it.
    [Fact]
    public void A_face_found_in_a_frame_of_another_size_is_not_cut_around()
    {
        var feed = new FakeFeed("cam").Show(Skin, 640, 480);
        var photo = new Texture2D(FaceCutout.PhotoSize, FaceCutout.PhotoSize);
        var cutout = new FaceCutout(new SkiaImageResizer());
        var face = new DetectedFace(900, 300, 120, 120, 0.9f, new FacePoint[6]);

        Assert.True(cutout.Capture(feed, photo, mask: null, face, 1280, 720));
        Assert.Null(cutout.LastFaceOnPhoto);
        Assert.True(cutout.Capture(feed, photo, mask: null, face with { Left = 260, Top = 180 }, 640, 480));
        Assert.NotNull(cutout.LastFaceOnPhoto);
    }

    [Fact]
    public void The_photo_of_an_off_centre_face_has_the_face_in_its_middle()
    {
        var astronaut = Rupawira.Tests.Platform.FaceDetectorTests.Photo("astronaut");
        var frame = Rupawira.Tests.Platform.FaceDetectorTests.FrameWith(astronaut, 1280, 720, 760, 180, 2);
        using var detector = FaceDetector.Load(FaceFinder.DefaultModelPath);
        var face = detector.Detect(frame, 1280, 720);
        Assert.NotNull(face);
        var photo = new Texture2D(FaceCutout.PhotoSize, FaceCutout.PhotoSize);

        new FaceCutout(new SkiaImageResizer()).Capture(new FakeFeed("cam").Show(frame, 1280, 720), photo, mask: null, face, 1280, 720);

        var inPhoto = detector.Detect(photo.RawBytes, photo.Width, photo.Height);
        Assert.NotNull(inPhoto);
        Assert.InRange(inPhoto.CenterX, 165 - 20, 165 + 20);
        Assert.InRange(inPhoto.CenterY, 165 - 20, 165 + 20);
        // Not squeezed: the face is as wide as it is high, as the detector saw it in the frame.
        Assert.InRange(inPhoto.Width / inPhoto.Height, 0.9f, 1.1f);
    }

    [Fact]
    public void A_capture_masks_the_photo()
    {
        var feed = new FakeFeed("cam").Show(Skin, 640, 480);
        var photo = new Texture2D(FaceCutout.PhotoSize, FaceCutout.PhotoSize);

        new FaceCutout(new SkiaImageResizer()).Capture(feed, photo, Frames.FaceMask(radius: 100));

        Assert.Equal(Skin, photo.GetPixel(165, 165));
        Assert.Equal(Cleared, photo.GetPixel(0, 0));
        Assert.Equal(Cleared, photo.GetPixel(165, 165 - 101));
        Assert.Equal(Skin, photo.GetPixel(165, 165 - 99));
    }

    [Fact]
    public void A_feed_without_a_frame_leaves_the_photo_as_it_was()
    {
        // The photo starts filled with a known colour, so both a partial write and a clearing by
        // the mask would be seen. The unchanged version shows that nothing was applied either.
        var photo = Texture2D.FromRgba(FaceCutout.PhotoSize, FaceCutout.PhotoSize, Frames.Solid(Skin, FaceCutout.PhotoSize, FaceCutout.PhotoSize));
        int version = photo.Version;

        Assert.False(new FaceCutout(new SkiaImageResizer()).Capture(new FakeFeed("cam"), photo, Frames.FaceMask()));

        Assert.Equal(version, photo.Version);
        Assert.All(photo.GetPixels32(), p => Assert.Equal(Skin, p));
    }
}

public sealed class CameraTextureTests
{
    /// <summary>
    /// Refresh returns true only on the call that applies a frame, one call after the copy, so each
    /// new picture takes two calls.
    /// </summary>
    [Fact]
    public void Uploads_only_frames_it_has_not_shown_and_keeps_its_texture_while_the_size_holds()
    {
        var view = new CameraTexture();
        var feed = new FakeFeed("cam");
        Assert.False(view.Refresh(feed));
        Assert.Null(view.Texture);

        // A new frame is copied in one call and applied in the next.
        feed.Show(new Color32(1, 2, 3, 255), 64, 48);
        Assert.False(view.Refresh(feed));
        var texture = view.Texture!;
        // Read after the copy but before the apply, so each finished frame adds exactly one:
        // version + 1 for the first, version + 2 for the second.
        int version = texture.Version;
        Assert.True(view.Refresh(feed));
        Assert.Equal(version + 1, texture.Version);
        Assert.False(view.Refresh(feed));
        Assert.Equal(version + 1, texture.Version);

        feed.Show(new Color32(9, 8, 7, 255), 64, 48);
        Assert.False(view.Refresh(feed));
        Assert.True(view.Refresh(feed));
        Assert.Same(texture, view.Texture);
        Assert.Equal(version + 2, texture.Version);
        // (63, 47) is the last pixel of a 64×48 picture, so the copy has to reach the end of the
        // buffer.
        Assert.Equal(new Color32(9, 8, 7, 255), texture.GetPixel(63, 47));

        feed.Show(new Color32(9, 8, 7, 255), 32, 24);
        Assert.False(view.Refresh(feed));
        Assert.True(view.Refresh(feed));
        Assert.Equal((32, 24), (view.Texture!.Width, view.Texture.Height));

        // Another feed at the same frame number is still a new picture.
        var other = new FakeFeed("other").Show(new Color32(5, 5, 5, 255), 32, 24);
        // Two more frames bring this feed to number 3, where the first feed stands, and the size
        // matches too. A view that compared only frame numbers would skip it.
        other.Show(new Color32(5, 5, 5, 255), 32, 24).Show(new Color32(5, 5, 5, 255), 32, 24);
        Assert.False(view.Refresh(other));
        Assert.True(view.Refresh(other));
        Assert.Equal(new Color32(5, 5, 5, 255), view.Texture.GetPixel(0, 0));
    }
}
