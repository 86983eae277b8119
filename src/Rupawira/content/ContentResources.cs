using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Content;

/// Makes the generated pictures and synthesized sounds loadable by resource key. A PNG named after a key
/// (slashes as folders) in the "content" folder beside the executable replaces the generated picture.
public static class ContentResources
{
    private const int MaxOverrideDimension = 4096;

    /// The pictures the first scene shows, worth drawing while the window opens.
    public static readonly string[] StartPictures = { "bg/scanner", "logo/rupawira" };

    public static void Register(ResourceStore resources, EngineLog log, PreparedPictures? prepared = null, string? overrideFolder = null)
    {
        var folder = overrideFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        resources.RegisterFallback((key, type) =>
        {
            if (type == typeof(AudioClip))
                return SoundSynth.Make(key) is { } sound ? new AudioClip(sound.Key, sound.SampleRate, sound.Samples) : null;
            if (type != typeof(Texture2D) && type != typeof(Sprite)) return null;
            return LoadOverride(folder, key, log) ?? prepared?.Take(key) ?? Generated(key);
        });
    }

    internal static Texture2D? Generated(string key) =>
        PictureArt.Draw(key) is { } picture ? Texture2D.FromRgba(picture.Width, picture.Height, picture.Rgba, key) : null;

    private static Texture2D? LoadOverride(string folder, string key, EngineLog log)
    {
        if (key.Contains("..") || Path.IsPathRooted(key)) return null;
        var path = Path.Combine(folder, key.Replace('/', Path.DirectorySeparatorChar) + ".png");
        if (!File.Exists(path)) return null;
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null || codec.Info.Width > MaxOverrideDimension || codec.Info.Height > MaxOverrideDimension)
            {
                log.Warning($"content picture {path} is not a usable PNG; using the generated one");
                return null;
            }
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
            {
                log.Warning($"content picture {path} could not be decoded ({result}); using the generated one");
                return null;
            }
            return Texture2D.FromRgba(info.Width, info.Height, bitmap.Bytes, key);
        }
        catch (Exception e)
        {
            log.Warning($"content picture {path} could not be read ({e.Message}); using the generated one");
            return null;
        }
    }
}

/// Pictures drawn ahead of time on worker threads (while the window opens), handed over on first use.
public sealed class PreparedPictures
{
    private readonly Dictionary<string, Task<Texture2D?>> _drawing;

    private PreparedPictures(Dictionary<string, Task<Texture2D?>> drawing) => _drawing = drawing;

    public static PreparedPictures Start(IEnumerable<string> keys) =>
        new(keys.Distinct().ToDictionary(k => k, k => Task.Run(() => ContentResources.Generated(k))));

    /// The picture of the key if it was prepared (waiting for it if need be), else null.
    public Texture2D? Take(string key)
    {
        lock (_drawing)
        {
            if (!_drawing.Remove(key, out var task)) return null;
            try { return task.GetAwaiter().GetResult(); }
            catch (Exception) { return null; }
        }
    }
}
