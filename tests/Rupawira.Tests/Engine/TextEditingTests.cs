/*
 * Plays keyboard input into an InputField on a headless host and compares the resulting text, and
 * sometimes the clipboard. FieldWith builds an 800 by 120 field, focuses it with a tap and types
 * the starting text; Steps then turns a written key road into actions that the test runs on that
 * host in order. Each case builds its own host, so caret, selection and clipboard do not carry
 * over.
 */
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

/// The editing keys of a text field, each road starting from "Budi Santoso" typed with the caret at its end.
public sealed class TextEditingTests
{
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
        { "home and end", "Home 'A' End 'Z'", "ABudi SantosoZ", null },
    };

    /// <summary>
    /// In the collapsing road, seven Shift+Left presses select "Santoso"; the plain Left then puts
    /// the caret at the selection's left edge, index 5, not one further, so the dash lands after
    /// the space.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void Editing_keys_change_the_text_as_they_say(string road, string keys, string expected, string? clipboard)
    {
        var (host, field) = FieldWith(Typed);
        foreach (var step in Steps(keys)) step(host);

        Assert.True(field.IsFocused, road);
        Assert.Equal(expected, field.Text);
        // A null clipboard in the row means the clipboard is not checked, not that it must be
        // empty.
        if (clipboard is not null) Assert.Equal(clipboard, host.Services.GetClipboard());
    }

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
        // The bell and the tab are dropped, which leaves "abc"; the pasted "x\ny" then lands at
        // the caret as "x y".
        var (host, field) = FieldWith("a\u0007b\tc");
        Assert.Equal("abc", field.Text);
        host.Services.SetClipboard("x\ny");
        host.Key(Key.V, ctrl: true);
        Assert.Equal("abcx y", field.Text);
    }

    private static (Rupawira.Engine.Hosting.HeadlessHost Host, InputField Field) FieldWith(string typed)
    {
        // The scene callback assigns this captured variable, so it must have run before the tuple
        // is returned.
        InputField field = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var go = scene.CreateObject("field");
            go.Rect.Size = new Vector2(800, 120);
            field = go.AddComponent<InputField>();
        }));
        host.Frame();
        // Typing reaches the field only through focus, so the tap has to come before Type.
        host.Tap("field");
        host.Type(typed);
        return (host, field);
    }

    private static IEnumerable<Action<Rupawira.Engine.Hosting.HeadlessHost>> Steps(string keys)
    {
        // The quoted alternative stands first so that text with spaces stays one step: "End ' '
        // Ctrl+V" gives three steps, where \S+ alone would split the quoted space into two lone
        // quotes.
        foreach (var word in System.Text.RegularExpressions.Regex.Matches(keys, "'[^']*'|\\S+").Select(m => m.Value))
        {
            if (word.StartsWith('\''))
            {
                var text = word[1..^1];
                yield return host => host.Type(text);
                continue;
            }
            var ctrl = word.StartsWith("Ctrl+", StringComparison.Ordinal);
            var shift = word.StartsWith("Shift+", StringComparison.Ordinal);
            // Without a plus IndexOf gives -1, so the slice starts at 0 and keeps "Home" whole;
            // "Ctrl+X" starts at 5 and gives "X". Only one modifier is cut off, and Enum.Parse
            // throws on a name that is not a Key.
            var key = Enum.Parse<Key>(word[(word.IndexOf('+') + 1)..]);
            yield return host => host.Key(key, ctrl, shift);
        }
    }
}
