using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Ads;

/// "Tonton iklan": keeps a rewarded ad of the configured controller loading in the background, shows it on a
/// press, says in Indonesian what happened, and tells whoever gives the reward whether it was earned.
public sealed class RewardedAdOffer : Component
{
    public const string EarnedLine = "Hadiahmu: Mode Prank, atur hasil kuis temanmu!";
    public const string AdsOffLine = "Iklan sedang dimatikan: tidak ada hadiah.";
    public const string LoadFailedLine = "Iklan gagal dimuat. Coba lagi nanti.";
    public const string StillLoadingLine = "Iklan masih dimuat. Coba lagi sebentar.";
    public const string NotShownLine = "Iklan tidak bisa ditampilkan. Coba lagi nanti.";
    public const string ClosedEarlyLine = "Iklan ditutup sebelum selesai: tidak ada hadiah.";

    /// The controller whose rewarded ad is offered.
    public GoogleAdMobControllerBase? ads;
    /// Where the menu says what happened.
    public Text? message;
    /// With the ad network switched off a press only says so.
    public bool adsOff;

    private IRewardedAd? _ad;
    private volatile bool _loadFailed;
    private bool _watching;
    private bool _earned;

    /// On the frame thread, once the ad has been watched to its reward.
    public event Action? RewardEarned;

    /// On the frame thread, when a press ends without a reward; the reason in a few English words.
    public event Action<string>? NoReward;

    protected internal override void Start()
    {
        var controller = Need(ads, nameof(ads));
        controller.OnUserEarnedRewardEvent.AddListener(Earned);
        controller.OnAdFailedToShowEvent.AddListener(FailedToShow);
        controller.OnAdClosedEvent.AddListener(Closed);
        controller.RewardedAdCreated += ad =>
        {
            _ad = ad;
            _loadFailed = false;
            ad.OnAdFailedToLoad += (_, _) => _loadFailed = true; // on a worker; read on the frame thread
        };
        if (!adsOff) Ask();
    }

    /// The press of "Tonton iklan". The network decides whether the ad can show; a show before it has loaded
    /// fails at once, so the press is answered straight away and nothing pops up later. A press while its ad
    /// is on screen does nothing: that ad's own end answers it.
    public void Watch()
    {
        var controller = Need(ads, nameof(ads));
        if (_watching) return;
        if (adsOff)
        {
            NotEarned(AdsOffLine, "ads are off");
            return;
        }
        if (_ad is null) Ask();
        _watching = true;
        _earned = false;
        Say("");
        controller.ShowRewardedAd();
    }

    private void Ask() => Need(ads, nameof(ads)).RequestAndLoadRewardedAd();

    private void Earned()
    {
        if (!_watching) return;
        _earned = true;
        Say(EarnedLine);
        RewardEarned?.Invoke();
    }

    private void FailedToShow()
    {
        if (!_watching) return;
        _watching = false;
        if (_loadFailed)
        {
            Ask(); // the next press finds a fresh try
            NotEarned(LoadFailedLine, "the rewarded ad failed to load");
        }
        else if (_ad?.IsLoaded() != true) NotEarned(StillLoadingLine, "the rewarded ad is still loading");
        else NotEarned(NotShownLine, "the rewarded ad could not be shown");
    }

    // The configured controller relays the banner's closes to the same list; while a rewarded ad is being
    // watched the full-screen view covers the banner, so a close then is the rewarded ad's.
    private void Closed()
    {
        if (!_watching) return;
        _watching = false;
        Ask(); // an ad shows once: the next press gets a new one
        if (!_earned) NotEarned(ClosedEarlyLine, "the rewarded ad was closed before its reward");
    }

    private void NotEarned(string line, string why)
    {
        Say(line);
        NoReward?.Invoke(why);
    }

    private void Say(string line) => Need(message, nameof(message)).Value = line;
}
