namespace Rupawira.Engine;

/// A UI text: wraps inside its rectangle or shrinks to fit; drawn in one of the app's fonts.
public sealed class Text : Component, IDrawable
{
    private string _value = "";
    private TextLayout.Result? _layout;
    private (string Value, float W, float H, float Size, FontKind Font, bool Wrap, bool Shrink, bool Balance, bool Ellipsis) _layoutKey;
    private int _layoutRevision;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// Drawn in place of Value while set (a number counting up to the value it will show); Value stays what the
    /// text holds. Null draws Value.
    public string? Shown { get; set; }

    public float FontSize { get; set; } = 48;
    public FontKind Font { get; set; } = FontKind.Sans;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    /// Shrinks the font size (down to MinFontSize) until the text fits its rectangle.
    public bool ShrinkToFit { get; set; } = true;
    public float MinFontSize { get; set; } = 14;
    public float LineSpacing { get; set; } = 1.18f;
    /// A soft dark shadow under the letters, for legibility over pictures.
    public bool Shadow { get; set; }
    /// Wrapped lines as even in length as the same number of lines allows (titles).
    public bool BalanceLines { get; set; }
    /// Text that cannot fit, even shrunk, ends with "…" instead of being cut (and words are not broken).
    public bool EllipsisWhenCut { get; set; }

    /// The lines as last laid out, for inspection.
    public IReadOnlyList<string> Lines => CurrentLayout().Lines;

    public float RenderedFontSize => CurrentLayout().FontSize;

    private TextLayout.Result CurrentLayout()
    {
        var rect = GameObject.Rect;
        var key = (Shown ?? _value, rect.Size.X, rect.Size.Y, FontSize, Font, Wrap, ShrinkToFit, BalanceLines, EllipsisWhenCut);
        var textLayout = Engine.Events.TextLayout;
        if (_layout is null || !ReferenceEquals(key.Item1, _layoutKey.Value) || key != _layoutKey || _layoutRevision != textLayout.GlyphRevision)
        {
            _layoutRevision = textLayout.GlyphRevision;
            _layout = textLayout.Layout(key.Item1, rect.Size.X, rect.Size.Y, FontSize, Font, Wrap, ShrinkToFit, MinFontSize, LineSpacing,
                BalanceLines, EllipsisWhenCut);
            _layoutKey = key;
        }
        return _layout;
    }

    public void Draw(DrawList list, float alpha)
    {
        if ((Shown ?? _value).Length == 0) return;
        var layout = CurrentLayout();
        var scale = GameObject.Rect.WorldScale;
        var area = GameObject.Rect.WorldRect;
        DrawLines(list, layout, area, scale, Alignment, Color.WithAlpha(Color.A * alpha), Font, Shadow);
    }

    internal static void DrawLines(DrawList list, TextLayout.Result layout, RectF area, float scale, TextAnchor alignment, Color color, FontKind font, bool shadow)
    {
        var lineHeight = layout.LineHeight * scale;
        var total = layout.Lines.Count * lineHeight;
        var vertical = (int)alignment / 3;
        var horizontal = (int)alignment % 3;
        var y = vertical switch { 0 => area.Y, 1 => area.Y + (area.Height - total) / 2, _ => area.Bottom - total };
        var size = layout.FontSize * scale;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var width = layout.Widths[i] * scale;
            var x = horizontal switch { 0 => area.X, 1 => area.X + (area.Width - width) / 2, _ => area.Right - width };
            var lineRect = new RectF(x, y + (lineHeight - size) / 2, width, size);
            if (shadow)
                list.AddText(lineRect with { X = lineRect.X + size * 0.05f, Y = lineRect.Y + size * 0.06f }, layout.Lines[i], size, font, new Color(0, 0, 0, color.A * 0.6f), area);
            list.AddText(lineRect, layout.Lines[i], size, font, color, area);
            y += lineHeight;
        }
    }
}

/// A UI image: a sprite (optionally kept in aspect) or a plain rounded rectangle when it has no sprite.
public sealed class Image : Component, IDrawable
{
    public Sprite? Sprite { get; set; }
    /// Tint of the sprite, or the fill colour without one.
    public Color Color { get; set; } = Color.White;
    public bool PreserveAspect { get; set; }
    /// Whether the image catches pointer presses (so what lies behind it cannot be pressed).
    public bool RaycastTarget { get; set; } = true;
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; }
    public float OutlineWidth { get; set; }
    /// Draws nothing while there is no sprite (a picture slot waiting for its picture), instead of a plain fill.
    public bool HideWhenEmpty { get; set; }

    public void Draw(DrawList list, float alpha)
    {
        if (Sprite is null && HideWhenEmpty) return;
        var rect = GameObject.Rect.WorldRect;
        var tint = Color.WithAlpha(Color.A * alpha);
        if (Engine.Events.IsPressed(GameObject)) tint = new Color(tint.R * 0.75f, tint.G * 0.75f, tint.B * 0.75f, tint.A);
        var rotation = GameObject.Rect.WorldRotation;
        if (Sprite is { } sprite)
        {
            if (PreserveAspect && sprite.Source.Height > 0 && rect.Height > 0)
            {
                var aspect = sprite.Source.Width / sprite.Source.Height;
                var w = rect.Width;
                var h = w / aspect;
                if (h > rect.Height) { h = rect.Height; w = h * aspect; }
                rect = RectF.FromCenter(rect.Center, w, h);
            }
            list.AddSprite(rect, sprite.Texture, sprite.Source, tint, rotation);
        }
        else if (tint.A > 0 || OutlineWidth > 0)
        {
            list.AddRect(rect, tint, CornerRadius * GameObject.Rect.WorldScale, OutlineColor.WithAlpha(OutlineColor.A * alpha), OutlineWidth * GameObject.Rect.WorldScale, rotation);
        }
        if (Sprite is not null && OutlineWidth > 0)
            list.AddRect(rect, Color.Clear, CornerRadius * GameObject.Rect.WorldScale, OutlineColor.WithAlpha(OutlineColor.A * alpha), OutlineWidth * GameObject.Rect.WorldScale, rotation);
    }
}
