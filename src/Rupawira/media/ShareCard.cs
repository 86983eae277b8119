using System.Collections;
using Rupawira.Engine;
using Rupawira.Platform.Share;
using Rupawira.Scenes;

namespace Rupawira.Media;

/// The picture a result is shared as, drawn apart from the screen: the scene's background, the result card in
/// front without its buttons, and a small footer; never the status lines, ads, dialogs or the focus ring. Two
/// shapes: the whole 1080×1920 card, and a 1080×1080 square for chats with the title, the two photos, the names
/// and what fits above the footer. When its scene starts it readies the share sheet and draws both shapes once
/// off-screen, so that the first press of a share button costs a frame no more than later ones.
public sealed class ShareCard : Component
{
    public const string ObjectName = "kartuBagikan";
    public const string FooterText = "Rupawira · Tes Rupawira Prank";
    public const string FooterName = "txtKakiKartu";
    public const int SquareSize = 1080;

    /// Where the square lies on the canvas: from a little above the result card's top edge.
    public const float SquareTop = 140;
    private const float FooterHeight = 44;
    private const float FooterMargin = 18;

    /// Drawn behind the card, as the scene shows them (background picture, frame lines).
    public GameObject[] backdrop = Array.Empty<GameObject>();
    /// The result cards; the one in front (the last active one) is shared.
    public GameObject[] cards = Array.Empty<GameObject>();

    private Text? _footer;

    public static RectF CardArea => new(0, 0, Canvas.Width, Canvas.Height);
    public static RectF SquareArea => new(0, SquareTop, SquareSize, SquareSize);

    /// Adds the footer line to the card's object, switched off so the screen never shows it.
    public static ShareCard Build(GameObject root, GameObject[] backdrop, GameObject[] cards)
    {
        var go = root.CreateChild(ObjectName);
        var card = go.AddComponent<ShareCard>();
        card.backdrop = backdrop;
        card.cards = cards;
        var footer = go.CreateChild(FooterName).AddComponent<Text>();
        footer.Value = FooterText;
        footer.FontSize = 30;
        footer.Font = FontKind.Mono;
        footer.Color = UiKit.Muted;
        footer.Wrap = false;
        footer.GameObject.Rect.Size = new Vector2(Canvas.Width - 120, FooterHeight);
        footer.GameObject.SetActive(false);
        card._footer = footer;
        return card;
    }

    protected internal override void Start() => StartRoutine(Prepare());

    /// The card in front, or null when none is shown.
    public GameObject? ShownCard => Array.FindLast(cards, c => c.ActiveInHierarchy);

    /// The whole card, 1080×1920.
    public DrawList DrawCard(DrawList into) => Draw(into, CardArea, contentBottom: float.MaxValue);

    /// The square: the card's lines that end above the footer band, cut to the square.
    public DrawList DrawSquare(DrawList into) => Draw(into, SquareArea, contentBottom: SquareArea.Bottom - FooterHeight - FooterMargin);

    private DrawList Draw(DrawList into, RectF area, float contentBottom)
    {
        into.Clear();
        foreach (var go in backdrop) into.AddObject(go);
        if (ShownCard is { } card)
            into.AddObject(card, go => IsControl(go) || (go != card && go.Rect.WorldRect.Bottom > contentBottom));
        if (_footer is { } footer)
        {
            footer.GameObject.Rect.WorldCenter = new Vector2(area.Center.X, area.Bottom - FooterMargin - FooterHeight / 2);
            footer.Draw(into, 1f);
        }
        return into;
    }

    // Buttons, switches and fields are for the person at the screen, not for whoever sees the picture.
    private static bool IsControl(GameObject go)
    {
        foreach (var component in go.Components)
            if (component is IPointerTarget) return true;
        return false;
    }

    /// Draws the whole card and reads it back now (call at the end of a frame).
    public Task<Texture2D?> ReadCard(TextureFormat format) => Engine.Host.ReadPicture(DrawCard(new DrawList()), CardArea, format);

    /// Draws the square and reads it back now (call at the end of a frame).
    public Task<Texture2D?> ReadSquare(TextureFormat format) => Engine.Host.ReadPicture(DrawSquare(new DrawList()), SquareArea, format);

    // The share sheet is built, and both off-screen targets made and drawn, in the scene's first frames, which
    // load the scene anyway; the pictures read back are dropped. The card is read twice: the first reads of a
    // picture that size also pay for fresh memory to read it into, which later reads reuse.
    private IEnumerator Prepare()
    {
        Engine.Services.Get<IShareService>()?.Prepare();
        foreach (var read in new Func<TextureFormat, Task<Texture2D?>>[] { ReadCard, ReadSquare, ReadCard })
        {
            yield return WaitForEndOfFrame.Instance;
            read(TextureFormat.RGBA32).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
            yield return null;
        }
    }

}
