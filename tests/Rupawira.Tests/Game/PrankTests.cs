/*
 * Checks the prank mode from the panel to the result card, with real taps, keys and waits on a
 * headless host. Most tests arm a choice through Arm, which works the panel itself, then play a
 * quiz with Choose, Identity and ScanAndReveal and compare the card with the rigged or the drawn
 * values. Fixed draws make an unrigged result predictable, so the two can be told apart. In the
 * quiz scenes StartMenu has to come before the panel is opened. The later tests cover the ways to
 * open the panel and the rewarded ad before its first opening, using log lines and ad requests as
 * evidence.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Platform.Ads;
using Rupawira.Tests.Ads;

namespace Rupawira.Tests.Game;

/// The secret prank mode: the hidden way into its panel, the ad in front of the first opening, and the rigged
/// result the friend then gets, played through the real buttons.
public sealed class PrankTests
{
    // Draws: answer row 1, comment 2, description 3, score 77; no rigged case below picks row 1 or score 77.
    private static readonly int[] Draws = { 1, 2, 3, 77 };

    /// <summary>
    /// Question 2 answers from the other gender's column: a male friend with row 9 gets "TEH
    /// NADIRA", the answer a female friend gets from row 9 of question 1. Its score also carries a
    /// percent sign on the card, so the number armed and the text expected are separate columns.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, string, string, string> RiggedResults() => new()
    {
        // scene, question, friend is female, row, score, answer on the card, its picture key, score on the card
        { Quiz.TesRupawira, 1, true, 4, 91, "NENG DEWINTA", "dewintaarumsari", "91" },
        { Quiz.TesRupawira, 1, false, 8, 70, "MAS WIKAN", "wikanhanggoro", "70" },
        { Quiz.TesRupawira, 2, false, 9, 72, "TEH NADIRA", "nadirawulanjati", "72%" },
        { Quiz.TesRupawira, 2, true, 2, 98, "BANG HAJI DARSONO", "darsonokelana", "98%" },
        { Quiz.TesRupawira, 3, true, 5, 80, "ONENG", "bajajbajuri", "80" },
        { Quiz.TesRupawira, 4, false, 5, 85, "ROMEO", "romidanjuli", "85" },
        { Quiz.TesRupawira, 5, false, 6, 70, "PEMERAN PENGGANTI", "stunt_man", "70" },
        { Quiz.TesRupawira, 6, true, 2, 98, "FROM PEMBANTU JADI MANTU", "frompembantujadimantu", "98" },
        { Quiz.Rupawira, 1, false, 3, 55, "KANG UJANG", "ujangsurawijaya", "55" },
        { Quiz.Rupawira, 6, false, 7, 93, "KECOLOK CINTA TUKANG CILOK", "tukangcilok", "93" },
        // The classic look-alike range at both ends, on the table's last row.
        { Quiz.Rupawira, 1, false, 9, 50, "KANG ASEP", "asepsukmajaya", "50" },
        { Quiz.Rupawira, 1, true, 9, 69, "TEH NADIRA", "nadirawulanjati", "69" },
    };

    [Theory]
    [MemberData(nameof(RiggedResults))]
    public void An_armed_quiz_shows_the_chosen_answer_and_score_and_draws_the_rest(int scene, int question, bool friendIsFemale, int row,
        int score, string answer, string pictureKey, string scoreText)
    {
        var quiz = Quiz.Open(scene, draws: Draws).StartMenu();
        // Arming needs the question menu on screen, so StartMenu has already run when the panel is
        // opened here.
        Arm(quiz.Host, question, friendIsFemale, row, score);

        // The gender entered has to agree with the armed one, or the prank would wait and a drawn
        // result would appear.
        quiz.Choose(question).Identity("sari", male: !friendIsFemale).ScanAndReveal();

        var (answerText, userText) = Quiz.NameTextsOf(question);
        Assert.Equal(answer, quiz.Text(answerText));
        Assert.Equal("SARI", quiz.Text(userText));
        Assert.Equal(scoreText, quiz.Text(ScoreTextOf(question)));
        // The picture is checked by its texture's name, since a rigged name beside the drawn
        // answer's picture would give the prank away.
        Assert.Equal(pictureKey, quiz.Host.Require(AnswerPictureOf(question)).GetComponent<Image>()!.Sprite!.Texture.Name);
        // The description is still the drawn one (row 3 of the question's list).
        var (descriptionObject, description) = DrawnDescriptionOf(question);
        // The description comes from the third draw. Rigging the answer must therefore leave the
        // order of the draws alone, or another number would land here.
        Assert.Equal(description, quiz.Text(descriptionObject));
        Assert.Equal(1, quiz.Count("prank armed"));
        Assert.Equal(1, quiz.Count("prank used"));
        Assert.Empty(quiz.Failures);
    }

    [Theory]
    [InlineData(3, true, 5, "Bajaj Bajuri")]
    [InlineData(4, false, 4, "Bajaj Bajuri")]
    [InlineData(3, false, 1, "Dilan 1990")]
    public void A_rigged_film_role_brings_its_film_title(int question, bool friendIsFemale, int row, string film)
    {
        // The drawn answer is row 2, which none of the cases rigs, so the title has to follow the
        // armed row. Row 5 of question 3 for a female friend, for example, is the role "ONENG" and
        // brings "Bajaj Bajuri".
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 2, 0, 0, 77 }).StartMenu();
        Arm(quiz.Host, question, friendIsFemale, row, 90);
        quiz.Choose(question).Identity("sari", male: !friendIsFemale).ScanAndReveal();
        Assert.Equal(film, quiz.Text("hasilKomenPemeran"));
    }

    /// <summary>
    /// Walks one open panel through its questions, so each check builds on the taps before it: the
    /// friend stays female from the first tap on, and question 3 is reached by two steps to the
    /// right.
    /// </summary>
    [Fact]
    public void The_panel_shows_the_cards_texts_for_the_friends_gender()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        var host = quiz.Host;
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.Equal("1. Siapa Artis Yang Mirip Kamu?", host.TextOf("txtPrankPertanyaan"));
        Assert.Equal("Laki-laki", host.TextOf("txtPrankTeman"));
        Assert.Equal("AA JAKA", host.TextOf("btnPrankJawaban1Caption"));
        host.Tap("btnPrankTemanKanan");
        Assert.Equal("TEH KINANTI", host.TextOf("btnPrankJawaban1Caption"));

        // The partner question answers a female friend from the male column.
        host.Tap("btnPrankPertanyaanKanan");
        Assert.Equal("BANG HAJI DARSONO", host.TextOf("btnPrankJawaban2Caption"));
        Assert.Equal("98%", host.TextOf("txtPrankNilai"));

        host.Tap("btnPrankPertanyaanKanan");
        // For a film role the caption joins the role and its film. This question lists fewer than
        // six answers, so the sixth button must be hidden rather than left with an earlier
        // question's text.
        Assert.Equal("MILEA · Dilan 1990", host.TextOf("btnPrankJawaban1Caption"));
        Assert.False(host.IsShown("btnPrankJawaban6"));

        // Three steps left from question 3 go to 2, to 1 and round to 6, which shows that the
        // arrows wrap.
        host.Tap("btnPrankPertanyaanKiri");
        host.Tap("btnPrankPertanyaanKiri");
        host.Tap("btnPrankPertanyaanKiri");
        Assert.Equal("6. Judul FTV yang Kamu Perankan?", host.TextOf("txtPrankPertanyaan"));
        // The FTV question has no choice of gender, so its arrow is hidden; its list has seven
        // answers.
        Assert.False(host.IsShown("btnPrankTemanKanan"));
        Assert.True(host.IsShown("btnPrankJawaban7"));
        Assert.False(host.IsShown("btnPrankJawaban8"));
    }

    [Theory]
    [InlineData(Quiz.TesRupawira, 1, "70", "98")]
    [InlineData(Quiz.TesRupawira, 5, "70", "98")]
    [InlineData(Quiz.Rupawira, 1, "50", "69")]
    [InlineData(Quiz.Rupawira, 2, "70%", "98%")]
    public void The_score_stays_within_what_the_card_can_draw(int scene, int question, string lowest, string highest)
    {
        var quiz = Quiz.Open(scene).StartMenu();
        var host = quiz.Host;
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        // The panel starts on question 1, so question 5, for example, takes four taps.
        for (var i = 1; i < question; i++) host.Tap("btnPrankPertanyaanKanan");
        // The range stands beside the score.
        Assert.Equal(lowest.TrimEnd('%') + "–" + highest.TrimEnd('%'), host.TextOf("txtPrankRentangNilai"));
        // Sixty taps exceed the widest range, 70 to 98 with its 28 steps, so the arrow is pressed
        // many times more at the end and must stay there.
        for (var i = 0; i < 60; i++) host.Tap("btnPrankNilaiKanan");
        Assert.Equal(highest, host.TextOf("txtPrankNilai"));
        for (var i = 0; i < 60; i++) host.Tap("btnPrankNilaiKiri");
        Assert.Equal(lowest, host.TextOf("txtPrankNilai"));
    }

    // Held for a second, the score's arrow steps at 0.45 s and every 0.08 s after: seven steps at any frame rate,
    // and none more when it is let go.
    [Theory]
    [InlineData(10.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void Holding_the_score_s_arrow_steps_as_often_at_any_frame_rate_and_not_again_at_its_release(double fps)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu();
        var host = quiz.Host;
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.Equal("98", host.TextOf("txtPrankNilai"));
        // At 10 frames a second a frame lasts 0.1 s, longer than the 0.08 s between steps, so some
        // frames have to take two steps. One step a frame would fall behind and end above 91.
        host.PlayAt(fps);
        var centre = host.Require("btnPrankNilaiKiri").Rect.WorldRect.Center;
        host.Engine.Events.PointerDown(centre);
        host.Frame();
        host.Wait(1f);
        host.Engine.Events.PointerUp(centre);
        host.Frame();
        // The second frame after the release would show a step that came late.
        host.Frame();
        Assert.Equal("91", host.TextOf("txtPrankNilai"));
    }

    [Fact]
    public void Another_question_plays_as_drawn_and_leaves_the_prank_for_its_own()
    {
        // Four draws serve each of the two plays. Both would give row 1 and score 77, so row 7
        // with score 88 can come only from the prank.
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 77, 1, 0, 0, 77 }).StartMenu();
        Arm(quiz.Host, 5, false, 7, 88);

        quiz.Choose(6).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("CANTIK-CANTIK TUKANG SEDOT TINJA", quiz.Text("textNamaJawabanFtv"));
        Assert.Equal("77", quiz.Text("txtAngkaPersenFtv"));
        Assert.Equal(0, quiz.Count("prank used"));
        // Going back to the question menu keeps the scene, and with it the prank; leaving the
        // scene would disarm it.
        quiz.Leave(6);

        quiz.Choose(5).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("SUTRADARA", quiz.Text("textNamaJawabanProfesi"));
        Assert.Equal("88", quiz.Text("txtAngkaPersenPemeran"));
        Assert.Equal(1, quiz.Count("prank used"));
    }

    [Fact]
    public void A_friend_of_the_other_gender_gets_a_drawn_result_and_the_prank_waits()
    {
        // Row 1 is drawn both times and row 4 is armed for a female friend. The male friend
        // therefore gets "AA JAKA" from row 1, and the female friend after him gets "NENG DEWINTA"
        // from row 4.
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 77, 1, 0, 0, 77 }).StartMenu();
        Arm(quiz.Host, 1, true, 4, 91);

        quiz.Choose(1).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("AA JAKA", quiz.Text("TextNamaJawaban"));
        quiz.Leave(1);

        quiz.Choose(1).Identity("sari", male: false).ScanAndReveal();
        Assert.Equal("NENG DEWINTA", quiz.Text("TextNamaJawaban"));
    }

    [Fact]
    public void The_prank_is_used_once_then_results_are_drawn_again()
    {
        // Both plays choose the same question and gender, so nothing but the earlier use can
        // explain why the second gets row 1 and score 77 instead of row 3 and 95.
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: new[] { 1, 0, 0, 77, 1, 0, 0, 77 }).StartMenu();
        Arm(quiz.Host, 6, false, 3, 95);

        quiz.Choose(6).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("KALENG KRUPUK PEMBAWA CINTA", quiz.Text("textNamaJawabanFtv"));
        quiz.Leave(6);
        quiz.Choose(6).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("CANTIK-CANTIK TUKANG SEDOT TINJA", quiz.Text("textNamaJawabanFtv"));
        Assert.Equal("77", quiz.Text("txtAngkaPersenFtv"));
        Assert.Equal(1, quiz.Count("prank used"));
    }

    [Fact]
    public void Batal_leaves_the_prank_unarmed()
    {
        // A prank is armed first, because the point is that Batal takes back an earlier arming and
        // does not merely close the panel.
        var quiz = Quiz.Open(Quiz.TesRupawira, draws: Draws).StartMenu();
        Arm(quiz.Host, 6, false, 3, 95);
        quiz.Host.Key(Key.P, ctrl: true);
        quiz.Host.Wait(0.5f);
        Assert.Equal("6. Judul FTV yang Kamu Perankan?", quiz.Text("txtPrankPertanyaan")); // it opens on the armed choice
        quiz.Host.Tap("btnPrankBatal");
        quiz.Host.Wait(0.5f);
        Assert.False(quiz.Host.IsShown("pnlPrank"));

        quiz.Choose(6).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("CANTIK-CANTIK TUKANG SEDOT TINJA", quiz.Text("textNamaJawabanFtv"));
        Assert.Equal(0, quiz.Count("prank used"));
    }

    [Fact]
    public void Armed_on_the_menu_it_waits_for_the_quiz_opened_next()
    {
        // The menu needs no StartMenu before arming. Going from there to a quiz is the one change
        // of scene that keeps the prank.
        var quiz = Quiz.Open(ShellMenu, draws: Draws);
        Arm(quiz.Host, 2, false, 5, 83);
        quiz.Host.Tap("btnMulai");
        // The frames let the scene change take effect before its name is read.
        quiz.Host.Frames(2);
        Assert.Equal("tes rupawira", quiz.Host.Scene!.Name);

        quiz.StartMenu().Choose(2).Identity("budi", male: true).ScanAndReveal();
        // Row 5 was armed for a male friend on the partner question, so a female name is expected.
        Assert.Equal("NENG KEMALA", quiz.Text("textNamaKomentarArtis"));
        Assert.Equal("83%", quiz.Text("txtAngkaPersenJodoh"));
    }

    [Theory]
    [InlineData(90)]
    [InlineData(70)] // one past the classic range's top, and the lowest the menu offers
    public void A_look_alike_score_armed_on_the_menu_for_the_classic_quiz_keeps_the_classic_range(int armed)
    {
        // The menu offers the main quiz's 70 to 98; the classic quiz draws its look-alike score from 50 to 69.
        var quiz = Quiz.Open(ShellMenu, draws: new[] { 1, 0, 0, 61 });
        Arm(quiz.Host, 1, false, 2, armed);
        quiz.Host.Tap("btnKlasik");
        quiz.Host.Frames(2);
        Assert.Equal("rupawira", quiz.Host.Scene!.Name);

        // Only the score falls back: the name is still the armed row 2, while 61, the drawn score,
        // replaces a 90 or 70 that lies outside 50 to 69.
        quiz.StartMenu().Choose(1).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("BANG HAJI DARSONO", quiz.Text("TextNamaJawaban"));
        Assert.Equal("61", quiz.Text("txtAngkaPersen"));
        Assert.Contains($"prank score {armed} is outside 50 to 69 here; the drawn score stays", quiz.Host.Log);
    }

    /// <summary>
    /// Loading the same scene again counts as leaving it, for the menu as for both quizzes; the
    /// other case goes from a quiz back to the menu.
    /// </summary>
    [Theory]
    [InlineData(ShellMenu, "menu")]
    [InlineData(Quiz.TesRupawira, "menu")]
    [InlineData(Quiz.TesRupawira, "tes rupawira")]
    [InlineData(Quiz.Rupawira, "rupawira")]
    public void Leaving_the_scene_disarms_it(int scene, string next)
    {
        var quiz = Quiz.Open(scene, draws: Draws);
        if (scene != ShellMenu) quiz.StartMenu();
        Arm(quiz.Host, 6, false, 3, 95);
        quiz.Engine.LoadScene(next);
        quiz.Host.Frames(2);
        Assert.Contains("prank disarmed: its scene was left", quiz.Host.Log);

        // Back in a quiz, the result is drawn.
        if (next == "menu") quiz.Engine.LoadScene("tes rupawira");
        quiz.Host.Frames(2);
        quiz.StartMenu().Choose(6).Identity("budi", male: true).ScanAndReveal();
        Assert.Equal("CANTIK-CANTIK TUKANG SEDOT TINJA", quiz.Text("textNamaJawabanFtv"));
        Assert.Equal(0, quiz.Count("prank used"));
    }

    // ---- the way in ----

    private const int ShellMenu = 1;

    /// <summary>
    /// Pairs each scene with the object that is held there, the logo on the menu and the heading in
    /// the quizzes, at three frame rates: nine cases in all.
    /// </summary>
    public static TheoryData<int, string, double> Titles()
    {
        var data = new TheoryData<int, string, double>();
        foreach (var fps in new[] { 30.0, 60.0, 144.0 })
        {
            data.Add(ShellMenu, "imgLogo", fps);
            data.Add(Quiz.TesRupawira, "txtPilihPertanyaan", fps);
            data.Add(Quiz.Rupawira, "txtPilihPertanyaan", fps);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Titles))]
    public void Holding_the_title_for_two_seconds_opens_the_panel_and_less_does_nothing(int scene, string title, double fps)
    {
        var quiz = Quiz.Open(scene);
        if (scene != ShellMenu) quiz.StartMenu();
        var host = quiz.Host;
        host.PlayAt(fps);

        host.Tap(title);
        host.Wait(1f);
        Assert.False(host.IsShown("pnlPrank"));

        // Waiting on after a release at 1.9 s shows that the time stops counting once the pointer
        // is up.
        Hold(host, title, 1.9f);
        host.Wait(1f);
        Assert.False(host.IsShown("pnlPrank"));

        var centre = host.Require(title).Rect.WorldRect.Center;
        host.Engine.Events.PointerDown(centre);
        // The two holds, 1.9 s and 2.1 s, stand 0.1 s to either side of the limit, which is three
        // frames at the lowest rate of 30. The panel must open while the pointer is still down.
        host.Wait(2.1f);
        Assert.True(host.IsShown("pnlPrank"));
        // This release happens with the panel already open under the pointer and must not close
        // it.
        host.Engine.Events.PointerUp(centre);
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlPrank"));
    }

    [Theory]
    [InlineData(ShellMenu)]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void Ctrl_P_opens_the_panel_and_P_alone_does_not(int scene)
    {
        var quiz = Quiz.Open(scene);
        if (scene != ShellMenu) quiz.StartMenu();
        var host = quiz.Host;
        host.Key(Key.P);
        // An extra Shift makes it a different shortcut, which must be ignored as well.
        host.Key(Key.P, ctrl: true, shift: true);
        host.Wait(0.5f);
        Assert.False(host.IsShown("pnlPrank"));

        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlPrank"));
        Assert.Equal(new[] { "prank panel opens without the rewarded ad: ads are off" }, host.Log.Where(l => l.StartsWith("prank panel")).ToArray());

        // Keys alone arm it: Escape cancels, and the ring reaches Pasang.
        host.Key(Key.Escape);
        host.Wait(0.5f);
        Assert.False(host.IsShown("pnlPrank"));
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        // Forty presses bound the search. If Pasang is never selected, Enter lands elsewhere and
        // the check of the log fails.
        for (var i = 0; i < 40 && host.Engine.Events.Selected?.GameObject.Name != "btnPrankPasang"; i++) host.Key(Key.Tab);
        host.Key(Key.Enter);
        Assert.Contains("prank armed", host.Log);
    }

    [Fact]
    public void The_question_menus_header_opens_nothing_while_the_menu_is_away()
    {
        // StartMenu is left out on purpose: the scene is loaded, but the question menu with the
        // title is not yet on screen.
        var quiz = Quiz.Open(Quiz.TesRupawira);
        quiz.Host.Key(Key.P, ctrl: true); // still on the start menu
        quiz.Host.Wait(0.5f);
        Assert.False(quiz.Host.IsShown("pnlPrank"));
    }

    // ---- the rewarded ad in front of the first opening ----

    [Fact]
    public void With_ads_filling_the_first_opening_plays_the_rewarded_ad_and_its_reward_opens_the_panel()
    {
        var host = OpenMenu(AdsMode.Fill);
        host.Key(Key.P, ctrl: true);
        host.Settle();
        Assert.True(host.IsShown(HouseAdViews.FullScreenName));
        Assert.Equal("Iklan berhadiah", host.TextOf("iklanJenis"));
        // The reward is due at 5 s, so at 3 s the panel must still be shut.
        host.Wait(3f);
        Assert.False(host.IsShown("pnlPrank"));

        // This brings the wait to 5.5 s, past the reward. The panel opens then, before the ad is
        // closed, and closing the ad must leave it open.
        host.Wait(2.5f);
        host.Settle();
        host.Frames(30);
        Assert.True(host.IsShown("pnlPrank"));
        host.Tap(FullScreenAdView.CloseButtonName);
        host.Settle();
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));
        Assert.True(host.IsShown("pnlPrank"));
        Assert.DoesNotContain(host.Log, l => l.StartsWith("prank panel opens without"));

        // Later openings in the same run ask for no ad.
        host.Tap("btnPrankBatal");
        host.Wait(0.5f);
        host.Key(Key.P, ctrl: true);
        host.Settle();
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlPrank"));
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));
    }

    /// <summary>
    /// The reason logged depends on the scene as well as the ad. A slow ad is given up at once on
    /// the menu, as "still loading", while "tes rupawira" waits up to 6 s for it; "rupawira" has no
    /// rewarded ad even when ads would fill.
    /// </summary>
    [Theory]
    [InlineData(ShellMenu, AdsMode.Fail, "the rewarded ad failed to load")]
    [InlineData(ShellMenu, AdsMode.Slow, "the rewarded ad is still loading")]
    [InlineData(ShellMenu, AdsMode.Off, "ads are off")]
    [InlineData(Quiz.TesRupawira, AdsMode.Fail, "the rewarded ad failed to load")]
    [InlineData(Quiz.TesRupawira, AdsMode.Slow, "the rewarded ad did not come within 6 s")]
    [InlineData(Quiz.TesRupawira, AdsMode.Off, "ads are off")]
    [InlineData(Quiz.Rupawira, AdsMode.Fill, "this scene has no rewarded ad")]
    public void An_ad_that_cannot_show_never_keeps_the_panel_shut(int scene, AdsMode mode, string why)
    {
        var quiz = Quiz.Open(scene, null, mode, AdsFixture.Settings());
        // Settling first lets the answer to an early request arrive. Slow is left out, as its ad
        // has to be pending when the panel is asked for.
        if (mode is AdsMode.Fail or AdsMode.Fill) quiz.Host.Settle();
        if (scene != ShellMenu) quiz.StartMenu();
        var host = quiz.Host;

        host.Key(Key.P, ctrl: true);
        // The time to the opening differs from case to case, up to the 6 s wait, so frames run
        // until the panel appears.
        Assert.True(FramesUntil(host, () => host.IsShown("pnlPrank")), "the panel did not open");
        Assert.False(host.IsShown(HouseAdViews.FullScreenName));
        var line = "prank panel opens without the rewarded ad: " + why;
        Assert.Equal(new[] { line }, host.Log.Where(l => l.StartsWith("prank panel")).ToArray());
        // The line that explains the missing ad may be among the failures; any other failure is an
        // error.
        Assert.Empty(host.Failures().Where(l => l != line));

        // The next opening asks for no ad again: the panel is there at once, with no new request and no new line.
        host.Tap("btnPrankBatal");
        host.Wait(0.5f);
        Assert.False(host.IsShown("pnlPrank"));
        // Counted just before the second opening, so that the comparison sees the requests of that
        // opening alone.
        var asked = host.RequestsOf(AdKind.Rewarded).Length;
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlPrank"));
        Assert.Equal(asked, host.RequestsOf(AdKind.Rewarded).Length);
        Assert.Equal(new[] { line }, host.Log.Where(l => l.StartsWith("prank panel")).ToArray());
    }

    /// <summary>
    /// The second press comes after 2 s and the check after 4 s, before both the reward at 5 s and
    /// the limit of 6 s. The last wait brings the total to 6.5 s, past both.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Slow)] // the first opening still waits for its ad to come
    [InlineData(AdsMode.Fill)] // its ad is on screen, counting down to the reward
    public void A_second_press_while_the_first_opening_waits_for_its_ad_opens_nothing(AdsMode mode)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, null, mode, AdsFixture.Settings());
        if (mode == AdsMode.Fill) quiz.Host.Settle();
        quiz.StartMenu();
        var host = quiz.Host;
        var asked = host.RequestsOf(AdKind.Rewarded).Length;

        host.Key(Key.P, ctrl: true);
        if (mode == AdsMode.Fill) host.Settle();
        host.Wait(2f);
        host.Key(Key.P, ctrl: true);
        host.Wait(2f);
        Assert.False(host.IsShown("pnlPrank"));
        Assert.Equal(mode == AdsMode.Fill, host.IsShown(HouseAdViews.FullScreenName));
        // One more request than before belongs to the first press; the second must add none.
        Assert.Equal(asked + 1, host.RequestsOf(AdKind.Rewarded).Length);
        Assert.DoesNotContain(host.Log, l => l.StartsWith("prank panel"));

        // It opens once, at the reward (5 s) or when the ad has not come within 6 s.
        host.Wait(2.5f);
        if (mode == AdsMode.Fill) host.Settle();
        host.Frames(30);
        Assert.True(host.IsShown("pnlPrank"));
        var why = host.Log.Where(l => l.StartsWith("prank panel")).ToArray();
        // With a filled ad the reward opens the panel and no reason is logged. With a slow one a
        // single line is expected, so a second opening would show up as a second line.
        Assert.Equal(mode == AdsMode.Slow ? ["prank panel opens without the rewarded ad: the rewarded ad did not come within 6 s"] : [], why);
    }

    /// <summary>
    /// The menu's own ad button is a third way in, beside the held title and Ctrl+P. It shows the
    /// ad first, and 5.5 s takes the wait past the reward.
    /// </summary>
    [Fact]
    public void Tonton_iklan_leads_to_the_panel_once_its_reward_is_earned()
    {
        var host = OpenMenu(AdsMode.Fill);
        host.Tap("btnTontonIklan");
        host.Settle();
        host.Wait(5.5f);
        host.Settle();
        host.Frames(30);
        Assert.True(host.IsShown("pnlPrank"));
        host.Tap(FullScreenAdView.CloseButtonName);
        host.Settle();
        Assert.True(host.IsShown("pnlPrank"));
    }

    [Fact]
    public void With_ads_filling_a_game_scene_asks_for_its_rewarded_ad_too()
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, null, AdsMode.Fill, AdsFixture.Settings());
        quiz.Host.Settle();
        quiz.StartMenu();
        // Read before the ad is asked for, since the request may change this line while it runs,
        // and a text left behind would hint at the prank.
        var status = quiz.Text("txtStatusIklan");
        quiz.Host.Key(Key.P, ctrl: true);
        quiz.Host.Settle();
        Assert.True(quiz.Host.IsShown(HouseAdViews.FullScreenName));
        quiz.Host.Wait(5.5f);
        quiz.Host.Settle();
        quiz.Host.Frames(30);
        Assert.True(quiz.Host.IsShown("pnlPrank"));
        Assert.DoesNotContain(quiz.Host.Log, l => l.StartsWith("prank panel opens without"));
        // The status line the friend sees is back to what it said before.
        Assert.Equal("Requesting Interstitial Ad.", status);
        Assert.Equal(status, quiz.Text("txtStatusIklan"));
    }

    // ---- helpers ----

    private static HeadlessHost OpenMenu(AdsMode mode)
    {
        // Settling before the host is handed over lets the first ad requests be answered, so a
        // test with filling ads can show one straight away.
        var quiz = Quiz.Open(ShellMenu, null, mode, AdsFixture.Settings());
        quiz.Host.Settle();
        return quiz.Host;
    }

    // Runs frames with a moment of real time between them until the condition holds: the network's answers and
    // events come on its own threads.
    private static bool FramesUntil(HeadlessHost host, Func<bool> condition) => WorkerWait.Until(host, condition);

    /// <summary>
    /// The centre is taken once, so press and release hit the same point. The frame at the end lets
    /// the release take effect before the caller looks.
    /// </summary>
    private static void Hold(HeadlessHost host, string name, float seconds)
    {
        var centre = host.Require(name).Rect.WorldRect.Center;
        host.Engine.Events.PointerDown(centre);
        host.Wait(seconds);
        host.Engine.Events.PointerUp(centre);
        host.Frame();
    }

    /// Opens the panel with Ctrl+P and picks the choice with its arrows and list, reading what it shows, then "Pasang".
    private static void Arm(HeadlessHost host, int question, bool friendIsFemale, int row, int score)
    {
        // The panel has to open within 0.5 s, so this helper suits hosts with ads off; a rewarded
        // ad in front would make the next check fail.
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlPrank"), "the prank panel did not open");
        // The arrow goes round the six questions, so five taps at most reach any of them. This
        // also works when the panel opens on an earlier armed choice.
        for (var i = 0; i < 6 && !host.TextOf("txtPrankPertanyaan").StartsWith(question + ".", StringComparison.Ordinal); i++)
            host.Tap("btnPrankPertanyaanKanan");
        // One tap switches between the two genders. Where the question offers no gender the
        // argument has no effect.
        if (host.IsShown("txtPrankTeman") && host.TextOf("txtPrankTeman") != (friendIsFemale ? "Perempuan" : "Laki-laki"))
            host.Tap("btnPrankTemanKanan");
        host.Tap("btnPrankJawaban" + row);
        // Steps one point at a time towards the score, for example 26 taps left from 98 to 72. The
        // score must lie in the range of this scene and question: the arrows stop at its ends, and
        // the loop would then run out and arm the nearest end.
        for (var i = 0; i < 60; i++)
        {
            var shown = int.Parse(host.TextOf("txtPrankNilai").TrimEnd('%'));
            if (shown == score) break;
            host.Tap(shown > score ? "btnPrankNilaiKiri" : "btnPrankNilaiKanan");
        }
        host.Tap("btnPrankPasang");
        host.Wait(0.5f);
        Assert.False(host.IsShown("pnlPrank"));
    }

    /// <summary>
    /// Questions 3, 4 and 5 share one score text, and the last arm stands for question 6.
    /// </summary>
    private static string ScoreTextOf(int question) => question switch
    {
        1 => "txtAngkaPersen",
        2 => "txtAngkaPersenJodoh",
        3 or 4 or 5 => "txtAngkaPersenPemeran",
        _ => "txtAngkaPersenFtv",
    };

    /// <summary>
    /// Unlike the score, the picture of question 5 has an object of its own, so it cannot be
    /// grouped with questions 3 and 4.
    /// </summary>
    private static string AnswerPictureOf(int question) => question switch
    {
        1 => "imgJawaban",
        2 => "imgJawabanJodoh",
        3 or 4 => "imgJawabanPemeran",
        5 => "imgJawabanProfesi",
        _ => "imgJawabanFtv",
    };

    /// <summary>
    /// These texts belong to row 3 of each description list, the third number in Draws; changing
    /// that number means changing them too.
    /// </summary>
    private static (string Object, string Text) DrawnDescriptionOf(int question) => question switch
    {
        1 => ("hasilUraian", "Kamu bisa menggantikannya sebagai Artis"),
        2 => ("hasilKomenArtis", "Seandainya aku masih sendiri, kamu adalah pilihan terbaik"),
        3 or 4 => ("hasilUraianPemeran", "Film itu akan menjadi terlaris karena akting kamu"),
        5 => ("hasilUraianProfesi", "Kemampuanmu tidak diragukan, Bakat dan wajahmu mendukung"),
        _ => ("hasilUraianFtv", "Sepertinya kisah hidupmu sesuai judul FTV itu, Kamu berbakat."),
    };
}
