namespace Rupawira.Engine;

/// Keys the widgets understand.
public enum Key { Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, A, C, V, X, F11, Up, Down, PageUp, PageDown, Plus, Minus }

/// A component that takes keys while no text field has the focus (an overlay's arrows, Enter, Escape).
/// The topmost active one in draw order gets the key; true means it used it.
public interface IKeyTarget
{
    bool OnKey(Key key, bool ctrl, bool shift);
}

/// A component that takes mouse-wheel turns over its rectangle (positive: away from the user, up).
public interface IScrollTarget
{
    void OnScroll(float amount);
}

/// A press target that follows the pointer while it is held down on it.
public interface IDragTarget
{
    /// The pointer moved by delta (canvas units) since the last call or the press.
    void OnDrag(Vector2 delta);
}

/// Routes the host's pointer and keyboard input to the widgets: hit-testing in draw order (the topmost
/// press target wins, and an image in front blocks what lies behind it), keyboard focus, Tab, Enter, Escape.
public sealed class EventSystem
{
    private enum InputKind { Down, Up, Text, Key, Move, Scroll }

    private readonly record struct InputEvent(InputKind Kind, Vector2 Position, string? Text, Key Key, bool Ctrl, bool Shift, float Amount = 0);

    private readonly GameEngine _engine;
    private readonly List<InputEvent> _queue = new();
    private GameObject? _pressed;
    private IPointerTarget? _pressedTarget;
    private Vector2 _pointer;

    internal EventSystem(GameEngine engine)
    {
        _engine = engine;
        TextLayout = new TextLayout(engine.Host);
    }

    public TextLayout TextLayout { get; }
    public InputField? Focused { get; private set; }

    /// Whether the pointer is held down on this object (its press target).
    public bool IsPressed(GameObject go) => _pressed == go;

    // The host calls these between frames with canvas coordinates.
    public void PointerDown(Vector2 canvasPosition) => _queue.Add(new InputEvent(InputKind.Down, canvasPosition, null, default, false, false));
    public void PointerUp(Vector2 canvasPosition) => _queue.Add(new InputEvent(InputKind.Up, canvasPosition, null, default, false, false));
    public void TextInput(string text) => _queue.Add(new InputEvent(InputKind.Text, default, text, default, false, false));
    public void KeyDown(Key key, bool ctrl = false, bool shift = false) => _queue.Add(new InputEvent(InputKind.Key, default, null, key, ctrl, shift));
    public void PointerMove(Vector2 canvasPosition) => _queue.Add(new InputEvent(InputKind.Move, canvasPosition, null, default, false, false));
    public void Scroll(Vector2 canvasPosition, float amount) => _queue.Add(new InputEvent(InputKind.Scroll, canvasPosition, null, default, false, false, amount));

    internal void ProcessInput()
    {
        if (_queue.Count == 0) return;
        var events = _queue.ToArray();
        _queue.Clear();
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputKind.Down: Down(e.Position); break;
                case InputKind.Up: Up(e.Position); break;
                case InputKind.Text: Focused?.InsertText(e.Text ?? ""); break;
                case InputKind.Key: OnKey(e.Key, e.Ctrl, e.Shift); break;
                case InputKind.Move: Move(e.Position); break;
                case InputKind.Scroll: OnScroll(e.Position, e.Amount); break;
            }
        }
    }

    private void Down(Vector2 p)
    {
        var (go, target) = HitTest(p);
        _pointer = p;
        _pressed = go;
        _pressedTarget = target;
        if (Focused is not null && target != Focused) Unfocus();
    }

    private void Up(Vector2 p)
    {
        var pressedTarget = _pressedTarget;
        _pressed = null;
        _pressedTarget = null;
        if (pressedTarget is null) return;
        var (_, target) = HitTest(p);
        if (!ReferenceEquals(target, pressedTarget) || !target.Interactable) return;
        try { target.OnClick(); }
        catch (Exception ex) when (target is Component c) { _engine.ReportFailure(c, "OnClick", ex); }
    }

    private void Move(Vector2 p)
    {
        var delta = p - _pointer;
        _pointer = p;
        if (_pressedTarget is not IDragTarget drag) return;
        try { drag.OnDrag(delta); }
        catch (Exception ex) when (drag is Component c) { _engine.ReportFailure(c, "OnDrag", ex); }
    }

    private void OnScroll(Vector2 p, float amount)
    {
        IScrollTarget? top = null;
        _engine.ActiveScene?.VisitActive(go =>
        {
            if (go.WorldAlpha > 0.01f && go.Rect.WorldRect.Contains(p) && go.GetComponent<IScrollTarget>() is { } t) top = t;
        });
        if (top is null) return;
        try { top.OnScroll(amount); }
        catch (Exception ex) when (top is Component c) { _engine.ReportFailure(c, "OnScroll", ex); }
    }

    private bool OfferKey(Key key, bool ctrl, bool shift)
    {
        IKeyTarget? top = null;
        _engine.ActiveScene?.VisitActive(go => { if (go.GetComponent<IKeyTarget>() is { } t) top = t; });
        if (top is null) return false;
        try { return top.OnKey(key, ctrl, shift); }
        catch (Exception ex) when (top is Component c) { _engine.ReportFailure(c, "OnKey", ex); return true; }
    }

    private void OnKey(Key key, bool ctrl, bool shift)
    {
        var field = Focused;
        if (field is null)
        {
            if (OfferKey(key, ctrl, shift)) return;
            if (key == Key.Tab) FocusNext(null);
            return;
        }
        switch (key)
        {
            case Key.Enter:
            case Key.Escape:
                Unfocus();
                break;
            case Key.Tab:
                FocusNext(field);
                break;
            default:
                field.HandleKey(key, ctrl, shift);
                break;
        }
    }

    public void Focus(InputField field)
    {
        if (Focused == field) return;
        Unfocus();
        Focused = field;
        field.MoveCaretToEnd();
    }

    public void Unfocus()
    {
        var field = Focused;
        if (field is null) return;
        Focused = null;
        field.EndEdit();
    }

    private void FocusNext(InputField? current)
    {
        var fields = new List<InputField>();
        _engine.ActiveScene?.VisitActive(go =>
        {
            var f = go.GetComponent<InputField>();
            if (f is not null && f.Interactable) fields.Add(f);
        });
        if (fields.Count == 0) { Unfocus(); return; }
        var index = current is null ? -1 : fields.IndexOf(current);
        Focus(fields[(index + 1) % fields.Count]);
    }

    internal void OnDeactivated(GameObject go)
    {
        if (Focused is not null && IsWithin(Focused.GameObject, go)) Unfocus();
        if (_pressed is not null && IsWithin(_pressed, go)) { _pressed = null; _pressedTarget = null; }
    }

    private static bool IsWithin(GameObject child, GameObject ancestor)
    {
        for (var g = child; g is not null; g = g.Parent) if (g == ancestor) return true;
        return false;
    }

    internal void Reset()
    {
        _queue.Clear();
        _pressed = null;
        _pressedTarget = null;
        Focused = null;
    }

    /// The topmost object under the point that catches presses, and the press target it belongs to.
    public (GameObject? Hit, IPointerTarget? Target) HitTest(Vector2 p)
    {
        GameObject? top = null;
        _engine.ActiveScene?.VisitActive(go =>
        {
            if (go.WorldAlpha <= 0.01f) return;
            if (!go.Rect.WorldRect.Contains(p)) return;
            if (go.GetComponent<IPointerTarget>() is not null || go.GetComponent<Image>() is { RaycastTarget: true })
                top = go;
        });
        for (var g = top; g is not null; g = g.Parent)
        {
            var target = g.GetComponent<IPointerTarget>();
            if (target is not null) return (g, target.Interactable ? target : null);
        }
        return (top, null);
    }
}
