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
            var mended = new List<string>();
            var settings = JsonFile.Read(bytes, root => root.ValueKind == JsonValueKind.Null
                ? throw new JsonException("the file holds null")
                : Read(new JsonObjectReader(root, "", mended)));
            if (mended.Count > 0)
                log.Warning($"settings file {path} gives no value (null) for {string.Join(", ", mended)}; using the defaults there");
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"settings file {path} could not be read ({e.Message}); using the defaults");
            return new AppSettings();
        }
    }

    // Read by hand from the parsed document rather than through the serializer, whose first use cost the start
    // tens of milliseconds. Keys the file leaves out keep their defaults, as do keys it gives as null.
    private static AppSettings Read(JsonObjectReader file)
    {
        var defaults = new AppSettings();
        return new AppSettings
        {
            StorePageUrl = file.Text("storePageUrl", defaults.StorePageUrl),
            PrivacyPolicyUrl = file.Text("privacyPolicyUrl", defaults.PrivacyPolicyUrl),
            Ads = file.Object("ads") is { } ads ? ReadAds(ads, defaults.Ads) : defaults.Ads,
            ShareLink = file.Text("shareLink", defaults.ShareLink),
        };
    }

    private static AdsSettings ReadAds(JsonObjectReader ads, AdsSettings defaults) => new()
    {
        Mode = ads.Text("mode", defaults.Mode),
        FillRate = ads.Number("fillRate", defaults.FillRate),
        LatencySeconds = ads.Number("latencySeconds", defaults.LatencySeconds),
        SlowLatencySeconds = ads.Number("slowLatencySeconds", defaults.SlowLatencySeconds),
        BannerUnitId = ads.Text("bannerUnitId", defaults.BannerUnitId),
        InterstitialUnitId = ads.Text("interstitialUnitId", defaults.InterstitialUnitId),
        RewardedUnitId = ads.Text("rewardedUnitId", defaults.RewardedUnitId),
        ConfiguredTestDeviceId = ads.Text("configuredTestDeviceId", defaults.ConfiguredTestDeviceId),
        TestDeviceIds = ads.Texts("testDeviceIds", defaults.TestDeviceIds),
        SampleKeyword = ads.Text("sampleKeyword", defaults.SampleKeyword),
    };

    /// One object of the settings file: a value of the wrong kind makes the file unreadable; a null is noted
    /// (by its dotted name) and keeps the default.
    private sealed class JsonObjectReader
    {
        private readonly JsonElement _object;
        private readonly string _prefix;
        private readonly List<string> _mended;

        public JsonObjectReader(JsonElement element, string prefix, List<string> mended)
        {
            if (element.ValueKind != JsonValueKind.Object) throw new JsonException($"{(prefix.Length == 0 ? "the file" : prefix.TrimEnd('.'))} is not an object");
            (_object, _prefix, _mended) = (element, prefix, mended);
        }

        public string Text(string name, string fallback) => Value(name, JsonValueKind.String) is { } v ? v.GetString()! : fallback;

        // A number past what a double holds reads as infinity: no setting means that.
        public double Number(string name, double fallback) => Value(name, JsonValueKind.Number) is not { } v ? fallback
            : v.TryGetDouble(out var number) && double.IsFinite(number) ? number
            : throw new JsonException($"{_prefix}{name} is a number too large to use");

        public IReadOnlyList<string> Texts(string name, IReadOnlyList<string> fallback)
        {
            if (Value(name, JsonValueKind.Array) is not { } array) return fallback;
            return array.EnumerateArray().Select(item => item.ValueKind == JsonValueKind.String
                ? item.GetString()!
                : throw new JsonException($"{_prefix}{name} holds a {item.ValueKind} where a text belongs")).ToArray();
        }

        public JsonObjectReader? Object(string name) =>
            Value(name, JsonValueKind.Object) is { } v ? new JsonObjectReader(v, _prefix + name + ".", _mended) : null;

        private JsonElement? Value(string name, JsonValueKind kind)
        {
            if (!_object.TryGetProperty(name, out var value)) return null;
            if (value.ValueKind == JsonValueKind.Null)
            {
                _mended.Add(_prefix + name);
                return null;
            }
            if (value.ValueKind != kind) throw new JsonException($"{_prefix}{name} is a {value.ValueKind}, not a {kind}");
            return value;
        }
    }
}
