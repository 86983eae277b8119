using Rupawira.Engine;

namespace Rupawira.Shell;

/// The menu scene's settings and exit dialog: the music switch with its stored value, the settings panel,
/// the ads-consent reset, the privacy link and the exit dialog. Its own object carries the background music.
public sealed class UIManager : Component
{
    public const int MusicOn = 0;
    public const int MusicOff = 1;
    public const string SettingsPanel = "pnlSettings";

    /// The current "music" value: 0 on, anything else off.
    public int clickNum;
    /// The music button; its image shows the state.
    public GameObject? imgBtnMusic;
    public Sprite? onMusic;
    public Sprite? offMusic;

    private AudioSource? _music;

    protected internal override void Start()
    {
        _music = GameObject.GetComponent<AudioSource>();
        clickNum = Engine.Prefs.GetInt(PrefKeys.Music, MusicOn);
        // Stored back so the key exists from the first run on.
        Engine.Prefs.SetInt(PrefKeys.Music, clickNum);
        Engine.Log.Info(clickNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (clickNum != MusicOn)
        {
            ShowMusicState(offMusic);
            _music?.Stop();
        }
        else
        {
            ShowMusicState(onMusic);
            _music?.Play();
        }
    }

    public void btnMusic()
    {
        // Every value but 0 counts as off, so any of them switches back on; 0 switches off.
        clickNum = clickNum == MusicOn ? MusicOff : MusicOn;
        Engine.Log.Info(clickNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (clickNum == MusicOn)
        {
            Engine.Log.Info("play" + clickNum);
            ShowMusicState(onMusic);
            _music?.Play();
        }
        if (clickNum == MusicOff)
        {
            Engine.Log.Info("close" + clickNum);
            ShowMusicState(offMusic);
            _music?.Stop();
        }
        Engine.Prefs.SetInt(PrefKeys.Music, clickNum);
        Engine.Log.Info("simpan " + Engine.Prefs.GetInt(PrefKeys.Music, MusicOn));
    }

    public void ShowMenu() => TriggerPanel(SettingsPanel, "in");

    public void HideMenu() => TriggerPanel(SettingsPanel, "out");

    /// Forgets the ad-consent answer and returns to the start scene, which asks again.
    public void OnUserClickAdsSettings()
    {
        Engine.Prefs.SetInt(PrefKeys.Consent, Loading.NotAsked);
        Engine.LoadScene(0);
    }

    public void openPrivacy()
    {
        var settings = Engine.Services.Get<AppSettings>() ?? new AppSettings();
        Engine.OpenUrl(settings.PrivacyPolicyUrl);
    }

    public void btnKeluar() => ExitDialog.Open(Engine);

    public void btnDialogKeluarClose() => ExitDialog.Close(Engine);

    public void nilai() => ExitDialog.Rate(Engine);

    public void keluar_app() => ExitDialog.Quit(Engine);

    private void ShowMusicState(Sprite? picture) => Need(imgBtnMusic?.GetComponent<Image>(), "the image of imgBtnMusic").Sprite = picture;

    private void TriggerPanel(string name, string trigger) => Require<Animator>(name).SetTrigger(trigger);
}
