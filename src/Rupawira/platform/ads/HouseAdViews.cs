using Rupawira.Engine;
using Rupawira.Scenes;

namespace Rupawira.Platform.Ads;

/// One house ad: the app's own quizzes and its store page.
public sealed record HouseCreative(string Title, string Body, Color Accent)
{
    public const string CallToAction = "Lihat di Toko";

    public static readonly IReadOnlyList<HouseCreative> All = new HouseCreative[]
    {
        new("Tes Mirip Artis", "Artis mana yang paling mirip wajahmu? Pindai dan buktikan!", UiKit.Magenta),
        new("Rupawira Klasik", "Enam pertanyaan seru untuk satu wajah. Main lagi bareng teman!", UiKit.Lime),
        new("Judul FTV-mu", "Temukan judul FTV yang cocok kamu perankan.", UiKit.Cyan),
        new("Suka Rupawira?", "Beri bintang lima di toko aplikasi dan ajak temanmu main.", UiKit.Amber),
    };
}

/// The house ads drawn with the engine's widgets: banner strips in the scene's banner layer (below its dialogs)
/// or else on top of the scene, and the full-canvas view on top of everything.
public static class HouseAdViews
{
    public const float BannerHeight = 150;
    public const string BannerName = "iklanBanner";
    /// A canvas-sized object that a scene puts below its dialogs to hold its banners.
    public const string BannerLayerName = "lapisanIklan";
    public const string FullScreenName = "iklanLayarPenuh";
    public const string NonPersonalMark = "Iklan non-personal";

    /// A strip across the whole canvas width at the top or the bottom, made hidden when its banner is created
    /// and filled once its ad has loaded.
    internal static BannerAdView Banner(Scene scene, AdPosition position, Action onClick)
    {
        var root = scene.CreateObject(BannerName, scene.Find(BannerLayerName));
        root.Rect.Position = new Vector2(0, (Canvas.Height - BannerHeight) / 2 * (position == AdPosition.Top ? -1 : 1));
        root.Rect.Size = new Vector2(Canvas.Width, BannerHeight);
        var view = root.AddComponent<BannerAdView>(); // builds its widgets as it is created
        root.AddComponent<Button>().OnClicked(onClick);
        root.SetActive(false);
        return view;
    }

    /// The full-canvas view of the scene, made the first time and reused for every later ad there.
    internal static FullScreenAdView FullScreen(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.Name == FullScreenName && root.GetComponent<FullScreenAdView>() is { } existing) return existing;
        var go = scene.CreateObject(FullScreenName);
        go.Rect.Size = new Vector2(Canvas.Width, Canvas.Height);
        var view = go.AddComponent<FullScreenAdView>(); // builds its widgets as it is created
        go.SetActive(false);
        return view;
    }

    /// The small "IKLAN" mark every ad carries.
    internal static GameObject Tag(GameObject parent, string name, float x, float y, float w, float h, Color accent)
    {
        var tag = UiKit.Panel(parent, name, x, y, w, h, accent, 10);
        tag.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(tag, name + "Teks", "IKLAN", 0, 0, w - 8, h - 6, h * 0.55f, FontKind.SansBold, UiKit.Night).Wrap = false;
        return tag;
    }
}

/// The banner strip: a press anywhere on it is a click.
public sealed class BannerAdView : Component
{
    private Image _strip = null!, _cta = null!;
    private Text _title = null!, _body = null!;
    private GameObject _tag = null!, _nonPersonal = null!;

    protected internal override void Awake()
    {
        var root = GameObject;
        _strip = root.AddComponent<Image>();
        _strip.Color = UiKit.CardLight.WithAlpha(1);
        _strip.OutlineWidth = 3;
        _tag = HouseAdViews.Tag(root, "iklanBannerLabel", -480, -36, 90, 44, UiKit.Amber);
        _title = UiKit.Label(root, "iklanBannerJudul", "", -120, -30, 560, 60, 40, FontKind.SansBold, UiKit.Cyan, TextAnchor.MiddleLeft);
        _title.Wrap = false;
        _body = UiKit.Label(root, "iklanBannerIsi", "", -60, 30, 840, 60, 28, color: UiKit.Ink, align: TextAnchor.MiddleLeft);
        _body.Wrap = false;
        var cta = UiKit.Panel(root, "iklanBannerAjak", 440, 0, 170, 84, Color.Clear, 42, UiKit.Cyan, 3);
        _cta = cta.GetComponent<Image>()!;
        _cta.RaycastTarget = false;
        UiKit.Label(cta, "iklanBannerAjakTeks", "Buka", 0, 0, 150, 70, 36, FontKind.SansBold);
        _nonPersonal = UiKit.Label(root, "iklanBannerNonPersonal", HouseAdViews.NonPersonalMark, 300, -52, 300, 36, 22, FontKind.Mono, UiKit.Muted, TextAnchor.MiddleRight).GameObject;
    }

    internal void Fill(HouseCreative creative, bool nonPersonalized)
    {
        _strip.OutlineColor = creative.Accent.WithAlpha(0.8f);
        _tag.GetComponent<Image>()!.Color = creative.Accent;
        _title.Value = creative.Title;
        _title.Color = creative.Accent;
        _body.Value = creative.Body;
        _cta.Color = creative.Accent.WithAlpha(0.2f);
        _cta.OutlineColor = creative.Accent;
        _nonPersonal.SetActive(nonPersonalized);
    }
}

/// The interstitial and rewarded ad over the whole canvas: the creative, a countdown on unscaled time (a
/// paused game cannot keep an ad on screen), then a "Tutup" button. It blocks every press behind it.
public sealed class FullScreenAdView : Component
{
    private Text _label = null!, _title = null!, _body = null!, _countdown = null!, _nonPersonal = null!;
    private Image _card = null!;
    private GameObject _close = null!;
    private AdKind _kind;
    private object? _shownFor;
    private float _left;
    private bool _counting;
    private Action? _onCountdownEnd, _onClose, _onClick;

    public const string CloseButtonName = "btnTutupIklan";
    public const string OpenButtonName = "btnBukaIklan";
    public const string CountdownName = "txtHitungMundurIklan";

    /// Whether it is on screen.
    public bool IsShown => GameObject.ActiveSelf;

    protected internal override void Awake()
    {
        var root = GameObject;
        var scrim = root.AddComponent<Image>();
        scrim.Color = UiKit.Night.WithAlpha(0.97f);

        var card = UiKit.Panel(root, "iklanKartu", 0, 40, 920, 1240, UiKit.Card, 48, UiKit.Cyan, 4);
        _card = card.GetComponent<Image>()!;
        card.AddComponent<Button>().OnClicked(() => _onClick?.Invoke());
        HouseAdViews.Tag(card, "iklanLabel", -360, -560, 140, 60, UiKit.Amber);
        _label = UiKit.Label(card, "iklanJenis", "", 60, -560, 540, 60, 32, FontKind.Mono, UiKit.Muted, TextAnchor.MiddleRight);
        UiKit.Label(card, "iklanMerek", "RUPAWIRA", 0, -330, 800, 160, 110, FontKind.Mono, UiKit.Ink).Shadow = true;
        UiKit.Panel(card, "iklanGaris", 0, -220, 620, 8, UiKit.Magenta, 4).GetComponent<Image>()!.RaycastTarget = false;
        _title = UiKit.Label(card, "iklanJudul", "", 0, -60, 820, 140, 84, FontKind.SansBold, UiKit.Cyan);
        _body = UiKit.Label(card, "iklanIsi", "", 0, 140, 780, 220, 48);
        UiKit.Button(card, OpenButtonName, HouseCreative.CallToAction, 0, 400, 620, 150, () => _onClick?.Invoke(), UiKit.Magenta, 56);
        _nonPersonal = UiKit.Label(card, "iklanNonPersonal", HouseAdViews.NonPersonalMark, 0, 555, 700, 50, 30, FontKind.Mono, UiKit.Muted);

        _countdown = UiKit.Label(root, CountdownName, "", 300, -860, 420, 80, 38, FontKind.Mono, UiKit.Muted, TextAnchor.MiddleRight);
        _close = UiKit.Button(root, CloseButtonName, "Tutup", 380, -860, 240, 100, () => _onClose?.Invoke(), UiKit.Ink, 44).GameObject;
        // Keys: Escape closes once it may be closed, and the ring waits for the close button, never on the ad.
        var keys = UiKit.Modal(root);
        keys.Cancel = () => { if (_close.ActiveSelf) _onClose?.Invoke(); };
        keys.StartOn = _close.GetComponent<Button>();
    }

    /// Puts the ad on screen; false, changing nothing, while another ad is on screen.
    internal bool TryPresent(object ad, AdKind kind, HouseCreative creative, bool nonPersonalized, float countdownSeconds,
        Action countdownEnded, Action close, Action click)
    {
        if (IsShown && _shownFor is not null) return false;
        _shownFor = ad;
        _kind = kind;
        _onCountdownEnd = countdownEnded;
        _onClose = close;
        _onClick = click;
        _label.Value = kind == AdKind.Rewarded ? "Iklan berhadiah" : "Iklan Rupawira";
        _title.Value = creative.Title;
        _title.Color = creative.Accent;
        _body.Value = creative.Body;
        _card.OutlineColor = creative.Accent;
        _nonPersonal.GameObject.SetActive(nonPersonalized);
        _left = countdownSeconds;
        _counting = true;
        _close.SetActive(false);
        ShowCountdown();
        GameObject.SetActive(true);
        return true;
    }

    /// Takes the ad off screen; an ad that is not the one on screen changes nothing.
    internal void Dismiss(object ad)
    {
        if (!ReferenceEquals(_shownFor, ad)) return;
        _shownFor = null;
        _counting = false;
        _onCountdownEnd = _onClose = _onClick = null;
        GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!_counting) return;
        _left -= Engine.Clock.UnscaledDeltaTime;
        if (_left > 0)
        {
            ShowCountdown();
            return;
        }
        _counting = false;
        _close.SetActive(true);
        _countdown.Value = _kind == AdKind.Rewarded ? "Hadiah diterima!" : "";
        _countdown.GameObject.Rect.Position = new Vector2(20, -860);
        _onCountdownEnd?.Invoke();
    }

    private void ShowCountdown()
    {
        var seconds = (int)MathF.Ceiling(_left);
        _countdown.GameObject.Rect.Position = new Vector2(300, -860);
        _countdown.Value = _kind == AdKind.Rewarded ? $"Hadiah dalam {seconds} detik" : $"Tutup dalam {seconds}";
    }
}
