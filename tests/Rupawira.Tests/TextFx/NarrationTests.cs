/*
 * Checks the narrators, the components whose named steps write a line of the scan or result
 * panels, show the answer picture or play a sound. Started fills the controller's record and the
 * preferences, from which the steps take their texts, and runs the frame in which the scene
 * starts. Steps are called directly, by name through the engine's messages, or through the
 * dialog's queue. A narrator has one reveal at a time, so a direct call cuts the current line
 * short, while the queue waits for it to settle.
 */
using Rupawira.Engine;
using Rupawira.TextFx;

namespace Rupawira.Tests.TextFx;

public sealed class NarrationTests
{
    /// <summary>
    /// Stored in mixed case. The scan lines show it as it stands, while the dialog's result title
    /// shows it in capitals.
    /// </summary>
    private const string StoredQuestion = "Siapa Artis Yang Mirip Kamu?";

    /// The scene started with a drawn result in the controller and a stored question.
    private static TextFxScene Started(int music = 0)
    {
        // The preferences are filled before the scene loads, so its start already sees them. The
        // store is in memory, so nothing carries over from one test to another.
        var prefs = PreferenceStore.InMemory(new EngineLog());
        prefs.SetInt("music", music);
        prefs.SetString("pilihPertanyaanPrefs", StoredQuestion);
        var app = TextFxScene.Load(prefs);
        var record = app.Controller;
        record.userName = "BUDI";
        record.komentar = "Kamu keren";
        record.uraian = "Wajahmu mirip sekali";
        record.intNilai = 87;
        record.jawabanJudulFilm = "Cinta Di Ujung Senja";
        // Runs the scene start, which clears the name line. A step called before this frame could
        // have its text wiped.
        app.Host.Frame();
        return app;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the test rows carry a type name and this turns it
    /// into the scene's instance. A name without a case throws, so a mistyped row cannot pass
    /// unnoticed.
    /// </summary>
    private static Component Narrator(TextFxScene app, string component) => component switch
    {
        nameof(MtTextDialog) => app.Dialog,
        nameof(MtTextJodoh) => app.Jodoh,
        nameof(MtTextPemeran) => app.Pemeran,
        nameof(MtTextProfesi) => app.Profesi,
        nameof(MtTextFtv) => app.Ftv,
        _ => throw new ArgumentException(component),
    };

    [Fact]
    public void Each_component_logs_on_creation_and_scene_start_clears_the_name_line()
    {
        var app = Started();

        // One line from each of the five narrators in the scene.
        Assert.Equal(5, app.Host.Log.Count(l => l == "awake called"));
        Assert.Equal("", app.Host.TextOf("NamaUserScan"));
        Assert.Equal("", app.Host.TextOf("txtJudul"));
        Assert.Same(app.Controller, app.Dialog.gcTextScript);
        Assert.Same(app.Controller, app.Profesi.gcTextScript);
        // No reveal starts by itself.
        Assert.Empty(app.Record("NamaUserScan", 60));
    }

    [Fact]
    public void A_narration_started_after_the_scene_start_leaves_the_name_line_as_it_stands()
    {
        var app = Started();
        app.Dialog.namaScan();
        // Enough frames for the four letters of "BUDI" to settle.
        app.Host.Frames(TextFxScene.FramesFor(4));
        Assert.Equal("BUDI", app.Host.TextOf("NamaUserScan"));

        // A narration whose object is shown only now, as a result panel would be.
        var late = app.Engine.ActiveScene!.CreateObject("pnlLate");
        // Hidden before the component is added, so that the narrator first becomes active in a
        // scene that is already running.
        late.SetActive(false);
        var ftv = late.AddComponent<MtTextFtv>();
        late.SetActive(true);
        app.Host.Frames(2);

        Assert.Same(app.Controller, ftv.gcTextScript);
        // The sixth line shows that the late narrator really was created, so the name line below
        // was left alone by a live component and not by one that never woke.
        Assert.Equal(6, app.Host.Log.Count(l => l == "awake called"));
        Assert.Equal("BUDI", app.Host.TextOf("NamaUserScan"));
    }

    // Every text step as the panels' animations call it by name: its target, what it finally shows, and whether
    // it plays the typing sound (with "music" off, which the typing sound ignores).
    [Theory]
    [InlineData(nameof(MtTextDialog), "namaScan", "NamaUserScan", "BUDI", true)]
    [InlineData(nameof(MtTextDialog), "txtPertanyaanScan", "PertanyaanScan", StoredQuestion, false)]
    [InlineData(nameof(MtTextDialog), "ambilDataScan", "textStatusScan", "DATA RETRIEVAL...", true)]
    [InlineData(nameof(MtTextDialog), "analisaScan", "textStatusScan", "ANALYSIS...", true)]
    [InlineData(nameof(MtTextDialog), "pencocokanScan", "textStatusScan", "MATCHING...", false)]
    [InlineData(nameof(MtTextDialog), "siapScan", "textStatusScan", "SCANNER READY...", false)]
    [InlineData(nameof(MtTextDialog), "judulHasil", "TextJudulHasil", "SIAPA ARTIS YANG MIRIP KAMU?", true)]
    [InlineData(nameof(MtTextDialog), "komenHasil", "hasilKomen", "Kamu keren", true)]
    [InlineData(nameof(MtTextDialog), "uraianHasil", "hasilUraian", "Wajahmu mirip sekali", true)]
    [InlineData(nameof(MtTextDialog), "nilaiHasil", "txtAngkaPersen", "87", false)]
    [InlineData(nameof(MtTextJodoh), "namaScan", "NamaUserScan", "BUDI", true)]
    [InlineData(nameof(MtTextJodoh), "txtPertanyaanScan", "Pertanyaan", StoredQuestion, true)]
    [InlineData(nameof(MtTextJodoh), "siapScan", "textStatusScan", "SCANNER SIAP...", false)]
    [InlineData(nameof(MtTextJodoh), "judulHasilJodoh", "TextJudulJodoh", "APA KOMENTAR GOKIL ARTIS TENTANG KAMU?", true)]
    [InlineData(nameof(MtTextJodoh), "komenUserKomenArtis", "hasilUserKomenArtis", "Kamu keren", true)]
    [InlineData(nameof(MtTextJodoh), "uraianHasilJodoh", "hasilKomenArtis", "Wajahmu mirip sekali", true)]
    [InlineData(nameof(MtTextJodoh), "nilaiHasilJodoh", "txtAngkaPersenJodoh", "87%", false)]
    [InlineData(nameof(MtTextPemeran), "txtPertanyaanScan", "Pertanyaan", StoredQuestion, true)]
    [InlineData(nameof(MtTextPemeran), "ambilDataScan", "textStatusScan", "DATA RETRIEVAL...", true)]
    [InlineData(nameof(MtTextPemeran), "siapScan", "textStatusScan", "SCANNER SIAP...", false)]
    [InlineData(nameof(MtTextPemeran), "judulHasilPemeran", "TextJudulPemeran", "APA FILM YANG COCOK KAMU PERANKAN?", true)]
    [InlineData(nameof(MtTextPemeran), "komenHasilPemeran", "hasilKomenPemeran", "Cinta Di Ujung Senja", true)]
    [InlineData(nameof(MtTextPemeran), "uraianHasilPemeran", "hasilUraianPemeran", "Wajahmu mirip sekali", true)]
    [InlineData(nameof(MtTextPemeran), "nilaiHasilPemeran", "txtAngkaPersenPemeran", "87", false)]
    [InlineData(nameof(MtTextProfesi), "judulHasilProfesi", "TextJudulProfesi", "APA PEKERJAAN KAMU DI DUNIA HIBURAN / FILM?", true)]
    [InlineData(nameof(MtTextProfesi), "uraianHasilProfesi", "hasilUraianProfesi", "Wajahmu mirip sekali", true)]
    [InlineData(nameof(MtTextProfesi), "nilaiHasilProfesi", "txtAngkaPersenPemeran", "87", false)]
    [InlineData(nameof(MtTextFtv), "judulHasilFtv", "TextJudulFtv", "JUDUL FTV COCOK YANG KAMU PERANKAN?", true)]
    [InlineData(nameof(MtTextFtv), "uraianHasilFtv", "hasilUraianFtv", "Wajahmu mirip sekali", true)]
    [InlineData(nameof(MtTextFtv), "nilaiHasilFtv", "txtAngkaPersenFtv", "87", false)]
    public void A_text_step_reveals_its_text_on_its_target_from_a_full_scramble(string component, string step, string target, string shown, bool typing)
    {
        // The music is set to off here, so a rise in the play count shows that the typing sound
        // does not depend on it.
        var app = Started(music: 1);
        var typed = app.TypingSound.PlayCount;
        app.Mark(target);

        // Called by name, as an animation would do it, so a renamed step method fails here even
        // though the code still compiles.
        app.Engine.Messages.CallOn(Narrator(app, component), step, null);
        var frames = app.Record(target, TextFxScene.FramesFor(shown.Length));

        // One play covers the whole reveal: the count rises by 1 for "BUDI" and for a long title
        // alike, and stays as it was for the silent steps.
        Assert.Equal(typing ? typed + 1 : typed, app.TypingSound.PlayCount);
        Assert.Equal(shown.Length + 1, frames.Count);
        Assert.Equal(shown, frames[^1]);
        // Nothing is settled in the first frame, so even the capitals, digits and spaces of the
        // final text appear as lower-case letters.
        Assert.All(frames[0], c => Assert.Contains(c, MatrixTextEngine.lowerCase));
        // A step that failed or was not found could leave no more than a line in the log, so the
        // log is searched as well.
        Assert.DoesNotContain(app.Host.Log, l => l.Contains("Exception") || l.Contains("couldn't be called"));
    }

    [Fact]
    public void A_second_quiz_shows_the_new_record_and_a_cut_short_reveal_keeps_its_last_frame()
    {
        var app = Started();
        app.Dialog.namaScan();
        // Ten frames are too few for the five drawings that "BUDI" needs, so the name is still
        // partly scrambled when the next step begins.
        app.Host.Frames(10);
        app.Dialog.ambilDataScan(); // the name is cut short
        // "DATA RETRIEVAL..." has 17 characters, so the frames for 20 are enough to settle it.
        app.Host.Frames(TextFxScene.FramesFor(20));

        var name = app.Host.TextOf("NamaUserScan");
        Assert.NotEqual("BUDI", name);
        // The name line keeps its full length with some letters never settled, since the
        // narrator's only reveal has moved to the status line.
        Assert.Equal(4, name.Length);
        Assert.Equal("DATA RETRIEVAL...", app.Host.TextOf("textStatusScan"));

        // The step reads the controller when it is called, so a score changed between two quizzes
        // shows without loading the scene again.
        app.Controller.intNilai = 91;
        app.Dialog.nilaiHasil();
        app.Host.Frames(TextFxScene.FramesFor(3));
        Assert.Equal("91", app.Host.TextOf("txtAngkaPersen"));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(144)]
    public void Steps_sent_through_the_queue_wait_for_the_line_before_to_settle_and_leaving_drops_the_rest(int fps)
    {
        var app = Started();
        app.Host.PlayAt(fps);
        // Three steps are queued at once. Called directly, the second would cut the first short
        // and the third would cut the second.
        var queue = app.DialogQueue;
        queue.Queue("namaScan");
        queue.Queue("ambilDataScan");
        queue.Queue("analisaScan");
        var statusFrames = new List<string>();
        var name = app.TextOn("NamaUserScan");
        var status = app.TextOn("textStatusScan");

        // The status line starts only once the name stands, and each status line settles before the next.
        Assert.True(app.Host.WaitUntil(() =>
        {
            // "before start" is what the status line holds until a step first writes to it. Up to
            // then the name may be unfinished; from the first change on it has to stand in full.
            if (status.Value != "before start") Assert.Equal("BUDI", name.Value);
            // Comparing references adds each drawing once, however many frames it stays on screen.
            if (statusFrames.Count == 0 || !ReferenceEquals(statusFrames[^1], status.Value)) statusFrames.Add(status.Value);
            // The text alone is not enough to stop on: the reveal must also be over, so that the
            // next queued step does not have to wait.
            return status.Value == "ANALYSIS..." && !app.Dialog.IsRevealing;
        }, 10f));
        // The full line was seen, so the analysis step did not cut it short.
        Assert.Contains("DATA RETRIEVAL...", statusFrames);
        Assert.Equal(0, queue.Waiting);

        // Nothing is being revealed now, so this step starts and only siapScan is left waiting.
        // Dropping the queue removes the waiting step and leaves the running one to finish.
        queue.Queue("pencocokanScan");
        queue.Queue("siapScan");
        queue.DropWaiting();
        // Long enough for siapScan to have overwritten the line if it were still queued.
        app.Host.Wait(3f);
        Assert.Equal("MATCHING...", status.Value);
    }

    [Fact]
    public void NextString_cycles_through_the_ten_slots_and_LastString_completes_the_title_in_two_frames()
    {
        var app = Started();
        var dialog = app.Dialog;
        // Fill every slot the way the panels do; the last step leaves the reveal on "TextJudulHasil".
        dialog.namaScan();
        dialog.txtPertanyaanScan();
        dialog.komenHasil();
        dialog.uraianHasil();
        dialog.nilaiHasil();
        dialog.siapScan();
        dialog.judulHasil();
        app.Host.Frames(TextFxScene.FramesFor(30));

        // The walk begins with the stored question although judulHasil ran last, so the place
        // NextString moves on from is not the slot of the last step called. The tenth call reaches
        // the name, which closes the circle. Three status texts come up although their own steps
        // are not called in this test.
        var expected = new[]
        {
            StoredQuestion, "DATA RETRIEVAL...", "ANALYSIS...", "MATCHING...", "Kamu keren",
            "Wajahmu mirip sekali", "87", "SCANNER READY...", "SIAPA ARTIS YANG MIRIP KAMU?", "BUDI",
        };
        foreach (var text in expected)
        {
            dialog.NextString();
            app.Host.Frames(TextFxScene.FramesFor(text.Length));
            // NextString changes the text but not the target, so each slot's text appears on the
            // line that judulHasil chose.
            Assert.Equal(text, app.Host.TextOf("TextJudulHasil"));
        }

        // The line shows "BUDI" at this point, so the call has to bring the title back as well as
        // complete it.
        dialog.LastString();
        var frames = app.Record("TextJudulHasil", 60);
        const string title = "SIAPA ARTIS YANG MIRIP KAMU?";
        Assert.Equal(2, frames.Count);
        // The title has 28 characters: the first drawing has 27 settled and one random letter, and
        // the second has all 28.
        Assert.Equal(title[..^1], frames[0][..^1]);
        Assert.Contains(frames[0][^1], MatrixTextEngine.lowerCase);
        Assert.Equal(title, frames[1]);
    }

    [Fact]
    public void The_picture_steps_show_the_answer_picture_through_the_controller()
    {
        var app = Started();
        var image = app.Get<Image>("imgJawaban");
        var steps = new (Component Narrator, string Step)[]
        {
            (app.Dialog, "munculGambarJawabanHasil"), (app.Jodoh, "munculGambarJawabanHasilJodoh"),
            (app.Pemeran, "munculGambarJawabanHasilPemeran"), (app.Profesi, "munculGambarJawabanHasilPemeran"),
            (app.Ftv, "munculGambarJawabanHasilPemeran"),
        };
        foreach (var (narrator, step) in steps)
        {
            // Each step gets a new sprite, so a match cannot be left over from the step before.
            // The comparison is by reference, since the pictures are otherwise alike.
            var answer = Sprite.Create(new Texture2D(2, 2));
            app.Controller.spriteJawaban = answer;
            app.Engine.Messages.CallOn(narrator, step, null);
            Assert.Same(answer, image.Sprite);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_dialog_sound_steps_follow_the_music_setting_read_every_frame(int music, bool plays)
    {
        // Loads with the opposite setting and changes it afterwards, so a value read only at the
        // scene start would give the wrong result. The frame that follows lets the narrator read
        // the new one.
        var app = Started(music: 1 - music);
        app.Engine.Prefs.SetInt("music", music);
        app.Host.Frame();
        foreach (var (step, source) in new[] { ("soundScan", "pnlScan"), ("soundKetik", "judulApp"), ("soundBukaDialog", "pnlIdentitas") })
        {
            var audio = app.Get<AudioSource>(source);
            // The source is already playing when the step is called. With the music on, the step
            // plays it once more; with it off, the step has to stop it, not merely refrain from
            // starting it.
            audio.Play();
            var count = audio.PlayCount;

            app.Engine.Messages.CallOn(app.Dialog, step, null);

            Assert.Equal(plays, audio.IsPlaying);
            Assert.Equal(plays ? count + 1 : count, audio.PlayCount);
        }
    }

    [Theory]
    [InlineData(nameof(MtTextJodoh))]
    [InlineData(nameof(MtTextPemeran))]
    [InlineData(nameof(MtTextProfesi))]
    [InlineData(nameof(MtTextFtv))]
    public void The_other_narrators_always_play_their_sound_steps(string component)
    {
        // The music is off here, the setting under which the dialog's own sound steps fall silent.
        var app = Started(music: 1);
        foreach (var (step, source) in new[] { ("soundScan", "pnlScan"), ("soundKetik", "judulApp"), ("soundBukaDialog", "pnlIdentitas") })
        {
            var audio = app.Get<AudioSource>(source);
            // Stopped first, so that a playing source can only be the work of the step.
            audio.Stop();
            app.Engine.Messages.CallOn(Narrator(app, component), step, null);
            Assert.True(audio.IsPlaying, $"{component}.{step}");
        }
    }

    [Fact]
    public void A_step_without_its_target_object_logs_an_error_and_the_scene_runs_on()
    {
        var app = Started();
        // Steps find their target by object name, so renaming the object has the same effect as
        // leaving it out of the scene.
        app.Host.Require("hasilKomen").Name = "renamed";

        app.Engine.Messages.CallOn(app.Dialog, "komenHasil", null);
        app.Dialog.judulHasil();
        app.Host.Frames(TextFxScene.FramesFor(30));

        // The log line must name both the step and the object it looked for. The title below then
        // shows that the same narrator can still run its next step.
        Assert.Contains(app.Host.Log, l => l.Contains("komenHasil") && l.Contains("'hasilKomen'"));
        Assert.Equal("SIAPA ARTIS YANG MIRIP KAMU?", app.Host.TextOf("TextJudulHasil"));
    }
}
