using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Content;

/// Makes the generated pictures and synthesized sounds loadable by resource key. A PNG named after a key
/// (slashes as folders) in the "content" folder beside the executable replaces the generated picture.
public static class ContentResources
{
    private const int MaxOverrideDimension = 4096;
    private const int MaxOverrideBytes = 32 << 20;

    public static void Register(ResourceStore resources, EngineLog log, string? overrideFolder = null)
    {
        var folder = overrideFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        resources.RegisterFallback((key, type) =>
        {
            if (type == typeof(AudioClip))
                return SoundSynth.Make(key) is { } sound ? new AudioClip(sound.Key, sound.SampleRate, sound.Samples) : null;
            if (type != typeof(Texture2D) && type != typeof(Sprite)) return null;
            return LoadOverride(folder, key, log) ?? Generated(key);
        });
    }

    private static Texture2D? Generated(string key) =>
        PictureArt.Draw(key) is { } picture ? Texture2D.FromRgba(picture.Width, picture.Height, picture.Rgba, key) : null;

    private static Texture2D? LoadOverride(string folder, string key, EngineLog log)
    {
        if (key.Contains("..") || Path.IsPathRooted(key)) return null;
        var path = Path.Combine(folder, key.Replace('/', Path.DirectorySeparatorChar) + ".png");
        try
        {
            if (ReadableFile.ReadBytes(path, MaxOverrideBytes) is not { } bytes) return null;
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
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
