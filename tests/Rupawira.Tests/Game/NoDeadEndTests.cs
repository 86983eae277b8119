/*
 * Plays the quiz in a headless host and checks that each screen it visits tells the user what to
 * do next. The first three tests tap through the photo panel and the identity form and compare
 * what is shown with the exact Indonesian texts. The last one steps frame by frame through the two
 * long waits, where LongestStill compares a hash of the drawn scene from one frame to the next, so
 * a frozen screen fails even if the awaited panel comes in the end.
 */
using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Tests.Game;

/// Screens that never leave the user guessing: no camera says so and leads to the gallery, the refused LANJUT says
/// what is missing, and the waits of a quiz always have something moving.
public sealed class NoDeadEndTests
{
    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void Without_a_camera_the_panel_says_so_and_its_button_opens_the_gallery(int scene)
    {
        // An empty camera system stands for a machine without a camera; the usual Quiz.Open would
        // supply a test camera instead. Choose(1) has to come first, because the camera button is
        // on the identity panel.
        var quiz = Quiz.OpenWithCameras(scene, CameraSystems.Combine()).StartMenu().Choose(1);
        quiz.Host.Tap("btnKamera");
        quiz.Host.Wait(1f);
        Assert.True(quiz.Host.IsShown("pnlKameraFoto"));
        Assert.True(quiz.Host.IsShown("txtTanpaKamera"));
        Assert.Equal("Kamera tidak ditemukan. Pakai GALERI untuk memilih foto.", quiz.Text("txtTanpaKamera"));
        Assert.False(quiz.Host.IsShown("btnJepret")); // no shutter that does nothing

        quiz.Host.Tap("btnGaleriKamera");
        quiz.Host.Wait(1f);
        Assert.False(quiz.Host.IsShown("pnlKameraFoto"));
        Assert.True(quiz.Host.IsShown("pnlDaftarGaleri"));
        Assert.Empty(quiz.Failures);
    }

    [Fact]
    public void With_a_camera_the_panel_shows_its_shutter_and_no_notice()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu().Choose(1);
        quiz.Host.Tap("btnKamera");
        quiz.Host.Wait(1f);
        Assert.True(quiz.Host.IsShown("btnJepret"));
        Assert.False(quiz.Host.IsShown("txtTanpaKamera"));
    }

    /// <summary>
    /// The cases cover one, two and three missing items, since the sentence changes form: three
    /// take commas and "dan", two take only "dan", one stands alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "Yang belum diisi: nama, jenis kelamin, dan foto wajah.")]
    [InlineData(true, false, false, "Yang belum diisi: jenis kelamin dan foto wajah.")]
    [InlineData(true, true, false, "Yang belum diisi: foto wajah.")]
    [InlineData(false, true, true, "Yang belum diisi: nama.")]
    [InlineData(true, false, true, "Yang belum diisi: jenis kelamin.")]
    public void The_refused_LANJUT_says_what_is_missing(bool name, bool gender, bool photo, string expected)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu().Choose(1);
        if (name)
        {
            quiz.Host.Tap("inputNama");
            quiz.Host.Type("sari");
            quiz.Host.Key(Key.Enter);
        }
        if (gender) quiz.Host.Tap("toggle2");
        if (photo) quiz.TakePhoto();
        // LANJUT is tapped with at least one item missing in each case, so the dialog must come up
        // and the refusal must be logged exactly once.
        quiz.Host.Tap("btnLanjut");
        quiz.Host.Wait(1f);
        Assert.True(quiz.Host.IsShown("pnlDialogBelumIsi"));
        Assert.Equal(expected, quiz.Text("txtIsiBelumIsi"));
        Assert.Equal(1, quiz.Count("identitas belum lengkap"));
    }

    [Theory]
    [InlineData(24)]
    [InlineData(60)]
    [InlineData(144)]
    public void Something_moves_all_through_the_waits_from_the_question_to_the_result(double fps)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        quiz.Host.PlayAt(fps);
        quiz.Host.Tap("btnPertanyaan1");
        // With a limit of 0.5 s, about twelve unchanged frames in a row at 24 fps are too many,
        // and about seventy-two at 144 fps.
        Assert.True(LongestStill(quiz, () => quiz.Host.IsShown("pnlIdentitas")) < 0.5, "the wait for the identity panel stood still");

        quiz.Identity("sari", male: false);
        quiz.Host.Tap("btnLanjut");
        Assert.True(LongestStill(quiz, () => quiz.Host.IsShown("pnlHasil")) < 0.5, "the wait for the scan or the scan itself stood still");
    }

    /// Runs frames until the condition holds and returns the longest stretch of game time over which the drawn frame
    /// stayed the same.
    private static double LongestStill(Quiz quiz, Func<bool> until)
    {
        var longest = 0.0;
        var stillSince = quiz.Engine.Clock.TimeAsDouble;
        var last = Drawn(quiz.Engine);
        // The limit is 20 s of game time, so a panel that never comes fails the test instead of
        // looping for ever.
        var end = quiz.Engine.Clock.TimeAsDouble + 20;
        while (!until())
        {
            Assert.True(quiz.Engine.Clock.TimeAsDouble < end, "the step never came");
            quiz.Host.Frame();
            var now = Drawn(quiz.Engine);
            // A changed frame restarts the stretch at the present time, so it adds 0 to the
            // maximum below; an unchanged one lets the stretch grow.
            if (now != last) stillSince = quiz.Engine.Clock.TimeAsDouble;
            longest = Math.Max(longest, quiz.Engine.Clock.TimeAsDouble - stillSince);
            last = now;
        }
        return longest;
    }

    /// <summary>
    /// Folds the scene's draw commands, in order, into one number. HashCode is seeded per process,
    /// so the values can be compared within a run but not stored as expected numbers.
    /// </summary>
    private static int Drawn(GameEngine engine)
    {
        var hash = new HashCode();
        foreach (ref readonly var c in engine.DrawList.SceneCommands)
        {
            hash.Add(c.Kind);
            hash.Add(c.Rect);
            hash.Add(c.Rotation);
            hash.Add(c.Color);
            hash.Add(c.Text);
            hash.Add(c.From);
            hash.Add(c.To);
            hash.Add(c.Source);
        }
        return hash.ToHashCode();
    }
}
