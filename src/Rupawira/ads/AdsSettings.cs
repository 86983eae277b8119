using System.Text.Json.Serialization;
using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Ads;

/// The "ads" part of the settings file: the ad units and test devices the controllers use, and how the
/// offline house-ad network answers (mode, fill rate, latency).
public sealed record AdsSettings
{
    /// "fill", "fail", "slow" or "off"; the --ads flag overrides it.
    [JsonPropertyName("mode")] public string Mode { get; init; } = "fill";
    /// Share of loads that fill in "fill" mode, 0 to 1; the rest fail with "No fill.".
    [JsonPropertyName("fillRate")] public double FillRate { get; init; } = 1.0;
    /// Seconds the network takes to answer a load.
    [JsonPropertyName("latencySeconds")] public double LatencySeconds { get; init; } = 0.4;
    /// Seconds a load takes in "slow" mode.
    [JsonPropertyName("slowLatencySeconds")] public double SlowLatencySeconds { get; init; } = 12;

    [JsonPropertyName("bannerUnitId")] public string BannerUnitId { get; init; } = "ca-app-pub-7305841926537718/4182739560";
    [JsonPropertyName("interstitialUnitId")] public string InterstitialUnitId { get; init; } = "ca-app-pub-7305841926537718/9027364815";
    /// The network's public sample rewarded unit.
    [JsonPropertyName("rewardedUnitId")] public string RewardedUnitId { get; init; } = "ca-app-pub-3940256099942544/5224354917";
    /// The test device of the global request configuration.
    [JsonPropertyName("configuredTestDeviceId")] public string ConfiguredTestDeviceId { get; init; } = "5C1E9A7D3B2F4E6A8C0D1B3F5A7E9C2D";
    /// The two test devices of the plain requests.
    [JsonPropertyName("testDeviceIds")] public IReadOnlyList<string> TestDeviceIds { get; init; } = new[] { "A3F09B7C51D2E8846C1F3A9B0D7E25C4", "7E2C4A9F1B3D5E6C8A0F2B4D6E8C1A3B" };
    [JsonPropertyName("sampleKeyword")] public string SampleKeyword { get; init; } = "kuis wajah";

    /// The mode as given; an unknown word falls back to "fill" with a log line.
    public AdsMode ParsedMode(EngineLog log)
    {
        if (AdsModes.TryParse(Mode, out var mode)) return mode;
        log.Warning($"settings: ads mode '{Mode}' is not fill, fail, slow or off; using fill");
        return AdsMode.Fill;
    }
}
