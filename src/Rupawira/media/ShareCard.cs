using System.Collections;
using Rupawira.Engine;
using Rupawira.Platform.Share;
using Rupawira.Scenes;

namespace Rupawira.Media;

/// The picture a result is shared as, drawn apart from the screen, never with the status lines, ads, dialogs or
/// the focus ring. Two shapes: the whole 1080×1920 card (the scene's background, the result card in front without
/// its buttons, and a small footer), and a 1080×1080 square for chats composed as a card of its own: the card's
/// title, the two photos with their names, and the score, on the card's panel made to fit, above the footer. When
/// its scene starts it readies the share sheet and draws both shapes once off-screen, so that the first press of a
/// share button costs a frame no more than later ones.
public sealed class ShareCard : Component
{
    public const string ObjectName = "kartuBagikan";
    public const string FooterText = "Rupawira · Tes Rupawira Prank";
    public const string FooterName = "txtKakiKartu";
    public const int SquareSize = 1080;

    private const float FooterHeight = 44;
    private const float FooterMargin = 18;
    // The square's panel, inside its edges and above its footer band; what it holds is centred in it.
    private static readonly RectF SquarePanel = new(40, 30, SquareSize - 80, SquareSize - 30 - FooterMargin - FooterHeight - 18);
    private const float SquareGap = 20;

    /// What of a result card its square shows: the title, photos and names (kept where they stand among
    /// themselves), and the score under them.
    public sealed record SquareParts(GameObject Card, GameObject[] Head, GameObject Score);

    /// Drawn behind the card, as the scene shows them: the background picture and the frame's lines.
    public GameObject? background;
    public GameObject? frame;
    /// The result cards; the one in front (the last active one) is shared.
    public SquareParts[] cards = Array.Empty<SquareParts>();

    private Text? _footer;

    public static RectF CardArea => new(0, 0, Canvas.Width, Canvas.Height);
    public static RectF SquareArea => new(0, 0, SquareSize, SquareSize);
    /// The square's band for the footer line alone.
    public static RectF SquareFooterBand => new(0, SquareSize - FooterMargin - FooterHeight, SquareSize, FooterHeight);

    /// Adds the footer line to the card's object, switched off so the screen never shows it.
    public static ShareCard Build(GameObject root, GameObject background, GameObject frame, SquareParts[] cards)
    {
        var go = root.CreateChild(ObjectName);
        var card = go.AddComponent<ShareCard>();
        card.background = background;
        card.frame = frame;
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

    private SquareParts? Shown => Array.FindLast(cards, c => c.Card.ActiveInHierarchy);

    /// The card in front, or null when none is shown.
    public GameObject? ShownCard => Shown?.Card;

    /// The whole card, 1080×1920.
    public DrawList DrawCard(DrawList into)
    {
        into.Clear();
        if (background is not null) into.AddObject(background);
        if (frame is not null) into.AddObject(frame);
        if (ShownCard is { } card) into.AddObject(card, IsControl);
        AddFooter(into, CardArea);
        return into;
    }

    /// The square, 1080×1080: the backdrop's middle rows, the card's panel made to fit the square, and in it the
    /// title, photos and names with the score under them, moved together and centred; then the footer.
    public DrawList DrawSquare(DrawList into)
    {
        into.Clear();
        // The background's middle rows (its top and bottom hold the header's rule and corner marks), and the
        // frame's lines drawn round the square.
        if (background?.GetComponent<Image>() is { } picture)
        {
            if (picture.Sprite is { } sprite)
            {
                var rows = sprite.Source.Height * SquareSize / Canvas.Height;
                into.AddSprite(SquareArea, sprite.Texture, new RectF(sprite.Source.X, sprite.Source.Y + (sprite.Source.Height - rows) / 2, sprite.Source.Width, rows), picture.Color);
            }
            else into.AddRect(SquareArea, picture.Color);
        }
        if (frame?.GetComponent<Image>() is { } lines)
            into.AddRect(new RectF(20, 20, SquareSize - 40, SquareSize - 40), lines.Color, lines.CornerRadius, lines.OutlineColor, lines.OutlineWidth);
        if (Shown is { } parts)
        {
            if (parts.Card.GetComponent<Image>() is { } panel)
                into.AddRect(SquarePanel, panel.Color, panel.CornerRadius, panel.OutlineColor, panel.OutlineWidth);
            var head = Bounds(parts.Head);
            var score = parts.Score.ActiveInHierarchy ? parts.Score.Rect.WorldRect : (RectF?)null;
            var height = head.Height + (score is { } s ? SquareGap + s.Height : 0);
            var top = MathF.Floor(SquarePanel.Y + (SquarePanel.Height - height) / 2);
            var dx = SquarePanel.Center.X - parts.Card.Rect.WorldRect.Center.X;
            var headStart = into.Count;
            foreach (var go in parts.Head) into.AddObject(go);
            into.Move(headStart, new Vector2(dx, top - head.Y));
            if (score is { } scoreRect)
            {
                var scoreStart = into.Count;
                into.AddObject(parts.Score);
                into.Move(scoreStart, new Vector2(dx, top + head.Height + SquareGap - scoreRect.Y));
            }
        }
        AddFooter(into, SquareArea);
        return into;
    }

    private static RectF Bounds(GameObject[] objects)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var go in objects)
        {
            var r = go.Rect.WorldRect;
            (left, top, right, bottom) = (MathF.Min(left, r.X), MathF.Min(top, r.Y), MathF.Max(right, r.Right), MathF.Max(bottom, r.Bottom));
        }
        return left > right ? default : new RectF(left, top, right - left, bottom - top);
    }

    private void AddFooter(DrawList into, RectF area)
    {
        if (_footer is not { } footer) return;
        footer.GameObject.Rect.WorldCenter = new Vector2(area.Center.X, area.Bottom - FooterMargin - FooterHeight / 2);
        footer.Draw(into, 1f);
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
