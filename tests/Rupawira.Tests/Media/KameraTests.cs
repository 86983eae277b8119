/*
 * Runs the Kamera and TesKamera components in a small scene built for the purpose and checks which
 * camera they open and what they report. StartWith registers a fake camera system, loads the
 * scene, runs two frames and gathers the results in a Run record, which the tests then read.
 * Platform and device list are the only inputs that vary.
 */
using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Platform;

namespace Rupawira.Tests.Media;

public sealed class KameraTests
{
    /// <summary>
    /// A snapshot taken after the frames have run; Feed is null when no camera was opened.
    /// </summary>
    private sealed record Run(FakeCameraSystem Cameras, string KameraStatus, string CountText, IReadOnlyList<string> Log, ICameraFeed? Feed);

    private static Run StartWith(RuntimePlatform platform, params CameraDevice[] devices)
    {
        var cameras = new FakeCameraSystem(devices);
        // Filled by the scene builder, which runs when the scene is loaded, so it may be read only
        // after the host has been created.
        Kamera? kamera = null;
        var catalog = new SceneCatalog().Add("kamera", scene =>
        {
            var status = scene.CreateObject("status").AddComponent<Text>();
            // A marker that neither component writes, so a text left alone can be told from one
            // that was set.
            status.Value = "-";
            var count = scene.CreateObject("count").AddComponent<Text>();
            count.Value = "-";
            kamera = scene.CreateObject("kamera").AddComponent<Kamera>();
            kamera.txtStatusCamera = status;
            kamera.FaceMappingPanel = scene.CreateObject("quad").AddComponent<MeshRenderer>();
            scene.CreateObject("tes").AddComponent<TesKamera>().txtJumlahKamera = count;
        });
        var host = new Rupawira.Engine.Hosting.HeadlessHost(services =>
        {
            var engine = new GameEngine(new EngineOptions { Host = services, Scenes = catalog, Platform = platform, PersistentDataPath = TestFolders.New(), TemporaryCachePath = TestFolders.New("cache") });
            // Set before the scene loads, so the components find the camera system from their
            // first frame.
            engine.Services.Set<ICameraSystem>(cameras);
            engine.LoadSceneNow(0);
            return engine;
        });
        host.Frames(2);
        return new Run(cameras, host.TextOf("status"), host.TextOf("count"), host.Log, kamera!.wct);
    }

    [Fact]
    public void On_the_desktop_Kamera_opens_the_first_camera_at_12_fps_and_TesKamera_counts()
    {
        var run = StartWith(RuntimePlatform.LinuxPlayer, new CameraDevice("a", false), new CameraDevice("b", true));

        // A landscape frame as wide as the (1080×1920) screen is tall, at 12 frames a second.
        Assert.Equal([("a", 1920, 1080, 12)], run.Cameras.Requests);
        Assert.True(run.Feed!.IsPlaying);
        Assert.Equal("pc kamera clicked", run.KameraStatus);
        Assert.Equal("There are 2 cameras detected", run.CountText);
        Assert.Single(run.Log, l => l == "There are 2 cameras detected");
    }

    [Fact]
    public void On_Android_Kamera_opens_only_front_cameras()
    {
        // The back camera comes first in the list, so simply taking the first device, as on the
        // desktop, would fail here.
        var run = StartWith(RuntimePlatform.Android, new CameraDevice("back", false), new CameraDevice("front", true));

        Assert.Equal(["front"], run.Cameras.Requests.Select(r => r.Name));
        Assert.Equal("android kamera clicked", run.KameraStatus);
    }

    /// <summary>
    /// An empty device list must leave both markers in place, with no request made and no feed
    /// kept.
    /// </summary>
    [Fact]
    public void Without_cameras_neither_changes_its_text_nor_logs_a_count()
    {
        var run = StartWith(RuntimePlatform.LinuxPlayer);

        Assert.Empty(run.Cameras.Requests);
        Assert.Null(run.Feed);
        Assert.Equal(("-", "-"), (run.KameraStatus, run.CountText));
        Assert.DoesNotContain(run.Log, l => l.Contains("cameras detected"));
    }
}
