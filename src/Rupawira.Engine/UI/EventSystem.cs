namespace Rupawira.Engine;

/// Keys the widgets understand.
public enum Key { Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, A, C, V, X, F11, Up, Down, PageUp, PageDown, Plus, Minus, Space, P }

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
/// press target wins, an image in front blocks what lies behind it, and a modal group in front takes every press,
/// wheel turn and key, see FocusScope.Modal), and keyboard play: a focus ring
/// that Tab, Shift+Tab and the arrows move over the widgets of the front-most focus group (see FocusScope) in
/// reading order, Enter or Space to press, Escape to run the group's cancel action, the text field being edited.
public sealed class EventSystem
{
    private enum InputKind { Down, Up, Text, Key, Move, Scroll }

    // A class: the framework's list of a struct of the app's own is compiled on the frame thread at its first use.
    private sealed record InputEvent(InputKind Kind, Vector2 Position, string? Text, Key Key, bool Ctrl, bool Shift, float Amount = 0);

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

    /// Raised as a press, a key or typed text comes in, before it goes to the widgets: a notice that lasts
    /// "until the next action" goes then.
    public event Action? UserActed;
    public InputField? Focused { get; private set; }

    /// Where the pointer was last pressed or moved to, on the canvas.
    public Vector2 PointerPosition => _pointer;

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
            if (e.Kind is InputKind.Down or InputKind.Key or InputKind.Text && UserActed is { } acted)
            {
                try { acted(); }
                catch (Exception ex) { _engine.Log.Error($"an input listener failed: {ex.Message}"); }
            }
            switch (e.Kind)
            {
                case InputKind.Down: Down(e.Position); break;
                case InputKind.Up: Up(e.Position); break;
                case InputKind.Text: Type(e.Text ?? ""); break;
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
        _ringShown = false;
        if (Focused is not null && target != Focused) Unfocus();
        // A click moves the keyboard focus to what was clicked (nothing, when it was not a widget).
        Select(target is Component widget && IsWidget(widget, out _) ? widget : null);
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
        VisitInPlay(FrontModal(), go =>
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
        VisitInPlay(FrontModal(), go => { if (go.GetComponent<IKeyTarget>() is { } t) top = t; });
        if (top is null) return false;
        try { return top.OnKey(key, ctrl, shift); }
        catch (Exception ex) when (top is Component c) { _engine.ReportFailure(c, "OnKey", ex); return true; }
    }

    private void OnKey(Key key, bool ctrl, bool shift)
    {
        var field = Focused;
        // The ring shows from the first key that moves, presses or closes; editing keys leave it as it is.
        if (key is Key.Tab or Key.Enter or Key.Escape or Key.Up or Key.Down
            || field is null && key is Key.Left or Key.Right or Key.Space) _ringShown = true;
        if (field is not null)
        {
            switch (key)
            {
                case Key.Enter:
                    Unfocus(); // the edit ends; the field keeps the ring
                    return;
                case Key.Escape:
                    EndEdit(byEscape: true); // only the edit ends: a second Escape is the panel's
                    return;
                case Key.Tab: Step(shift ? -1 : 1); return;
                case Key.Up: Step(-1); return;
                case Key.Down: Step(1); return;
                case Key.Space: return; // typed into the field as text
                default: field.HandleKey(key, ctrl, shift); return;
            }
        }
        // Select-all and paste at a field that only has the ring start its edit, as typing does.
        if (ctrl && key is Key.A or Key.V && _ringShown && Selected is InputField ringed && IsSelectable(ringed, FrontScope()))
        {
            Focus(ringed);
            ringed.HandleKey(key, ctrl, shift);
            return;
        }
        // A list that is one stop moves its own choice with Up and Down while it has the ring.
        if (key is Key.Up or Key.Down && Selected is Button { Arrows: { } arrows } list && IsSelectable(list, FrontScope()))
        {
            try { if (arrows(key == Key.Up ? -1 : 1)) return; }
            catch (Exception ex) { _engine.ReportFailure(list, "Arrows", ex); return; }
        }
        // An overlay's own keys come first. Its arrows move its own highlight (the gallery's tiles), so the ring
        // steps aside until the next Tab.
        if (OfferKey(key, ctrl, shift))
        {
            if (key is Key.Left or Key.Right or Key.Up or Key.Down or Key.PageUp or Key.PageDown or Key.Home or Key.End) _ringShown = false;
            return;
        }
        switch (key)
        {
            case Key.Tab: Step(shift ? -1 : 1); break;
            case Key.Up or Key.Left: Step(-1); break;
            case Key.Down or Key.Right: Step(1); break;
            case Key.Enter or Key.Space:
                if (Selected is { } selected && IsSelectable(selected, FrontScope())) Press(selected);
                else SelectFirst(FrontScope());
                break;
            case Key.Escape: Cancel(FrontScope()); break;
        }
    }

    public void Focus(InputField field)
    {
        if (Focused == field) return;
        Unfocus();
        Select(field);
        Focused = field;
        field.MoveCaretToEnd();
    }

    public void Unfocus() => EndEdit(byEscape: false);

    private void EndEdit(bool byEscape)
    {
        var field = Focused;
        if (field is null) return;
        Focused = null;
        field.EndEdit(byEscape);
    }

    // ---- keyboard focus ----

    /// The widget the keyboard works on: moved by Tab, Shift+Tab and the arrows, pressed by Enter or Space, moved
    /// by a click too. A selected input field is also the one being edited.
    public Component? Selected { get; private set; }

    /// Whether the focus ring is drawn: from the first key that moves or presses until the next click.
    public bool FocusRingShown => _ringShown && Selected is not null;

    private bool _ringShown;
    private FocusScope? _front;
    private bool _frontKnown;
    private Component? _lastSelectedOutsideScopes;
    private readonly List<Component> _candidates = new(32);

    private void Select(Component? widget)
    {
        if (ReferenceEquals(Selected, widget)) return;
        if (Focused is not null && !ReferenceEquals(Focused, widget)) Unfocus();
        Selected = widget;
        if (widget is null) return;
        var scope = ScopeOf(widget.GameObject);
        if (scope is null) _lastSelectedOutsideScopes = widget;
        else scope.LastSelected = widget;
    }

    // Keyboard selection of an input field starts editing it, so typing goes straight in.
    private void SelectByKey(Component widget)
    {
        if (widget is InputField field && field.Interactable) Focus(field);
        else Select(widget);
    }

    private void Press(Component widget)
    {
        if (widget is InputField field) { Focus(field); return; }
        if (widget is not IPointerTarget target || !target.Interactable) return;
        try { target.OnClick(); }
        catch (Exception ex) { _engine.ReportFailure(widget, "OnClick", ex); }
    }

    private void Cancel(FocusScope? scope)
    {
        if (scope?.Cancel is not { } cancel) return;
        try { cancel(); }
        catch (Exception ex) { _engine.ReportFailure(scope, "Cancel", ex); }
    }

    /// Steps through the front-most group's widgets in reading order, round at the ends.
    private void Step(int step)
    {
        var scope = FrontScope();
        Collect(scope);
        if (_candidates.Count == 0) { Select(null); return; }
        var index = Selected is null ? -1 : _candidates.IndexOf(Selected);
        // From nothing, Tab goes to the group's main action when it has one, else to its first widget; while the
        // main action is not shown the ring waits for it (TrackFront puts it there once it shows).
        var start = scope?.StartOn is { } main ? _candidates.IndexOf(main) : 0;
        if (index < 0 && start < 0) { Select(null); return; }
        var next = index < 0 ? (step > 0 ? start : _candidates.Count - 1) : (index + step + _candidates.Count) % _candidates.Count;
        SelectByKey(_candidates[next]);
    }

    // The group's widget chosen last time it was in front, else its first one. A field chosen so is not edited
    // yet: the keys that move and press still work, and typing starts the edit.
    private void SelectFirst(FocusScope? scope)
    {
        var remembered = scope is null ? _lastSelectedOutsideScopes : scope.RemembersLast ? scope.LastSelected : null;
        if (remembered is not null && IsSelectable(remembered, scope)) { Select(remembered); return; }
        if (scope?.StartOn is { } start) { Select(IsSelectable(start, scope) ? start : null); return; }
        Collect(scope);
        Select(_candidates.Count > 0 ? _candidates[0] : null);
    }

    // Text goes to the field being edited; typed at a field that only has the ring, it starts the edit.
    private void Type(string text)
    {
        if (Focused is null && _ringShown && Selected is InputField field && IsSelectable(field, FrontScope())) Focus(field);
        Focused?.InsertText(text);
    }

    /// Once a frame while the ring is shown: when another group comes to the front (a dialog opens or closes) or
    /// the selected widget goes away (its panel leaves), the ring moves to the group in front.
    internal void TrackFront()
    {
        if (Focused is null && !_ringShown) return;
        var (scope, modal) = FindFronts();
        // A modal group that comes up ends the edit of a field behind it: typing must not go where nothing reacts.
        // The field's end of edit may change what is shown, so the front is found again after it.
        if (Focused is not null && modal is not null && !IsWithin(Focused.GameObject, modal.GameObject))
        {
            Unfocus();
            scope = FrontScope();
        }
        if (!_ringShown) return;
        if (!_frontKnown || !ReferenceEquals(scope, _front))
        {
            // A widget already selected in the group in front keeps the ring (a field just left with Enter is
            // not opened again for editing); otherwise the group's remembered or first widget takes it.
            var keep = Selected is not null && IsSelectable(Selected, scope);
            _front = scope;
            _frontKnown = true;
            if (!keep) SelectFirst(scope);
        }
        else if (Selected is null || !IsSelectable(Selected, scope)) SelectFirst(scope);
    }

    /// The focus group drawn last among those shown: the dialog or panel in front; null when none is shown.
    /// While a modal group is shown, only it and the groups inside it count.
    public FocusScope? FrontScope() => FindFronts().Front;

    /// The modal group in front (the one built last among those shown), which takes every press and key; null
    /// when none is shown.
    public FocusScope? FrontModal() => FindFronts().Modal;

    private (FocusScope? Front, FocusScope? Modal) FindFronts()
    {
        FocusScope? front = null, modal = null;
        var scene = _engine.ActiveScene;
        if (scene is null) return (null, null);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) FindFront(roots[i], 1f, null, ref front, ref modal);
        return (front, modal);
    }

    // Modal groups are drawn after all the rest, in the order they were built: the last one shown is in front,
    // and only groups inside it can be the front group.
    private static void FindFront(GameObject go, float parentAlpha, FocusScope? enclosingModal, ref FocusScope? front, ref FocusScope? modal)
    {
        if (!go.ActiveSelf || go.Destroyed) return;
        var alpha = parentAlpha * go.Alpha;
        if (alpha <= ShownAlpha) return;
        if (go.GetComponent<FocusScope>() is { Enabled: true } scope)
        {
            if (scope.Modal) front = modal = enclosingModal = scope;
            else if (ReferenceEquals(modal, enclosingModal)) front = scope;
        }
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) FindFront(children[i], alpha, enclosingModal, ref front, ref modal);
    }

    // Visits the active objects that can take input in draw order: those of the modal group in front when one is
    // shown, else the whole scene.
    private void VisitInPlay(FocusScope? frontModal, Action<GameObject> visit)
    {
        if (frontModal is { } modal) VisitBelow(modal.GameObject, visit);
        else _engine.ActiveScene?.VisitActive(visit);
    }

    private static void VisitBelow(GameObject go, Action<GameObject> visit)
    {
        if (!go.ActiveSelf || go.Destroyed) return;
        visit(go);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) VisitBelow(children[i], visit);
    }

    private const float ShownAlpha = 0.01f;

    // The shown, usable widgets of the group (of the whole scene when there is none), in reading order.
    private void Collect(FocusScope? scope)
    {
        _candidates.Clear();
        if (scope is not null) CollectBelow(scope.GameObject, scope.GameObject.Parent?.WorldAlpha ?? 1f);
        else if (_engine.ActiveScene is { } scene)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) CollectBelow(roots[i], 1f);
        }
        _candidates.Sort(ReadingOrder.Instance);
    }

    private void CollectBelow(GameObject go, float parentAlpha)
    {
        if (!go.ActiveSelf || go.Destroyed) return;
        var alpha = parentAlpha * go.Alpha;
        if (alpha <= ShownAlpha) return;
        var at = _candidates.Count;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (IsWidget(components[i], out var target) && target.Interactable && components[i] is not Button { TabStop: false } && OnCanvas(go))
            {
                _candidates.Add(components[i]);
                break;
            }
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) CollectBelow(children[i], alpha);
        // A widget that holds widgets (a whole card that can be pressed) is a backdrop: the ring visits what it holds.
        if (_candidates.Count > at + 1 && ReferenceEquals(_candidates[at].GameObject, go)) _candidates.RemoveAt(at);
    }

    private static bool IsWidget(Component c, out IPointerTarget target)
    {
        target = (c as IPointerTarget)!;
        return c is Button or Toggle or InputField;
    }

    private static bool OnCanvas(GameObject go)
    {
        var c = go.Rect.WorldRect.Center;
        return c.X >= 0 && c.X <= Canvas.Width && c.Y >= 0 && c.Y <= Canvas.Height;
    }

    private static bool IsSelectable(Component widget, FocusScope? scope)
    {
        var go = widget.GameObject;
        if (!IsWidget(widget, out var target) || !target.Interactable || !go.ActiveInHierarchy || go.WorldAlpha <= ShownAlpha || !OnCanvas(go)) return false;
        return scope is null || IsWithin(go, scope.GameObject);
    }

    private static FocusScope? ScopeOf(GameObject go)
    {
        for (var g = go; g is not null; g = g.Parent)
            if (g.GetComponent<FocusScope>() is { } scope) return scope;
        return null;
    }

    /// Top to bottom in rows, then left to right: widgets whose centres lie within a row's height are one row.
    private sealed class ReadingOrder : IComparer<Component>
    {
        public static readonly ReadingOrder Instance = new();
        private const float RowHeight = 48;

        public int Compare(Component? a, Component? b)
        {
            var ca = a!.GameObject.Rect.WorldRect.Center;
            var cb = b!.GameObject.Rect.WorldRect.Center;
            var rows = MathF.Round(ca.Y / RowHeight).CompareTo(MathF.Round(cb.Y / RowHeight));
            return rows != 0 ? rows : ca.X.CompareTo(cb.X);
        }
    }

    /// Draws the ring around the selected widget, over everything (it is always in the group in front).
    internal void DrawFocusRing(DrawList list)
    {
        if (!FocusRingShown || Selected is not { } widget || !IsSelectable(widget, null)) return;
        var go = widget.GameObject;
        var r = go.Rect.WorldRect;
        var grow = RingGap + RingWidth;
        var ring = new RectF(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        var radius = (go.GetComponent<Image>()?.CornerRadius ?? 0) * go.Rect.WorldScale;
        var alpha = go.WorldAlpha;
        list.AddRect(ring, Color.Clear, radius + grow, RingShadow.WithAlpha(RingShadow.A * alpha), RingWidth + 4);
        list.AddRect(new RectF(ring.X + 2, ring.Y + 2, ring.Width - 4, ring.Height - 4), Color.Clear, radius + grow - 2, RingColor.WithAlpha(alpha), RingWidth);
    }

    private const float RingGap = 8;
    private const float RingWidth = 7;
    // White: none of the widgets wear it, so it stands out on every accent colour.
    private static readonly Color RingColor = new(1f, 1f, 1f, 1f);
    private static readonly Color RingShadow = new(0f, 0f, 0f, 0.75f);

    internal void OnDeactivated(GameObject go)
    {
        if (Focused is not null && IsWithin(Focused.GameObject, go)) Unfocus();
        if (Selected is not null && IsWithin(Selected.GameObject, go)) Selected = null;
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
        Selected = null;
        _front = null;
        _frontKnown = false;
        _lastSelectedOutsideScopes = null;
    }

    /// The topmost object under the point that catches presses, and the press target it belongs to. While a
    /// modal group is shown only what it holds can be hit, and a press anywhere else lands on the group itself.
    public (GameObject? Hit, IPointerTarget? Target) HitTest(Vector2 p)
    {
        GameObject? top = null;
        var modal = FrontModal();
        VisitInPlay(modal, go =>
        {
            if (go.WorldAlpha <= 0.01f) return;
            if (!go.Rect.WorldRect.Contains(p)) return;
            if (go.GetComponent<IPointerTarget>() is not null || go.GetComponent<Image>() is { RaycastTarget: true })
                top = go;
        });
        if (top is null && modal is not null) return (modal.GameObject, null);
        for (var g = top; g is not null; g = g.Parent)
        {
            var target = g.GetComponent<IPointerTarget>();
            if (target is not null) return (g, target.Interactable ? target : null);
        }
        return (top, null);
    }
}
