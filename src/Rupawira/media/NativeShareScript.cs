using System.Collections;
using Rupawira.Engine;
using Rupawira.Platform.Share;

namespace Rupawira.Media;

/// Shares the frame as drawn through the share package: an RGB picture "shared img.png" in the cache folder,
/// with placeholder subject and text, and logs how the share sheet ended.
public sealed class NativeShareScript : Component
{
    public const string FileName = "shared img.png";

    public void ClickShare() => StartRoutine(nameof(TakeScreenshotAndShare));

    public IEnumerator TakeScreenshotAndShare()
    {
        var path = Path.Combine(Engine.TemporaryCachePath, FileName);
        return ScreenshotSave.Run(Engine, TextureFormat.RGB24, path, Share);
    }

    private void Share(string path)
    {
        var service = Need(Engine.Services.Get<IShareService>(), "share service");
        new NativeShare(service).AddFile(path)
            .SetSubject("Subject goes here").SetText("Hello world!")
            .SetCallback((result, shareTarget) => Engine.Log.Info("Share result: " + result + ", selected app: " + shareTarget))
            .Share();
    }
}
