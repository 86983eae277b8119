/*
 * Each test brings a scene to the point where a text field is being edited, through TypingAName or
 * TypingAPath, then sends keys to the host and reads back focus, ring, text and front panel. Two
 * states are kept apart: IsFocused says the field is being edited, while Selected names the widget
 * that has the ring, and a field can have the ring without being edited. The helpers hand over a
 * live quiz, which the calling test disposes with its using declaration. The theories run in
 * scenes 2 and 3, since both have these fields.
 */
using Rupawira.Engine;
using Rupawira.Tests.Platform;

namespace Rupawira.Tests.Shell;

/// Enter, Tab and Escape typed while a text field is being edited act on the field, not on the panel behind it:
/// the name field of the identity panel and the path field of the gallery, in both game scenes.
public sealed class FieldKeysTests
{
    /// <summary>
    /// Scene numbers passed to GalleryQuiz. The Escape test on the name field also branches on
    /// them, because it expects an exit from the field to lead to a dialog in scene 3.
    /// </summary>
    private const int TesRupawira = 2;
    private const int Rupawira = 3;

    /// <summary>
    /// The null-forgiving mark presumes that the named object carries an InputField; without one,
    /// the caller fails with a null reference when it reads IsFocused.
    /// </summary>
    private static InputField Field(GalleryQuiz quiz, string name) => quiz.Host.Require(name).GetComponent<InputField>()!;

    private static string? Selected(GalleryQuiz quiz) => quiz.Host.Engine.Events.Selected?.GameObject.Name;

    /// <summary>
    /// Name of the object whose scope is in front, or null if there is none. Comparing it before
    /// and after a key shows whether a dialog came up, without naming that dialog.
    /// </summary>
    private static string? Front(GalleryQuiz quiz) => quiz.Host.Engine.Events.FrontScope()?.GameObject.Name;

    /// The identity panel up, with "Sari" being typed into the name field.
    private static GalleryQuiz TypingAName(int scene)
    {
        var quiz = new GalleryQuiz(scene);
        quiz.Host.Tap("btnMulai");
        quiz.Host.Wait(1f);
        quiz.Host.Tap("btnPertanyaan5");
        // The identity panel has to be up before its field can be tapped, and it comes some
        // seconds after the question is chosen, so this wait is far longer than the one before.
        quiz.Host.Wait(7.5f);
        quiz.Host.Tap("inputNama");
        quiz.Host.Type("Sari");
        // Checked here so that a field found unfocused later was ended by the test's own key, not
        // by a set-up that never got into the edit.
        Assert.True(Field(quiz, "inputNama").IsFocused);
        return quiz;
    }

    [Theory]
    [InlineData(TesRupawira)]
    [InlineData(Rupawira)]
    public void Escape_in_the_name_field_ends_the_edit_and_keeps_the_panel_and_the_name(int scene)
    {
        using var quiz = TypingAName(scene);
        var front = Front(quiz);

        quiz.Host.Key(Key.Escape);
        quiz.Host.Wait(1f);

        Assert.False(Field(quiz, "inputNama").IsFocused);
        Assert.Equal("Sari", quiz.Host.TextOf("inputNama"));
        Assert.True(quiz.Host.IsShown("pnlIdentitas"));
        Assert.Equal(front, Front(quiz)); // no dialog came up
        Assert.False(quiz.Host.IsShown("pnlKeluar"));

        // Outside the field Escape is the scene's again: where the scene gives it a dialog, that comes to the front.
        if (scene == Rupawira)
        {
            quiz.Host.Key(Key.Escape);
            quiz.Host.Wait(1f);
            Assert.NotEqual(front, Front(quiz));
            Assert.Equal("Sari", quiz.Host.TextOf("inputNama"));
        }
    }

    [Theory]
    [InlineData(TesRupawira)]
    [InlineData(Rupawira)]
    public void Enter_in_the_name_field_ends_the_edit_on_the_field_and_a_second_Enter_edits_it_again(int scene)
    {
        using var quiz = TypingAName(scene);

        quiz.Host.Key(Key.Enter);

        Assert.False(Field(quiz, "inputNama").IsFocused);
        // The edit is over but the ring stays on the field, which is what lets the second Enter
        // open the edit again.
        Assert.Equal("inputNama", Selected(quiz));
        Assert.True(quiz.Host.IsShown("pnlIdentitas"));
        // LANJUT pressed without a gender or photo brings up this dialog, so its absence shows
        // that Enter did not reach the button as well.
        Assert.False(quiz.Host.IsShown("pnlDialogBelumIsi")); // not LANJUT

        quiz.Host.Key(Key.Enter);
        Assert.True(Field(quiz, "inputNama").IsFocused);
        // The reopened edit keeps the old text and adds at its end: "Sari" and " Dewi" give "Sari
        // Dewi". Had the text been selected on entry, the typing would have replaced it.
        quiz.Host.Type(" Dewi");
        Assert.Equal("Sari Dewi", quiz.Host.TextOf("inputNama"));
    }

    [Theory]
    [InlineData(TesRupawira)]
    [InlineData(Rupawira)]
    public void Tab_in_the_name_field_ends_the_edit_and_moves_on_and_Shift_Tab_comes_back_to_edit(int scene)
    {
        using var quiz = TypingAName(scene);

        quiz.Host.Key(Key.Tab);

        Assert.False(Field(quiz, "inputNama").IsFocused);
        Assert.Equal("toggle1", Selected(quiz));
        quiz.Host.Key(Key.Space);
        Assert.True(quiz.Host.Require("toggle1").GetComponent<Toggle>()!.IsOn);
        Assert.Equal("Sari", quiz.Host.TextOf("inputNama")); // the space went to the toggle

        quiz.Host.Key(Key.Tab, shift: true);
        // Coming back by Shift+Tab opens the edit at once, with no Enter needed, unlike the state
        // after Enter, where the field just has the ring.
        Assert.True(Field(quiz, "inputNama").IsFocused);
        quiz.Host.Type("!");
        Assert.Equal("Sari!", quiz.Host.TextOf("inputNama"));
    }

    [Theory]
    [InlineData(TesRupawira)]
    [InlineData(Rupawira)]
    public void A_tap_elsewhere_ends_the_edit_and_later_typing_stays_out_of_the_field(int scene)
    {
        using var quiz = TypingAName(scene);

        quiz.Host.Tap("toggle2");

        Assert.False(Field(quiz, "inputNama").IsFocused);
        // The tap that ends the edit is not used up by doing so: the same tap also switches the
        // toggle on.
        Assert.True(quiz.Host.Require("toggle2").GetComponent<Toggle>()!.IsOn);
        quiz.Host.Type("x");
        Assert.Equal("Sari", quiz.Host.TextOf("inputNama"));
    }

    /// The gallery up over the identity panel, with the path of its "album" folder typed into the path field.
    private static GalleryQuiz TypingAPath(int scene)
    {
        // The folder is made empty, and the Enter test depends on that when it expects the status
        // text for a folder without pictures.
        var quiz = new GalleryQuiz(scene, fill: f => Directory.CreateDirectory(f.PathOf("album")));
        quiz.ToIdentity();
        quiz.OpenGallery();
        Assert.Equal(quiz.Files.Folder, quiz.Host.TextOf("inputPathGaleri"));
        quiz.Host.Tap("inputPathGaleri");
        // The field already holds the current folder, as checked above. Selecting it all makes the
        // typed path replace it; otherwise the two paths would be joined into one.
        quiz.Host.Key(Key.A, ctrl: true);
        quiz.Host.Type(quiz.Files.PathOf("album"));
        Assert.True(Field(quiz, "inputPathGaleri").IsFocused);
        return quiz;
    }

    [Theory]
    [InlineData(TesRupawira)]
    [InlineData(Rupawira)]
    public void Escape_in_the_gallery_path_ends_the_edit_where_the_list_was_and_a_second_Escape_closes_the_gallery(int scene)
    {
        using var quiz = TypingAPath(scene);
        // Taken before Escape, so the later comparison shows that the status did not change,
        // whatever its wording is.
        var status = quiz.Host.TextOf("txtStatusGaleri");

        quiz.Host.Key(Key.Escape);
        quiz.Host.Wait(0.5f);

        Assert.False(Field(quiz, "inputPathGaleri").IsFocused);
        Assert.True(quiz.Host.IsShown("pnlDaftarGaleri"));
        Assert.True(quiz.Picker.IsOpen);
        // The typed path is dropped: the list stays in its folder and says so.
        Assert.Equal(quiz.Files.Folder, quiz.Host.TextOf("inputPathGaleri"));
        Assert.Equal(status, quiz.Host.TextOf("txtStatusGaleri"));

        // The first Escape was used up by ending the edit, so this one reaches the gallery itself.
        quiz.Host.Key(Key.Escape);
        quiz.Host.Wait(1f);
        Assert.False(quiz.Picker.IsOpen);
        Assert.False(quiz.Host.IsShown("pnlDaftarGaleri"));
        Assert.True(quiz.Host.IsShown("pnlIdentitas"));
        Assert.Equal("Sari", quiz.Host.TextOf("inputNama"));
    }

    [Theory]
    [InlineData(TesRupawira)]
    [InlineData(Rupawira)]
    public void Enter_in_the_gallery_path_goes_to_the_typed_folder_and_keeps_the_gallery(int scene)
    {
        using var quiz = TypingAPath(scene);

        quiz.Host.Key(Key.Enter);
        // Waits on a condition rather than a fixed time, because the list may still be loading
        // after the key; checking at once could read the state of the old folder.
        quiz.Until(quiz.ListSettled, "the typed folder");

        Assert.False(Field(quiz, "inputPathGaleri").IsFocused);
        Assert.True(quiz.Picker.IsOpen);
        Assert.Equal(quiz.Files.PathOf("album"), quiz.Host.TextOf("inputPathGaleri"));
        Assert.Equal("Tidak ada gambar di folder ini.", quiz.Host.TextOf("txtStatusGaleri"));
    }

    [Theory]
    [InlineData(TesRupawira)]
    [InlineData(Rupawira)]
    public void Tab_in_the_gallery_path_takes_the_typed_folder_and_moves_the_ring_on_within_the_gallery(int scene)
    {
        using var quiz = TypingAPath(scene);

        // Tab takes the typed path just as Enter does, where Escape drops it, and it also moves
        // the ring.
        quiz.Host.Key(Key.Tab);
        quiz.Until(quiz.ListSettled, "the typed folder");

        Assert.False(Field(quiz, "inputPathGaleri").IsFocused);
        Assert.True(quiz.Picker.IsOpen);
        // The ring has to stay inside the gallery: the identity panel lies behind it, and its
        // widgets must not be reached by Tab.
        Assert.Equal("pnlDaftarGaleri", Front(quiz));
        Assert.Equal("btnGaleriNaik", Selected(quiz)); // the widget after the field
        Assert.Equal(quiz.Files.PathOf("album"), quiz.Host.TextOf("inputPathGaleri"));
    }
}
