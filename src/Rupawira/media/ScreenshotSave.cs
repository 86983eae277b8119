using System.Collections;
using System.Diagnostics;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Share;

namespace Rupawira.Media;

/// Saves the frame just drawn as a PNG file: the canvas is read at the end of the frame, then encoded and written
/// on a worker (a temporary file renamed over the old one, so a reader or a second press never
/// sees half a file). The caller's next step runs on the frame thread once the file is complete. A failure is one
/// log line and a short message for the user, and the next step does not run.
public static class ScreenshotSave
{
    public const string UnreadableScreenMessage = "Layar tidak bisa dibaca.";
    public const string UnwritableFileMessage = "Gambar tidak bisa disimpan.";

    /// A timed routine to run nested (yield return it): saves the canvas at the end of this frame to
    /// <paramref name="path"/> and calls <paramref name="whenSaved"/> with it.
    public static IEnumerator Run(GameEngine engine, TextureFormat format, string path, Action<string> whenSaved)
    {
        yield return WaitForEndOfFrame.Instance;

        var clock = Stopwatch.StartNew();
        var reading = engine.Host.ReadCanvas(format);
        var saving = Task.Run(async () =>
        {
            if (await reading.ConfigureAwait(false) is not { } texture) return (TimeSpan?)null;
            texture.Apply();
            AtomicFile.Write(path, PngEncoder.Encode(texture));
            return clock.Elapsed;
        });
        while (!saving.IsCompleted) yield return null;
        if (saving.Exception?.GetBaseException() is { } failure)
        {
            Fail(engine, $"screenshot not saved to {path}: {failure.Message}", UnwritableFileMessage);
            yield break;
        }
        if (saving.Result is not { } took)
        {
            Fail(engine, $"screenshot not saved: the screen could not be read for {path}", UnreadableScreenMessage);
            yield break;
        }
        engine.Log.Info(FormattableString.Invariant($"screenshot saved to {path} ({took.TotalMilliseconds:0.0} ms from the end of the frame)"));
        whenSaved(path);
    }

    private static void Fail(GameEngine engine, string logLine, string message)
    {
        engine.Log.Error(logLine);
        engine.Services.Get<IShareService>()?.ShowProblem(message);
    }
}
