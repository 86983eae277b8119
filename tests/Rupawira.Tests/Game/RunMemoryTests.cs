using Rupawira.Engine;

namespace Rupawira.Tests.Game;

/// From the second quiz of a run the identity panel offers the last quiz's identity again, and the question menu
/// ticks the questions already played; the end-of-quiz reset still clears the panel.
public sealed class RunMemoryTests
{
    private const string Button = "btnIdentitasSebelumnya";

    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void The_last_identity_fills_name_gender_and_photo_in_one_press_and_the_reset_still_clears_them(int scene)
    {
        var quiz = Quiz.Open(scene, draws: new[] { 1, 0, 0, 60, 1, 1, 0, 77, 2, 0, 0, 80 }).StartMenu().Choose(1);
        Assert.False(quiz.Host.IsShown(Button));
        quiz.Identity("Sari Dewi", male: false);
        var firstPhoto = PhotoPixels(quiz);
        quiz.ScanAndReveal().Leave(1);

        Assert.True(quiz.Host.IsShown("btnPertanyaan1Tanda"));
        Assert.False(quiz.Host.IsShown("btnPertanyaan2Tanda"));
        quiz.Choose(2);
        AssertCleared(quiz);
        Assert.True(quiz.Host.IsShown(Button));
        // A newer camera picture on this panel (the test face has moved on) is replaced by the last quiz's own photo.
        quiz.Host.Tap("btnKamera");
        quiz.Host.Wait(1.5f);
        quiz.Host.Tap("btnJepret");
        quiz.Host.Wait(1f);
        Assert.NotEqual(firstPhoto, PhotoPixels(quiz));

        quiz.Host.Tap(Button);

        Assert.Equal("Sari Dewi", quiz.Text("inputNama"));
        Assert.True(Toggle(quiz, "toggle2").IsOn);
        Assert.False(Toggle(quiz, "toggle1").IsOn);
        Assert.True(quiz.Host.IsShown("imgFoto"));
        Assert.Equal(firstPhoto, PhotoPixels(quiz));
        var refusals = quiz.Count("identitas belum lengkap");
        quiz.ScanAndReveal();
        Assert.Equal(refusals, quiz.Count("identitas belum lengkap"));
        Assert.Equal("SARI DEWI", quiz.Text("TextNamaUserKomentarArtis"));
        Assert.Equal(firstPhoto, Pixels(quiz.Host.Require("imgFotoHasilJodoh").GetComponent<Image>()!.Sprite!));
        quiz.Leave(2);

        Assert.True(quiz.Host.IsShown("btnPertanyaan1Tanda"));
        Assert.True(quiz.Host.IsShown("btnPertanyaan2Tanda"));
        Assert.False(quiz.Host.IsShown("btnPertanyaan3Tanda"));
        quiz.Choose(3);
        AssertCleared(quiz);
        Assert.Empty(quiz.Failures);
    }

    [Fact]
    public void A_refused_go_on_press_remembers_nothing()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu().Choose(1);
        quiz.Host.Tap("inputNama");
        quiz.Host.Type("Sari");
        quiz.Host.Tap("btnLanjut");
        quiz.Host.Wait(1f);
        quiz.Host.Tap("btnOkBelumIsi");
        quiz.Host.Wait(1f);

        // Off and on again, as the panel comes in for the next quiz.
        quiz.Host.Require("pnlIdentitas").SetActive(false);
        quiz.Host.Require("pnlIdentitas").SetActive(true);
        quiz.Host.Frame();
        Assert.False(quiz.Host.IsShown(Button));
    }

    private static void AssertCleared(Quiz quiz)
    {
        Assert.Equal("", quiz.Text("inputNama"));
        Assert.False(Toggle(quiz, "toggle1").IsOn);
        Assert.False(Toggle(quiz, "toggle2").IsOn);
        Assert.False(quiz.Host.IsShown("imgFoto"));
    }

    private static Toggle Toggle(Quiz quiz, string name) => quiz.Host.Require(name).GetComponent<Toggle>()!;

    private static Color32[] PhotoPixels(Quiz quiz) => Pixels(quiz.Host.Require("imgFoto").GetComponent<Image>()!.Sprite!);

    private static Color32[] Pixels(Sprite sprite) => sprite.Texture.GetPixels32();
}
