using Rupawira.Engine;

namespace Rupawira.Shell;

/// The start scene's logic: asks once for consent to personalised ads, then moves on to the menu.
/// The popup freezes the scaled clock, so the pending scene change waits until the user answers.
public sealed class Loading : Component
{
    public const int NotAsked = -1;
    public const int Accepted = 0;
    public const int Declined = 1;
    public const float MinDelay = 2f;
    public const float MaxDelay = 8f;
    private const float ConsentCheckDelay = 1f;

    /// Seconds of scaled game time before the menu loads (2 to 8).
    public float loadingDelay = MinDelay;

    /// The consent popup; the scene keeps it inactive until it is needed.
    public GameObject? GDPR_Popup;

    protected internal override void Start()
    {
        loadingDelay = Math.Clamp(float.IsNaN(loadingDelay) ? MinDelay : loadingDelay, MinDelay, MaxDelay);
        // The check at 1 s always comes before the scene change at 2 s or later, both counted from now.
        Invoke(nameof(CheckForGDPR), ConsentCheckDelay);
        Invoke(nameof(StartGame), loadingDelay);
    }

    public void CheckForGDPR()
    {
        if (Engine.Prefs.GetInt(PrefKeys.Consent, NotAsked) != NotAsked) return;
        RequirePopup().SetActive(true);
        Engine.TimeScale = 0;
    }

    public void StartGame() => Engine.LoadSceneAsync(1);

    public void OnUserClickAccept() => Answer(Accepted);

    public void OnUserClickCancel() => Answer(Declined);

    /// Opens the privacy page; the popup stays and the clock stays frozen.
    public void OnUserClickPrivacyPolicy()
    {
        var settings = Engine.Services.Get<AppSettings>() ?? new AppSettings();
        Engine.OpenUrl(settings.PrivacyPolicyUrl);
    }

    private void Answer(int consent)
    {
        Engine.Prefs.SetInt(PrefKeys.Consent, consent);
        Engine.TimeScale = 1;
        RequirePopup().SetActive(false);
    }

    private GameObject RequirePopup() =>
        GDPR_Popup ?? throw new InvalidOperationException("Loading needs its GDPR_Popup scene reference");
}
