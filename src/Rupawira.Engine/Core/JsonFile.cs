using System.Text.Json;
using System.Text.Unicode;

namespace Rupawira.Engine;

/// The one way the app reads a JSON file it keeps or finds (preferences, settings, the window's state). The
/// document is checked whole before the reader sees it: UTF-8 throughout, and every text and key a text of
/// Unicode (no lone surrogate, also none written as an escape such as "\ud800"), so the reader's own calls
/// never meet a text they cannot decode. Whatever is wrong with the file, or whatever the reader finds wrong
/// with it (a number out of range, a value of the wrong kind), comes out as one InvalidDataException whose
/// message says what in one line, for the caller to treat like any other unreadable file.
public static class JsonFile
{
    /// Deeper than any file of the app is nested; the parser refuses more.
    public const int MaxDepth = 64;

    public static T Read<T>(ReadOnlyMemory<byte> bytes, Func<JsonElement, T> read)
    {
        if (!Utf8.IsValid(bytes.Span)) throw new InvalidDataException($"the file is not UTF-8 text (a broken byte at offset {BrokenByte(bytes.Span)})");
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
            CheckTexts(document.RootElement);
            return read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    // The parser keeps texts as they are written; decoding each one once shows a lone surrogate, whose escape
    // is plain ASCII and passes every byte-level check.
    private static void CheckTexts(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    Decodes(() => property.Name);
                    CheckTexts(property.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckTexts(item);
                break;
            case JsonValueKind.String:
                Decodes(element.GetString);
                break;
        }
    }

    private static void Decodes(Func<string?> text)
    {
        try { text(); }
        catch (InvalidOperationException) { throw new InvalidDataException("the file holds a text that is not valid Unicode (a lone surrogate)"); }
    }

    private static int BrokenByte(ReadOnlySpan<byte> bytes)
    {
        var at = 0;
        while (at < bytes.Length && System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used) == System.Buffers.OperationStatus.Done) at += used;
        return at;
    }
}
