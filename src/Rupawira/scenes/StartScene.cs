using Rupawira.Engine;
using Rupawira.Shell;

namespace Rupawira.Scenes;

/// The start scene (build index 0): the loading screen with the ad-consent popup.
public static class StartScene
{
    public const string ConsentBody =
        "Rupawira gratis berkat iklan. Boleh kami menampilkan iklan yang disesuaikan dengan minatmu? " +
        "Kalau kamu menolak, iklan tetap ada, tapi tidak dipersonalisasi. Pilihanmu bisa diubah kapan saja di Pengaturan.";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var root = UiKit.Root(scene);
        ShellPictures.Background(root, engine);
        GameScenes.MakeAhead(engine);
        ShellPictures.Logo(root, engine, -330, 760);
        UiKit.Label(root, "txtTagline", "Pemindai wajah paling jujur se-Nusantara", 0, 160, 900, 80, 40, color: UiKit.Muted);

        BuildLoadingIndicator(root);

        var loading = scene.CreateObject("Loading").AddComponent<Loading>();
        loading.GDPR_Popup = BuildConsentPopup(root, loading);

        // The menu's music takes half a second to synthesize: made here, while the start screen waits, the menu
        // finds it ready instead of freezing on its first frame.
        engine.LoadInBackground<AudioClip>(MenuScene.MusicKey, _ => { });
    }

    private static void BuildLoadingIndicator(GameObject root)
    {
        var track = UiKit.Panel(root, "loadingBar", 0, 640, 640, 20, UiKit.CardLight, 10);
        track.GetComponent<Image>()!.RaycastTarget = false;
        var glow = UiKit.Panel(track, "loadingBarGlow", 0, 0, 180, 20, UiKit.Cyan, 10);
        glow.GetComponent<Image>()!.RaycastTarget = false;
        // Left-aligned in a box as wide as "Memuat...", so the word stays put while the dots come and go.
        var label = UiKit.Label(root, "txtMemuat", "Memuat", 0, 720, 240, 70, 40, FontKind.Mono, UiKit.Cyan, TextAnchor.MiddleLeft);
        var indicator = track.AddComponent<LoadingIndicator>();
        indicator.Glow = glow;
        indicator.Label = label;
    }

    private static GameObject BuildConsentPopup(GameObject root, Loading loading)
    {
        // Modal: nothing behind the card can be pressed while it asks.
        var popup = UiKit.Box(root, "GDPR_Popup", 0, 0, Canvas.Width, Canvas.Height);
        var card = UiKit.Panel(popup, "consentCard", 0, 0, 940, 1180, UiKit.Card, 40, UiKit.Cyan, 3);
        UiKit.Label(card, "txtJudulIklan", "Iklan yang Pas Buatmu", 0, -470, 840, 90, 58, FontKind.SansBold, UiKit.Cyan);
        var body = UiKit.Label(card, "txtPenjelasanIklan", ConsentBody, 0, -140, 840, 500, 42);
        body.LineSpacing = 1.3f;
        UiKit.Button(card, "btnSetuju", "Setuju", 0, 200, 760, 130, loading.OnUserClickAccept, UiKit.Lime);
        UiKit.Button(card, "btnTolak", "Tolak", 0, 360, 760, 130, loading.OnUserClickCancel, UiKit.Magenta);
        UiKit.Button(card, "btnPrivasi", "Kebijakan Privasi", 0, 500, 560, 96, loading.OnUserClickPrivacyPolicy, UiKit.Muted, 38, filled: false);
        popup.SetActive(false);
        UiKit.Modal(popup); // the question must be answered: Escape does not close it
        return popup;
    }
}

/// Keeps the loading bar moving and the "Memuat..." dots cycling on real time, so the screen looks alive
/// even while the consent popup has frozen the game clock.
internal sealed class LoadingIndicator : Component
{
    private const float TrackTravel = 230f;
    private const float DotSeconds = 0.4f;
    private static readonly string[] Frames = { "Memuat", "Memuat.", "Memuat..", "Memuat..." };

    public GameObject? Glow;
    public Text? Label;

    protected internal override void Update()
    {
        var t = Engine.Clock.UnscaledTime;
        if (Glow is not null) Glow.Rect.Position = new Vector2(MathF.Sin(t * 2.6f) * TrackTravel, 0);
        if (Label is not null) Label.Value = Frames[(int)(t / DotSeconds) % Frames.Length];
    }
}

/// The pictures the shell scenes share. They are made on a worker and fade in when ready, so the screen shows
/// at once; a missing picture leaves the plain night colour (background) or the app's name in letters (logo).
internal static class ShellPictures
{
    private const float FadeSeconds = 0.35f;

    public static void Background(GameObject root, GameEngine engine)
    {
        var bg = UiKit.Box(root, "background", 0, 0, Canvas.Width, Canvas.Height).AddComponent<Image>();
        bg.Color = UiKit.Night;
        var picture = UiKit.Picture(root, "backgroundPicture", 0, 0, Canvas.Width, Canvas.Height, null, preserveAspect: false);
        FadeIn(engine, picture, "bg/scanner", whenMissing: null);
    }

    /// The logo centred at (0, y).
    public static void Logo(GameObject root, GameEngine engine, float y, float size)
    {
        var logo = UiKit.Picture(root, "imgLogo", 0, y, size, size, null);
        FadeIn(engine, logo, "logo/rupawira", whenMissing: () =>
        {
            var name = UiKit.Label(logo.GameObject, "txtLogo", "TES RUPAWIRA\nPRANK", 0, 0, size, size * 0.5f, 96, FontKind.SansBold, UiKit.Cyan);
            name.Wrap = false; // two fixed lines; shrinks instead of breaking "TES RUPAWIRA"
            name.Shadow = true;
        });
    }

    private static void FadeIn(GameEngine engine, Image image, string key, Action? whenMissing)
    {
        if (engine.Resources.TryGetLoaded<Sprite>(key, out var ready))
        {
            image.Sprite = ready;
            return;
        }
        var animator = image.GameObject.AddComponent<Animator>();
        animator.AddClip("in", new AnimationClip(key + " in").Track(AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(FadeSeconds, 1, Ease.Linear)));
        engine.LoadInBackground<Sprite>(key, sprite =>
        {
            if (sprite is null) { whenMissing?.Invoke(); return; }
            image.GameObject.Alpha = 0;
            image.Sprite = sprite;
            animator.SetTrigger("in");
        });
    }
}
