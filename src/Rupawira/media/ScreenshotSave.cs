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
        var saving = SaveWhenRead(engine.Host.ReadCanvas(format), path, clock);
        while (!saving.IsCompleted) yield return null;
        if (Saved(engine, saving, path)) whenSaved(path);
    }

    /// The same for a result card: the card goes to <paramref name="path"/>, its square to
    /// <paramref name="squarePath"/>, saved the same way. The share sheet is told of the square; a square that
    /// cannot be saved is one warning, and the card is shared alone.
    public static IEnumerator RunCard(GameEngine engine, ShareCard card, string path, string squarePath, Action<string> whenSaved)
    {
        yield return WaitForEndOfFrame.Instance;

        // Both as this frame ends; the window's host reads them back one after the other over the next frames.
        var clock = Stopwatch.StartNew();
        var saving = SaveWhenRead(card.ReadCard(TextureFormat.RGBA32), path, clock);
        var squareSaving = SaveWhenRead(card.ReadSquare(TextureFormat.RGBA32), squarePath, clock);
        while (!saving.IsCompleted || !squareSaving.IsCompleted) yield return null;
        if (!Saved(engine, saving, path)) yield break;
        if (squareSaving.IsCompletedSuccessfully && squareSaving.Result is not null)
            engine.Services.Get<IShareService>()?.OfferSquare(path, squarePath);
        else
            engine.Log.Warning($"square card not saved to {squarePath}: {squareSaving.Exception?.GetBaseException().Message ?? "the picture could not be read"}");
        whenSaved(path);
    }

    // Encodes and writes on a worker (a temporary file renamed over the old one); the time from the end of the
    // frame, or null when the picture could not be read.
    private static Task<TimeSpan?> SaveWhenRead(Task<Texture2D?> reading, string path, Stopwatch clock) => Task.Run(async () =>
    {
        if (await reading.ConfigureAwait(false) is not { } texture) return (TimeSpan?)null;
        texture.Apply();
        AtomicFile.Write(path, PngEncoder.Encode(texture));
        return clock.Elapsed;
    });

    private static bool Saved(GameEngine engine, Task<TimeSpan?> saving, string path)
    {
        if (saving.Exception?.GetBaseException() is { } failure)
        {
            Fail(engine, $"screenshot not saved to {path}: {failure.Message}", UnwritableFileMessage);
            return false;
        }
        if (saving.Result is not { } took)
        {
            Fail(engine, $"screenshot not saved: the screen could not be read for {path}", UnreadableScreenMessage);
            return false;
        }
        engine.Log.Info(FormattableString.Invariant($"screenshot saved to {path} ({took.TotalMilliseconds:0.0} ms from the end of the frame)"));
        return true;
    }

    private static void Fail(GameEngine engine, string logLine, string message)
    {
        engine.Log.Error(logLine);
        engine.Services.Get<IShareService>()?.ShowProblem(message);
    }
}
