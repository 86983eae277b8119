/*
 * Checks how a face found in a gallery picture steers the crop screen and then the laser scan.
 * Picture draws a photo into a PNG while GalleryQuiz fills its folder, before the host starts, and
 * the tests pick and confirm that file through the game's own buttons. Confirming leaves a
 * PhotoFace service whose Face is measured in fractions of the cropped photo, or is null. The scan
 * tests go one button further and compare the laser and the marks with those fractions.
 */
using Rupawira.Platform.Faces;
using Rupawira.Tests.Media;
using SkiaSharp;

namespace Rupawira.Tests.Platform;

public sealed class GalleryFaceTests
{
    /// A 1280×720 PNG: the photo drawn twice its size at (left, top) on grey.
    internal static void Picture(PictureFiles files, string name, string photo, int left, int top)
    {
        // At scale 2 a 256-pixel photo covers 512 pixels, so one placed at (760, 180) ends at
        // (1272, 692), still inside. FrameWith silently cuts off whatever falls outside the frame.
        var frame = FaceDetectorTests.FrameWith(FaceDetectorTests.Photo(photo), 1280, 720, left, top, 2);
        using var bitmap = new SKBitmap(new SKImageInfo(1280, 720, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // One straight copy: it relies on the bitmap's rows being packed at 1280 × 4 bytes, as
        // they are in the array.
        System.Runtime.InteropServices.Marshal.Copy(frame, 0, bitmap.GetPixels(), frame.Length);
        files.Write(name, PictureFiles.Encode(bitmap, SKEncodedImageFormat.Png));
    }

    [Fact]
    public void The_crop_frame_starts_on_the_face_and_the_scan_then_knows_where_the_face_is_on_the_photo()
    {
        using var quiz = new GalleryQuiz(2, fill: files => Picture(files, "liburan.png", "astronaut", 760, 180)).ToIdentity();
        quiz.OpenGallery();
        quiz.TapTileOf("liburan.png");

        // The face's centre is at (1016, 430) of the 1280×720 picture, shown at 0.75 in the 960-wide area whose
        // top left is (-480, -420): (282, -97) on the crop screen. The frame is about twice the face's width.
        var frame = quiz.Host.Require("bingkaiPotong").Rect;
        Assert.InRange(frame.Position.X, 282 - 30, 282 + 30);
        Assert.InRange(frame.Position.Y, -97 - 30, -97 + 30);
        Assert.InRange(frame.Size.X, 240, 420);
        Assert.Equal(frame.Size.X, frame.Size.Y, 1);
        Assert.Equal("", quiz.Host.TextOf("txtWajahPotong"));

        // It still moves and zooms as the user asks.
        var before = frame.Position;
        // The rect is live and changes under the keys, so the old place and side are kept as
        // values first.
        float side = frame.Size.X;
        quiz.Host.Key(Rupawira.Engine.Key.Left);
        quiz.Host.Key(Rupawira.Engine.Key.Minus);
        Assert.True(frame.Position.X < before.X - 5, $"{before} -> {frame.Position}");
        Assert.True(frame.Size.X > side * 1.1f, $"{side} -> {frame.Size.X}");

        quiz.Confirm();
        Assert.True(quiz.Controller.statusFoto);
        var face = quiz.Host.Engine.Services.Get<PhotoFace>()!.Face;
        Assert.NotNull(face);
        // These are fractions of the crop, not of the whole picture: there the centre would be at
        // 1016 / 1280 = 0.79, outside this range.
        Assert.InRange(face.CenterX, 0.35f, 0.7f);
        Assert.InRange(face.CenterY, 0.3f, 0.7f);
    }

    [Fact]
    public void A_picture_without_a_face_says_so_on_the_crop_screen_and_can_still_be_used()
    {
        using var quiz = new GalleryQuiz(2, fill: files => Picture(files, "kucing.png", "chelsea", 100, 100)).ToIdentity();
        quiz.OpenGallery();
        quiz.TapTileOf("kucing.png");

        Assert.Equal("Wajah tidak terdeteksi di foto ini.", quiz.Host.TextOf("txtWajahPotong"));
        // The frame is the largest square, in the middle.
        var frame = quiz.Host.Require("bingkaiPotong").Rect;
        Assert.Equal(0, frame.Position.X, 1);
        // The picture is shown 720 × 0.75 = 540 high, which limits the square.
        Assert.Equal(540, frame.Size.X, 1);

        quiz.Confirm();
        Assert.True(quiz.Controller.statusFoto);
        Assert.Null(quiz.Host.Engine.Services.Get<PhotoFace>()!.Face);
    }
}

public sealed class FaceScanTests
{
    /// <summary>
    /// Stops right after the tap, without waiting, so that the caller's frame loop sees the scan
    /// from its start. The caller owns the result and must dispose it.
    /// </summary>
    private static GalleryQuiz ScanOf(string photo, int left, int top)
    {
        var quiz = new GalleryQuiz(2, fill: files => GalleryFaceTests.Picture(files, "foto.png", photo, left, top)).ToIdentity();
        quiz.OpenGallery();
        quiz.TapTileOf("foto.png");
        quiz.Confirm();
        quiz.Host.Tap("btnLanjut");
        return quiz;
    }

    [Fact]
    public void The_laser_sweeps_the_face_s_box_and_marks_land_on_the_eyes_the_nose_and_the_mouth()
    {
        using var quiz = ScanOf("astronaut", 760, 180);
        var face = quiz.Host.Engine.Services.Get<PhotoFace>()!.Face!;
        // The panel slides in: places are taken against the photo where it is in each frame.
        var photo = quiz.Host.Require("imgFotoScan").Rect;
        // Reads WorldRect anew on each call, so a fraction keeps pointing at the same spot of the
        // photo while the panel moves.
        float Across(float fraction) => photo.WorldRect.X + fraction * photo.WorldRect.Width;
        float Down(float fraction) => photo.WorldRect.Y + fraction * photo.WorldRect.Height;

        var seen = new HashSet<string>();
        // Y grows downwards, so the highest point is the smallest Y. If the laser never shows,
        // these extremes stay and fail the range checks below.
        float highest = float.MaxValue, lowest = float.MinValue;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            quiz.Host.Frame();
            if (!quiz.Host.IsShown("laserStart")) continue;
            var start = quiz.Host.Require("laserStart").Rect.WorldCenter;
            var end = quiz.Host.Require("laserEnd").Rect.WorldCenter;
            // The line runs across the face's box, never across the whole photo.
            Assert.InRange(start.X, Across(face.Left) - 12, Across(face.CenterX));
            Assert.InRange(end.X, Across(face.CenterX), Across(face.Left + face.Width) + 12);
            // Kept relative to the photo's top edge; otherwise the slide itself would count as
            // part of the sweep.
            highest = Math.Min(highest, start.Y - Down(0));
            lowest = Math.Max(lowest, start.Y - Down(0));
            foreach (var mark in new[] { "tandaMataKanan", "tandaMataKiri", "tandaHidung", "tandaMulut" })
                if (quiz.Host.IsShown(mark)) seen.Add(mark);
        }

        // The sweep must come within 40 units of each edge of the box and may pass it by 12 at
        // most.
        Assert.InRange(highest + Down(0), Down(face.Top) - 12, Down(face.Top) + 40);
        Assert.InRange(lowest + Down(0), Down(face.Top + face.Height) - 40, Down(face.Top + face.Height) + 12);
        // A set has no order, hence the sorting. The marks need not be visible together, only each
        // at some time.
        Assert.Equal(["tandaHidung", "tandaMataKanan", "tandaMataKiri", "tandaMulut"], seen.Order());
        var mouth = quiz.Host.Require("tandaMulut").Rect.WorldCenter;
        Assert.Equal(Across(face.Mouth.X), mouth.X, 0);
        Assert.Equal(Down(face.Mouth.Y), mouth.Y, 0);
    }

    [Fact]
    public void Without_a_face_the_laser_sweeps_the_whole_photo_and_no_mark_shows()
    {
        using var quiz = ScanOf("chelsea", 100, 100);
        var photo = quiz.Host.Require("imgFotoScan").Rect.WorldRect;

        float widest = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            quiz.Host.Frame();
            if (!quiz.Host.IsShown("laserStart")) continue;
            widest = Math.Max(widest, quiz.Host.Require("laserEnd").Rect.WorldCenter.X - quiz.Host.Require("laserStart").Rect.WorldCenter.X);
            Assert.False(quiz.Host.IsShown("tandaMataKanan") || quiz.Host.IsShown("tandaHidung") || quiz.Host.IsShown("tandaMulut"));
        }
        // The line overhangs the photo by 20 units in all. Only the width is used, so a rect taken
        // during the slide will do.
        Assert.Equal(photo.Width + 20, widest, 0);
    }
}
