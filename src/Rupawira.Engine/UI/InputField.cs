/*
 * Edits one line of text kept as a string and two indexes, a caret and an anchor, with the
 * selection between them. Typed text enters through InsertText and keys through HandleKey; where
 * they change the text, both work out the new string and caret, then pass the string to Replace,
 * which stores it and calls the change listeners. Focus is held by Engine.Events, so a click only
 * asks for it there, and Draw shows the selection and caret only while this field has it. For text
 * longer than the field, Draw relies on VisiblePart to choose the slice around the caret.
 */
using System.Globalization;
using System.Text;

namespace Rupawira.Engine;

/// A one-line text input: caret, selection, backspace and delete, paste, any text the font covers.
/// Raises its change callback on every change of the text (typed or set) and its end-of-edit callback
/// when it loses focus, on Enter, Tab or Escape (see EndedByEscape).
public sealed class InputField : Component, IPointerTarget, IDrawable
{
    private readonly List<Action<string>> _onChanged = new();
    private readonly List<Action<string>> _onEndEdit = new();
    private string _text = "";
    /// <summary>
    /// Caret and anchor are UTF-16 indexes from 0 to _text.Length. Equal values mean no selection;
    /// otherwise the anchor is the end that stays put while Shift moves the caret, so it can lie on
    /// either side.
    /// </summary>
    private int _caret;
    private int _anchor;
    private TextLayout.Result? _shown;
    private string? _shownFor;

    public bool Interactable { get; set; } = true;
    public string Placeholder { get; set; } = "";
    /// Longest text accepted, in characters (0: no limit).
    public int CharacterLimit { get; set; }
    public float FontSize { get; set; } = 48;
    public FontKind Font { get; set; } = FontKind.Sans;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);
    public Color CaretColor { get; set; } = Color.White;
    public Color SelectionColor { get; set; } = new(0.2f, 0.7f, 1f, 0.4f);
    public float Padding { get; set; } = 24;

    public bool IsFocused => Engine.Events.Focused == this;

    /// Whether the last edit ended with Escape: the user backed out, so an end-of-edit that acts on the text
    /// (goes to a typed address) can leave it undone.
    public bool EndedByEscape { get; private set; }

    public int CaretPosition => _caret;

    /// Setting a different text raises the change callback.
    public string Text
    {
        get => _text;
        set => Replace(value ?? "", notify: true, caretToEnd: true);
    }

    public InputField OnValueChanged(Action<string> listener)
    {
        _onChanged.Add(listener);
        return this;
    }

    public InputField OnEndEdit(Action<string> listener)
    {
        _onEndEdit.Add(listener);
        return this;
    }

    public void OnClick() => Engine.Events.Focus(this);

    internal void EndEdit(bool byEscape)
    {
        // Set before the listeners run, so that they can read how this edit ended.
        EndedByEscape = byEscape;
        // The loop runs over a copy, so a listener may add another without breaking it; the new
        // one is first called at the next end of edit. A listener that throws is reported and the
        // rest still run.
        foreach (var listener in _onEndEdit.ToArray())
        {
            try { listener(_text); }
            catch (Exception e) { Engine.ReportFailure(this, "onEndEdit", e); }
        }
    }

    internal void MoveCaretToEnd() { _caret = _anchor = _text.Length; }

    internal void InsertText(string typed)
    {
        var clean = new StringBuilder(typed.Length);
        // Control characters, tabs and line breaks among them, are dropped. If nothing else was
        // typed the method returns with the selection untouched.
        foreach (var ch in typed)
            if (!char.IsControl(ch)) clean.Append(ch);
        if (clean.Length == 0) return;
        var (from, to) = Selection();
        // The selected text is about to be replaced, so it does not count against the limit: with
        // a limit of 10, 8 characters and 3 of them selected, room is 10 - (8 - 3) = 5.
        var room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - (to - from)) : int.MaxValue;
        if (room <= 0) return;
        var insert = clean.ToString();
        if (insert.Length > room)
        {
            var cut = room;
            // A cut just after a high surrogate would leave half a character in the text, so the
            // whole pair is left out.
            if (cut > 0 && char.IsHighSurrogate(insert[cut - 1])) cut--;
            insert = insert[..cut];
        }
        var next = _text[..from] + insert + _text[to..];
        // Set before Replace, whose listeners may read the caret; the index already refers to the
        // new text.
        _caret = _anchor = from + insert.Length;
        Replace(next, notify: true, caretToEnd: false);
    }

    internal void HandleKey(Key key, bool ctrl, bool shift)
    {
        var (from, to) = Selection();
        switch (key)
        {
            case Key.Backspace:
                if (from != to) Delete(from, to);
                else if (_caret > 0) Delete(PreviousBoundary(_caret), _caret);
                break;
            case Key.Delete:
                if (from != to) Delete(from, to);
                else if (_caret < _text.Length) Delete(_caret, NextBoundary(_caret));
                break;
            case Key.Left:
                // Without Shift, a selection collapses to its left edge instead of moving one
                // character: with 2 to 5 selected, Left puts the caret at 2 and Right puts it at
                // 5.
                _caret = from != to && !shift ? from : PreviousBoundary(_caret);
                if (!shift) _anchor = _caret;
                break;
            case Key.Right:
                _caret = from != to && !shift ? to : NextBoundary(_caret);
                if (!shift) _anchor = _caret;
                break;
            case Key.Home:
                _caret = 0;
                if (!shift) _anchor = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                if (!shift) _anchor = _caret;
                break;
            case Key.A when ctrl:
                _anchor = 0;
                _caret = _text.Length;
                break;
            case Key.C when ctrl:
                // With nothing selected the clipboard keeps what it had.
                if (from != to) Engine.Host.SetClipboard(_text[from..to]);
                break;
            case Key.X when ctrl:
                if (from != to) { Engine.Host.SetClipboard(_text[from..to]); Delete(from, to); }
                break;
            case Key.V when ctrl:
                var pasted = Engine.Host.GetClipboard();
                // Line breaks become spaces here because InsertText would drop them and join the
                // words: "a\nb" is pasted as "a b".
                if (!string.IsNullOrEmpty(pasted)) InsertText(pasted.Replace('\n', ' ').Replace('\r', ' '));
                break;
        }
    }

    private (int From, int To) Selection() => _caret <= _anchor ? (_caret, _anchor) : (_anchor, _caret);

    private void Delete(int from, int to)
    {
        var next = _text[..from] + _text[to..];
        _caret = _anchor = from;
        Replace(next, notify: true, caretToEnd: false);
    }

    private int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        // Steps go by text elements, so a letter and its combining accent are passed or deleted
        // together. For "e", a combining accent and "x" the starts are 0 and 2, and going back
        // from 2 gives 0.
        var starts = StringInfo.ParseCombiningCharacters(_text);
        var previous = 0;
        foreach (var s in starts) { if (s >= index) break; previous = s; }
        return previous;
    }

    private int NextBoundary(int index)
    {
        if (index >= _text.Length) return _text.Length;
        foreach (var s in StringInfo.ParseCombiningCharacters(_text)) if (s > index) return s;
        return _text.Length;
    }

    private void Replace(string next, bool notify, bool caretToEnd)
    {
        // The caret is placed before the equality check, so setting the same text still moves it
        // to the end, without a callback.
        if (caretToEnd) _caret = _anchor = next.Length;
        _caret = Math.Clamp(_caret, 0, next.Length);
        _anchor = Math.Clamp(_anchor, 0, next.Length);
        if (next == _text) return;
        _text = next;
        if (!notify) return;
        // _text is read anew for each listener: if one sets Text, the nested call notifies all of
        // them first, and those still to come here receive the newer text.
        foreach (var listener in _onChanged.ToArray())
        {
            try { listener(_text); }
            catch (Exception e) { Engine.ReportFailure(this, "onValueChanged", e); }
        }
    }

    public void Draw(DrawList list, float alpha)
    {
        var rect = GameObject.Rect.WorldRect;
        var scale = GameObject.Rect.WorldScale;
        var pad = Padding * scale;
        var inner = new RectF(rect.X + pad, rect.Y, Math.Max(1, rect.Width - 2 * pad), rect.Height);
        var layout = Engine.Events.TextLayout;
        var size = FontSize * scale;
        var caretX = 0f;
        if (_text.Length == 0)
        {
            if (Placeholder.Length > 0 && !IsFocused)
            {
                if (_shown is null || _shownFor != Placeholder)
                {
                    // Laid out in unscaled units, hence the divisions by scale; DrawLines
                    // multiplies by scale again.
                    _shown = layout.Layout(Placeholder, inner.Width / scale, inner.Height / scale, FontSize, Font, wrap: false, shrink: true, 12, 1.1f);
                    _shownFor = Placeholder;
                }
                // The full name is needed because Text alone means this class's string property
                // here.
                global::Rupawira.Engine.Text.DrawLines(list, _shown, inner, scale, TextAnchor.MiddleLeft, PlaceholderColor.WithAlpha(PlaceholderColor.A * alpha), Font, false);
            }
        }
        else
        {
            var view = VisiblePart(layout, size, inner.Width);
            var (from, to) = Selection();
            if (from != to && IsFocused)
            {
                // Both edges are measured from the start of the text, shifted by the hidden part
                // and clipped to the field: with 50 hidden and a width of 200, a selection from 30
                // to 300 is drawn from 0 to 200.
                var x0 = Math.Max(0, layout.Measure(_text.AsSpan(0, from), size, Font) - view.Offset);
                var x1 = Math.Min(inner.Width, layout.Measure(_text.AsSpan(0, to), size, Font) - view.Offset);
                if (x1 > x0) list.AddRect(new RectF(inner.X + x0, rect.Center.Y - size * 0.6f, x1 - x0, size * 1.2f), SelectionColor.WithAlpha(SelectionColor.A * alpha));
            }
            list.AddText(new RectF(inner.X, rect.Center.Y - size / 2, view.Width, size), view.Text, size, Font, TextColor.WithAlpha(TextColor.A * alpha), inner);
            caretX = view.CaretX;
        }
        // The caret shows for the first half of each second and is hidden for the second half.
        if (IsFocused && ((int)(Engine.Clock.UnscaledTime * 2) % 2 == 0))
            list.AddRect(new RectF(inner.X + Math.Min(caretX, inner.Width), rect.Center.Y - size * 0.55f, Math.Max(2, 3 * scale), size * 1.1f), CaretColor.WithAlpha(CaretColor.A * alpha));
    }

    /// The part of the text shown in the field: the run of whole characters around the caret that fits.
    private readonly record struct Visible(string Text, float Width, float Offset, float CaretX);

    private Visible? _visible;
    private (string Text, int Caret, float Size, float Width) _visibleFor;

    // Worked out again only when the text, the caret or the field's size changes.
    private Visible VisiblePart(TextLayout layout, float size, float width)
    {
        var key = (_text, _caret, size, width);
        if (_visible is { } cached && key == _visibleFor) return cached;
        var caretX = layout.Measure(_text.AsSpan(0, _caret), size, Font);
        var start = 0;
        var skipped = 0f;
        // Whole characters are left out at the start until the caret, and the character just before it, fit.
        var overflow = caretX - width;
        // With a width of 100, characters 10 wide and the caret after the 15th, overflow is 50:
        // five characters are skipped and the caret is drawn at 150 - 50 = 100.
        while (skipped < overflow && start < _caret)
        {
            skipped += layout.Measure(_text.AsSpan(start, TextLayout.GlyphLength(_text, start)), size, Font);
            start += TextLayout.GlyphLength(_text, start);
        }
        var end = start;
        var used = 0f;
        while (end < _text.Length)
        {
            var length = TextLayout.GlyphLength(_text, end);
            var w = layout.Measure(_text.AsSpan(end, length), size, Font);
            // The half unit of slack keeps rounding in the summed widths from dropping a last
            // character that just fits.
            if (used + w > width + 0.5f) break;
            used += w;
            end += length;
        }
        var visible = new Visible(_text[start..end], used, skipped, caretX - skipped);
        _visible = visible;
        _visibleFor = key;
        return visible;
    }
}
