using System.Text.Json;
using System.Text.Json.Serialization;
using Rupawira.Ads;
using Rupawira.Engine;

namespace Rupawira;

/// Fixed settings of the app, read from "rupawira.settings.json" beside the executable; defaults where absent.
public sealed record AppSettings
{
    public const string FileName = "rupawira.settings.json";

    [JsonPropertyName("storePageUrl")] public string StorePageUrl { get; init; } = "https://play.google.com/store/apps/details?id=com.rupawira.tesrupawira";
    [JsonPropertyName("privacyPolicyUrl")] public string PrivacyPolicyUrl { get; init; } = "https://rupawira.app/privacy";
    [JsonPropertyName("ads")] public AdsSettings Ads { get; init; } = new();
    [JsonPropertyName("shareLink")] public string ShareLink { get; init; } = "https://play.google.com/store/apps/details?id=com.rupawira.tesrupawira";

    /// Reads the settings file; a missing file gives the defaults, an unreadable one the defaults and a log line.
    public static AppSettings Load(string path, EngineLog log)
    {
        if (!File.Exists(path)) return new AppSettings();
        try
        {
            return JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path)) ?? new AppSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"settings file {path} could not be read ({e.Message}); using the defaults");
            return new AppSettings();
        }
    }
}
