/*
 * Checks the geometry and fill of the built scenes by reading rectangles, text layouts and colours
 * from headless hosts, without comparing pictures. Each test creates its own host through
 * ShellFixture and runs a frame before it looks at anything. Panels are switched on directly where
 * their contents must be visited, while the Cara Main test reaches its panel by tapping as a
 * player would.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;

namespace Rupawira.Tests.Shell;

public sealed class ShellLayoutTests
{
    // Every text of the scene, with its panels shown, fits its box at its own font size: no shrinking,
    // no line wider than the box, no lines spilling below it.
    [Theory]
    [InlineData(ShellFixture.StartScene, new[] { "GDPR_Popup" })]
    [InlineData(ShellFixture.MenuScene, new[] { "pnlSettings", "pnlKeluar" })]
    public void Every_text_fits_its_box(int scene, string[] panels)
    {
        var host = ShellFixture.Create(scene);
        host.Frame();
        // The visit below walks active objects, so the panels have to be shown first for their
        // texts to be measured.
        foreach (var panel in panels) host.Require(panel).SetActive(true);
        host.Frame();

        var texts = new List<Text>();
        host.Scene!.VisitActive(go => { if (go.GetComponent<Text>() is { } t) texts.Add(t); });
        // With no texts the loop would check nothing and the test would pass empty.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var size = text.GameObject.Rect.Size;
            // Laid out afresh with shrink off, so a text that is too long shows up as extra lines
            // or width instead of being hidden by a smaller font.
            var layout = host.Engine.Events.TextLayout.Layout(text.Value, size.X, size.Y, text.FontSize, text.Font,
                text.Wrap, shrink: false, text.MinFontSize, text.LineSpacing);
            Assert.True(layout.Lines.Count * layout.LineHeight <= size.Y, $"'{text.Value}' is too tall for {text.GameObject.Path}");
            Assert.All(layout.Widths, w => Assert.True(w <= size.X, $"'{text.Value}' is too wide for {text.GameObject.Path}"));
        }
    }

    [Fact]
    public void Buttons_lie_inside_the_canvas_and_their_cards()
    {
        foreach (var (scene, panels) in new[] { (0, new[] { "GDPR_Popup" }), (1, new[] { "pnlSettings", "pnlKeluar" }) })
        {
            var host = ShellFixture.Create(scene);
            host.Frame();
            foreach (var panel in panels) host.Require(panel).SetActive(true);
            var canvas = new RectF(0, 0, Canvas.Width, Canvas.Height);
            host.Scene!.VisitActive(go =>
            {
                // Other objects are passed over. A button needs a parent, since it is measured
                // against its direct parent as well as the canvas.
                if (go.GetComponent<Button>() is null) return;
                var r = go.Rect.WorldRect;
                var parent = go.Parent!.Rect.WorldRect;
                Assert.True(Inside(r, canvas) && Inside(r, parent), $"{go.Path} sticks out");
            });
        }
    }

    /// <summary>
    /// Shared edges count as inside and there is no tolerance: in an outer box from 0 to 100, a box
    /// at 60 may be 40 wide but not 41.
    /// </summary>
    private static bool Inside(RectF r, RectF outer) =>
        r.X >= outer.X && r.Y >= outer.Y && r.Right <= outer.Right && r.Bottom <= outer.Bottom;

    // Nothing of the screen below shows through a panel or a dialog: each one's card is filled opaque.
    [Theory]
    [InlineData(ShellFixture.MenuScene, new[] { "settingsCard", "keluarCard" })]
    [InlineData(2, new[] { "menuStartGo", "menuBaru", "pnlPilihanPertanyaan", "pnlIdentitas", "pnlDialogBelumIsi", "kembaliCard", "pnlHasilProfesi" })]
    [InlineData(3, new[] { "keluarCard", "kembaliCard", "pnlHasil" })]
    public void Panels_and_dialogs_are_opaque(int scene, string[] cards)
    {
        var host = ShellFixture.Create(scene);
        host.Frame();
        // The margin only absorbs float rounding: an alpha of 254/255, about 0.996, already fails.
        foreach (var card in cards)
            Assert.True(host.Require(card).GetComponent<Image>()!.Color.A >= 0.999f, card + " lets what lies below show through");
    }

    [Fact]
    public void Cara_Main_lies_below_the_question_heading_and_its_lines_hang_after_their_numbers()
    {
        var host = ShellFixture.Create(2);
        host.Frame();
        host.Tap("btnMulai");
        host.Wait(1f);
        host.Tap("btnCaraMain");
        host.Wait(1f);
        // Y grows downwards, so the panel's top must be greater than the heading's bottom; merely
        // touching fails.
        Assert.True(host.Require("pnlPilihanPertanyaan").Rect.WorldRect.Y > host.Require("txtPilihPertanyaan").Rect.WorldRect.Bottom,
            "Cara Main covers part of the PILIH PERTANYAAN heading");
        var steps = new[]
        {
            "Pilih salah satu pertanyaan.", "Ketik namamu dan pilih jenis kelamin.", "Ambil foto wajahmu dengan kamera atau dari galeri.",
            "Tekan LANJUT dan tunggu pemindaian selesai.", "Lihat hasilnya, lalu coba pertanyaan lain!",
        };
        var textLeft = host.Require("txtCaraMain1").Rect.WorldRect.X;
        // Object names count from 1 and the array from 0, hence steps[i - 1].
        for (var i = 1; i <= steps.Length; i++)
        {
            Assert.Equal($"{i}.", host.TextOf("txtCaraMainNomor" + i));
            Assert.Equal(steps[i - 1], host.TextOf("txtCaraMain" + i));
            var number = host.Require("txtCaraMainNomor" + i).Rect.WorldRect;
            var text = host.Require("txtCaraMain" + i).Rect.WorldRect;
            Assert.Equal(textLeft, text.X); // every line, wrapped or not, starts at one edge
            Assert.True(number.Right <= text.X && number.Y == text.Y, $"step {i}'s number does not stand before its text");
        }
        // Guards the alignment check above: if no step wrapped, it would say nothing about wrapped
        // lines.
        Assert.True(host.Require("txtCaraMain3").GetComponent<Text>()!.Lines.Count > 1, "the long step was expected to wrap");
    }
}
