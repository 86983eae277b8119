using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rupawira.Ads;
using Rupawira.Engine;

namespace Rupawira;

/// Fixed settings of the app, read from "rupawira.settings.json" beside the executable; defaults where absent.
public sealed record AppSettings
{
    public const string FileName = "rupawira.settings.json";
    private const int MaxFileBytes = 1 << 20;

    [JsonPropertyName("storePageUrl")] public string StorePageUrl { get; init; } = "https://play.google.com/store/apps/details?id=com.rupawira.tesrupawira";
    [JsonPropertyName("privacyPolicyUrl")] public string PrivacyPolicyUrl { get; init; } = "https://rupawira.app/privacy";
    [JsonPropertyName("ads")] public AdsSettings Ads { get; init; } = new();
    [JsonPropertyName("shareLink")] public string ShareLink { get; init; } = "https://play.google.com/store/apps/details?id=com.rupawira.tesrupawira";

    /// Reads the settings file; a missing file gives the defaults; a file that cannot be read (or is not a
    /// file) gives the defaults and one warning; a key given as null keeps its default, with one warning.
    public static AppSettings Load(string path, EngineLog log)
    {
        try
        {
            if (ReadableFile.ReadBytes(path, MaxFileBytes) is not { } bytes) return new AppSettings();
            var settings = JsonSerializer.Deserialize<AppSettings>(bytes) ?? throw new JsonException("the file holds null");
            var mended = new List<string>();
            RestoreNullDefaults(settings, new AppSettings(), "", mended);
            if (mended.Count > 0)
                log.Warning($"settings file {path} gives no value (null) for {string.Join(", ", mended)}; using the defaults there");
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"settings file {path} could not be read ({e.Message}); using the defaults");
            return new AppSettings();
        }
    }

    /// Puts the default back wherever the file said null, in this record and the settings records inside it.
    private static void RestoreNullDefaults(object read, object defaults, string prefix, List<string> mended)
    {
        foreach (var property in read.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetCustomAttribute<JsonPropertyNameAttribute>() is not { } json || !property.CanWrite) continue;
            var value = property.GetValue(read);
            if (value is null)
            {
                property.SetValue(read, property.GetValue(defaults));
                mended.Add(prefix + json.Name);
            }
            else if (property.PropertyType.IsClass && property.PropertyType.Namespace?.StartsWith(nameof(Rupawira), StringComparison.Ordinal) == true)
                RestoreNullDefaults(value, property.GetValue(defaults)!, prefix + json.Name + ".", mended);
        }
    }
}
