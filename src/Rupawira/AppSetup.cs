using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Share;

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
    /// The face detector's model; null: the one beside the executable.
    public string? FaceModelPath { get; init; }
    /// The clipboard program, Pictures folder and file manager the share sheet offers (none when null).
    public IShareTargets? ShareTargets { get; init; }
    /// The local time that names saved copies of cards (the system clock when null).
    public Func<DateTime>? LocalTime { get; init; }
    /// Where the gallery picker starts; null: the user's Pictures folder.
    public string? GalleryFolder { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;
    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "rupawira-data");
    public string TemporaryCachePath { get; init; } = Path.Combine(Path.GetTempPath(), "rupawira-cache");
    /// How the offline ad network answers; off unless the host asks (tests want no ad in their way).
    public AdsMode Ads { get; init; } = AdsMode.Off;
    /// The scene to open first (build index); 0 is the start scene.
    public int FirstScene { get; init; }
}
