using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira;

/// What a host hands the app when it starts it.
public sealed class AppSetup
{
    public required IHostServices Host { get; init; }
    public EngineLog Log { get; init; } = new();
    public PreferenceStore? Prefs { get; init; }
    public IRandomSource? Random { get; init; }
    public IAudioBackend? Audio { get; init; }
    public AppSettings Settings { get; init; } = new();
    public ICameraSystem? Cameras { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;
    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "rupawira-data");
    public string TemporaryCachePath { get; init; } = Path.Combine(Path.GetTempPath(), "rupawira-cache");
    /// How the offline ad network answers; off unless the host asks (tests want no ad in their way).
    public AdsMode Ads { get; init; } = AdsMode.Off;
    /// The scene to open first (build index); 0 is the start scene.
    public int FirstScene { get; init; }
}
