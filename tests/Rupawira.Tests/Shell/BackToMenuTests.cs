/*
 * Plays the quiz scenes and the menu through a headless host, by keys, taps and waits, and checks
 * which panel is shown, which note the leave dialog carries and which widget holds the keyboard
 * selection. AskAndStay opens and refuses the leave dialog twice, and the walk through a whole
 * quiz calls it at one step after another, so each call has to leave the quiz where it was. The
 * other tests take the opposite answer during a scan, and check what Escape closes first and where
 * the selection starts.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Tests.Game;

namespace Rupawira.Tests.Shell;

/// The game scenes' way back to the menu (Escape and the header's back button, at every step of a quiz) and the
/// leave dialogs' first choice under the keyboard.
public sealed class BackToMenuTests
{
    /// <summary>
    /// The notes are compared in full with txtKeteranganKembali, so a change of wording in the app
    /// has to be made here too. The first is expected from the choice of a question up to the scan,
    /// the second on the start and question menus, the third over a shown result.
    /// </summary>
    private const string QuizEnds = "Kuis yang sedang berjalan akan berakhir.";
    private const string NothingLost = "Di menu kamu bisa memilih tes lain atau mengatur musik.";
    private const string ResultCloses = "Hasil ini akan ditutup. Bagikan dulu kalau mau menyimpannya.";

    /// <summary>
    /// Null when nothing is selected, so a comparison with a button's name then fails as an
    /// ordinary assertion instead of throwing.
    /// </summary>
    private static string? Selected(HeadlessHost host) => host.Engine.Events.Selected?.GameObject.Name;

    /// Opens the dialog by Escape, checks its texts and its first choice, takes Batal with Enter; then the same by
    /// the back button and the Batal button. The scene stays.
    private static void AskAndStay(Quiz quiz, string step, bool quizEnds, bool resultShown = false)
    {
        var host = quiz.Host;
        host.Key(Key.Escape);
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlKembali"), step + ": Escape did not ask");
        Assert.Equal("Kembali ke menu?", quiz.Text("txtKembaliMenu"));
        // A shown result decides first: with resultShown true the value of quizEnds does not
        // matter.
        Assert.Equal(resultShown ? ResultCloses : quizEnds ? QuizEnds : NothingLost, quiz.Text("txtKeteranganKembali"));
        host.Key(Key.Enter); // the first choice is Batal
        host.Wait(0.5f);
        Assert.False(host.IsShown("pnlKembali"), step + ": Enter did not keep the user here");

        host.Tap("btnKembali");
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlKembali"), step + ": the back button did not ask");
        Assert.Equal(resultShown ? ResultCloses : quizEnds ? QuizEnds : NothingLost, quiz.Text("txtKeteranganKembali"));
        host.Tap("btnKembaliBatal");
        host.Wait(0.5f);
        Assert.False(host.IsShown("pnlKembali"));
    }

    [Theory]
    [InlineData(Quiz.TesRupawira, "tes rupawira")]
    [InlineData(Quiz.Rupawira, "rupawira")]
    public void Every_step_of_a_quiz_asks_before_going_back_and_Batal_lets_the_quiz_go_on(int scene, string sceneName)
    {
        var quiz = Quiz.Open(scene, draws: new[] { 2, 1, 1, 75 });
        AskAndStay(quiz, "start menu", quizEnds: false);
        quiz.StartMenu();
        AskAndStay(quiz, "question menu", quizEnds: false);

        quiz.Host.Tap("btnPertanyaan1");
        quiz.Host.Wait(1f);
        AskAndStay(quiz, "waiting for the identity panel", quizEnds: true);
        // The panel must still come although the dialog was opened twice meanwhile: 1 s before it,
        // four waits of 0.5 s inside AskAndStay and 5 s here make 8 s since the tap on the
        // question.
        quiz.Host.Wait(5f);
        Assert.True(quiz.Host.IsShown("pnlIdentitas"), "the identity panel did not come in after the dialog");
        AskAndStay(quiz, "identity panel", quizEnds: true);

        quiz.Identity("sari", male: false);
        quiz.Host.Tap("btnLanjut");
        Assert.True(quiz.Host.WaitUntil(() => quiz.Host.IsShown("pnlScan"), 5f));
        quiz.Host.Wait(1f);
        AskAndStay(quiz, "scan", quizEnds: true);
        quiz.Host.Wait(8f + 6f);
        Assert.True(quiz.Host.IsShown("pnlHasil"), "the result did not come in after the dialog");
        AskAndStay(quiz, "result", quizEnds: false, resultShown: true);

        // With the result closed no quiz is running, so the note expected below is again the one
        // that says nothing is lost.
        quiz.Leave(1);
        Assert.True(quiz.Host.IsShown("menuBaru"));
        AskAndStay(quiz, "question menu after a quiz", quizEnds: false);
        // Checked once at the end: it shows that none of the refused dialogs had moved the user to
        // another scene.
        Assert.Equal(sceneName, quiz.Host.Scene!.Name);
        Assert.Empty(quiz.Failures);
    }

    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void Ya_leaves_a_running_scan_for_the_menu(int scene)
    {
        var quiz = Quiz.Open(scene, draws: new[] { 2, 1, 1, 75 }).StartMenu().Choose(2).Identity("sari", male: false);
        quiz.Host.Tap("btnLanjut");
        Assert.True(quiz.Host.WaitUntil(() => quiz.Host.IsShown("pnlScan"), 5f));

        quiz.Host.Tap("btnKembali");
        quiz.Host.Wait(0.5f);
        Assert.Equal(QuizEnds, quiz.Text("txtKeteranganKembali"));
        quiz.Host.Tap("btnKembaliYa");
        quiz.Host.Frames(2);
        Assert.Equal("menu", quiz.Host.Scene!.Name);
        quiz.Host.Wait(10f); // nothing of the scan follows the user to the menu
        Assert.Equal("menu", quiz.Host.Scene!.Name);
        Assert.Empty(quiz.Failures);
    }

    [Fact]
    public void Escape_in_a_panel_with_its_own_close_closes_that_first_and_asks_only_the_second_time()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        quiz.Host.Tap("btnCaraMain");
        quiz.Host.Wait(1f);
        // One press may do one thing only: it closes the open panel, and the leave dialog must not
        // come up with it.
        quiz.Host.Key(Key.Escape);
        quiz.Host.Wait(1f);
        Assert.False(quiz.Host.IsShown("pnlPilihanPertanyaan"));
        Assert.False(quiz.Host.IsShown("pnlKembali"));
        quiz.Host.Key(Key.Escape);
        quiz.Host.Wait(0.5f);
        Assert.True(quiz.Host.IsShown("pnlKembali"));
    }

    [Fact]
    public void The_exit_dialog_opens_on_Batal_even_after_the_ring_was_on_Keluar()
    {
        var host = ShellFixture.Create(ShellFixture.MenuScene);
        host.Frame();
        host.Key(Key.Escape);
        host.Wait(1f);
        Assert.True(host.IsShown("pnlKeluar"));
        Assert.Equal("btnBatal", Selected(host));
        // Two presses because btnBeriNilai lies between btnBatal and btnKeluarYa in the ring.
        host.Key(Key.Tab);
        host.Key(Key.Tab);
        Assert.Equal("btnKeluarYa", Selected(host));
        // Closes the dialog while the ring is on btnKeluarYa, so a selection kept from this time
        // would show at the next opening.
        host.Key(Key.Escape);
        host.Wait(1f);

        host.Key(Key.Escape); // again, then Enter at once: the user stays
        host.Wait(1f);
        Assert.Equal("btnBatal", Selected(host));
        host.Key(Key.Enter);
        host.Wait(1f);
        Assert.False(host.Engine.QuitRequested);
        Assert.False(host.IsShown("pnlKeluar"));

        host.Tap("btnKeluarApp"); // by mouse, then Enter twice: the first Enter finds Batal, the second takes it
        host.Wait(1f);
        host.Key(Key.Enter);
        host.Key(Key.Enter);
        host.Wait(1f);
        Assert.False(host.Engine.QuitRequested);
        Assert.False(host.IsShown("pnlKeluar"));
    }

    [Fact]
    public void The_start_panel_gives_the_ring_to_MULAI_first_not_to_Keluar()
    {
        var quiz = Quiz.Open(Quiz.Rupawira);
        quiz.Host.Key(Key.Tab);
        Assert.Equal("btnMulai", Selected(quiz.Host));
        // Enter shows that the ring is more than a mark: the selected button also takes the key
        // and opens the question menu.
        quiz.Host.Key(Key.Enter);
        quiz.Host.Wait(1.5f);
        Assert.True(quiz.Host.IsShown("menuBaru"));
    }
}
