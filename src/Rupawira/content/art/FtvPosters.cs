/*
 * Paints poster cards in a fixed 360 by 360 coordinate space, each from one table row holding a
 * title, two colours and a delegate for its prop. Drawing is a back-to-front sequence: backdrop,
 * prop, darkening gradient, title, badge, frame, so whatever comes later covers what came before.
 * The prop methods are reached only through the delegate in the table and share small helpers that
 * fill a shape and then ink its edge. No state is kept between calls apart from the constant
 * colour and table; what does carry over is the canvas transform and clip, so a Save needs its
 * Restore before the next layer.
 */
using SkiaSharp;

namespace Rupawira.Content.Art;

/// One TV-movie poster: key, title, the two sunburst colours and the prop drawn above the title.
internal sealed record FtvPoster(string Key, string Title, SKColor RayA, SKColor RayB, Action<SKCanvas> Prop);

/// Comic-style TV-movie posters: sunburst and halftone background, an "FTV" badge, a funny prop, a bold title.
internal static class FtvPosters
{
    /// <summary>
    /// Besides edging shapes, this near-black serves as a solid fill, for instance for the cow's
    /// hide patches and pupils, so changing it alters more than line work.
    /// </summary>
    private static readonly SKColor Outline = new(0x14, 0x10, 0x1C);

    /// <summary>
    /// The last argument of a row is a method reference, so nothing is painted until Draw invokes
    /// it. Two props repeat their row's RayA as a literal, the truck's stripe and the centre of the
    /// ring, so recolouring those rows means editing the prop as well.
    /// </summary>
    public static readonly IReadOnlyList<FtvPoster> All =
    [
        new("cantiktukangsedottinja", "Cantik-Cantik Tukang Sedot Tinja", new(0xFF, 0x6F, 0xB5), new(0xFF, 0x9C, 0xCE), SepticTruck),
        new("frompembantujadimantu", "From Pembantu Jadi Mantu", new(0x4A, 0xC8, 0xF0), new(0x8A, 0xE0, 0xFF), BroomAndRing),
        new("kalengkrupuk", "Kaleng Krupuk Pembawa Cinta", new(0xFF, 0xB8, 0x2E), new(0xFF, 0xD6, 0x6A), CrackerTin),
        new("ketemujodohdikandangsapi", "Ketemu Jodoh di Kandang Sapi", new(0x7C, 0xD6, 0x4A), new(0xA8, 0xEA, 0x7A), Cow),
        new("pacarkutukanggalikubur", "Pacarku Tukang Gali Kubur", new(0x8A, 0x6A, 0xE0), new(0xB0, 0x96, 0xF2), ShovelAndStone),
        new("playboycapjengkol", "Playboy Cap Jengkol", new(0xFF, 0x7A, 0x3A), new(0xFF, 0xA6, 0x6E), CoolJengkol),
        new("tukangcilok", "Kecolok Cinta Tukang Cilok", new(0xFF, 0x4A, 0x6A), new(0xFF, 0x82, 0x98), CilokSkewer),
    ];

    /// <summary>
    /// Coordinates are absolute and nothing here scales them, so a caller wanting another size or
    /// position has to set the canvas transform first.
    /// </summary>
    public static void Draw(SKCanvas canvas, FtvPoster poster)
    {
        var card = Ink.CardFill(canvas, 360, 360, poster.RayA, poster.RayB);
        canvas.Save();
        // The clip keeps rays, dots, prop and gradient inside the rounded corners. It lasts until
        // the Restore below, so the title, badge and frame are not cut by it.
        canvas.ClipRoundRect(new SKRoundRect(card, Ink.CardRadius), antialias: true);
        // Stepping by two paints eight wedges of 22.5 degrees and leaves equal gaps where the card
        // fill shows through. For k = 2 the wedge runs from 45 to 67.5 degrees.
        for (int k = 0; k < 16; k += 2)
        {
            float a0 = MathF.PI * 2 * k / 16, a1 = MathF.PI * 2 * (k + 1) / 16;
            // The centre (180, 120) sits behind the prop, above the middle of the card. The
            // farthest corner is 300 away, and a wedge's straight outer edge is about 392 away at
            // its nearest, so the 400 radius leaves no bare corners.
            using var ray = Ink.Polygon(180, 120, 180 + 400 * MathF.Cos(a0), 120 + 400 * MathF.Sin(a0), 180 + 400 * MathF.Cos(a1), 120 + 400 * MathF.Sin(a1));
            Ink.Fill(canvas, ray, poster.RayB);
        }
        using (var dots = Ink.FillPaint(SKColors.White.WithAlpha(70)))
        {
            // Integer division numbers the rows: y = 10 gives row 0 and x starts at 6, y = 24
            // gives row 1 and x starts at 13. That half-step shift staggers the dots, while the
            // radius grows from about 1.06 in the top row to 3.11 in the last, at y = 346.
            for (int y = 10; y < 360; y += 14)
                for (int x = (y / 14) % 2 * 7 + 6; x < 360; x += 14)
                    canvas.DrawCircle(x, y, 1 + 2.2f * y / 360f, dots);
        }
        poster.Prop(canvas);
        // Painted after the prop so that it also darkens any part hanging below y = 200, such as
        // the broom's bristles, giving the yellow title a darker ground.
        Ink.VerticalGradient(canvas, new SKRect(card.Left, 200, card.Right, card.Bottom), Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(150));
        canvas.Restore();

        Ink.FitText(canvas, poster.Title, new SKRect(20, 206, 340, 344), 40, new SKColor(0xFF, 0xE8, 0x3A), outline: Outline, outlineWidth: 8);
        Badge(canvas);
        // Drawn last and outside the clip, so the border lies over the clipped edge of the
        // artwork.
        Ink.CardFrame(canvas, card, SKColors.White);
    }

    private static void Badge(SKCanvas canvas)
    {
        canvas.Save();
        // Negative degrees turn counter-clockwise on screen. The pivot is the centre of both burst
        // and lettering, so they tilt together without shifting.
        canvas.RotateDegrees(-10, 58, 40);
        using (var burst = new SKPathBuilder())
        {
            // The 24 vertices lie 15 degrees apart and alternate between radius 44 and 34, which
            // makes twelve spikes. The 0.72 factor flattens the height: the burst reaches 44
            // sideways but only about 31.7 up and down.
            for (int k = 0; k < 24; k++)
            {
                var r = k % 2 == 0 ? 44f : 34f;
                var a = MathF.PI * k / 12;
                if (k == 0) burst.MoveTo(58 + r * MathF.Cos(a), 40 + r * 0.72f * MathF.Sin(a));
                else burst.LineTo(58 + r * MathF.Cos(a), 40 + r * 0.72f * MathF.Sin(a));
            }
            burst.Close();
            Ink.Fill(canvas, burst, new SKColor(0xE8, 0x12, 0x2A));
            Ink.Stroke(canvas, burst, Outline, 3);
        }
        Ink.FitText(canvas, "FTV", new SKRect(26, 24, 90, 56), 28, SKColors.White, outline: Outline, outlineWidth: 4);
        canvas.Restore();
    }

    /// <summary>
    /// The edge stays 3 wide whatever the size, so small hearts look more heavily inked than large
    /// ones.
    /// </summary>
    private static void Heart(SKCanvas canvas, float cx, float cy, float size, SKColor colour)
    {
        using var heart = Ink.Heart(cx, cy, size);
        Ink.Fill(canvas, heart, colour);
        Ink.Stroke(canvas, heart, Outline, 3);
    }

    /// <summary>
    /// Four long points alternate with four waist points a quarter of r away on both axes. With r =
    /// 16 the waist corners sit 4 across and 4 down from the centre, which pinches the square into
    /// a star. It gets no dark edge.
    /// </summary>
    private static void Sparkle(SKCanvas canvas, float cx, float cy, float r)
    {
        using var star = Ink.Polygon(cx, cy - r, cx + r * 0.25f, cy - r * 0.25f, cx + r, cy, cx + r * 0.25f, cy + r * 0.25f,
            cx, cy + r, cx - r * 0.25f, cy + r * 0.25f, cx - r, cy, cx - r * 0.25f, cy - r * 0.25f);
        Ink.Fill(canvas, star, SKColors.White);
    }

    /// A filled shape with the comic black outline.
    private static void Inked(SKCanvas canvas, SKPathBuilder shape, SKColor fill, float outline = 4)
    {
        // Fill goes first because a stroke straddles the path; filling afterwards would hide its
        // inner half.
        Ink.Fill(canvas, shape, fill);
        Ink.Stroke(canvas, shape, Outline, outline);
    }

    /// <summary>
    /// The same radius goes to fill and edge so that their corners coincide.
    /// </summary>
    private static void InkedBox(SKCanvas canvas, SKRect rect, SKColor fill, float radius = 4)
    {
        Ink.Box(canvas, rect, fill, radius);
        Ink.StrokeBox(canvas, rect, Outline, 4, radius);
    }

    /// <summary>
    /// The edge is centred on r, so the inked disc extends about 2 beyond it; allow for that when
    /// spacing circles.
    /// </summary>
    private static void InkedCircle(SKCanvas canvas, float cx, float cy, float r, SKColor fill)
    {
        Ink.Circle(canvas, cx, cy, r, fill);
        Ink.StrokeOval(canvas, cx, cy, r, r, Outline, 4);
    }

    private static void SepticTruck(SKCanvas canvas)
    {
        InkedBox(canvas, new SKRect(90, 90, 246, 170), new SKColor(0xF4, 0xF4, 0xF0), 40);
        Ink.Line(canvas, 110, 112, 226, 112, new SKColor(0xFF, 0x6F, 0xB5), 6);
        InkedBox(canvas, new SKRect(246, 104, 300, 176), new SKColor(0x3A, 0x9A, 0xE8), 8);
        InkedBox(canvas, new SKRect(256, 114, 290, 140), new SKColor(0xCF, 0xF0, 0xFF), 4);
        // The chassis comes after tank and cab to cover their lower edges at 170 and 176, and the
        // wheels then overlap the chassis.
        InkedBox(canvas, new SKRect(80, 166, 304, 182), new SKColor(0x5A, 0x5A, 0x66), 3);
        InkedCircle(canvas, 124, 186, 16, new SKColor(0x2A, 0x2A, 0x30));
        InkedCircle(canvas, 270, 186, 16, new SKColor(0x2A, 0x2A, 0x30));
        using (var hose = new SKPathBuilder())
        {
            hose.MoveTo(92, 150);
            hose.CubicTo(50, 150, 70, 200, 40, 196);
            // An open curve has no fill to outline, so a 10-wide dark stroke lies under a 6-wide
            // green one, leaving a 2-wide rim on both sides.
            Ink.Stroke(canvas, hose, Outline, 10);
            Ink.Stroke(canvas, hose, new SKColor(0x6A, 0xB8, 0x4A), 6);
        }
        for (int i = 0; i < 3; i++)
        {
            using var whiff = new SKPathBuilder();
            whiff.MoveTo(150 + i * 24, 84);
            whiff.QuadTo(142 + i * 24, 72, 150 + i * 24, 62);
            // The control points (142, 72) and (158, 52) mirror each other about the join at (150,
            // 62), so the two bends meet without a corner. Later wisps repeat the shape 24 further
            // right.
            whiff.QuadTo(158 + i * 24, 52, 150 + i * 24, 42);
            Ink.Stroke(canvas, whiff, new SKColor(0x4A, 0x8A, 0x2A), 4);
        }
        Sparkle(canvas, 300, 70, 16);
        Sparkle(canvas, 262, 54, 9);
        Heart(canvas, 312, 150, 12, new SKColor(0xE8, 0x12, 0x5A));
    }

    private static void BroomAndRing(SKCanvas canvas)
    {
        canvas.Save();
        // Handle and bristles are laid out upright and tilted as one, the handle's top swinging
        // left. The Restore must come before the ring, or the ring would tilt too.
        canvas.RotateDegrees(-28, 130, 130);
        InkedBox(canvas, new SKRect(122, 20, 134, 150), new SKColor(0xC8, 0x8A, 0x4A), 5);
        using (var bristles = Ink.Polygon(112, 150, 144, 150, 170, 210, 86, 210))
            Inked(canvas, bristles, new SKColor(0xF2, 0xD2, 0x6A));
        // The strands are 10 apart at the top and 14 apart at the bottom, following the flare of
        // the bristles.
        for (int i = 0; i < 6; i++) Ink.Line(canvas, 104 + i * 10, 160, 96 + i * 14, 204, new SKColor(0xB8, 0x90, 0x30), 2);
        canvas.Restore();
        // the ring that turns the maid into the daughter-in-law
        Ink.Circle(canvas, 248, 130, 40, Outline);
        // Stacked discs form the ring: radii 40, 34, 24 and 20 leave a 6-wide outer edge, a
        // 10-wide gold band and a 4-wide inner edge. The order must run from largest to smallest.
        Ink.Circle(canvas, 248, 130, 34, Palette.Gold);
        Ink.Circle(canvas, 248, 130, 24, Outline);
        Ink.Circle(canvas, 248, 130, 20, new SKColor(0x4A, 0xC8, 0xF0));
        using (var gem = Ink.Polygon(230, 82, 248, 66, 266, 82, 248, 104))
            Inked(canvas, gem, new SKColor(0xD8, 0xF6, 0xFF), 3);
        Sparkle(canvas, 290, 70, 14);
        Heart(canvas, 200, 70, 14, new SKColor(0xE8, 0x12, 0x5A));
    }

    private static void CrackerTin(SKCanvas canvas)
    {
        InkedBox(canvas, new SKRect(120, 54, 240, 196), new SKColor(0xE0, 0x2A, 0x2A), 6);
        // The lid overlaps the body from y = 54 to 62 and is drawn second, hiding the tin's top
        // edge.
        InkedBox(canvas, new SKRect(112, 40, 248, 62), new SKColor(0x2A, 0x6A, 0xD8), 6);
        // Alpha 230 lets a little of the red body tint the window.
        InkedBox(canvas, new SKRect(134, 76, 226, 176), new SKColor(0xE8, 0xF8, 0xFF, 230), 4);
        // The closest centres are about 34.4 apart, just over two radii of 17, so the cracker
        // discs do not cover one another.
        foreach (var (x, y) in new[] { (156f, 100f), (196f, 96f), (176f, 128f), (150f, 152f), (204f, 150f) })
        {
            Ink.Circle(canvas, x, y, 17, new SKColor(0xFF, 0xF0, 0xC8));
            Ink.StrokeOval(canvas, x, y, 17, 17, new SKColor(0xE0, 0xB0, 0x6A), 2);
            Ink.StrokeOval(canvas, x, y, 9, 9, new SKColor(0xF0, 0x60, 0x80), 2);
        }
        Heart(canvas, 276, 80, 20, new SKColor(0xE8, 0x12, 0x5A));
        Heart(canvas, 84, 120, 13, new SKColor(0xFF, 0x6F, 0xB5));
        Sparkle(canvas, 290, 150, 12);
    }

    private static void Cow(SKCanvas canvas)
    {
        using (var hornL = Ink.Polygon(126, 76, 100, 40, 116, 44, 142, 70))
            Inked(canvas, hornL, new SKColor(0xF2, 0xE6, 0xC8), 3);
        using (var hornR = Ink.Polygon(234, 76, 260, 40, 244, 44, 218, 70))
            Inked(canvas, hornR, new SKColor(0xF2, 0xE6, 0xC8), 3);
        // Horns and ears precede the head so that it hides their inner ends. Ovals are edged by
        // laying a dark one, 4 larger in both radii, beneath the coloured one.
        Ink.Oval(canvas, 108, 100, 30, 14, Outline);
        Ink.Oval(canvas, 108, 100, 26, 10, SKColors.White);
        Ink.Oval(canvas, 252, 100, 30, 14, Outline);
        Ink.Oval(canvas, 252, 100, 26, 10, SKColors.White);
        Ink.Oval(canvas, 180, 114, 64, 70, Outline);
        Ink.Oval(canvas, 180, 114, 60, 66, SKColors.White);
        Ink.Oval(canvas, 150, 84, 18, 22, Outline);
        Ink.Oval(canvas, 214, 120, 14, 12, Outline);
        Ink.Oval(canvas, 180, 160, 46, 30, Outline);
        Ink.Oval(canvas, 180, 160, 42, 26, new SKColor(0xFF, 0xB0, 0xC0));
        Ink.Oval(canvas, 164, 160, 7, 9, Outline);
        Ink.Oval(canvas, 196, 160, 7, 9, Outline);
        Ink.Circle(canvas, 156, 114, 9, Outline);
        Ink.Circle(canvas, 204, 106, 9, Outline);
        // The glints sit 3 right of and 3 above the pupil centres; keep that offset if an eye
        // moves.
        Ink.Circle(canvas, 159, 111, 3, SKColors.White);
        Ink.Circle(canvas, 207, 103, 3, SKColors.White);
        Heart(canvas, 280, 150, 18, new SKColor(0xE8, 0x12, 0x5A));
        Heart(canvas, 300, 110, 10, new SKColor(0xFF, 0x6F, 0xB5));
    }

    private static void ShovelAndStone(SKCanvas canvas)
    {
        using (var stone = new SKPathBuilder())
        {
            stone.MoveTo(170, 200);
            stone.LineTo(170, 100);
            // Both controls are at y = 40, but the curve only climbs to y = 55, halfway along.
            stone.CubicTo(170, 40, 290, 40, 290, 100);
            stone.LineTo(290, 200);
            stone.Close();
            Inked(canvas, stone, new SKColor(0xC8, 0xC8, 0xD8));
        }
        Ink.FitText(canvas, "RIP", new SKRect(190, 84, 270, 118), 28, new SKColor(0x5A, 0x5A, 0x70));
        Heart(canvas, 230, 150, 16, new SKColor(0xE8, 0x12, 0x5A));
        // The mound follows the stone to bury its flat base at y = 200.
        Ink.Oval(canvas, 230, 200, 90, 14, new SKColor(0x6A, 0x4A, 0x2A));
        canvas.Save();
        // Positive degrees lean the handle's top right, towards the stone, and swing the blade
        // left.
        canvas.RotateDegrees(20, 110, 130);
        InkedBox(canvas, new SKRect(104, 30, 116, 150), new SKColor(0xC8, 0x8A, 0x4A), 5);
        InkedBox(canvas, new SKRect(92, 22, 128, 34), new SKColor(0xC8, 0x8A, 0x4A), 5);
        using (var blade = new SKPathBuilder())
        {
            blade.MoveTo(90, 150);
            blade.LineTo(130, 150);
            blade.LineTo(130, 184);
            blade.QuadTo(110, 210, 90, 184);
            blade.Close();
            Inked(canvas, blade, new SKColor(0xB8, 0xC8, 0xD8));
        }
        canvas.Restore();
        Sparkle(canvas, 310, 60, 12);
    }

    private static void CoolJengkol(SKCanvas canvas)
    {
        // a stamp-like "CAP" seal
        Ink.Circle(canvas, 290, 80, 34, Outline);
        Ink.Circle(canvas, 290, 80, 30, new SKColor(0xE8, 0x12, 0x2A));
        Ink.StrokeOval(canvas, 290, 80, 24, 24, SKColors.White, 2);
        Ink.FitText(canvas, "CAP", new SKRect(266, 66, 314, 94), 20, SKColors.White);
        // the bean with sunglasses
        using (var bean = new SKPathBuilder())
        {
            bean.MoveTo(110, 180);
            bean.CubicTo(80, 100, 140, 50, 190, 60);
            bean.CubicTo(250, 70, 270, 140, 240, 180);
            bean.QuadTo(176, 206, 110, 180);
            bean.Close();
            Inked(canvas, bean, new SKColor(0x6A, 0x3E, 0x22));
        }
        Ink.Oval(canvas, 176, 168, 48, 18, new SKColor(0xE8, 0xD0, 0x8A));
        using (var shades = new SKPathBuilder())
        {
            // Both lenses share one path, so a single call fills and edges them; the line below
            // bridges the gap from x = 172 to 186.
            shades.AddRoundRect(new SKRect(124, 100, 172, 128), 10, 10);
            shades.AddRoundRect(new SKRect(186, 100, 234, 128), 10, 10);
            Inked(canvas, shades, new SKColor(0x10, 0x10, 0x18), 3);
        }
        Ink.Line(canvas, 172, 110, 186, 110, Outline, 5);
        Ink.Line(canvas, 132, 106, 146, 106, SKColors.White.WithAlpha(200), 3);
        Ink.Line(canvas, 194, 106, 208, 106, SKColors.White.WithAlpha(200), 3);
        using (var grin = new SKPathBuilder())
        {
            grin.MoveTo(156, 146);
            grin.QuadTo(180, 160, 206, 142);
            Ink.Stroke(canvas, grin, Outline, 4);
        }
        Sparkle(canvas, 82, 80, 14);
        Heart(canvas, 70, 150, 12, new SKColor(0xE8, 0x12, 0x5A));
    }

    private static void CilokSkewer(SKCanvas canvas)
    {
        // the skewer doubles as Cupid's arrow through a heart
        Heart(canvas, 250, 110, 40, new SKColor(0xE8, 0x12, 0x5A));
        // Drawn over the heart so the stick appears to pierce it, again as a wide dark line under
        // a narrower coloured one.
        Ink.Line(canvas, 60, 190, 310, 60, Outline, 9);
        Ink.Line(canvas, 60, 190, 310, 60, new SKColor(0xE0, 0xC0, 0x80), 5);
        using (var tip = Ink.Polygon(310, 60, 288, 62, 300, 80))
            Inked(canvas, tip, new SKColor(0xE0, 0xC0, 0x80), 3);
        foreach (var t in new[] { 0.12f, 0.28f, 0.44f })
        {
            // Here t is the fraction along the stick from (60, 190) to (310, 60), so these
            // constants must change with its endpoints. For t = 0.28 the ball lands at (130,
            // 153.6). Steps of 0.16 put centres about 45 apart, so fills of radius 22 just clear
            // each other while their edges overlap.
            float x = 60 + 250 * t, y = 190 - 130 * t;
            InkedCircle(canvas, x, y, 22, new SKColor(0xF2, 0xE6, 0xD0));
            Ink.Oval(canvas, x + 4, y - 6, 12, 7, new SKColor(0xA8, 0x4A, 0x1E));
            Ink.Circle(canvas, x - 7, y - 8, 4, SKColors.White.WithAlpha(200));
        }
        Sparkle(canvas, 100, 70, 14);
        Sparkle(canvas, 312, 150, 10);
    }
}
