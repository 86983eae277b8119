using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Content;

/// Makes the generated pictures and synthesized sounds loadable by resource key. A PNG named after a key
/// (slashes as folders) in the "content" folder beside the executable replaces the generated picture.
public static class ContentResources
{
    private const int MaxOverrideDimension = 4096;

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
        if (!File.Exists(path)) return null;
        // Through the decoder every outside picture takes; a picture over the size is left out, not shrunk.
        var result = PictureDecoder.Decode(path, MaxOverrideDimension);
        if (result.Picture is not { } picture || picture.SourceWidth > MaxOverrideDimension || picture.SourceHeight > MaxOverrideDimension)
        {
            log.Warning($"content picture {path} is not a usable PNG ({(result.Ok ? "larger than " + MaxOverrideDimension : result.Reason)}); using the generated one");
            return null;
        }
        return Texture2D.FromRgba(picture.Width, picture.Height, picture.Rgba, key);
    }
}
