/*
 * Checks the scrambled typewriter reveal on the scene's title, where each step draws a settled
 * prefix followed by random characters from a chosen set. Started loads the scene and sets the
 * title's fields; a test then starts the reveal, records the texts drawn and compares them frame
 * by frame, mostly through AssertFrame. A text of L characters takes L + 1 drawings, from nothing
 * settled to all of it, and timeOut multiplies that number. The remaining tests cover step timing,
 * line breaks, skipping, replaying and restarting.
 */
using Rupawira.TextFx;
using static Rupawira.TextFx.MatrixTextEngine;

namespace Rupawira.Tests.TextFx;

public sealed class MatrixTextTests
{
    /// <summary>
    /// Eighteen characters with the two spaces, so a full reveal is 19 drawings.
    /// </summary>
    private const string Title = "TES RUPAWIRA PRANK";

    /// Scene started with the title's scene fields set; nothing is revealed yet unless LaunchOnStart.
    private static TextFxScene Started(int timeOut = 1, RandomCharsType chars = RandomCharsType.LowerCase, bool launch = false)
    {
        // A fixed seed makes the scrambles repeat from run to run, so a check on random characters
        // does not pass one time and fail the next.
        MatrixText.SeedScramble(1234);
        var app = TextFxScene.Load();
        app.Title.timeOut = timeOut;
        app.Title.Charstype = chars;
        app.Title.LaunchOnStart = launch;
        return app;
    }

    /// <summary>
    /// Holds for texts without line breaks, where a frame is as long as the text. With settled at 3
    /// the title's frame must begin with "TES", and its other 15 characters must come from the set.
    /// With settled at 18 the rest is empty and only the prefix check counts.
    /// </summary>
    private static void AssertFrame(string frame, string text, int settled, string set)
    {
        Assert.Equal(text.Length, frame.Length);
        Assert.Equal(text[..settled], frame[..settled]);
        Assert.All(frame[settled..], c => Assert.Contains(c, set));
    }

    [Fact]
    public void Scene_start_clears_the_title_and_waits_without_LaunchOnStart()
    {
        var app = Started();
        app.Host.Frames(60);

        Assert.Equal("", app.Host.TextOf("txtJudul"));
        Assert.Same(app.Host.Require("txtJudul"), app.Title.textGO);
        Assert.Equal(Title, app.Title.ORIGINAL_TEXT);
    }

    [Theory]
    [InlineData(RandomCharsType.LowerCase, lowerCase)]
    [InlineData(RandomCharsType.UpperCase, upperCase)]
    [InlineData(RandomCharsType.Digits, "0123456789")]
    [InlineData(RandomCharsType.Symbols, "#@$^*?~&")]
    [InlineData(RandomCharsType.All, all)]
    public void LaunchOnStart_reveals_the_title_in_L_plus_1_frames_drawing_from_the_chosen_set(RandomCharsType chars, string set)
    {
        var app = Started(chars: chars, launch: true);
        app.Mark("txtJudul");

        var frames = app.Record("txtJudul", TextFxScene.FramesFor(Title.Length));

        Assert.Equal(Title.Length + 1, frames.Count);
        // The index of a frame is also its number of settled characters: frame 0 is all scramble
        // and frame 18 is the whole title.
        for (var k = 0; k < frames.Count; k++) AssertFrame(frames[k], Title, k, set);
        Assert.Equal(Title, frames[^1]);
        // The space is scrambled like any other character until it stands.
        Assert.All(frames.Take(4), f => Assert.NotEqual(' ', f[3]));
    }

    // A step is the 0.05 s wait in whole frames plus the frame that starts the next step, at every rate; the
    // title's 19 frames come that many frames apart.
    [Theory]
    [InlineData(20, 2)]
    [InlineData(30, 3)]
    [InlineData(60, 4)]
    [InlineData(144, 9)]
    [InlineData(240, 13)]
    public void Each_step_waits_a_twentieth_of_a_second_of_game_time(int fps, int framesPerStep)
    {
        // At 60 fps the 0.05 s wait fills 3 frames, and the frame that starts the next step makes
        // 4. At 144 fps it is 7.2 frames, rounded up to 8, plus 1, which gives 9.
        var app = Started();
        app.Host.PlayAt(fps);
        app.Host.Frame();
        var text = app.TextOn("txtJudul");
        app.Title.StartTypewriter();

        var drawnAt = new List<int>();
        var last = text.Value;
        // Room for 40 steps where 19 are expected, so drawings that went on after the end would be
        // counted too.
        for (var frame = 0; frame < 40 * framesPerStep; frame++)
        {
            app.Host.Frame();
            // Comparing references detects a new drawing even when its characters happen to equal
            // those of the one before.
            if (ReferenceEquals(text.Value, last)) continue;
            last = text.Value;
            drawnAt.Add(frame);
        }

        Assert.Equal(Title.Length + 1, drawnAt.Count);
        // Pairs each drawing with the next one, giving 18 gaps that must all be the same length.
        Assert.All(drawnAt.Zip(drawnAt.Skip(1), (a, b) => b - a), gap => Assert.Equal(framesPerStep, gap));
        Assert.Equal(Title, text.Value);
    }

    [Fact]
    public void With_timeOut_3_each_prefix_is_shown_in_three_different_scrambles()
    {
        var app = Started(timeOut: 3, chars: RandomCharsType.All);
        app.Title.StartTypewriter();

        var frames = app.Record("txtJudul", TextFxScene.FramesFor(Title.Length, 3));

        Assert.Equal(3 * (Title.Length + 1), frames.Count);
        for (var k = 0; k <= Title.Length; k++)
        {
            // Frames 3k to 3k + 2 share the prefix of length k: frames 6, 7 and 8 all begin with
            // "TE".
            var group = frames.Skip(3 * k).Take(3).ToList();
            Assert.All(group, f => AssertFrame(f, Title, k, all));
            // With only a few random characters left, two scrambles can coincide by chance, so the
            // check stops after k = 14, where four are still random.
            if (Title.Length - k >= 4) Assert.Equal(3, group.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_timeOut_of_0_or_less_never_settles_and_keeps_scrambling(int timeOut)
    {
        var app = Started(timeOut: timeOut, chars: RandomCharsType.Digits);
        app.Title.StartTypewriter();

        var frames = app.Record("txtJudul", 600);

        // Ten seconds at a step every four or five frames.
        Assert.InRange(frames.Count, 110, 160);
        // The settled length stays 0 in each frame, so even the first character is still a random
        // digit at the end.
        Assert.All(frames, f => AssertFrame(f, Title, 0, digits));
    }

    [Fact]
    public void An_empty_text_renders_one_empty_frame_then_ends()
    {
        var app = Started();
        app.Host.Frame();
        app.Title.ORIGINAL_TEXT = "";
        app.Mark("txtJudul");
        app.Title.StartTypewriter();

        // The L + 1 rule still holds for a length of 0: one drawing, with nothing in it.
        Assert.Equal(new[] { "" }, app.Record("txtJudul", 60));
    }

    [Fact]
    public void Line_breaks_stay_while_scrambling_with_the_extra_characters_on_the_last_line()
    {
        const string text = "AB\nCD\nEF";
        var app = Started(chars: RandomCharsType.Digits);
        app.Host.Frame();
        app.Title.ORIGINAL_TEXT = text;
        app.Title.StartTypewriter();

        var frames = app.Record("txtJudul", TextFxScene.FramesFor(text.Length));
        string[] Lines(int k) => frames[k].Split('\n');

        Assert.Equal(text.Length + 1, frames.Count);
        // Always three lines; the last carries one extra character per newline not yet revealed (at 2 and 5).
        for (var k = 0; k < frames.Count; k++)
        {
            // A newline at position p is revealed once k is greater than p. For k = 4 only the one
            // at 5 is still hidden, so the last line has 3 characters and the frame 9, one more
            // than the text; this is why AssertFrame cannot be used here.
            var unrevealed = new[] { 2, 5 }.Count(p => p >= k);
            Assert.Equal(new[] { 2, 2, 2 + unrevealed }, Lines(k).Select(l => l.Length));
        }
        // Nothing revealed: lines of 2, 2 and 4 random characters.
        Assert.Equal(new[] { 2, 2, 4 }, Lines(0).Select(l => l.Length));
        Assert.All(Lines(0), l => Assert.All(l, c => Assert.Contains(c, digits)));
        // Four revealed: "AB", "C" and one random character, then three random characters.
        Assert.Equal("AB", Lines(4)[0]);
        Assert.Matches("^C[0-9]$", Lines(4)[1]);
        Assert.Matches("^[0-9]{3}$", Lines(4)[2]);
        // From six on, the real line breaks stand.
        Assert.Matches("^AB\nCD\n[0-9]{2}$", frames[6]);
        Assert.Matches("^AB\nCD\nE[0-9]$", frames[7]);
        Assert.Equal(text, frames[8]);
    }

    [Fact]
    public void NextString_with_one_slot_replays_the_title_and_SkipTypewriter_settles_all_but_the_last()
    {
        var app = Started();
        app.Title.StartTypewriter();
        app.Host.WaitUntil(() => app.Host.TextOf("txtJudul") == Title);

        // With a single slot the next string wraps round to the same one, so the whole reveal runs
        // again from a full scramble.
        app.Title.NextString();
        var replay = app.Record("txtJudul", TextFxScene.FramesFor(Title.Length));
        Assert.Equal(Title.Length + 1, replay.Count);
        Assert.Equal(Title, replay[^1]);

        // Skipped while a step waits: that step still settles one more, so the title stands at the next step.
        app.Title.StartTypewriter();
        app.Host.Frames(2);
        app.Title.SkipTypewriter();
        var rest = app.Record("txtJudul", 60);
        // Skipping puts the settled length at 17 of 18, and the waiting chain's next step brings
        // it to 18. No partly settled frame comes in between.
        Assert.Equal(new[] { Title }, rest);
    }

    [Fact]
    public void SkipTypewriter_after_the_end_changes_nothing_and_on_an_empty_text_ends_the_reveal()
    {
        var app = Started();
        app.Title.StartTypewriter();
        app.Host.WaitUntil(() => app.Host.TextOf("txtJudul") == Title);
        // Lets the last step's wait run out, so that the skip meets a reveal that has really
        // ended.
        app.Host.Frames(10);

        app.Title.SkipTypewriter();
        Assert.Empty(app.Record("txtJudul", 60));

        app.Title.ORIGINAL_TEXT = "";
        app.Title.StartTypewriter();
        // Skipped before any frame has run, so not even the single empty drawing of an unskipped
        // empty text appears.
        app.Title.SkipTypewriter();
        Assert.Empty(app.Record("txtJudul", 60));
        Assert.DoesNotContain(app.Host.Log, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_restart_during_a_wait_runs_two_chains_and_settles_up_to_twice_as_fast()
    {
        // Counts frames from the start of the reveal until the title stands. The count begins at 1
        // for the frame already run, and the cap of 1000 ends the loop if the title never settles.
        int FramesToFinish(bool restartDuringWait)
        {
            var app = Started();
            app.Title.StartTypewriter();
            app.Host.Frame(); // the first step rendered and is waiting
            if (restartDuringWait) app.Title.StartTypewriter();
            var frames = 1;
            while (app.Host.TextOf("txtJudul") != Title && frames < 1000)
            {
                app.Host.Frame();
                frames++;
            }
            return frames;
        }

        var single = FramesToFinish(false);
        var twoChains = FramesToFinish(true);

        // Both chains advance the same reveal, so the time is about halved. The range leaves room
        // for how their waits interleave: if a single chain took 80 frames, two would have to take
        // 38 to 60.
        Assert.InRange(twoChains, single / 2 - 2, single * 3 / 4);
    }
}
