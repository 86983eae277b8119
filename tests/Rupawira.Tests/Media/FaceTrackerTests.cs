using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Platform;
using Rupawira.Tests.Platform;

namespace Rupawira.Tests.Media;

public sealed class FaceTrackerTests
{
    // A 1280×720 picture for the picture camera: the photo drawn twice its size at (left, top) on grey.
    private static string CameraPicture(PictureFiles files, string photo, int left, int top)
    {
        GalleryFaceTests.Picture(files, photo + ".png", photo, left, top);
        return files.PathOf(photo + ".png");
    }

    [Fact]
    public void A_face_right_of_centre_gets_its_frame_on_the_mirrored_view_s_left_and_the_frame_settles_there()
    {
        using var files = new PictureFiles();
        var path = CameraPicture(files, "astronaut", 760, 180);
        var scene = CameraScene.Start(engine => new PictureFileCamera(path, engine.Log.Info), findFaces: true);
        scene.OpenPanel();

        scene.Until(() => scene.Host.IsShown("bingkaiWajah"), "the face's frame");
        scene.Host.Wait(1.5f);

        // The face's centre is at (1016, 430) of the 1280×720 frame. The 960×720 view shows the frame's middle
        // 960 columns (160 to 1120) mirrored, so the face is 104 from the view's left and 430 from its top:
        // (-376, -130) on the panel, whose view is centred at (0, -200).
        var frame = scene.Host.Require("bingkaiWajah").Rect;
        Assert.InRange(frame.Position.X, -376 - 40, -376 + 40);
        Assert.InRange(frame.Position.Y, -130 - 40, -130 + 40);
        Assert.InRange(frame.Size.X, 120, 320);
        Assert.InRange(frame.Size.X / frame.Size.Y, 0.8f, 1.25f); // the view is not squashed, nor the box
        Assert.False(scene.Host.IsShown("txtTanpaWajah"));

        // A face that keeps still keeps its frame where it is.
        var settled = frame.Position;
        scene.Host.Wait(1f);
        Assert.True(Math.Abs(settled.X - frame.Position.X) + Math.Abs(settled.Y - frame.Position.Y) < 3, $"moved from {settled} to {frame.Position}");

        scene.Host.Tap("btnJepret");
        Assert.True(scene.Controller.statusFoto);
    }

    [Fact]
    public void Without_a_face_the_panel_says_so_beside_its_status_and_the_shutter_still_takes_the_photo()
    {
        using var files = new PictureFiles();
        var path = CameraPicture(files, "chelsea", 300, 100);
        var scene = CameraScene.Start(engine => new PictureFileCamera(path, engine.Log.Info), findFaces: true);
        scene.OpenPanel();

        scene.Until(() => scene.Host.IsShown("txtTanpaWajah"), "the no-face line");

        Assert.Equal("Wajah tidak terdeteksi. Hadapkan wajahmu ke kamera.", scene.Host.TextOf("txtTanpaWajah"));
        Assert.Equal("Kamera siap: arahkan wajahmu ke garis panduan", scene.Host.TextOf("txtStatusCamera"));
        Assert.False(scene.Host.IsShown("bingkaiWajah"));
        scene.Host.Tap("btnJepret");
        Assert.True(scene.Controller.statusFoto);
    }
}
