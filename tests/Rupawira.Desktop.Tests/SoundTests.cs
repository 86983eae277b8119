/*
 * Plays through the app with taps while its sound is recorded, and judges stretches of that
 * recording by their loudness. A test starts the server first, then the app with the server's
 * address, then the recording. Times are counted in recorded samples: a test reads sound.Now,
 * acts, and asks Loudness for a stretch after that moment, which waits until the stretch has been
 * recorded. IsQuiet, IsPlaying and Sounds turn the 100 ms values into a verdict.
 */
namespace Rupawira.Desktop.Tests;

/// What the app plays, recorded from a sound server of the test's own: each test starts its own server and
/// window, so no other test's sound reaches its recording.
public sealed class SoundTests
{
    // A null sink's monitor is exactly 0 while nothing plays; the music and effects sit in the thousands.
    private const double Quiet = 30, Audible = 300;

    /// <summary>
    /// One value of 30 or more breaks the quiet. Values from 30 up to 300 count neither as quiet
    /// nor as audible. An empty list would pass as quiet, so a stretch must be at least 100 ms
    /// long.
    /// </summary>
    private static bool IsQuiet(IReadOnlyList<double> loudness) => loudness.All(l => l < Quiet);

    // Sound in most of the stretch: music has short rests between its notes.
    private static bool IsPlaying(IReadOnlyList<double> loudness) => loudness.Count(l => l >= Audible) >= loudness.Count * 0.6;

    /// <summary>
    /// A single loud 100 ms is enough, which suits short effects where IsPlaying would ask for
    /// sound in 60 % of the stretch.
    /// </summary>
    private static bool Sounds(IReadOnlyList<double> loudness) => loudness.Any(l => l >= Audible);

    private static string Describe(IReadOnlyList<double> loudness) => string.Join(' ', loudness.Select(l => l.ToString("0")));

    /// <summary>
    /// The file is read afresh on each call, so a condition that is polled sees lines added since
    /// the last look.
    /// </summary>
    private static string Log(AppProcess app) => File.ReadAllText(Path.Combine(app.DataDir, "data", "rupawira.log"));

    // What a failed check shows: the loudness it measured, and the app's log, which says whether a device opened.
    private static string Describe(IReadOnlyList<double> loudness, AppProcess app) => Describe(loudness) + "\napp log:\n" + Log(app);

    [SoundFact]
    public void The_start_scene_is_silent_the_menu_music_plays_and_stays_off_once_the_settings_turn_it_off()
    {
        using var server = SoundServer.Start();
        // Both runs of the app use this folder, which is how the setting saved by the first
        // reaches the second.
        var work = AppProcess.NewWorkDir();
        using (var app = AppProcess.StartIn(work, server.AppEnvironment, "--seed", "3"))
        {
            // The folder has to outlive the first app, because the second start reads it.
            app.KeepWorkDir = true;
            using var sound = server.Record();
            app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup");
            var start = sound.Loudness(sound.Now, sound.Now + 1.5);
            Assert.True(IsQuiet(start), "the start scene made a sound: " + Describe(start, app));

            app.Send("tap btnSetuju");
            app.DumpUntil(d => d.Scene() == "menu", "the menu");
            // The first half second is left out to give the music time to begin. Two seconds give
            // about 20 values, and of 20 at least 12 must reach 300.
            var menu = sound.Loudness(sound.Now + 0.5, sound.Now + 2.5);
            Assert.True(IsPlaying(menu), "the menu's music is not playing: " + Describe(menu, app));

            app.Send("tap btnSettings");
            app.Send("wait 1");
            app.Send("tap imgBtnMusic");
            // The log tells when the switch has taken effect. Measuring straight after the tap
            // could still catch the end of the music.
            app.DumpUntil(d => Log(app).Contains("simpan 1"), "music switched off");
            var off = sound.Loudness(sound.Now + 0.5, sound.Now + 2);
            Assert.True(IsQuiet(off), "music still plays after it was switched off: " + Describe(off, app));
            app.Send("quit");
            Assert.True(app.WaitForExit(5000), "rupawira did not quit:\n" + app.Output);
        }

        using (var again = AppProcess.StartIn(work, server.AppEnvironment, "--seed", "3"))
        using (var sound = server.Record())
        {
            // No consent is tapped this time: the second start must reach the menu by itself.
            again.DumpUntil(d => d.Scene() == "menu" && d.Object("btnMulai") is not null, "the menu after a restart");
            var menu = sound.Loudness(sound.Now + 0.5, sound.Now + 2.5);
            Assert.True(IsQuiet(menu), "the music came back after a restart: " + Describe(menu, again));
        }
    }

    [SoundFact]
    public void The_identity_panel_and_the_scan_sound_at_their_moments_with_the_music_off()
    {
        using var server = SoundServer.Start();
        using var app = AppProcess.StartIn(AppProcess.NewWorkDir(), server.AppEnvironment, "--seed", "3", "--camera", "test", "--quit-after", "120");
        using var sound = server.Record();
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup");
        app.Send("tap btnSetuju");
        app.DumpUntil(d => d.Scene() == "menu", "the menu");
        // The music goes off first because loudness cannot tell it from the effects listened for
        // below. The waits leave the panels time to open and close between taps.
        foreach (var command in new[] { "tap btnSettings", "wait 1", "tap imgBtnMusic", "wait 0.5", "tap btnTutupSettings", "wait 1", "tap btnMulai" })
            app.Send(command);
        // The menu and the game scene both have a btnMulai, so the scene's name is checked too.
        // Otherwise the next tap could land on the menu's button.
        app.DumpUntil(d => d.Scene() == "tes rupawira" && d.Object("btnMulai") is not null, "the game scene");
        app.Send("wait 1");
        app.Send("tap btnMulai");
        app.DumpUntil(d => d.Object("btnPertanyaan1") is not null, "the question menu");
        Thread.Sleep(1500); // the question menu slides in

        // The identity panel comes in with its sound 7 s after the question is chosen, and not before.
        var chosen = sound.Now;
        app.Send("tap btnPertanyaan1");
        // The moment was taken before the tap, so both stretches count from there. The sound due
        // at 7 s falls inside 6 to 9 s, with one second to spare before it and two after.
        var waiting = sound.Loudness(chosen + 0.5, chosen + 6);
        var arriving = sound.Loudness(chosen + 6, chosen + 9);
        Assert.True(IsQuiet(waiting), "sound while the identity panel was due: " + Describe(waiting, app));
        Assert.True(Sounds(arriving), "the identity panel came in without its sound: " + Describe(arriving, app));

        foreach (var command in new[] { "tap inputNama", "type Budi", "key Enter", "tap toggle1", "tap btnKamera", "wait 2.5", "tap btnJepret", "wait 1.5" })
            app.Send(command);
        // The photo being there is not enough: btnJepret must be gone as well, so that the camera
        // view is closed before the next tap.
        app.DumpUntil(d => d.Object("imgFoto") is not null && d.Object("btnJepret") is null, "the photo in the identity panel", 20);
        Thread.Sleep(1000);

        // The scan panel comes in 2 s after LANJUT and starts the scan, with its sound, 0.6 s later.
        var pressed = sound.Now;
        app.Send("tap btnLanjut");
        // The sound is due at 2 + 0.6 = 2.6 s. The quiet stretch ends at 2.2 s and the other
        // begins at 2.3 s, so a sound that comes too early fails the first check.
        var beforeScan = sound.Loudness(pressed + 0.3, pressed + 2.2);
        var scanning = sound.Loudness(pressed + 2.3, pressed + 4.5);
        Assert.True(IsQuiet(beforeScan), "sound before the scan: " + Describe(beforeScan, app));
        Assert.True(Sounds(scanning), "the scan started without its sound: " + Describe(scanning, app));
    }

    [SoundFact]
    public void A_sound_server_that_ends_while_the_app_plays_leaves_the_app_running_with_one_line()
    {
        using var server = SoundServer.Start();
        using var app = AppProcess.StartIn(AppProcess.NewWorkDir(), server.AppEnvironment, "--seed", "3");
        using (var sound = server.Record())
        {
            app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup");
            app.Send("tap btnSetuju");
            app.DumpUntil(d => d.Scene() == "menu", "the menu");
            // The music must really be playing here, or the server's end would not interrupt
            // anything.
            var menu = sound.Loudness(sound.Now + 0.5, sound.Now + 1.5);
            Assert.True(IsPlaying(menu), "the menu's music is not playing: " + Describe(menu, app));
        }

        // The recording has been closed by now, as it depends on the same server.
        server.Stop();
        app.DumpUntil(d => Log(app).Contains("sound is off"), "the app noticing the sound device is gone", 15);
        // A panel that opens on a tap shows that the app still takes input and draws, not merely
        // that its process exists.
        app.Send("tap btnSettings");
        app.DumpUntil(d => d.Object("btnTutupSettings") is not null, "the settings panel after the sound server ended");
        // The loss may be reported once only, not again for each failed attempt to play.
        Assert.Single(Log(app).Split('\n'), l => l.Contains("sound is off"));
        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit after its sound server ended:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);
    }
}
