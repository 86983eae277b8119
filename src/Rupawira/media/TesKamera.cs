using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Media;

/// Counts the cameras when its scene starts and shows the count; opens nothing.
public sealed class TesKamera : Component
{
    public Text? txtJumlahKamera;

    protected internal override void Start()
    {
        var count = Engine.Services.Get<ICameraSystem>()?.ListDevices().Count ?? 0;
        if (count == 0) return;
        Engine.Log.Info($"There are {count} cameras detected");
        if (txtJumlahKamera is not null) txtJumlahKamera.Value = "There are " + count + " cameras detected";
    }
}
