/*
 * Drives the webcam panel end to end: each test starts a CameraScene on a chosen camera system,
 * opens the panel, and then checks the feed, the photo, the photo slots and the log. Two kinds of
 * camera stand behind the scene. The synthetic and picture cameras make their own frames, while
 * FakeCameraSystem records each request and opened feed and lets a test push a colour with Show. A
 * pushed frame needs a host frame before the shutter (btnJepret) is tapped, and checks on whether
 * the panel closed come after a one-second wait.
 */
using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Platform;
using Rupawira.Scenes;
using Rupawira.Tests.Platform;
using SkiaSharp;

namespace Rupawira.Tests.Media;

public sealed class WebCamTests
{
    /// <summary>
    /// The name is what later appears in Requests, so "front" there proves which device was opened.
    /// The facing flag matters on the Android path, while the desktop path takes the first device
    /// whichever way it faces.
    /// </summary>
    private static readonly CameraDevice Front = new("front", IsFrontFacing: true);
    private static readonly CameraDevice Back = new("back", IsFrontFacing: false);

    /// A synthetic camera whose frames follow the engine's clock, so frames change only when frames run.
    private static ICameraSystem Synthetic(GameEngine engine, TestCameraOptions? options = null) =>
        new SyntheticFaceCamera(engine.Log.Info, (options ?? new TestCameraOptions()) with { Clock = () => TimeSpan.FromSeconds(engine.Clock.UnscaledTime) });

    /// <summary>
    /// Follows one whole desktop capture: panel opens, feed moves, shutter cuts the face out, slots
    /// fill, panel closes. Later tests vary one step of this path.
    /// </summary>
    [Fact]
    public void Desktop_path_shows_the_first_camera_mirrored_and_the_shutter_fills_every_slot_with_the_cut_out_face()
    {
        var scene = CameraScene.Start(engine => Synthetic(engine));
        var host = scene.Host;

        scene.OpenPanel();

        Assert.True(scene.PanelShown);
        Assert.Equal(WebCam.ReadyText, host.TextOf("txtStatusCamera"));
        Assert.Contains("There are 1 cameras detected", host.Log);
        Assert.Contains("webcam laptop", host.Log);
        var quad = scene.WebCam.FaceMappingPanel!;
        var shown = quad.Material.MainTexture!;
        // The frame asked for is as wide as the screen is tall.
        Assert.Equal((Canvas.Height, Canvas.Width), (shown.Width, shown.Height));
        Assert.True(quad.MirrorX);
        // The synthetic camera reads the engine clock, so half a second of host time must bring
        // new frames. A changed version shows that the same texture was updated in place.
        int version = shown.Version;
        host.Wait(0.5f);
        Assert.True(shown.Version > version, "the live feed did not move");

        host.Tap("btnJepret");

        var photo = scene.Photo;
        // The photo is 331 pixels on a side, so (165, 165) is its exact middle, with 165 pixels on
        // either side. The synthetic face has no fixed colour to compare with, so an opaque pixel
        // with red above green above blue is enough.
        var centre = photo.GetPixel(165, 165);
        Assert.True(centre.A == 255 && centre.R > centre.G && centre.G > centre.B, $"no face in the middle: {centre}");
        Assert.Equal(default, photo.GetPixel(0, 0));
        // Identity is checked, not equal pixels: the slots hold the very sprite whose texture is
        // the photo, so one repaint of that texture reaches all of them.
        var sprite = scene.Engine.Resources.Load<Sprite>(WebCam.PlaceholderKey);
        Assert.Same(photo, sprite!.Texture);
        Assert.All(CameraScene.SlotNames, name => Assert.Same(sprite, scene.Slot(name).Sprite));
        Assert.True(scene.Controller.statusFoto);
        Assert.Contains("status Foto True", host.Log);
        Assert.False(scene.WebCam.wct!.IsPlaying);
        host.Wait(1);
        Assert.False(scene.PanelShown);
        Assert.True(host.Require("imgFoto").ActiveSelf);
    }

    /// <summary>
    /// Checks that a second capture replaces the first everywhere, and follows the life of the
    /// feeds: stopped by the shutter, restarted by refreshCamera, disposed when the panel opens
    /// again.
    /// </summary>
    [Fact]
    public void Two_captures_in_a_row_leave_every_slot_showing_the_second_photo()
    {
        var cameras = new FakeCameraSystem(Front);
        var scene = CameraScene.Start(cameras);
        var red = new Color32(220, 30, 30, 255);
        var blue = new Color32(30, 30, 220, 255);

        scene.OpenPanel();
        // Index ^1 is the newest feed, so the same steps work after either opening. The host frame
        // that follows gives the scene a chance to pick the colour up before the shutter reads it.
        cameras.Opened[^1].Show(red);
        scene.Host.Frame();
        scene.Host.Tap("btnJepret");
        Assert.True(Frames.Near(red, scene.Photo.GetPixel(165, 165)));
        Assert.False(cameras.Opened[0].IsPlaying);
        // The refresh starts the feed the shutter stopped; the next opening then starts a new one.
        scene.WebCam.refreshCamera();
        Assert.True(cameras.Opened[0].IsPlaying);

        scene.Host.Wait(1);
        scene.OpenPanel();
        cameras.Opened[^1].Show(blue);
        scene.Host.Frame();
        scene.Host.Tap("btnJepret");

        // Two feeds for two openings shows that refreshCamera restarted the existing feed and
        // opened none of its own.
        Assert.Equal(2, cameras.Opened.Count);
        // Each opening asks again for a landscape frame as wide as the (1080×1920) screen is tall, at 16 fps.
        Assert.Equal([("front", 1920, 1080, 16), ("front", 1920, 1080, 16)], cameras.Requests);
        Assert.True(cameras.Opened[0].Disposed, "the first feed was not released when the panel opened again");
        var photo = scene.Photo;
        Assert.True(Frames.Near(blue, photo.GetPixel(165, 165)), $"{photo.GetPixel(165, 165)}");
        Assert.All(CameraScene.SlotNames, name => Assert.Same(photo, scene.Slot(name).Sprite!.Texture));
        Assert.True(scene.Controller.statusFoto);
        Assert.Equal(2, scene.Host.Log.Count(l => l == "status Foto True"));
    }

    /// <summary>
    /// Back is listed before Front on purpose: code that simply took the first device, as the
    /// desktop path does, would request "back" and fail here.
    /// </summary>
    [Fact]
    public void Android_path_opens_only_the_front_camera_and_counts_them_all()
    {
        var cameras = new FakeCameraSystem(Back, Front);
        var scene = CameraScene.Start(cameras, RuntimePlatform.Android);

        scene.OpenPanel();

        // A landscape frame as wide as the (1080×1920) screen is tall, at 16 frames a second.
        Assert.Equal([("front", 1920, 1080, 16)], cameras.Requests);
        Assert.Same(cameras.Opened[0], scene.WebCam.wct);
        Assert.True(cameras.Opened[0].IsPlaying);
        Assert.Equal("There are 2 cameras detected", scene.Host.TextOf("txtStatusCamera"));
        var log = scene.Host.Log.ToList();
        int count = log.IndexOf("There are 2 cameras detected");
        // IndexOf gives -1 for a missing line, so the check on count is needed: without it, a log
        // lacking the count line would pass as soon as "webcam android" stood at index 0 or later.
        Assert.True(count >= 0 && log.IndexOf("webcam android") > count);
        Assert.NotNull(scene.WebCam.FaceMappingPanel!.Material.MainTexture);
    }

    /// <summary>
    /// Each row holds the situation, the platform and the exact status text expected after opening.
    /// In the last row one device is counted although none is opened, because the only camera faces
    /// back.
    /// </summary>
    public static TheoryData<string, RuntimePlatform, string> NoFeedCases => new()
    {
        { "no camera", RuntimePlatform.LinuxPlayer, "" },
        { "camera fails to open", RuntimePlatform.LinuxPlayer, WebCam.FailedText },
        { "no front camera", RuntimePlatform.Android, "There are 1 cameras detected" },
    };

    /// <summary>
    /// The situation text is both the label of the test case and the key that picks the cameras, so
    /// it must match the rows above. Any text not named here gets the lone back camera.
    /// </summary>
    private static ICameraSystem CamerasFor(string situation, GameEngine engine) => situation switch
    {
        "no camera" => CameraSystems.Combine(),
        "camera fails to open" => Synthetic(engine, new TestCameraOptions { FailOnOpen = true }),
        _ => new FakeCameraSystem(Back),
    };

    [Theory]
    [MemberData(nameof(NoFeedCases))]
    public void Without_a_feed_the_panel_still_closes_and_a_shutter_press_keeps_the_old_photo(string situation, RuntimePlatform platform, string status)
    {
        var scene = CameraScene.Start(engine => CamerasFor(situation, engine), platform);
        var before = scene.Photo.GetPixels32();

        scene.OpenPanel();

        Assert.Null(scene.WebCam.wct);
        Assert.Equal(status, scene.Host.TextOf("txtStatusCamera"));
        Assert.True(scene.PanelShown);
        Assert.DoesNotContain(scene.Engine.Log.Lines, l => l.Level == LogLevel.Error);

        // Called directly instead of through the button, so the cut-out itself must cope with a
        // null feed: the pixels stay as they were and one "no camera feed" line is logged.
        scene.WebCam.CutOutFace();
        Assert.Equal(before, scene.Photo.GetPixels32());
        Assert.Single(scene.Host.Log, l => l.Contains("no camera feed"));

        scene.Host.Tap("btnTutup");
        scene.Host.Wait(1);
        Assert.False(scene.PanelShown);
        Assert.False(scene.Controller.statusFoto);
    }

    /// <summary>
    /// Runs on both platforms because each has its own way of choosing a camera, yet an early press
    /// must be harmless on either. The feed is open and playing here but has delivered no frame.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.Android)]
    public void A_shutter_press_before_the_first_frame_takes_nothing_and_the_feed_goes_on_so_the_next_press_works(RuntimePlatform platform)
    {
        var cameras = new FakeCameraSystem(Front) { FirstFrameAtOnce = false };
        var scene = CameraScene.Start(cameras, platform);
        var before = scene.Photo.GetPixels32();
        scene.OpenPanel();
        var feed = cameras.Opened.Single();

        scene.Host.Tap("btnJepret");

        Assert.Equal(before, scene.Photo.GetPixels32());
        Assert.False(scene.Controller.statusFoto);
        Assert.DoesNotContain("status Foto True", scene.Host.Log);
        Assert.True(feed.IsPlaying, "the feed was left paused");
        Assert.False(feed.IsPaused);
        // Gives a wrongly started close time to finish, so that a panel still shown afterwards
        // really stayed open.
        scene.Host.Wait(1);
        Assert.True(scene.PanelShown);

        // The camera wakes up: its first frame reaches the panel and the shutter takes it.
        var red = new Color32(200, 20, 20, 255);
        // The frame is much smaller than the 331 × 331 photo and has another shape, so it must be
        // scaled. Being one flat colour, it should survive scaling unchanged, which allows exact
        // comparison below.
        feed.Show(red, 64, 48);
        scene.Host.Frames(3);
        Assert.Equal(red, scene.WebCam.FaceMappingPanel!.Material.MainTexture!.GetPixel(10, 10));
        scene.Host.Tap("btnJepret");

        Assert.Equal(red, scene.Photo.GetPixel(165, 165));
        Assert.Equal(new Color32(0, 0, 0, 0), scene.Photo.GetPixel(0, 0));
        Assert.True(scene.Controller.statusFoto);
        Assert.Single(scene.Host.Log, l => l == "status Foto True");
        scene.Host.Wait(1);
        Assert.False(scene.PanelShown);
    }

    /// Holds the picture camera's fitting of its picture until the test lets it go: a camera still waking up.
    private sealed class HeldResizer : IImageResizer
    {
        /// <summary>
        /// Once set, a manual-reset event stays set, so resizes after the release pass straight
        /// through. The wait on it is bounded by HangGuard, so a test that fails before calling Set
        /// does not block the resizing thread for good.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();

        public void Resize(ReadOnlySpan<byte> src, int srcWidth, int srcHeight, Span<byte> dst, int dstWidth, int dstHeight)
        {
            Release.Wait(WorkerWait.HangGuard);
            new SkiaImageResizer().Resize(src, srcWidth, srcHeight, dst, dstWidth, dstHeight);
        }
    }

    /// <summary>
    /// Repeats the early press with a camera that loads a real picture, where the delay comes from
    /// work in progress and not from a missing Show call.
    /// </summary>
    [Fact]
    public void The_picture_camera_pressed_before_its_first_frame_goes_on_and_its_picture_is_then_taken()
    {
        using var files = new PictureFiles();
        using var picture = PictureFiles.Quarters(64, 64); // red, green / blue, white
        var path = files.Write("wajah.png", PictureFiles.Encode(picture, SKEncodedImageFormat.Png));
        var held = new HeldResizer();
        var scene = CameraScene.Start(engine => new PictureFileCamera(path, engine.Log.Info, resizer: held));
        scene.OpenPanel();

        scene.Host.Tap("btnJepret");
        Assert.False(scene.Controller.statusFoto);
        Assert.True(scene.WebCam.wct!.IsPlaying, "the feed was left paused");

        held.Release.Set();
        // The picture arrives at a moment that cannot be counted in frames, so the test waits for
        // the texture to appear before it presses again.
        Assert.True(WorkerWait.Until(scene.Host, () => scene.WebCam.FaceMappingPanel!.Material.MainTexture is not null), "no picture came");
        scene.Host.Tap("btnJepret");

        Assert.True(scene.Controller.statusFoto);
        var photo = scene.Photo;
        // The two points lie on either side of the middle at 165, in the red and white quarters. A
        // photo mirrored left to right would show green and blue there, so this also proves the
        // photo keeps the picture's own orientation.
        Assert.True(Frames.Near(new Color32(255, 0, 0, 255), photo.GetPixel(100, 100)), $"top left {photo.GetPixel(100, 100)}");
        Assert.True(Frames.Near(new Color32(255, 255, 255, 255), photo.GetPixel(230, 230)), $"bottom right {photo.GetPixel(230, 230)}");
        Assert.Equal(new Color32(0, 0, 0, 0), photo.GetPixel(0, 0));
    }

    /// <summary>
    /// Pixel (0, 0) of this mask is not in the kept set, so it has the key colour, and the mask's
    /// first pixel is what decides which colour gets cleared.
    /// </summary>
    [Fact]
    public void The_shutter_clears_exactly_the_photo_pixels_under_the_mask_s_first_colour()
    {
        // An off-centre window and single pixels near the corners and edges (the very last pixel is cut, the one
        // before it kept), so a shifted, flipped or transposed mask, or one keyed on another pixel, clears other
        // pixels. Two pixels one 8-bit step from the key colour (in red, in alpha) are not the key colour.
        var key = new Color32(0, 0, 0, 255);
        var face = new Color32(255, 255, 255, 255);
        var mask = new Texture2D(331, 331);
        var kept = new HashSet<(int X, int Y)> { (1, 0), (330, 0), (0, 330), (329, 330), (200, 5), (5, 200), (6, 200) };
        // The window covers x 120 to 210 and y 40 to 300, 91 × 261 = 23,751 pixels. It is
        // symmetric about x = 165, so a left-right flip shows up only through the single pixels,
        // for example (1, 0) landing on (329, 0).
        for (int y = 40; y < 301; y++)
            for (int x = 120; x < 211; x++) kept.Add((x, y));
        for (int y = 0; y < 331; y++)
            for (int x = 0; x < 331; x++) mask.SetPixel(x, y, kept.Contains((x, y)) ? face : key);
        // These two must be painted after the loop, which would otherwise overwrite them with the
        // face colour. They stay in the kept set, so a cut-out that matched colours loosely would
        // clear them and be reported.
        mask.SetPixel(5, 200, new Color32(1, 0, 0, 255));
        mask.SetPixel(6, 200, new Color32(0, 0, 0, 254));
        mask.Apply();

        var cameras = new FakeCameraSystem(Front) { FirstFrameAtOnce = false };
        var scene = CameraScene.Start(cameras, faceMask: mask);
        scene.OpenPanel();
        var skin = new Color32(230, 190, 160, 255);
        cameras.Opened[0].Show(skin, 64, 48);
        scene.Host.Frame();
        scene.Host.Tap("btnJepret");

        var photo = scene.Photo.GetPixels32();
        var wrong = new List<string>();
        for (int y = 0; y < 331; y++)
            for (int x = 0; x < 331; x++)
            {
                var expected = kept.Contains((x, y)) ? skin : new Color32(0, 0, 0, 0);
                // Pixels are stored row by row, so (200, 5) is at 5 × 331 + 200 = 1855. At most
                // five mismatches are collected, which keeps a failure readable when a shifted
                // mask spoils thousands.
                if (photo[y * 331 + x] != expected && wrong.Count < 5) wrong.Add($"({x}, {y}) is {photo[y * 331 + x]}, not {expected}");
            }
        Assert.Empty(wrong);
        // With 23,751 window pixels and 7 single ones kept, 109,561 - 23,758 = 85,803 pixels must
        // be fully transparent.
        Assert.Equal(331 * 331 - kept.Count, photo.Count(p => p == new Color32(0, 0, 0, 0)));
    }

    [Fact]
    public void On_the_desktop_a_camera_plugged_in_after_the_scene_started_is_found_when_the_panel_opens()
    {
        var cameras = new FakeCameraSystem();
        var scene = CameraScene.Start(cameras);
        scene.OpenPanel();
        Assert.Empty(cameras.Requests);
        Assert.Contains("There are 0 cameras detected", scene.Host.Log);
        scene.Host.Tap("btnTutup");
        scene.Host.Wait(1);

        // The device list changes while the scene is alive, so this passes only if the cameras are
        // looked up again at each opening and not remembered from the start.
        cameras.Devices.Add(Front);
        scene.OpenPanel();

        Assert.Equal([("front", 1920, 1080, 16)], cameras.Requests);
        Assert.True(cameras.Opened[0].IsPlaying);
        Assert.Contains("There are 1 cameras detected", scene.Host.Log);
    }

    /// <summary>
    /// Closing with btnTutup must leave no trace of a capture: same pixels, no sprite in the slot,
    /// and imgFoto still inactive, whereas the shutter makes it active.
    /// </summary>
    [Fact]
    public void Closing_the_panel_stops_the_feed_without_taking_a_photo()
    {
        var cameras = new FakeCameraSystem(Front);
        var scene = CameraScene.Start(cameras);
        var before = scene.Photo.GetPixels32();
        scene.OpenPanel();

        scene.Host.Tap("btnTutup");
        scene.Host.Wait(1);

        Assert.False(scene.PanelShown);
        Assert.False(cameras.Opened[0].IsPlaying);
        Assert.False(scene.Controller.statusFoto);
        Assert.Equal(before, scene.Photo.GetPixels32());
        Assert.Null(scene.Slot("imgFoto").Sprite);
        Assert.False(scene.Host.Require("imgFoto").ActiveSelf);

        // The next opening starts a fresh feed.
        scene.OpenPanel();
        Assert.True(cameras.Opened[1].IsPlaying);
    }

    [Fact]
    public void A_camera_unplugged_while_running_is_logged_once_and_the_shutter_takes_its_last_frame()
    {
        var scene = CameraScene.Start(engine => Synthetic(engine, new TestCameraOptions { UnplugAfterFrames = 5 }));
        var before = scene.Photo.GetPixels32();

        scene.OpenPanel();
        // One second is meant to run well past the five frames after which the camera unplugs
        // itself. The feed object remains, stopped but holding its last frame, and that is what
        // the shutter then uses.
        scene.Host.Wait(1);
        Assert.False(scene.WebCam.wct!.IsPlaying);

        scene.Host.Tap("btnJepret");

        Assert.Single(scene.Host.Log, l => l.Contains("terputus"));
        Assert.DoesNotContain(scene.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotEqual(before, scene.Photo.GetPixels32());
        Assert.True(scene.Controller.statusFoto);
    }

    /// <summary>
    /// The panel is still open when the scene is replaced, so neither the close button nor a second
    /// opening can have released the feed: leaving the scene must do it.
    /// </summary>
    [Fact]
    public void The_feed_is_released_with_its_scene()
    {
        var cameras = new FakeCameraSystem(Front);
        var scene = CameraScene.Start(cameras);
        scene.OpenPanel();

        scene.Engine.LoadSceneNow(0);

        Assert.True(cameras.Opened[0].Disposed);
    }
}
