using Rupawira.Engine;
using Rupawira.Engine.Hosting;

namespace Rupawira.Tests.Engine;

/// Keyboard play in the engine: the ring's order, the group in front, pressing, Escape, and the mouse.
public sealed class KeyboardFocusTests
{
    private static GameObject Widget<T>(GameObject parent, string name, float x, float y, List<string>? pressed = null) where T : Component, new()
    {
        var go = parent.CreateChild(name);
        go.Rect.Position = new Vector2(x, y);
        go.Rect.Size = new Vector2(200, 100);
        var widget = go.AddComponent<T>();
        if (widget is Button button && pressed is not null) button.OnClicked(() => pressed.Add(name));
        return go;
    }

    /// A page of widgets made out of reading order, some that must be skipped, and a dialog that starts hidden.
    private static (HeadlessHost Host, GameObject Dialog, List<string> Pressed) Page()
    {
        var pressed = new List<string>();
        GameObject dialog = null!;
        var host = EngineFixture.Host(("page", scene =>
        {
            var root = scene.CreateObject("root");
            root.Rect.Size = new Vector2(Canvas.Width, Canvas.Height);
            Widget<Button>(root, "bottom", 0, 700, pressed);
            Widget<Toggle>(root, "rowRight", 300, -200);
            Widget<InputField>(root, "top", 0, -600);
            Widget<Button>(root, "rowLeft", -300, -190, pressed); // a little lower, still the same row
            Widget<Button>(root, "disabled", 0, 0, pressed).GetComponent<Button>()!.Interactable = false;
            Widget<Button>(root, "inactive", 0, 100, pressed).SetActive(false);
            Widget<Button>(root, "faded", 0, 200, pressed).Alpha = 0;
            Widget<Button>(root, "offCanvas", 0, 1500, pressed);
            Widget<Button>(root, "middle", 0, 300, pressed);

            dialog = root.CreateChild("dialog");
            dialog.Rect.Size = new Vector2(800, 600);
            Widget<Button>(dialog, "dialogNo", 200, 100, pressed);
            Widget<Button>(dialog, "dialogYes", -200, 100, pressed);
            dialog.AddComponent<FocusScope>().Cancel = () => { pressed.Add("cancel"); dialog.SetActive(false); };
            dialog.SetActive(false);
        }));
        host.Frame();
        return (host, dialog, pressed);
    }

    private static string? Selected(HeadlessHost host) => host.Engine.Events.Selected?.GameObject.Name;

    private static List<string?> Press(HeadlessHost host, Key key, int times, bool shift = false)
    {
        var seen = new List<string?>();
        for (var i = 0; i < times; i++) { host.Key(key, shift: shift); seen.Add(Selected(host)); }
        return seen;
    }

    [Fact]
    public void Tab_and_the_arrows_go_round_the_shown_widgets_in_reading_order()
    {
        var (host, _, _) = Page();

        Assert.Equal(new[] { "top", "rowLeft", "rowRight", "middle", "bottom", "top" }, Press(host, Key.Tab, 6));
        Assert.Equal(new[] { "bottom", "middle", "rowRight" }, Press(host, Key.Tab, 3, shift: true));
        Assert.Equal(new[] { "middle", "bottom", "top" }, Press(host, Key.Down, 3));
        Assert.Equal(new[] { "bottom" }, Press(host, Key.Up, 1));
        Assert.Equal(new[] { "top" }, Press(host, Key.Right, 1));
        // In the field being edited the left and right arrows move the caret; up and down still move the ring.
        Assert.Equal(new[] { "top", "top", "bottom" }, Press(host, Key.Left, 2).Append(Press(host, Key.Up, 1)[0]));
        Assert.Equal(new[] { "middle" }, Press(host, Key.Left, 1));
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_widget_and_a_field_is_edited_until_Enter()
    {
        var (host, _, pressed) = Page();
        var ended = new List<string>();
        host.Require("top").GetComponent<InputField>()!.OnEndEdit(ended.Add);

        host.Key(Key.Tab);               // the field: editing at once
        host.Type("Sari ");
        host.Key(Key.Space);             // a space typed, not a press
        host.Key(Key.Enter);             // the edit ends; the ring stays on the field
        Assert.Equal("Sari ", host.TextOf("top"));
        Assert.Equal(new[] { "Sari " }, ended);
        Assert.Equal("top", Selected(host));
        Assert.Null(host.Engine.Events.Focused);
        host.Type("x");                  // typing at the field with the ring takes up the edit again
        Assert.Equal("Sari x", host.TextOf("top"));
        Assert.Same(host.Engine.Events.Selected, host.Engine.Events.Focused);

        host.Key(Key.Tab);               // leaving the field ends the edit
        Assert.Equal(new[] { "Sari ", "Sari x" }, ended);
        host.Key(Key.Enter);
        host.Key(Key.Space);
        host.Key(Key.Tab);
        host.Key(Key.Tab);
        host.Key(Key.Space);
        var toggle = host.Require("rowRight").GetComponent<Toggle>()!;
        Assert.Equal(new[] { "rowLeft", "rowLeft", "middle" }, pressed);
        Assert.False(toggle.IsOn);
        host.Key(Key.Up);
        host.Key(Key.Space);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_dialog_in_front_keeps_the_ring_Escape_closes_it_and_the_ring_goes_back()
    {
        var (host, dialog, pressed) = Page();
        Press(host, Key.Tab, 4);
        Assert.Equal("middle", Selected(host));

        dialog.SetActive(true);
        host.Frame();
        Assert.Equal("dialogYes", Selected(host)); // moved into the dialog, its first widget
        Assert.Equal(new[] { "dialogNo", "dialogYes", "dialogNo" }, Press(host, Key.Tab, 3));

        host.Key(Key.Escape);
        Assert.Equal(new[] { "cancel" }, pressed);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal("middle", Selected(host));

        dialog.SetActive(true);
        host.Frame();
        Assert.Equal("dialogNo", Selected(host)); // where it was left
        host.Key(Key.Escape);
        host.Key(Key.Escape);                      // nothing in front has a cancel action: nothing happens
        Assert.Equal(new[] { "cancel", "cancel" }, pressed);
    }

    [Fact]
    public void A_click_moves_the_focus_and_hides_the_ring_until_the_next_key()
    {
        var (host, _, pressed) = Page();
        Press(host, Key.Tab, 2);
        Assert.True(host.Engine.Events.FocusRingShown);
        Assert.Equal(2, RingCommands(host));
        // A saved card is drawn from the scene's own commands: the ring is not part of them.
        Assert.Equal(host.Engine.DrawList.Count - 2, host.Engine.DrawList.SceneCommands.Length);

        host.Tap("middle");
        Assert.Equal(new[] { "middle" }, pressed);
        Assert.Equal("middle", Selected(host));
        Assert.False(host.Engine.Events.FocusRingShown);
        Assert.Equal(0, RingCommands(host));

        host.Key(Key.Tab);
        Assert.Equal("bottom", Selected(host));
        Assert.Equal(2, RingCommands(host));

        host.Tap("top");                 // typing and editing in a clicked field keep the ring away
        host.Type("Ani");
        host.Key(Key.Backspace);
        host.Key(Key.Left);
        Assert.Equal("An", host.TextOf("top"));
        Assert.False(host.Engine.Events.FocusRingShown);
    }

    [Fact]
    public void A_modal_dialog_that_comes_up_ends_the_edit_of_a_field_behind_it()
    {
        var (host, dialog, _) = Page();
        host.Tap("top");
        host.Type("Sa");
        dialog.GetComponent<FocusScope>()!.Modal = true;
        dialog.SetActive(true);
        host.Frame();
        host.Type("ri");
        Assert.Equal("Sa", host.TextOf("top"));
        Assert.Null(host.Engine.Events.Focused);
    }

    /// An overlay that moves a highlight of its own with the arrows (as the gallery's tiles do).
    private sealed class Arrows : Component, IKeyTarget
    {
        public readonly List<Key> Taken = new();
        public bool OnKey(Key key, bool ctrl, bool shift)
        {
            if (key is not (Key.Left or Key.Right)) return false;
            Taken.Add(key);
            return true;
        }
    }

    [Fact]
    public void Arrows_an_overlay_takes_put_the_ring_aside_until_the_next_Tab()
    {
        var (host, dialog, _) = Page();
        var arrows = dialog.AddComponent<Arrows>();
        dialog.SetActive(true);
        host.Frame();
        host.Key(Key.Tab);
        Assert.True(host.Engine.Events.FocusRingShown);
        host.Key(Key.Right);
        Assert.Equal([Key.Right], arrows.Taken);
        Assert.False(host.Engine.Events.FocusRingShown);
        host.Key(Key.Tab);
        Assert.True(host.Engine.Events.FocusRingShown);
    }

    [Fact]
    public void A_pressable_card_that_holds_buttons_is_passed_over_for_the_buttons_it_holds()
    {
        var host = EngineFixture.Host(("card", scene =>
        {
            var root = scene.CreateObject("root");
            root.Rect.Size = new Vector2(Canvas.Width, Canvas.Height);
            var card = Widget<Button>(root, "card", 0, 0);
            card.Rect.Size = new Vector2(900, 1200);
            Widget<Button>(card, "inside", 0, 300);
            Widget<Button>(root, "outside", 0, 800);
        }));
        host.Frame();
        Assert.Equal(new[] { "inside", "outside", "inside" }, Press(host, Key.Tab, 3));
    }

    // The ring: two outlines drawn last, around the selected widget.
    private static int RingCommands(HeadlessHost host)
    {
        var selected = host.Engine.Events.Selected?.GameObject.Rect.WorldRect;
        var count = 0;
        foreach (var c in host.Engine.DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.OutlineWidth > 0 && c.Color.A == 0 && selected is { } r
                && c.Rect.X < r.X && c.Rect.Y < r.Y && c.Rect.Right > r.Right && c.Rect.Bottom > r.Bottom)
                count++;
        return count;
    }
}
