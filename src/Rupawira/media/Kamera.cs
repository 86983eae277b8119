using Rupawira.Engine;

namespace Rupawira.Media;

/// A stand-alone camera start: opens the front camera on its panel once, when its scene starts.
public sealed class Kamera : CameraFeedComponent
{
    public const int RequestedFps = 12;

    protected internal override void Start()
    {
        // The desktop has no camera permission prompt: access is granted or refused when the feed opens.
        var devices = ListCameras();
        if (Engine.Platform == RuntimePlatform.Android)
        {
            foreach (var device in devices)
            {
                if (device.IsFrontFacing) OpenAndPlay(device, RequestedFps);
            }
            if (txtStatusCamera is not null) txtStatusCamera.Value = "android kamera clicked";
            return;
        }

        if (devices.Count == 0) return;
        if (OpenAndPlay(devices[0], RequestedFps) && txtStatusCamera is not null)
            txtStatusCamera.Value = "pc kamera clicked";
    }
}
