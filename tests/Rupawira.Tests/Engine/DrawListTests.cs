/*
 * Checks that DrawList.Visible drops the commands hidden under an opaque full-screen rectangle,
 * and keeps them when that rectangle leaves something showing. Each case of the theory places one
 * panel command between two earlier and two later commands, then counts what remains.
 */
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class DrawListTests
{
    /// <summary>
    /// The size the cases are measured against; a rectangle of 1080 by 1919 already leaves a row
    /// uncovered.
    /// </summary>
    private static readonly RectF WholeCanvas = new(0, 0, 1080, 1920);
    private static readonly Color Solid = new(0.1f, 0.2f, 0.3f);

    /// A full-screen panel's background as the top rectangle, in the ways that do and do not hide the game under it.
    public static TheoryData<string, DrawCommand, bool> Covers() => new()
    {
        { "solid, square, whole canvas", new DrawCommand { Kind = DrawKind.Rect, Rect = WholeCanvas, Color = Solid }, true },
        { "larger than the canvas", new DrawCommand { Kind = DrawKind.Rect, Rect = new RectF(-20, -20, 1120, 1960), Color = Solid }, true },
        { "see-through", new DrawCommand { Kind = DrawKind.Rect, Rect = WholeCanvas, Color = Solid with { A = 0.95f } }, false },
        { "rounded corners", new DrawCommand { Kind = DrawKind.Rect, Rect = WholeCanvas, Color = Solid, CornerRadius = 12 }, false },
        { "turned", new DrawCommand { Kind = DrawKind.Rect, Rect = WholeCanvas, Color = Solid, Rotation = 3 }, false },
        { "clipped", new DrawCommand { Kind = DrawKind.Rect, Rect = WholeCanvas, Color = Solid, HasClip = true, Clip = new RectF(0, 0, 1080, 900) }, false },
        { "one pixel short", new DrawCommand { Kind = DrawKind.Rect, Rect = new RectF(0, 0, 1080, 1919), Color = Solid }, false },
        { "a line", new DrawCommand { Kind = DrawKind.Line, Rect = WholeCanvas, Color = Solid, From = new Vector2(0, 0), To = new Vector2(1080, 1920), Width = 4000 }, false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_solid_full_screen_rectangle_hides_what_was_drawn_before_it_and_nothing_else_does(string what, DrawCommand panel, bool hides)
    {
        // The order of adding is the order of drawing, so the panel has to come third: two
        // commands lie under it and two on top.
        var list = new DrawList();
        list.AddRect(WholeCanvas, Solid);                         // the game's background
        list.AddRect(new RectF(100, 100, 300, 120), Solid, 20);    // a button of the game
        list.Add(panel);
        list.AddRect(new RectF(40, 1600, 1000, 200), Solid, 30);   // the panel's own button
        list.AddText(new RectF(60, 1650, 900, 60), "JEPRET", 48, FontKind.SansBold, Solid);

        var visible = DrawList.Visible(list.Commands);

        // A covering panel removes the two before it and stays itself, 5 - 2 = 3; otherwise the 5
        // remain.
        Assert.True(visible.Length == (hides ? 3 : 5), $"{what}: {visible.Length} of 5 commands drawn");
        // The text was added last and must still be last, so the filter may not cut from the end.
        Assert.Equal("JEPRET", visible[^1].Text);
    }
}
