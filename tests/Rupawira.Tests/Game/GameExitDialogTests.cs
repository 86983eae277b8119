/*
 * Taps through the exit dialog on a headless host and judges it by what is shown, which addresses
 * were opened and whether the engine was asked to quit.
 */
namespace Rupawira.Tests.Game;

/// The "rupawira" scene's exit dialog, through GameControl's own operations.
public sealed class GameExitDialogTests
{
    [Fact]
    public void The_exit_button_opens_the_dialog_whose_buttons_rate_close_and_quit()
    {
        var quiz = Quiz.Open(Quiz.Rupawira);
        quiz.Host.Tap("btnKeluarGame");
        // Half a second passes after each open or cancel before the next step relies on the
        // dialog's new state.
        quiz.Host.Wait(0.5f);
        Assert.True(quiz.Host.IsShown("pnlKeluar"));

        quiz.Host.Tap("btnBeriNilai");
        Assert.Equal(new[] { new AppSettings().StorePageUrl }, quiz.Host.Services.OpenedUrls);
        quiz.Host.Tap("btnBatal");
        quiz.Host.Wait(0.5f);
        Assert.False(quiz.Host.IsShown("pnlKeluar"));
        Assert.False(quiz.Engine.QuitRequested);

        // Cancelling closed the dialog, so it must be opened again before its quit button can be
        // tapped.
        quiz.Host.Tap("btnKeluarGame");
        quiz.Host.Wait(0.5f);
        quiz.Host.Tap("btnKeluarYa");
        Assert.True(quiz.Engine.QuitRequested);
    }

    [Fact]
    public void The_other_game_scene_has_no_exit_dialog()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira);
        Assert.Null(quiz.Host.Find("pnlKeluar"));
        Assert.Null(quiz.Host.Find("btnKeluarGame"));
    }
}
