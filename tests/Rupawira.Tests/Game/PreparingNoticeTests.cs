namespace Rupawira.Tests.Game;

/// The seven seconds between a question and the identity panel show a notice instead of an empty screen.
public sealed class PreparingNoticeTests
{
    [Fact]
    public void The_notice_shows_while_the_identity_panel_is_on_its_way_and_leaves_as_it_arrives()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        Assert.False(quiz.Host.IsShown("txtMenyiapkan"));
        quiz.Host.Tap("btnPertanyaan3");
        quiz.Host.Wait(2f);
        Assert.True(quiz.Host.IsShown("txtMenyiapkan"));
        Assert.False(quiz.Host.IsShown("pnlIdentitas"));
        quiz.Host.Wait(5.5f);
        Assert.False(quiz.Host.IsShown("txtMenyiapkan"));
        Assert.True(quiz.Host.IsShown("pnlIdentitas"));
    }
}
