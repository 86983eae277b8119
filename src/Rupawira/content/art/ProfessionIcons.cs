/*
 * Paints neon cards for a set of film jobs, each on a 360 by 360 canvas area. Draw lays the
 * background, clips to the card's rounded shape, calls the Icon delegate held in the record with
 * that record's accent, then lifts the clip and adds the label plate and frame. The painters share
 * Draw's coordinates, build their paths locally, dispose of them and leave the actual drawing to
 * Ink. Nothing is remembered between calls, and later shapes cover earlier ones, so the order of
 * calls is part of each picture.
 */
using SkiaSharp;

namespace Rupawira.Content.Art;

/// One profession card: its key, the label written under the icon, the neon colour and the icon itself.
internal sealed record ProfessionIcon(string Key, string Label, SKColor Accent, Action<SKCanvas, SKColor> Icon);

/// Icon-like neon illustrations of the film-world jobs, with the job's name underneath.
internal static class ProfessionIcons
{
    /// <summary>
    /// The three-byte constructor gives full opacity, so a shape filled with this hides what was
    /// painted before it. The overlapping figures in Crowd depend on that.
    /// </summary>
    private static readonly SKColor Panel = new(0x14, 0x1C, 0x30);

    /// <summary>
    /// Each entry stores its painter as a delegate, so building the list paints nothing. A new card
    /// needs an entry here and a painter taking a canvas and an accent, drawn in the 360 by 360
    /// space that Draw sets up.
    /// </summary>
    public static readonly IReadOnlyList<ProfessionIcon> All =
    [
        new("fashion_designer", "Fashion Designer", Palette.Magenta, Mannequin),
        new("make_up_artis", "Make Up Artis", new(0xFF, 0x7E, 0xC8), MakeUp),
        new("pemain_figuran", "Pemain Figuran", Palette.Cyan, Crowd),
        new("pengisi_suara", "Pengisi Suara", Palette.Lime, Microphone),
        new("penonton_bayaran", "Penonton Bayaran", Palette.Gold, Audience),
        new("stunt_man", "Pemeran Pengganti", Palette.Orange, Stunt),
        new("sutradara", "Sutradara", Palette.Cyan, Director),
    ];

    /// <summary>
    /// All sizes below are fixed numbers for a 360 by 360 card, so a caller wanting another size
    /// has to scale the canvas first.
    /// </summary>
    public static void Draw(SKCanvas canvas, ProfessionIcon icon)
    {
        var card = Ink.CardFill(canvas, 360, 360, Palette.Mix(Palette.Night, icon.Accent, 0.22f), Palette.Night);
        // The clip lasts until Restore. It keeps the light and the icon from spilling past the
        // rounded corners, while the plate and frame are drawn after it has been lifted.
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(card, Ink.CardRadius), antialias: true);
        Ink.Light(canvas, 180, 140, 150, icon.Accent.WithAlpha(70));
        Ink.StrokeOval(canvas, 180, 140, 112, 112, icon.Accent.WithAlpha(60), 2);
        // 24 ticks, one every 15 degrees, run from radius 118 to 126, just outside the 112 ring.
        // For k = 6 the angle is 90 degrees, and since y grows downwards the tick goes from (180,
        // 258) to (180, 266), still above the label plate.
        for (int k = 0; k < 24; k++)
        {
            var a = MathF.PI * 2 * k / 24;
            Ink.Line(canvas, 180 + 118 * MathF.Cos(a), 140 + 118 * MathF.Sin(a), 180 + 126 * MathF.Cos(a), 140 + 126 * MathF.Sin(a), icon.Accent.WithAlpha(110), 2);
        }
        icon.Icon(canvas, icon.Accent);
        canvas.Restore();
        // Painted after the icon, so the plate covers art that reaches below y 282, such as the
        // megaphone in Director, whose cone ends at 284. Alpha 210 lets a little of it show
        // through.
        Ink.Box(canvas, new SKRect(24, 282, 336, 338), Palette.Night.WithAlpha(210), 14);
        Ink.StrokeBox(canvas, new SKRect(24, 282, 336, 338), icon.Accent.WithAlpha(200), 2, 14);
        Ink.FitText(canvas, icon.Label, new SKRect(34, 286, 326, 334), 34, SKColors.White, glow: icon.Accent);
        Ink.CardFrame(canvas, card, icon.Accent);
    }

    private static void Mannequin(SKCanvas canvas, SKColor accent)
    {
        using (var torso = new SKPathBuilder())
        {
            // The outline is mirrored about x 180: 150 pairs with 210, 120 with 240, 144 with 216.
            // Move a point on one side and its partner must move by the same amount the other way.
            torso.MoveTo(150, 60);
            torso.CubicTo(120, 66, 126, 110, 140, 140);
            torso.CubicTo(130, 170, 128, 196, 144, 216);
            torso.LineTo(216, 216);
            torso.CubicTo(232, 196, 230, 170, 220, 140);
            torso.CubicTo(234, 110, 240, 66, 210, 60);
            torso.Close();
            Ink.Fill(canvas, torso, Panel);
            Ink.Glow(canvas, torso, accent, 3);
        }
        Ink.Box(canvas, new SKRect(168, 44, 192, 62), Panel, 6);
        Ink.StrokeBox(canvas, new SKRect(168, 44, 192, 62), accent, 3, 6);
        Ink.GlowLine(canvas, 180, 216, 180, 262, accent, 4);
        Ink.GlowLine(canvas, 146, 266, 214, 266, accent, 4);
        // the measuring tape draped around the neck
        using (var tape = new SKPathBuilder())
        {
            // The second MoveTo starts a separate strand in the same path, so one stroke call
            // paints both sides of the tape without joining them.
            tape.MoveTo(152, 66);
            tape.CubicTo(170, 100, 150, 140, 162, 186);
            tape.MoveTo(208, 66);
            tape.CubicTo(192, 100, 214, 130, 200, 170);
            Ink.Stroke(canvas, tape, Palette.Gold, 6);
        }
        // Marks for the left strand only. Each is 6 wide and shifts 1.5 to the right per step to
        // follow the tape's drift, so the last one, i = 5, runs from x 161.5 to 167.5 at y 172.
        for (int i = 0; i < 6; i++) Ink.Line(canvas, 154 + i * 1.5f, 92 + i * 16, 160 + i * 1.5f, 92 + i * 16, Palette.Night, 1.5f);
        // scissors
        Ink.StrokeOval(canvas, 262, 210, 12, 12, Palette.Lime, 4);
        Ink.StrokeOval(canvas, 288, 200, 12, 12, Palette.Lime, 4);
        Ink.Line(canvas, 270, 200, 300, 150, Palette.Lime, 4);
        Ink.Line(canvas, 278, 192, 278, 146, Palette.Lime, 4);
    }

    private static void MakeUp(SKCanvas canvas, SKColor accent)
    {
        var palette = new SKRect(80, 150, 250, 240);
        Ink.Box(canvas, palette, Panel, 18);
        Ink.StrokeBox(canvas, palette, accent, 3, 18);
        SKColor[] shades = [new(0xFF, 0x7E, 0xC8), new(0xE0, 0x5A, 0x3A), new(0xF2, 0xC0, 0x90), new(0xB0, 0x6A, 0xE8), Palette.Cyan, Palette.Gold];
        // Fills three columns and two rows: i = 4 gives column 1, row 1, so its centre is (165,
        // 216). A seventh shade would land at y 256, below the palette's bottom edge at 240.
        for (int i = 0; i < shades.Length; i++)
            Ink.Circle(canvas, 110 + (i % 3) * 55, 176 + (i / 3) * 40, 16, shades[i]);
        // a big blusher brush crossing the palette
        using (var handle = Ink.Polygon(250, 44, 262, 50, 196, 190, 186, 184))
            Ink.Fill(canvas, handle, new SKColor(0x2A, 0x2A, 0x3A));
        // Follows the middle of the handle: (256, 47) and (191, 187) are the midpoints of the
        // polygon's two short ends, so it has to move with them.
        Ink.GlowLine(canvas, 256, 47, 191, 187, accent, 2);
        Ink.Box(canvas, new SKRect(240, 60, 272, 74), Palette.Gold, 4);
        using (var bristles = new SKPathBuilder())
        {
            bristles.MoveTo(242, 62);
            bristles.CubicTo(230, 20, 280, 10, 274, 70);
            bristles.Close();
            Ink.Fill(canvas, bristles, new SKColor(0xF2, 0xC0, 0x90));
        }
        // lipstick
        Ink.Box(canvas, new SKRect(270, 160, 300, 240), Panel, 4);
        Ink.StrokeBox(canvas, new SKRect(270, 160, 300, 240), Palette.Gold, 3, 4);
        using var tip = Ink.Polygon(274, 160, 274, 124, 296, 110, 296, 160);
        Ink.Fill(canvas, tip, new SKColor(0xE0, 0x1F, 0x4B));
    }

    private static void Crowd(SKCanvas canvas, SKColor accent)
    {
        var dim = new SKColor(0x2A, 0x36, 0x52);
        // The rows are painted from back to front so that nearer people cover those behind. The
        // second row starts 30 further right, about half the 62 spacing, which puts its heads
        // between those of the back row.
        for (int i = 0; i < 5; i++) Person(canvas, 56 + i * 62, 196, 30, dim, null);
        // The figure at i = 1 passes null and so gets no outline. The others get a faint one,
        // weaker than the full accent on the front figure.
        for (int i = 0; i < 4; i++) Person(canvas, 86 + i * 62, 250, 34, Panel, i == 1 ? null : accent.WithAlpha(120));
        Person(canvas, 180, 262, 42, Panel, accent);
        using var star = new SKPathBuilder();
        // Ten points, 36 degrees apart, alternate between radius 22 and 9 to make five spikes.
        // Starting at minus 90 degrees puts the first tip at the top, (180, 70).
        for (int k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? 22f : 9f;
            var a = -MathF.PI / 2 + MathF.PI * k / 5;
            if (k == 0) star.MoveTo(180 + r * MathF.Cos(a), 92 + r * MathF.Sin(a));
            else star.LineTo(180 + r * MathF.Cos(a), 92 + r * MathF.Sin(a));
        }
        star.Close();
        Ink.Fill(canvas, star, Palette.Gold);
        // Ends at y 150, just inside the front figure's head, whose top is at about 148 (262 - 42
        // * 2.1 - 42 * 0.62). Changing that figure's size or base breaks the join.
        Ink.GlowLine(canvas, 180, 118, 180, 150, Palette.Gold, 2);
    }

    /// <summary>
    /// Builds a head and shoulders from one size, with baseY as the flat bottom edge. For size 30
    /// and base 196 the head is centred at y 133 with radius 18.6, and the shoulders peak near y
    /// 167, because this curve climbs only three quarters of the way to its control points. Head
    /// and shoulders share one path, so a single fill and a single glow cover both.
    /// </summary>
    private static void Person(SKCanvas canvas, float x, float baseY, float size, SKColor fill, SKColor? outline)
    {
        using var person = new SKPathBuilder();
        person.AddCircle(x, baseY - size * 2.1f, size * 0.62f);
        person.MoveTo(x - size * 1.1f, baseY);
        person.CubicTo(x - size * 1.1f, baseY - size * 1.3f, x + size * 1.1f, baseY - size * 1.3f, x + size * 1.1f, baseY);
        person.Close();
        Ink.Fill(canvas, person, fill);
        // A null outline skips the glow and leaves only the fill.
        if (outline is { } colour) Ink.Glow(canvas, person, colour, 2.5f, 4);
    }

    private static void Microphone(SKCanvas canvas, SKColor accent)
    {
        var capsule = new SKRect(146, 50, 214, 170);
        // The corner radius 34 is half the capsule's width of 68, which makes both ends full half
        // circles.
        Ink.Box(canvas, capsule, Panel, 34);
        // The last grille line is at y 150. One more, at 162, would be wider than the capsule is
        // at that height and would stick out through its rounded end.
        for (int y = 66; y < 160; y += 12) Ink.Line(canvas, 152, y, 208, y, accent.WithAlpha(90), 2);
        using (var outline = new SKPathBuilder())
        {
            outline.AddRoundRect(capsule, 34, 34);
            Ink.Glow(canvas, outline, accent, 3);
        }
        // The lower half circle reaches y 182 (130 + 52), which is where the stand's line begins.
        Ink.Arc(canvas, 180, 130, 52, 52, 0, 180, accent, 5);
        Ink.GlowLine(canvas, 180, 182, 180, 236, accent, 5);
        Ink.GlowLine(canvas, 142, 240, 218, 240, accent, 5);
        for (int i = 1; i <= 3; i++)
        {
            // The waves have radii 80, 100 and 120 and fade through alpha 170, 120 and 70. The
            // alpha formula goes negative at i = 5, where the cast to byte would wrap round to a
            // bright value, so more rings need a smaller step.
            Ink.Arc(canvas, 180, 110, 60 + i * 20, 60 + i * 20, -35, 70, Palette.Cyan.WithAlpha((byte)(220 - i * 50)), 4);
            Ink.Arc(canvas, 180, 110, 60 + i * 20, 60 + i * 20, 145, 70, Palette.Cyan.WithAlpha((byte)(220 - i * 50)), 4);
        }
    }

    private static void Audience(SKCanvas canvas, SKColor accent)
    {
        // the cue card that tells the paid audience when to clap
        Ink.Box(canvas, new SKRect(90, 40, 270, 96), Panel, 10);
        Ink.StrokeBox(canvas, new SKRect(90, 40, 270, 96), accent, 3, 10);
        Ink.FitText(canvas, "TEPUK TANGAN!", new SKRect(98, 46, 262, 90), 22, accent);
        for (int i = 0; i < 5; i++)
        {
            // Five people stand 62 apart, from x 56 to 304. Raised hands sit 30 to each side, so
            // neighbouring hands are only 2 apart and read as a pair touching.
            float x = 56 + i * 62;
            Person(canvas, x, 276, 30, Panel, accent.WithAlpha(150));
            Ink.Line(canvas, x - 22, 226, x - 30, 188, accent, 6);
            Ink.Line(canvas, x + 22, 226, x + 30, 188, accent, 6);
            Ink.Circle(canvas, x - 30, 184, 7, accent);
            Ink.Circle(canvas, x + 30, 184, 7, accent);
        }
        // The sparks stand above the first, third and fifth person, so their x values have to
        // follow the spacing used in the loop.
        foreach (var (x, y) in new[] { (56f, 150f), (180f, 140f), (304f, 150f) })
        {
            Ink.Line(canvas, x - 10, y, x + 10, y, SKColors.White, 3);
            Ink.Line(canvas, x, y - 10, x, y + 10, SKColors.White, 3);
        }
    }

    private static void Stunt(SKCanvas canvas, SKColor accent)
    {
        // flames bursting behind a tipped-up car
        foreach (var (x, h, c) in new[] { (110f, 120f, Palette.Orange), (180f, 160f, new SKColor(0xFF, 0x4A, 0x2A)), (250f, 130f, Palette.Orange), (150f, 100f, Palette.Gold), (214f, 110f, Palette.Gold) })
        {
            using var flame = new SKPathBuilder();
            flame.MoveTo(x - 40, 220);
            flame.CubicTo(x - 50, 220 - h * 0.5f, x - 10, 220 - h * 0.7f, x, 220 - h);
            flame.CubicTo(x + 10, 220 - h * 0.7f, x + 50, 220 - h * 0.5f, x + 40, 220);
            flame.Close();
            Ink.Fill(canvas, flame, c.WithAlpha(230));
        }
        canvas.Save();
        // A negative angle lifts the right-hand side. Turning about (180, 230) moves the right
        // wheel's centre from y 252 to about 237, while the left one sinks to about 263. The car's
        // points can therefore be written as if it stood level.
        canvas.RotateDegrees(-14, 180, 230);
        using (var car = new SKPathBuilder())
        {
            car.MoveTo(90, 250);
            car.LineTo(96, 222);
            car.LineTo(136, 214);
            car.LineTo(156, 190);
            car.LineTo(220, 190);
            car.LineTo(244, 214);
            car.LineTo(274, 220);
            car.LineTo(276, 250);
            car.Close();
            Ink.Fill(canvas, car, Panel);
            Ink.Glow(canvas, car, accent, 3);
        }
        using (var glass = Ink.Polygon(146, 214, 162, 198, 214, 198, 232, 214))
            Ink.Fill(canvas, glass, Palette.Cyan.WithAlpha(160));
        Ink.Circle(canvas, 130, 252, 16, Palette.Night);
        Ink.Circle(canvas, 238, 252, 16, Palette.Night);
        Ink.StrokeOval(canvas, 130, 252, 16, 16, accent, 3);
        Ink.StrokeOval(canvas, 238, 252, 16, 16, accent, 3);
        canvas.Restore();
        // Comes after Restore so that the ground stays level, and it passes in front of the
        // lowered left wheel.
        Ink.GlowLine(canvas, 30, 268, 330, 268, Palette.Cyan, 3);
    }

    private static void Director(SKCanvas canvas, SKColor accent)
    {
        // director's chair
        var wood = new SKColor(0x8A, 0x5A, 0x32);
        Ink.Line(canvas, 70, 140, 70, 270, wood, 8);
        Ink.Line(canvas, 170, 140, 170, 270, wood, 8);
        Ink.Line(canvas, 70, 200, 170, 270, wood, 6);
        Ink.Line(canvas, 170, 200, 70, 270, wood, 6);
        Ink.Box(canvas, new SKRect(66, 134, 174, 168), new SKColor(0xE0, 0x1F, 0x4B), 4);
        Ink.Box(canvas, new SKRect(62, 196, 178, 208), new SKColor(0xE0, 0x1F, 0x4B), 3);
        Ink.FitText(canvas, "SUTRADARA", new SKRect(70, 138, 170, 164), 14, SKColors.White);
        // clapperboard
        Ink.Box(canvas, new SKRect(190, 150, 310, 236), Panel, 6);
        Ink.StrokeBox(canvas, new SKRect(190, 150, 310, 236), accent, 3, 6);
        Ink.Line(canvas, 202, 176, 298, 176, accent.WithAlpha(140), 2);
        Ink.Line(canvas, 202, 200, 298, 200, accent.WithAlpha(140), 2);
        Ink.Line(canvas, 250, 176, 250, 224, accent.WithAlpha(140), 2);
        canvas.Save();
        // The pivot is the lower left corner of the striped bar, so the bar swings open like a
        // hinge at the board's left edge. The stripes are drawn under the same rotation to stay
        // attached to it.
        canvas.RotateDegrees(-18, 190, 148);
        Ink.Box(canvas, new SKRect(190, 124, 310, 148), SKColors.White, 3);
        for (int i = 0; i < 5; i++)
        {
            // Each stripe is 12 wide, leans 12 to the right and starts 24 after the previous one,
            // which leaves equal white gaps.
            using var stripe = Ink.Polygon(196 + i * 24, 148, 208 + i * 24, 124, 220 + i * 24, 124, 208 + i * 24, 148);
            Ink.Fill(canvas, stripe, Palette.Night);
        }
        canvas.Restore();
        // megaphone on the floor
        using (var cone = Ink.Polygon(200, 262, 262, 244, 262, 284, 200, 270))
        {
            Ink.Fill(canvas, cone, Palette.Gold);
        }
        Ink.Box(canvas, new SKRect(188, 258, 202, 274), Palette.Gold, 3);
    }
}
