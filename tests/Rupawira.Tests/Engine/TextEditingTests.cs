/*
 * Drives an InputField through a headless host with taps, keys, typed text and the clipboard, and
 * checks the text, the change notifications and what is drawn. FieldWith builds a scene holding
 * one field, focuses it and types the starting text, which leaves the caret at the end. Steps
 * turns a road of words into actions on that host. Tests about the look of the field run a frame
 * first and then read the engine's draw list.
 */
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

/// The editing keys of a text field, each road starting from "Budi Santoso" typed with the caret at its end.
public sealed class TextEditingTests
{
    /// <summary>
    /// Twelve characters, and other tests count on it: "Budi " is five and "Santoso" seven, so
    /// seven Shift+Left select the last word, and a limit of 12 is exactly full.
    /// </summary>
    private const string Typed = "Budi Santoso";

    /// A key road written as words: "Left", "Shift+Left", "Ctrl+X", or text to type in quotes ('-').
    public static TheoryData<string, string, string, string?> Roads() => new()
    {
        { "backspace removes before the caret", "Backspace Backspace", "Budi Santo", null },
        { "delete removes after the caret", "Home Delete", "udi Santoso", null },
        { "delete at the end removes nothing", "Delete", "Budi Santoso", null },
        { "arrows move the caret one character", "Home Right Right Backspace", "Bdi Santoso", null },
        { "delete inside the text", "Left Left Left Delete", "Budi Santso", null },
        { "typing replaces the whole text after Ctrl+A", "Ctrl+A 'Sari'", "Sari", null },
        { "cut takes the selection", "Home Shift+Right Shift+Right Shift+Right Shift+Right Ctrl+X", " Santoso", "Budi" },
        { "copy keeps the text and paste inserts it", "Shift+Home Ctrl+C End ' ' Ctrl+V", "Budi Santoso Budi Santoso", "Budi Santoso" },
        { "an arrow collapses a selection to its edge", "Shift+Left Shift+Left Shift+Left Shift+Left Shift+Left Shift+Left Shift+Left Left '-'", "Budi -Santoso", null },
        { "backspace removes a selection", "Shift+Left Shift+Left Shift+Left Backspace", "Budi Sant", null },
        { "delete removes a selection", "Shift+Left Shift+Left Shift+Left Delete", "Budi Sant", null },
        { "shift and end select to the end", "Home Right Shift+End 'ani'", "Bani", null },
        { "home and end", "Home 'A' End 'Z'", "ABudi SantosoZ", null },
    };

    /// <summary>
    /// In the collapse road, seven Shift+Left select "Santoso" with the caret at index 5. The plain
    /// Left then only drops the selection and stays at that edge, so the dash lands at 5; moving
    /// one further would give "Budi- Santoso".
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void Editing_keys_change_the_text_as_they_say(string road, string keys, string expected, string? clipboard)
    {
        var (host, field) = FieldWith(Typed);
        // Steps is lazy, so each word is parsed just before its key is pressed, and no frame runs
        // between keys.
        foreach (var step in Steps(keys)) step(host);

        Assert.True(field.IsFocused, road);
        Assert.Equal(expected, field.Text);
        // A null in the table means that the road makes no claim about the clipboard, not that it
        // must be empty.
        if (clipboard is not null) Assert.Equal(clipboard, host.Services.GetClipboard());
    }

    /// <summary>
    /// In UTF-16 units the last character is two, two and four long. A Backspace that took one unit
    /// would leave half a surrogate pair or a letter stripped of its accent.
    /// </summary>
    [Theory]
    [InlineData("Budi 👍", "Budi ")]              // a character outside the basic plane goes as one
    [InlineData("Budi e\u0301", "Budi ")]          // a letter with its combining accent goes as one
    [InlineData("Budi 🇮🇩", "Budi ")]              // a flag's two halves go together
    public void Backspace_removes_whole_characters(string typed, string expected)
    {
        var (host, field) = FieldWith(typed);
        host.Key(Key.Backspace);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Control_characters_are_not_typed_and_a_pasted_line_break_becomes_a_space()
    {
        // The bell and the tab are dropped without a trace, while the pasted line break turns into
        // a space, so the words on either side of it do not run together.
        var (host, field) = FieldWith("a\u0007b\tc");
        Assert.Equal("abc", field.Text);
        host.Services.SetClipboard("x\ny");
        host.Key(Key.V, ctrl: true);
        Assert.Equal("abcx y", field.Text);
    }

    // At the limit a selection can still be typed over, and what is cut to fit never ends in half a character.
    [Fact]
    public void A_field_at_its_limit_takes_a_selection_typed_over_and_never_half_a_character()
    {
        var (host, field) = FieldWith(Typed, limit: 12);
        host.Type("x");
        Assert.Equal("Budi Santoso", field.Text);
        // Selects "Santoso". Typing over it frees seven units, so "Wati" fits and the text stands
        // at 9 of 12.
        for (var i = 0; i < 7; i++) host.Key(Key.Left, shift: true);
        host.Type("Wati");
        Assert.Equal("Budi Wati", field.Text);
        host.Type("👍👍");                    // three units of room: one emoji (two), not one and a half
        Assert.Equal("Budi Wati👍", field.Text);
    }

    [Fact]
    public void Keys_and_sets_that_change_nothing_raise_no_change_and_a_set_text_puts_the_caret_at_its_end()
    {
        var (host, field) = FieldWith(Typed);
        var changes = new List<string>();
        // Subscribed after FieldWith has typed, so the list holds only changes made from here on.
        field.OnValueChanged(changes.Add);
        host.Key(Key.Delete);
        host.Key(Key.Home);
        host.Key(Key.Backspace);
        field.Text = Typed;
        Assert.Empty(changes);

        // The caret was at the start after Home, so "!" landing at the end shows that setting the
        // text moved it. The set and the typed character each raise one change carrying the whole
        // text.
        field.Text = "Sari";
        host.Type("!");
        Assert.Equal("Sari!", field.Text);
        Assert.Equal(["Sari", "Sari!"], changes);
    }

    [Fact]
    public void A_field_taken_up_again_has_its_caret_at_the_end_and_only_an_Escape_ending_counts_as_one()
    {
        var (host, field) = FieldWith("Budi");
        // Puts the caret at the start before leaving; if the field kept that place, the later "x"
        // would give "xBudi".
        host.Key(Key.Home);
        host.Key(Key.Escape);
        Assert.True(field.EndedByEscape);
        host.Tap("field");
        host.Type("x");
        Assert.Equal("Budix", field.Text);
        host.Key(Key.Enter);
        Assert.False(field.EndedByEscape);
    }

    // A text longer than the field shows the part around the caret: the end while typing, the start after Home.
    [Fact]
    public void A_long_text_shows_the_part_around_the_caret()
    {
        // The text has 34 characters, and fewer than 20 may be drawn at this width, so the checks
        // on its two ends cannot both hold for one view.
        var (host, field) = FieldWith("Budi Santoso Wijaya Kusumawardhana", width: 300);
        host.Frame();
        var shown = ShownText(host);
        Assert.EndsWith("hana", shown);
        Assert.True(shown.Length is > 3 and < 20, shown);
        host.Key(Key.Home);
        host.Frame();
        shown = ShownText(host);
        Assert.StartsWith("Budi", shown);
        Assert.True(shown.Length < 20, shown);
    }

    /// <summary>
    /// Expects exactly one text command in the last frame's draw list, so a scene used with it must
    /// draw no other text.
    /// </summary>
    private static string ShownText(Rupawira.Engine.Hosting.HeadlessHost host) =>
        Assert.Single(host.Engine.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text).Text!;

    // The caret blinks on real time, so it goes on blinking in a paused game.
    [Fact]
    public void The_caret_blinks_twice_a_second_also_while_the_game_is_paused()
    {
        var (host, field) = FieldWith("Budi");
        host.Engine.TimeScale = 0;
        var shown = new List<bool>();
        // Sixty frames are one second, which holds two blinks. The division by 15 below is in
        // whole numbers, so 30 to 44 lit frames give 2.
        for (var i = 0; i < 60; i++)
        {
            host.Frame();
            // The caret is known only by being a rectangle in the field's CaretColor; another
            // rectangle of that colour would count as a lit caret.
            shown.Add(host.Engine.DrawList.Commands.ToArray().Any(c => c.Kind == DrawKind.Rect && c.Color == field.CaretColor));
        }
        // At 60 frames a second: 15 frames on, 15 off.
        Assert.Equal(2, shown.Count(s => s) / 15);
        Assert.Contains(false, shown);
    }

    /// <summary>
    /// A limit of 0 leaves the length unbounded. A limit given here already holds while the
    /// starting text is typed, so a longer text would be cut before the test begins.
    /// </summary>
    private static (Rupawira.Engine.Hosting.HeadlessHost Host, InputField Field) FieldWith(string typed, int limit = 0, float width = 800)
    {
        // Assigned inside the scene callback, so it is null until the host has built the scene;
        // the callers rely on that having happened by the return.
        InputField field = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var go = scene.CreateObject("field");
            go.Rect.Size = new Vector2(width, 120);
            field = go.AddComponent<InputField>();
            field.CharacterLimit = limit;
        }));
        host.Frame();
        host.Tap("field");
        host.Type(typed);
        return (host, field);
    }

    private static IEnumerable<Action<Rupawira.Engine.Hosting.HeadlessHost>> Steps(string keys)
    {
        // The quoted form comes first in the pattern, so ' ' stays one word; \S+ alone would split
        // it into two lone quotes. A quoted text cannot itself contain an apostrophe.
        foreach (var word in System.Text.RegularExpressions.Regex.Matches(keys, "'[^']*'|\\S+").Select(m => m.Value))
        {
            if (word.StartsWith('\''))
            {
                var text = word[1..^1];
                yield return host => host.Type(text);
                continue;
            }
            // One modifier to a word: "Ctrl+Shift+X" would leave "Shift+X" as the key name, and
            // the parse would throw.
            var ctrl = word.StartsWith("Ctrl+", StringComparison.Ordinal);
            var shift = word.StartsWith("Shift+", StringComparison.Ordinal);
            // Without a plus IndexOf gives -1, so the slice starts at 0 and keeps all of "Left";
            // for "Ctrl+X" it gives 4, and the slice from 5 is "X".
            var key = Enum.Parse<Key>(word[(word.IndexOf('+') + 1)..]);
            yield return host => host.Key(key, ctrl, shift);
        }
    }
}
