using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Media;

/// What the camera components share: the feed they own, opening it with the screen-crossed request, and
/// showing its frames on the camera panel's quad every frame while it plays.
public abstract class CameraFeedComponent : Component
{
    /// The quad of the camera view whose material shows the live feed.
    public MeshRenderer? FaceMappingPanel;
    /// On-screen camera status line.
    public Text? txtStatusCamera;

    private readonly CameraTexture _view = new();
    private int _openedInFrame = -1;

    /// The current feed (null: none was opened, or the last one could not be).
    public ICameraFeed? wct { get; private set; }

    /// The cameras of this machine, read afresh; empty (with one log line) when the app has no camera system.
    protected IReadOnlyList<CameraDevice> ListCameras()
    {
        var cameras = Engine.Services.Get<ICameraSystem>();
        if (cameras is not null) return cameras.ListDevices();
        Engine.Log.Warning("camera: no camera system available");
        return [];
    }

    /// Opens a feed on the device, asking for a landscape frame as wide as the screen is tall, makes it the
    /// current feed and starts it on the panel. The previous feed is released first: a real camera cannot be
    /// opened twice. False when the device could not be opened (the platform logs why).
    protected bool OpenAndPlay(CameraDevice device, int fps)
    {
        ReleaseFeed();
        var cameras = Engine.Services.Get<ICameraSystem>();
        var feed = cameras?.Open(device.Name, Engine.Host.ScreenHeight, Engine.Host.ScreenWidth, fps);
        if (feed is null) return false;
        wct = feed;
        feed.Play();
        // The first picture goes up in the next frame, so opening the camera and uploading its first picture
        // do not both fall into the frame of the tap.
        _openedInFrame = Engine.Clock.FrameCount;
        return true;
    }

    /// Stops and releases the current feed, if any.
    protected void ReleaseFeed()
    {
        var feed = wct;
        if (feed is null) return;
        wct = null;
        _view.Forget();
        feed.Dispose();
    }

    protected internal override void Update() => ShowLatestFrame();

    protected internal override void OnDestroy() => ReleaseFeed();

    private void ShowLatestFrame()
    {
        var feed = wct;
        if (feed is null || FaceMappingPanel is null || !feed.IsPlaying || Engine.Clock.FrameCount == _openedInFrame) return;
        if (_view.Refresh(feed)) FaceMappingPanel.Material.MainTexture = _view.Texture;
    }
}
