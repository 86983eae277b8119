using System.Collections;
using System.Diagnostics;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Share;

namespace Rupawira.Media;

/// Saves the frame just drawn as a PNG file: the canvas is read at the end of the frame, then encoded and written
/// on a worker (a temporary file renamed over the old one, so a reader or a second press never
/// sees half a file). The caller's next step runs on the frame thread once the file is complete. A failure is one
/// log line and a short message for the user, and the next step does not run. These files are made again by every
/// press, so they are not flushed to disk: a crash leaves the old file or the new, and only a power cut may lose
/// the latest (the copy saved to the user's Pictures folder is flushed).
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
        var saving = SaveWhenRead(engine.Host.ReadCanvas(format), path, clock, SystemDiskSteps.Unflushed);
        while (!saving.IsCompleted) yield return null;
        if (Saved(engine, saving, path)) whenSaved(path);
    }

    /// The same for a result card: the card goes to <paramref name="path"/>, its square to
    /// <paramref name="squarePath"/>, both read back in the same frames. The share sheet opens on the card's pixels
    /// as soon as they are in, while both are encoded and written on workers, and is handed the square as it
    /// comes; <paramref name="whenSaved"/> runs once the card's file is complete. A square that cannot be saved is
    /// one warning, and the card is shared alone.
    public static IEnumerator RunCard(GameEngine engine, ShareCard card, string path, string squarePath, Action<string> whenSaved)
    {
        yield return WaitForEndOfFrame.Instance;

        var clock = Stopwatch.StartNew();
        var pressFrame = engine.Clock.FrameCount;
        var cardPixels = card.ReadCard(TextureFormat.RGBA32);
        var squarePixels = card.ReadSquare(TextureFormat.RGBA32);
        var saving = SaveWhenRead(cardPixels, path, clock, SystemDiskSteps.Unflushed);
        var squareSaving = SaveWhenRead(squarePixels, squarePath, clock, SystemDiskSteps.Unflushed);
        engine.Services.Get<IShareService>()?.ShowCard(new CardOnItsWay(path, cardPixels, squarePath, squarePixels,
            squareSaving.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is not null, TaskScheduler.Default), pressFrame, clock));
        while (!saving.IsCompleted) yield return null;
        if (Saved(engine, saving, path)) whenSaved(path);
        while (!squareSaving.IsCompleted) yield return null;
        if (squareSaving.IsCompletedSuccessfully && squareSaving.Result is { } took)
            engine.Log.Info(FormattableString.Invariant($"square card saved to {squarePath} ({took.TotalMilliseconds:0.0} ms from the end of the frame)"));
        else
            engine.Log.Warning($"square card not saved to {squarePath}: {squareSaving.Exception?.GetBaseException().Message ?? "the picture could not be read"}");
    }

    // Encodes and writes on a worker (a temporary file renamed over the old one); the time from the end of the
    // frame, or null when the picture could not be read.
    private static Task<TimeSpan?> SaveWhenRead(Task<Texture2D?> reading, string path, Stopwatch clock, IDiskSteps disk) => Task.Run(async () =>
    {
        if (await reading.ConfigureAwait(false) is not { } texture) return (TimeSpan?)null;
        AtomicFile.Write(path, PngEncoder.Encode(texture), disk: disk);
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
