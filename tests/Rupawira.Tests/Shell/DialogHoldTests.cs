/*
 * Brings up one dialog or panel at a time by the taps and keys a user has, then tries to reach
 * what lies behind it. Open turns a case string into a host with that dialog showing, while the
 * gallery and the share sheet are opened in tests of their own; all of them end in
 * PressEverythingBehind, which listens on the widgets behind, presses their places and expects
 * silence. The remaining tests check a long press and a key chord, the drawing order of the dim,
 * and the Tab ring.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Tests.Ads;
using Rupawira.Tests.Game;
using Rupawira.Tests.Platform;

namespace Rupawira.Tests.Shell;

/// Every dialog and panel in front holds: presses at the places of the buttons, switches and fields behind it, sent
/// through the pointer path as a mouse sends them, reach none of them, and the screen behind lies under one dim.
public sealed class DialogHoldTests
{
    /// <summary>
    /// Open splits each entry into a scene and a panel name, so the form "scene: panel" must be
    /// kept. A new entry also needs a branch in Open that brings the panel up, or the check that it
    /// is shown fails.
    /// </summary>
    public static TheoryData<string> Dialogs => new()
    {
        "menu: pnlSettings", "menu: pnlKeluar", "menu: pnlPrank", "menu: iklanLayarPenuh",
        "rupawira: pnlKeluar", "rupawira: pnlPilihanPertanyaan", "rupawira: pnlDialogBelumIsi", "rupawira: pnlKembali",
        "rupawira: pnlKameraFoto", "rupawira: pnlPrank", "tes rupawira: pnlDialogBelumIsi", "tes rupawira: pnlKembali",
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Nothing_behind_a_dialog_takes_a_press(string dialogCase)
    {
        var (host, dialog) = Open(dialogCase);
        PressEverythingBehind(host, dialog);
    }

    [Fact]
    public void Nothing_behind_the_gallery_takes_a_press()
    {
        using var gallery = new GalleryQuiz(Quiz.Rupawira).ToIdentity();
        gallery.Host.Tap("btnGaleri");
        // Waits for nearly full alpha as well, so that the presses meet the panel when it has
        // faded in and not halfway.
        gallery.Until(() => gallery.Host.IsShown("pnlDaftarGaleri") && gallery.Host.Require("pnlGaleri").WorldAlpha > 0.99f, "the gallery");
        PressEverythingBehind(gallery.Host, "pnlGaleri");
    }

    [Fact]
    public void Nothing_behind_the_share_sheet_takes_a_press()
    {
        // The share button belongs to the result, so a whole quiz has to be played before the
        // sheet can be opened.
        var quiz = Quiz.Open(Quiz.Rupawira, null, 3, 1, 2, 87).StartMenu().Choose(1).Identity("budi", male: true).ScanAndReveal();
        quiz.Host.Tap("btnBagikanHasil");
        Assert.True(WorkerWait.Until(quiz.Host, () => quiz.Host.IsShown("pnlBagikan") && quiz.Host.Require("pnlBagikan").WorldAlpha > 0.99f), "the sheet did not open");
        PressEverythingBehind(quiz.Host, "pnlBagikan");
    }

    [Fact]
    public void Holding_the_title_behind_a_dialog_or_its_key_chord_opens_no_prank_panel()
    {
        var host = ShellFixture.Create(ShellFixture.MenuScene);
        host.Frame();
        host.Tap("btnSettings");
        host.Wait(0.5f);
        var logo = host.Require("imgLogo").Rect.WorldRect.Center;
        // Down and up are sent apart, with 3 s between them, to make a long press on the title.
        host.Engine.Events.PointerDown(logo);
        host.Wait(3f);
        host.Engine.Events.PointerUp(logo);
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.False(host.IsShown("pnlPrank"));
        Assert.True(host.IsShown("pnlSettings"));

        // Closed, the same chord opens it: the dialog was what held it.
        host.Tap("btnTutupSettings");
        host.Wait(0.5f);
        host.Key(Key.P, ctrl: true);
        host.Wait(0.5f);
        Assert.True(host.IsShown("pnlPrank"));
    }

    [Fact]
    public void A_dialog_lies_over_one_dim_that_covers_the_banner_too()
    {
        var host = AdsFixture.Open(AdsFixture.Menu, AdsMode.Fill);
        Assert.True(host.WaitUntil(() => host.Banners().Length > 0, 5f), "no banner came");
        host.Tap("btnSettings");
        host.Wait(0.6f);

        // Commands are compared by their index in the draw list: a later one is painted over an
        // earlier one.
        var commands = host.Engine.DrawList.Commands.ToArray();
        var banner = Array.FindLastIndex(commands, c => c.Kind == DrawKind.Text && c.Text == "Buka");
        var title = Array.FindLastIndex(commands, c => c.Kind == DrawKind.Text && c.Text == "Pengaturan");
        // Counts as a dim: a black rectangle over the whole canvas with an alpha between 0.8 and
        // 0.9, both ends excluded. Assert.Single then fails on none and also on two, which would
        // darken the screen twice.
        var dims = commands.Select((c, i) => (c, i)).Where(x => x.c.Kind == DrawKind.Rect && x.c.Rect.X <= 0 && x.c.Rect.Y <= 0
            && x.c.Rect.Right >= Canvas.Width && x.c.Rect.Bottom >= Canvas.Height && x.c.Color is { R: 0, G: 0, B: 0, A: > 0.8f and < 0.9f }).ToArray();
        var dim = Assert.Single(dims).i;
        // FindLastIndex gives -1 for a text that was not drawn, and a banner at -1 would pass the
        // order check below.
        Assert.True(banner >= 0 && title >= 0, "the banner or the settings title was not drawn");
        Assert.True(banner < dim && dim < title, $"banner at {banner}, dim at {dim}, dialog title at {title}");
    }

    [Fact]
    public void The_dialog_in_front_keeps_the_keys_and_its_own_buttons_work()
    {
        // No name, gender or photo is given after the question, so btnLanjut brings up the dialog
        // about missing entries.
        var quiz = Quiz.Open(Quiz.Rupawira).StartMenu().Choose(1);
        quiz.Host.Tap("btnLanjut");
        quiz.Host.Wait(0.5f);
        // The dialog has one button for the ring, so each Tab must come back to it; a single press
        // would not show that it stays there.
        for (var i = 0; i < 4; i++)
        {
            quiz.Host.Key(Key.Tab);
            Assert.Equal("btnOkBelumIsi", quiz.Engine.Events.Selected?.GameObject.Name);
        }
        quiz.Host.Tap("btnOkBelumIsi");
        quiz.Host.Wait(0.5f);
        Assert.False(quiz.Host.IsShown("pnlDialogBelumIsi"));
        quiz.Host.Tap("btnKamera");
        quiz.Host.Wait(0.6f);
        Assert.True(quiz.Host.IsShown("pnlKameraFoto"));
    }

    private static (HeadlessHost Host, string Dialog) Open(string dialogCase)
    {
        // For "menu: pnlSettings" the colon is at index 4: the scene is the first four characters,
        // and the panel name starts at 6, past the colon and the space.
        var (scene, dialog) = (dialogCase[..dialogCase.IndexOf(':')], dialogCase[(dialogCase.IndexOf(':') + 2)..]);
        if (scene == "menu")
        {
            var host = AdsFixture.Open(AdsFixture.Menu, dialog == "iklanLayarPenuh" ? AdsMode.Fill : AdsMode.Off);
            host.Wait(0.5f);
            switch (dialog)
            {
                case "pnlSettings": host.Tap("btnSettings"); break;
                case "pnlKeluar": host.Tap("btnKeluarApp"); break;
                case "pnlPrank": host.Key(Key.P, ctrl: true); break;
                case "iklanLayarPenuh": host.Tap("btnTontonIklan"); break;
            }
            host.Wait(0.6f);
            return (host, dialog);
        }
        var quiz = Quiz.Open(scene == "rupawira" ? Quiz.Rupawira : Quiz.TesRupawira);
        // Each case first moves the quiz to a step where the opening button can be reached;
        // pnlKeluar is opened from the start panel, hence without StartMenu.
        switch (dialog)
        {
            case "pnlKeluar": quiz.Host.Tap("btnKeluarGame"); break;
            case "pnlPilihanPertanyaan": quiz.StartMenu().Host.Tap("btnCaraMain"); break;
            case "pnlDialogBelumIsi": quiz.StartMenu().Choose(2).Host.Tap("btnLanjut"); break;
            case "pnlKembali": quiz.StartMenu().Choose(3).Host.Tap("btnKembali"); break;
            case "pnlKameraFoto": quiz.StartMenu().Choose(4).Host.Tap("btnKamera"); break;
            case "pnlPrank": quiz.StartMenu().Host.Key(Key.P, ctrl: true); break;
        }
        quiz.Host.Wait(0.8f);
        return (quiz.Host, dialog);
    }

    /// Presses at the centre of every widget shown behind the dialog (skipping places where one of the dialog's own
    /// widgets lies), then checks that none of them reacted and the dialog is still up and in front.
    private static void PressEverythingBehind(HeadlessHost host, string dialogName)
    {
        var dialog = host.Require(dialogName);
        Assert.True(host.IsShown(dialogName), dialogName + " is not up");
        var widgets = Shown(host).ToArray();
        // The places of the dialog's own widgets, kept so that the loop below can leave them out.
        var own = widgets.Where(w => Within(w.GameObject, dialog)).Select(w => w.GameObject.Rect.WorldRect).ToArray();
        var behind = widgets.Where(w => !Within(w.GameObject, dialog)).ToArray();
        var reacted = new List<string>();
        foreach (var widget in behind)
        {
            var name = widget.GameObject.Name;
            // Only buttons and toggles get a listener. An input field reacts by taking the focus,
            // which is checked after each press instead.
            if (widget is Button button) button.OnClicked(() => reacted.Add(name));
            if (widget is Toggle toggle) toggle.OnValueChanged(_ => reacted.Add(name));
        }
        var pressed = new List<string>();
        foreach (var widget in behind)
        {
            var place = widget.GameObject.Rect.WorldRect.Center;
            // A press here would rightly go to the dialog's own widget and might close the dialog,
            // which would spoil the presses after it.
            if (own.Any(r => r.Contains(place))) continue;
            pressed.Add(widget.GameObject.Name);
            host.Engine.Events.PointerDown(place);
            host.Engine.Events.PointerUp(place);
            host.Frame();
            if (host.Engine.Events.Focused is { } field) Assert.True(Within(field.GameObject, dialog), field.GameObject.Name + " took the keyboard");
        }
        // Gives a reaction that comes late, such as a panel closing, time to show before the
        // checks.
        host.Wait(0.6f);
        // Without this the test would pass when no widget was found behind the dialog or all their
        // places were skipped.
        Assert.NotEmpty(pressed);
        Assert.Empty(reacted);
        Assert.True(host.IsShown(dialogName), dialogName + " went away");
        Assert.Same(dialog, host.Engine.Events.FrontModal()?.GameObject);
    }

    private static IEnumerable<Component> Shown(HeadlessHost host)
    {
        var found = new List<Component>();
        host.Scene!.VisitActive(go =>
        {
            // Active objects that are faded out, or whose centre is off the canvas, are left out:
            // the user could not see them or press there.
            if (go.WorldAlpha <= 0.01f) return;
            var c = go.Rect.WorldRect.Center;
            if (c.X < 0 || c.X > Canvas.Width || c.Y < 0 || c.Y > Canvas.Height) return;
            foreach (var component in go.Components)
                if (component is Button or Toggle or InputField) found.Add(component);
        });
        return found;
    }

    private static bool Within(GameObject go, GameObject ancestor)
    {
        // The walk starts at the object itself, so the dialog counts as within itself; it ends
        // with false once an object has no parent.
        for (var g = go; g is not null; g = g.Parent) if (g == ancestor) return true;
        return false;
    }
}
