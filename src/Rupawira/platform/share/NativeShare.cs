using Rupawira.Engine;

namespace Rupawira.Platform.Share;

/// How a share sheet ended.
public enum ShareResult { Unknown, Shared, NotShared }

/// Called once when a share sheet reports back: the result and the identifier of the chosen target (empty when
/// none was chosen).
public delegate void ShareResultCallback(ShareResult result, string shareTarget);

/// What one share hands over: files (with their MIME type when given), subject, text and the result callback.
public sealed record ShareRequest(IReadOnlyList<(string Path, string? MimeType)> Files, string? Subject, string? Text, ShareResultCallback? Callback)
{
    /// The first file, the one a share sheet shows.
    public string? Picture => Files.Count > 0 ? Files[0].Path : null;
}

/// Opens share sheets.
public interface IShareService
{
    void Share(ShareRequest request);

    /// Tells the user, where the share sheet would have been, that a share could not start.
    void ShowProblem(string message);

    /// Builds ahead what a first share would build on the press, so that it costs no more than later ones.
    void Prepare();

    /// Opens the share sheet on a result card as soon as its pixels are read (called at the press), while its files
    /// are still being saved; the share of its file that follows turns its actions on.
    void ShowCard(CardOnItsWay card);
}

/// A result card between the press of a share button and its share: the card's pixels (null when they cannot be
/// read) and its file, being saved; its square for chats, whose pixels and file come in their own time (a square
/// that is not saved, false, is left out). <paramref name="Pressed"/> counts from the end of the press's frame.
public sealed record CardOnItsWay(string Path, Task<Texture2D?> Pixels, string SquarePath, Task<Texture2D?> Square, Task<bool> SquareSaved,
    long PressFrame, System.Diagnostics.Stopwatch Pressed);

/// The share package's builder: add files, set the subject, text and callback, then open the share sheet.
public sealed class NativeShare
{
    private readonly IShareService _service;
    private readonly List<(string Path, string? MimeType)> _files = new();
    private string? _subject;
    private string? _text;
    private ShareResultCallback? _callback;

    public NativeShare(IShareService service) => _service = service;

    public NativeShare AddFile(string path, string? mimeType = null)
    {
        _files.Add((path, mimeType));
        return this;
    }

    public NativeShare SetSubject(string subject)
    {
        _subject = subject;
        return this;
    }

    public NativeShare SetText(string text)
    {
        _text = text;
        return this;
    }

    public NativeShare SetCallback(ShareResultCallback callback)
    {
        _callback = callback;
        return this;
    }

    public void Share() => _service.Share(new ShareRequest(_files.ToArray(), _subject, _text, _callback));
}
