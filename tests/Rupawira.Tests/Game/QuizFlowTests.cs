/*
 * Plays the quiz in a headless host and checks what it leaves behind: log lines, stored
 * preferences, sound play counts, sprites, panel visibility and caught failures. Each test opens
 * its own scene through Quiz.Open, so nothing carries over between tests. The usual path is
 * StartMenu, Choose, Identity, ScanAndReveal and Leave, in that order, because each step waits
 * until the panel that the next one taps is there. Tests of odd states skip parts of that path and
 * call the controller directly. Scripted draws come in fours for one scan: the answer row, two
 * indexes for the comment and description lines, then the score.
 */
using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Tests.Game;

/// The quiz's steps one by one: the identity check, the timers, the reset, the sounds, and input that is odd or
/// comes out of order.
public sealed class QuizFlowTests
{
    /// <summary>
    /// The order inside the reset matters: emptying the name field and switching the toggles off
    /// raise callbacks that set the status flags again, so the flags come out false only if they
    /// are cleared last.
    /// </summary>
    [Fact]
    public void The_reset_clears_the_flags_after_the_callbacks_that_clearing_the_toggles_and_the_field_raise()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu().Choose(1).Identity("budi", male: true);
        var c = quiz.Controller;
        // Toggles that report every change would set statusGender again while the reset switches them off.
        var toggle = quiz.Host.Require("toggle1").GetComponent<Toggle>()!;
        toggle.OnValueChanged(_ => c.simpanUserGender(1));

        c.hasilKeluar();

        // The two spaces enclose the empty name. The status is True even so, which shows that the
        // callback marks the name as entered whatever its text is.
        Assert.Contains("namaku  dan status nama True", quiz.Host.Log); // the emptied field called back
        Assert.Contains("genderku 1", quiz.Host.Log);
        Assert.False(toggle.IsOn);
        Assert.False(quiz.Host.Require("toggle2").GetComponent<Toggle>()!.IsOn);
        Assert.False(c.statusNama);
        Assert.False(c.statusGender);
        Assert.False(c.statusFoto);
        Assert.Equal("", c.userName);
    }

    /// <summary>
    /// Questions 3 and 4 share one result panel but not one reset. Both empty the two name texts,
    /// while the comment and description lines are emptied for question 3 and stay as they are for
    /// question 4.
    /// </summary>
    [Theory]
    [InlineData(3, "")]
    [InlineData(4, "KEPT")]
    public void The_film_role_reset_of_question_4_leaves_the_comment_and_description_lines(int questionId, string expectedLines)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 80 }).StartMenu().Choose(questionId).Identity("ani", male: true).ScanAndReveal();
        // Proves that the narration filled the line, so that an empty text after the leave comes
        // from the reset and not from a line that was never typed.
        Assert.NotEqual("", quiz.Text("hasilKomenPemeran"));
        // A marker of the test's own tells an untouched line from one that was written again: it
        // survives only if neither the reset nor late narration sets the text.
        quiz.Host.Require("hasilKomenPemeran").GetComponent<Text>()!.Value = "KEPT";
        quiz.Host.Require("hasilUraianPemeran").GetComponent<Text>()!.Value = "KEPT";

        quiz.Leave(questionId);

        Assert.Equal(1, quiz.Count("hasil pemeran keluar"));
        Assert.Equal("", quiz.Text("textNamaJawabanPemeran") + quiz.Text("textNamaUserPemeran"));
        Assert.Equal(expectedLines, quiz.Text("hasilKomenPemeran"));
        Assert.Equal(expectedLines, quiz.Text("hasilUraianPemeran"));
    }

    // What each result kind writes to the log, from its draw to its leave, in both quiz scenes.
    [Theory]
    [InlineData(Quiz.TesRupawira, 1, new[] { "hasil mirip keluar" })]
    [InlineData(Quiz.TesRupawira, 2, new[] { "hasil jodoh keluar" })]
    [InlineData(Quiz.TesRupawira, 3, new[] { "hasil pemeran keluar" })]
    [InlineData(Quiz.TesRupawira, 4, new[] { "hasil pemeran keluar" })]
    [InlineData(Quiz.TesRupawira, 5, new[] { "hasil profesi", "hasil profesi keluar" })]
    [InlineData(Quiz.TesRupawira, 6, new[] { "hasil judul Ftv", "hasil ftv keluar" })]
    [InlineData(Quiz.Rupawira, 1, new[] { "hasil mirip keluar" })]
    [InlineData(Quiz.Rupawira, 5, new[] { "hasil profesi", "hasil profesi keluar" })]
    [InlineData(Quiz.Rupawira, 6, new[] { "hasil judul Ftv", "hasil ftv keluar" })]
    public void Each_result_kind_writes_its_own_log_lines(int scene, int questionId, string[] lines)
    {
        // One scan uses up the four draws: answer row 1, line indexes 0 and 0, score 80.
        var quiz = Quiz.Open(scene, draws: new[] { 1, 0, 0, 80 }).StartMenu().Choose(questionId).Identity("ani", male: true).ScanAndReveal();
        quiz.Leave(questionId);
        // The space in the prefix is part of the filter. Comparing whole arrays also checks the
        // order and catches a line that is logged twice or comes from another result kind.
        Assert.Equal(lines, quiz.Host.Log.Where(l => l.StartsWith("hasil ", StringComparison.Ordinal)).ToArray());
    }

    // The four delays of a quiz, counted in frames from the moment that starts each one to the frame in which its
    // panel starts to come in: not a frame before, and not a frame after.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_quiz_waits_7_2_8_and_2_seconds(int fps)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 80 }).StartMenu();
        // Set after the start menu, so that the delays measured below run at the tested rate. At
        // 30 fps, 7 s must take exactly 210 frames; at 144 fps, 1008.
        quiz.Host.PlayAt(fps);

        // Choose, ScanAndReveal and Leave are not used here, since their built-in waits would run
        // past the very frames being counted.
        quiz.Host.Tap("btnPertanyaan2");
        Assert.Contains("simpan pilihan pertanyaan", quiz.Host.Log);
        Assert.Equal(7 * fps, FramesUntilShown(quiz, "pnlIdentitas"));

        quiz.Identity("ani", male: false);
        quiz.Host.Tap("btnLanjut");
        Assert.Equal(2 * fps, FramesUntilShown(quiz, "pnlScan"));

        // The scan starts with its sound.
        var scanner = quiz.Host.Require("pnlScan").GetComponent<AudioSource>()!;
        // The 8 s run from the start of the scan, not from the moment its panel shows, so counting
        // begins in the frame where the scan sound has played once.
        Assert.True(quiz.Host.WaitUntil(() => scanner.PlayCount == 1, 5f));
        Assert.Equal(8 * fps, FramesUntilShown(quiz, "pnlHasilJodoh"));

        quiz.Host.Wait(8f);
        quiz.Host.Tap(Rupawira.Scenes.GameScenes.LeaveButtonOf(2));
        // The last 2 s are counted from this log line rather than from the tap, because the line
        // marks the moment the result goes out.
        Assert.True(quiz.Host.WaitUntil(() => quiz.Count("hasil jodoh keluar") == 1, 30f));
        Assert.Equal(2 * fps, FramesUntilShown(quiz, "menuBaru"));
    }

    /// <summary>
    /// Steps one frame at a time until the object and its parents are active, and returns the
    /// number of steps, 0 if it already shows. The cap turns a panel that never comes into a failed
    /// comparison instead of an endless loop.
    /// </summary>
    private static int FramesUntilShown(Quiz quiz, string name)
    {
        var panel = quiz.Host.Require(name);
        var frames = 0;
        while (!panel.ActiveInHierarchy && frames < 100_000)
        {
            quiz.Host.Frame();
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Each row leaves out at least one of the three parts of an identity; the last one lacks the
    /// photo alone. Any gap must stop the go-on press.
    /// </summary>
    [Theory]
    [InlineData("", false, true)]  // no name
    [InlineData("ani", false, false)] // no gender
    [InlineData("ani", true, false)]  // no photo
    public void An_incomplete_identity_brings_the_dialog_and_keeps_the_panel(string name, bool gender, bool photo)
    {
        var quiz = Quiz.Open(Quiz.Rupawira).StartMenu().Choose(1);
        // Without a name the field is not touched at all, because a name that is typed and erased
        // counts as entered, as An_empty_name_counts_as_entered shows.
        if (name.Length > 0) { quiz.Host.Tap("inputNama"); quiz.Host.Type(name); }
        if (gender) quiz.Host.Tap("toggle2");
        if (photo) quiz.TakePhoto();

        quiz.Host.Tap("btnLanjut");
        // Longer than the 2 s after which an accepted identity brings the scan panel, so its
        // absence below means a refusal and not a panel still on its way.
        quiz.Host.Wait(3f);

        Assert.Contains("identitas belum lengkap", quiz.Host.Log);
        Assert.True(quiz.Host.IsShown("pnlDialogBelumIsi"));
        Assert.True(quiz.Host.IsShown("pnlIdentitas"));
        Assert.False(quiz.Host.IsShown("pnlScan"));
        quiz.Host.Tap("btnOkBelumIsi");
        quiz.Host.Wait(0.5f);
        Assert.False(quiz.Host.IsShown("pnlDialogBelumIsi"));
    }

    /// <summary>
    /// What counts is that the field has reported a change, not that it holds text. Typing one
    /// letter and erasing it is enough for the scan to start, and the result card then shows an
    /// empty user name.
    /// </summary>
    [Fact]
    public void An_empty_name_counts_as_entered()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 80 }).StartMenu().Choose(5);
        quiz.Host.Tap("inputNama");
        quiz.Host.Type("a");
        quiz.Host.Key(Key.Backspace);
        quiz.Host.Tap("toggle1");
        quiz.TakePhoto();
        quiz.ScanAndReveal();

        Assert.True(quiz.Host.IsShown("pnlHasilProfesi"));
        Assert.Equal("", quiz.Text("textNamaUserProfesi"));
        Assert.Empty(quiz.Failures);
    }

    /// <summary>
    /// Presses are not merged: each one stores the question and starts its own 7 s delay, so the
    /// panel's sound plays twice. The camera, which plays the same sound, stays closed here.
    /// </summary>
    [Fact]
    public void Two_presses_of_a_question_button_bring_the_identity_panel_in_twice()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        quiz.Host.Tap("btnPertanyaan4");
        quiz.Host.Tap("btnPertanyaan4");
        quiz.Host.Wait(7.5f);
        Assert.Equal(2, quiz.Count("simpan pilihan pertanyaan"));
        Assert.Equal(2, quiz.PlayCount("pnlIdentitas"));
        Assert.Equal("in", quiz.Host.Require("pnlIdentitas").GetComponent<Animator>()!.LastTrigger);
    }

    [Fact]
    public void Question_7_is_stored_but_draws_nothing_and_brings_no_result_panel()
    {
        // Question 2 is chosen first so that the preferences hold a known text. Id 7 then replaces
        // the stored number, but the text of question 2 stays.
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu().Choose(2);
        var c = quiz.Controller;
        c.pilihPertanyaan(7);
        Assert.Equal(7, quiz.Engine.Prefs.GetInt("intPilihPertanyaanPrefs"));
        Assert.Equal(7, c.intIdPertanyaan);
        Assert.Equal("Apa Komentar Artis Tentang Kamu?", quiz.Engine.Prefs.GetString("pilihPertanyaanPrefs"));

        quiz.Identity("ani", male: true).ScanAndReveal();
        Assert.Equal(0, c.intNilai);
        // Question 4 is left out because it shares its panel with question 3.
        foreach (var id in new[] { 1, 2, 3, 5, 6 }) Assert.False(quiz.Host.IsShown(Quiz.ResultPanelOf(id)));

        // No result panel is up, so there is no leave button to tap. The reset must still clear
        // the flags and bring back the menu 2 s later, without logging a result as left.
        c.hasilKeluar();
        quiz.Host.Wait(2.5f);
        Assert.DoesNotContain(quiz.Host.Log, l => l.EndsWith(" keluar", StringComparison.Ordinal));
        Assert.False(c.statusFoto || c.statusNama || c.statusGender);
        Assert.True(quiz.Host.IsShown("menuBaru"));
        Assert.Empty(quiz.Failures);
    }

    [Fact]
    public void A_scan_before_any_question_plays_but_draws_nothing()
    {
        var quiz = Quiz.Open(Quiz.Rupawira);
        var c = quiz.Controller;
        c.scanStart();
        // One second past the 8 s after which a result would come in, so the null trigger below
        // means that the result panel was never set in motion.
        quiz.Host.Wait(9f);
        Assert.Equal(0, c.intIdPertanyaan);
        Assert.Equal(1, quiz.PlayCount("pnlScan"));
        Assert.Equal("proses", quiz.Host.Require("pnlScan").GetComponent<Animator>()!.LastTrigger);
        Assert.Null(c.jawaban);
        Assert.Null(quiz.Host.Require("pnlHasil").GetComponent<Animator>()!.LastTrigger);
        Assert.Empty(quiz.Failures);
    }

    /// <summary>
    /// A stored 0 means music on and 1 means off, hence the reversed second value in each row.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_music_follows_the_preference_but_the_panel_sounds_always_play(int music, int musicPlays)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, music, 1, 0, 0, 80).StartMenu();
        Assert.Equal(musicPlays, quiz.Host.Require("GameControlGO").GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(music, ((gameControl)quiz.Controller).statusMusic);

        quiz.Choose(1).Identity("ani", male: true).ScanAndReveal();
        // Once as the identity panel comes in, once as the camera panel opens over it.
        Assert.Equal(2, quiz.PlayCount("pnlIdentitas"));
        Assert.Equal(1, quiz.PlayCount("pnlScan"));
        // The window-open sound of the result panel does follow the preference.
        var windowOpen = quiz.Host.Require("GameControlGO").GetComponents<AudioSource>()[1];
        Assert.Equal(music == 0 ? 1 : 0, windowOpen.PlayCount);
    }

    /// <summary>
    /// No music preference is stored here, and this scene's controller still starts nothing by
    /// itself, unlike the one in the other scene.
    /// </summary>
    [Fact]
    public void GameControl_leaves_the_music_alone_and_finds_its_camera()
    {
        var quiz = Quiz.Open(Quiz.Rupawira);
        Assert.Equal(0, quiz.Host.Require("GameControlGO").GetComponent<AudioSource>()!.PlayCount);
        Assert.Same(quiz.Host.Require("Main Camera").GetComponent<Rupawira.Media.WebCam>(), quiz.Controller.webCamScript);
    }

    [Fact]
    public void The_placeholder_celebrity_shows_on_the_first_two_result_panels_from_the_start()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira);
        var expected = quiz.Engine.Resources.Load<Sprite>(ResultTables.PlaceholderCelebrityKey);
        Assert.Equal("rinjanipuspamaya", ResultTables.PlaceholderCelebrityKey);
        Assert.Same(expected, quiz.Host.Require("imgJawaban").GetComponent<Image>()!.Sprite);
        Assert.Same(expected, quiz.Host.Require("imgJawabanJodoh").GetComponent<Image>()!.Sprite);
        Assert.Contains("laki False dan perempuan False", quiz.Host.Log);
    }

    [Fact]
    public void The_answer_picture_of_question_2_also_goes_to_the_first_panel_when_the_narration_shows_it()
    {
        // Rows count from 1 and the list from 0, so draw 4 gives Female[3]. A male user is matched
        // with a female celebrity.
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 4, 0, 0, 80 }).StartMenu().Choose(2).Identity("ani", male: true).ScanAndReveal();
        var jodoh = quiz.Host.Require("imgJawabanJodoh").GetComponent<Image>()!.Sprite;
        Assert.Equal(Rupawira.Content.Celebrities.Female[3].Key, jodoh!.Texture.Name);
        Assert.Same(jodoh, quiz.Host.Require("imgJawaban").GetComponent<Image>()!.Sprite);
    }

    // Every answer has a picture of its own: a session that kept them all would grow with each new answer.
    [Fact]
    public void Answer_pictures_are_not_kept_once_the_next_quiz_replaces_them()
    {
        // Flattens eight groups of four into one queue: 1, 0, 0, 80, 2, 0, 0, 80 and so on, one
        // group for each quiz, so that every round draws a different answer row.
        var draws = new[] { 1, 2, 3, 4, 5, 6, 7, 8 }.SelectMany(row => new[] { row, 0, 0, 80 }).ToArray();
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: draws).StartMenu();
        var kept = new List<int>();
        var shown = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            quiz.Choose(1).Identity("budi", male: true).ScanAndReveal();
            shown.Add(quiz.Host.Require("imgJawaban").GetComponent<Image>()!.Sprite!.Texture.Name);
            quiz.Leave(1);
            kept.Add(quiz.Engine.Resources.KeptCount);
        }
        // Without eight different pictures, a steady count would prove nothing about letting old
        // ones go.
        Assert.Equal(8, shown.Distinct().Count());
        // The first round sets the level, whatever else is kept by then; growth in a later round
        // would mean that an earlier answer's picture is still held.
        Assert.All(kept, count => Assert.Equal(kept[0], count));
    }

    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void Buttons_and_steps_out_of_order_cause_no_failure(int scene)
    {
        var quiz = Quiz.Open(scene, draws: new[] { 2, 1, 1, 75 });
        var c = quiz.Controller;

        // Every button of the scene, shown or not, in scene order, before any quiz has begun.
        foreach (var button in quiz.Engine.ComponentsOf<Button>().ToArray())
        {
            if (button.Name is "btnJepret" or "btnTutup") continue; // the camera panel's own buttons
            if (button.Name is "btnBukaFolder") continue; // the share sheet's, which needs a file manager this set-up lacks
            if (button.Name is "btnKembaliYa") continue; // leaves the scene for the menu
            // Called directly because a tap needs a button that is on screen, and hidden ones are
            // to be tried too.
            button.OnClick();
            quiz.Host.Frame();
        }
        // Reveal steps run without a finished scan, and the identity panel goes out before it
        // comes in, so each step meets a state that the normal path does not give it.
        foreach (var step in new Action[] { c.scanStart, c.hasilKeluar, c.munculGambarJawaban, c.munculKomen, c.munculUraian,
                     c.munculNilai, c.pnlIdentitas_Out, c.simpanIdentitas, c.btnPilihPertanyaanClose, c.pnlIdentitas_In })
        {
            step();
            quiz.Host.Frame();
        }
        // Outlasts the quiz's delays, even the 2 s and 8 s ones in a row, so that failures in work
        // started above reach the log before it is checked.
        quiz.Host.Wait(12f);
        Assert.Empty(quiz.Failures);
    }

    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void A_name_of_thousands_of_characters_outside_the_font_shrinks_into_its_line(int scene)
    {
        // Far past the field's limit, reaching the controller through its callback, with characters that no
        // font is likely to have.
        var longName = string.Concat(Enumerable.Repeat("nama panjang sekali \U0001F600\u0378 ", 300));
        var quiz = Quiz.Open(scene, draws: new[] { 2, 1, 1, 75 }).StartMenu().Choose(1);
        var c = quiz.Controller;
        quiz.Host.Tap("inputNama");
        quiz.Host.Type(longName);
        // The field cuts typed text at 40 characters, so typing alone cannot bring the long name
        // to the result card.
        Assert.Equal(40, quiz.Text("inputNama").Length);
        // Hands over the whole name, 24 UTF-16 units repeated 300 times, or 7200, past the field's
        // limit.
        c.simpanUserName(longName);
        quiz.Host.Tap("toggle2");
        quiz.TakePhoto();
        quiz.ScanAndReveal();

        var user = quiz.Host.Require("TextNamaUser").GetComponent<Text>()!;
        Assert.Equal(longName.ToUpperInvariant(), user.Value);
        // The font size set on the text stays as it was; only the size it is drawn at gets smaller
        // to fit the line.
        Assert.True(user.RenderedFontSize < user.FontSize);
        quiz.Engine.DrawList.Build(quiz.Engine); // draws without failing
        quiz.Leave(1);
        Assert.Empty(quiz.Failures);
    }
}
