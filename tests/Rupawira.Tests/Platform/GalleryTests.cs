/*
 * Drives the picture gallery through the running quiz scenes 2 and 3 and checks what reaches the
 * controller, the status text, the log and the photo slots. A typical case builds a GalleryQuiz
 * whose fill callback writes test pictures, moves to the identity panel, opens the gallery, taps a
 * tile and confirms the crop. The engine moves on when the test asks for frames or waits, so each
 * assertion describes the state after a known step. HeldResizer stops the crop on its worker,
 * which lets a test change scenes while the work is still under way.
 */
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Gallery;
using SkiaSharp;
using static Rupawira.Tests.Platform.GalleryPictures;

namespace Rupawira.Tests.Platform;

/// The gallery road inside both game scenes: GALERI, the in-window picker, the crop screen, the photo slots.
public sealed class GalleryTests
{
    /// <summary>
    /// Both scenes run the same steps and differ in what they leave in txtStatus. The second
    /// argument is a format string for the picture's path; the scene 2 text has no placeholder, so
    /// string.Format returns it unchanged.
    /// </summary>
    [Theory]
    [InlineData(2, "status Foto True")]                   // gameControl writes the flag on its status line
    [InlineData(3, "Image Location : {0}")]               // GameControl leaves the location there
    public void A_picked_and_cropped_picture_fills_all_seven_slots_and_lets_the_scan_start(int scene, string statusText)
    {
        using var quiz = new GalleryQuiz(scene, fill: f => Quarters(f, "liburan.png", 400, 200)).ToIdentity();
        var path = quiz.Files.PathOf("liburan.png");

        quiz.OpenGallery();
        // Opening the gallery already writes to the status line in scene 2, while scene 3 leaves
        // it empty until a picture is picked.
        Assert.Equal(scene == 2 ? "btn clicked" : "", quiz.Host.TextOf("txtStatus"));
        quiz.TapTileOf("liburan.png");
        Assert.True(quiz.Host.IsShown("pnlPotongFoto"));
        Assert.Equal("400 x 200", quiz.Host.TextOf("txtStatusPotong"));
        quiz.Confirm();

        // The filter keeps the order of the log, so this pins the sequence as well as the content:
        // the location is logged once before the selection and once more before the photo flag is
        // set.
        Assert.Equal(["Image Location : " + path, "image selected", "Image Location : " + path, "status Foto True"],
            quiz.Host.Log.Where(l => l.StartsWith("Image Location", StringComparison.Ordinal) || l is "image selected" or "status Foto True"));
        Assert.Equal(string.Format(statusText, path), quiz.Host.TextOf("txtStatus"));
        Assert.True(quiz.Controller.statusFoto);
        Assert.True(quiz.Host.IsShown("imgFoto"));
        var photo = quiz.SlotTexture("imgFoto")!;
        Assert.Equal((200, 200), (photo.Width, photo.Height)); // the centred square of a 400x200 picture
        // The slots share one texture but each has a sprite of its own. Seven distinct sprites
        // over the same texture rule out both a slot that was skipped and a sprite object handed
        // round between slots.
        var sprites = GalleryQuiz.PhotoSlots.Select(s => quiz.Host.Require(s).GetComponent<Image>()!.Sprite!).ToArray();
        Assert.All(sprites, s => Assert.Same(photo, s.Texture));
        Assert.Equal(7, sprites.Distinct().Count());

        quiz.Host.Tap("btnLanjut");
        // The scan panel is looked for after 2.5 seconds of host time, not straight after the tap.
        quiz.Host.Wait(2.5f);
        Assert.True(quiz.Host.IsShown("pnlScan"));
        Assert.DoesNotContain("identitas belum lengkap", quiz.Host.Log);
    }

    [Fact]
    public void Pressing_GALERI_again_before_a_pick_still_runs_each_handler_once()
    {
        using var quiz = new GalleryQuiz(2, fill: f => Quarters(f, "a.jpg", 64, 64)).ToIdentity();
        quiz.OpenGallery();
        // These calls go straight to the button's handler while the picker is already open. If
        // each press added another subscription, the single pick below would be handled three
        // times and both counts would be 3.
        quiz.Controller.btnImagePicker();
        quiz.Controller.btnImagePicker();
        quiz.Host.Frame();

        quiz.TapTileOf("a.jpg");
        quiz.Confirm();

        Assert.Equal(1, quiz.Count("image selected"));
        Assert.Equal(1, quiz.Count("status Foto True"));
    }

    [Fact]
    public void After_the_scene_is_loaded_again_a_pick_reaches_only_the_new_controller()
    {
        using var quiz = new GalleryQuiz(2, fill: f => Quarters(f, "a.jpg", 64, 64));
        // Holding the first controller lets the end of the test tell a pick that reached the new
        // one from a pick that also reached this one.
        var old = quiz.Controller;
        quiz.Host.Engine.LoadScene(2);
        quiz.Host.Frame();
        quiz.Host.Frame();
        Assert.NotSame(old, quiz.Controller);

        // The reloaded scene starts from its beginning, so the identity panel has to be reached
        // again before the gallery can be opened.
        quiz.ToIdentity().OpenGallery();
        quiz.TapTileOf("a.jpg");
        quiz.Confirm();

        Assert.Equal(1, quiz.Count("image selected"));
        Assert.True(quiz.Controller.statusFoto);
        Assert.False(old.statusFoto);
    }

    /// A resizer that holds every call until it is let go: the photo's cut then ends after the test has moved on.
    private sealed class HeldResizer : IImageResizer
    {
        /// <summary>
        /// Does the real resizing, so a released call ends with a genuine picture and the hand-over
        /// that follows is a realistic one.
        /// </summary>
        private readonly SkiaImageResizer _inner = new();
        public readonly ManualResetEventSlim Release = new();
        public readonly ManualResetEventSlim Done = new();
        /// <summary>
        /// A field, because Interlocked.Increment needs a reference to it. It counts calls that
        /// have begun, including one that is still held.
        /// </summary>
        public int Calls;

        public void Resize(ReadOnlySpan<byte> src, int srcWidth, int srcHeight, Span<byte> dst, int dstWidth, int dstHeight)
        {
            Interlocked.Increment(ref Calls);
            // The wait gives up after HangGuard and the resize then goes on, so a test that fails
            // before setting Release does not leave the worker blocked for good.
            Release.Wait(WorkerWait.HangGuard);
            _inner.Resize(src, srcWidth, srcHeight, dst, dstWidth, dstHeight);
            // Reached when the inner resize has returned. If that throws, Done stays unset and the
            // test's timed wait reports it.
            Done.Set();
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("tes rupawira")] // the same quiz again, with a controller of its own that listens to the gallery
    public void A_scene_left_while_the_gallery_cuts_its_photo_gets_nothing_from_it_later(string next)
    {
        using var quiz = new GalleryQuiz(2, fill: f => Quarters(f, "besar.jpg", 800, 800)).ToIdentity();
        var old = quiz.Controller;
        quiz.OpenGallery();
        quiz.TapTileOf("besar.jpg");
        // Swapped in once the picture is on the crop screen, so the count of one checked at the
        // end covers the cut started by the next tap and no earlier decoding.
        var resizer = new HeldResizer();
        quiz.Host.Engine.Services.Set<IImageResizer>(resizer);
        quiz.Host.Tap("btnPakaiFoto"); // the 800 x 800 square is cut down to 640 on a worker, held here
        // The scene must change before Release is set; otherwise the cut could finish while the
        // old controller was still in its scene, and the test would prove nothing.
        quiz.Host.Engine.LoadScene(next);
        quiz.Host.Frames(2);
        Assert.Equal(next, quiz.Host.Scene!.Name);

        resizer.Release.Set();
        // The cut ends on its worker whenever that gets a thread; what it hands over comes in the frames after.
        Assert.True(resizer.Done.Wait(WorkerWait.HangGuard), "the cut did not end");
        quiz.Host.Wait(1f);
        // Done is set inside Resize, before the worker has handed anything over. The real-time
        // sleep gives it a chance to do so, and the frames after it give the engine a chance to
        // deliver the result.
        Thread.Sleep(200);
        quiz.Host.Frames(5);
        Assert.Equal(1, resizer.Calls);
        Assert.False(old.statusFoto);
        Assert.DoesNotContain(quiz.Host.Log, l => l == "status Foto True" || l.StartsWith("galeri: besar.jpg cropped", StringComparison.Ordinal));
        // The menu has no quiz controller to ask. In the reloaded quiz the new controller listens
        // to the same gallery, so a late photo could turn up there instead of in the old one.
        if (next == "tes rupawira") Assert.False(quiz.Controller.statusFoto);
        Assert.False(quiz.Picker.IsOpen);
        Assert.DoesNotContain(quiz.Host.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_and_a_select_without_a_load_leave_the_photo_unset()
    {
        using var quiz = new GalleryQuiz(2, fill: f => Quarters(f, "a.jpg", 64, 64)).ToIdentity();
        // Taken before anything is picked, as the reference that all the slots must still show at
        // the end.
        var placeholder = quiz.SlotTexture("imgFoto");
        quiz.OpenGallery();
        quiz.Host.Key(Key.Escape);
        Assert.False(quiz.Picker.IsOpen);
        Assert.Contains("galeri: dibatalkan", quiz.Host.Log);

        // Raises the picker's events by hand, without a pick on screen, to split a selection from
        // its load. The selection alone writes the location to txtStatus; the load has no picture
        // and must not set the flag.
        quiz.Picker.RaiseSelected("/tmp/a.jpg", ImageOrientation.Up);
        quiz.Picker.RaiseLoaded("/tmp/a.jpg", null!, ImageOrientation.Up);   // a load that carries no picture

        Assert.Equal("Image Location : /tmp/a.jpg", quiz.Host.TextOf("txtStatus"));
        Assert.False(quiz.Controller.statusFoto);
        Assert.DoesNotContain("status Foto True", quiz.Host.Log);
        Assert.All(GalleryQuiz.PhotoSlots, s => Assert.Same(placeholder, quiz.SlotTexture(s)));
        // With the photo unset, the next button has to turn the player back with the message about
        // an incomplete identity.
        quiz.Host.Tap("btnLanjut");
        Assert.Contains("identitas belum lengkap", quiz.Host.Log);
    }

    [Fact]
    public void Camera_and_gallery_in_either_order_the_last_one_fills_every_slot()
    {
        // The camera reads its time from this variable through the Clock callback, so its feed
        // moves at the pace set by Capture and not by the real clock.
        var elapsed = TimeSpan.Zero;
        var camera = new SyntheticFaceCamera(_ => { }, new TestCameraOptions { Clock = () => elapsed });
        using var quiz = new GalleryQuiz(3, camera, f => Quarters(f, "a.jpg", 64, 64)).ToIdentity();
        void Capture()
        {
            quiz.Host.Tap("btnKamera");
            // Thirty steps of 70 ms give the camera 2.1 seconds of its own time, with one engine
            // frame per step to take up the feed before the shutter is pressed.
            for (var i = 0; i < 30; i++) { elapsed += TimeSpan.FromMilliseconds(70); quiz.Host.Frame(); }
            quiz.Host.Tap("btnJepret");
            quiz.Host.Wait(1f);
        }
        void Pick()
        {
            quiz.OpenGallery();
            quiz.TapTileOf("a.jpg");
            quiz.Confirm();
        }
        // Camera shots end up in this shared resource texture, whereas a gallery pick brings a
        // texture of its own. Comparing references therefore tells which source filled a slot.
        var cameraPhoto = quiz.Host.Engine.Resources.Load<Texture2D>("TexPlaceHolder331x331");

        Capture();
        Pick();
        var picked = quiz.SlotTexture("imgFoto")!;
        Assert.NotSame(cameraPhoto, picked);
        Assert.All(GalleryQuiz.PhotoSlots, s => Assert.Same(picked, quiz.SlotTexture(s)));

        // The second capture covers the opposite order: the slots now hold the picked texture and
        // all of them must go back to the camera's.
        Capture();
        Assert.All(GalleryQuiz.PhotoSlots, s => Assert.Same(cameraPhoto, quiz.SlotTexture(s)));
        Assert.True(quiz.Controller.statusFoto);
    }

    [Fact]
    public void The_shutter_without_a_camera_feed_takes_no_photo()
    {
        // Without a camera argument there is no feed, so pressing the shutter must leave the flag,
        // the log and the photo image untouched.
        using var quiz = new GalleryQuiz(2).ToIdentity();   // no camera on this machine
        quiz.Host.Tap("btnKamera");
        quiz.Host.Wait(1f);
        quiz.Host.Tap("btnJepret");
        quiz.Host.Wait(1f);

        Assert.False(quiz.Controller.statusFoto);
        Assert.DoesNotContain("status Foto True", quiz.Host.Log);
        Assert.False(quiz.Host.IsShown("imgFoto"));
    }
}
