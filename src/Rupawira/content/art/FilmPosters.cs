/*
 * Draws the 360 by 360 poster cards of the film roles, each a scene of plain vector shapes with
 * its title in a dark band below. PictureArt adds one recipe for each entry of the table, and the
 * recipe calls Draw, which lays down card, scene, band, title and frame in that order. A scene
 * method gets a canvas already clipped to the card and paints back to front in card coordinates,
 * with y growing downwards. What it paints below y 258 is dimmed by the band. The random numbers
 * come from fixed seeds, so a poster places its shapes the same way at each draw.
 */
using SkiaSharp;

namespace Rupawira.Content.Art;

/// One film poster: its key, the title written on it, the sky colours and the scene drawn above the title.
internal sealed record FilmPoster(string Key, string Title, SKColor SkyTop, SKColor SkyBottom, SKColor Accent, Action<SKCanvas> Scene);

/// Poster art of the film roles: a simple silhouette scene (no faces) and the title in a band at the bottom.
internal static class FilmPosters
{
    /// <summary>
    /// The near-black of the silhouettes. Opaque shapes of this one colour merge where they
    /// overlap, so the scenes can build a house, a mosque or a rider from overlapping pieces
    /// without visible seams.
    /// </summary>
    private static readonly SKColor Shadow = new(0x0C, 0x0E, 0x1A);

    /// <summary>
    /// The key is what PictureArt looks up, by exact case, and the title is only the text painted
    /// on the card. PictureArt adds these keys to one dictionary with the portraits, icons and
    /// other posters, so a key already used there throws while its table is being built, and no
    /// picture can then be drawn.
    /// </summary>
    public static readonly IReadOnlyList<FilmPoster> All =
    [
        new("dilan1990", "Dilan 1990", new(0x3B, 0x1C, 0x6E), new(0xFF, 0x8A, 0x4C), Palette.Magenta, Dilan),
        new("aadc", "Ada Apa Dengan Cinta?", new(0x0B, 0x1A, 0x3E), new(0x3A, 0x2A, 0x6E), Palette.Magenta, Aadc),
        new("sitinurbaya", "Siti Nurbaya", new(0x5A, 0x1A, 0x3C), new(0xFF, 0xB0, 0x4A), Palette.Gold, SitiNurbaya),
        new("romidanjuli", "Romeo and Juliet", new(0x0A, 0x10, 0x30), new(0x2C, 0x1A, 0x4A), Palette.Magenta, Romeo),
        new("bajajbajuri", "Bajaj Bajuri", new(0x1E, 0x5A, 0x8C), new(0xFF, 0xC8, 0x7A), Palette.Orange, Bajaj),
        new("putriyangditukar", "Putri Yang Ditukar", new(0x3A, 0x0E, 0x4E), new(0xB0, 0x2A, 0x8A), Palette.Gold, Putri),
        new("misterigunungmerapi", "Misteri Gunung Merapi", new(0x06, 0x14, 0x12), new(0x1A, 0x3A, 0x2E), Palette.Lime, Merapi),
        new("galihdanratna", "Galih dan Ratna", new(0xF2, 0x9E, 0x8E), new(0xFF, 0xD9, 0x9A), Palette.Magenta, GalihRatna),
        new("aac", "Ayat-Ayat Cinta", new(0x2A, 0x1A, 0x4A), new(0xF0, 0xA8, 0x50), Palette.Gold, AyatCinta),
        new("tukangbubur", "Tukang Bubur Naik Haji", new(0x7C, 0xC8, 0xF0), new(0xFF, 0xE2, 0xB8), Palette.Cyan, TukangBubur),
        new("catatansiboy", "Catatan si Boy", new(0x05, 0x08, 0x1A), new(0x1E, 0x20, 0x4A), Palette.Cyan, SiBoy),
        new("sinetronanakjalanan", "Anak Jalanan", new(0x10, 0x06, 0x24), new(0x4A, 0x10, 0x40), Palette.Lime, AnakJalanan),
    ];

    /// <summary>
    /// Paints a whole card on a canvas the caller has sized to 360 by 360; the sizes are fixed here
    /// and in the scenes, so a different canvas size needs a scale set beforehand.
    /// </summary>
    public static void Draw(SKCanvas canvas, FilmPoster poster)
    {
        var card = Ink.CardFill(canvas, 360, 360, poster.SkyTop, poster.SkyBottom);
        // The clip keeps a scene inside the rounded card, so scenes may paint past the edges. The
        // matching Restore pops the latest saved state, so a scene that calls Save must call its
        // own Restore too.
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(card, Ink.CardRadius), antialias: true);
        poster.Scene(canvas);
        // The band comes after the scene and lets some of it show through: its alpha runs from 170
        // (about two thirds) to 245 (nearly solid) of 255. Wheels and roads that reach below y 258
        // therefore fade out behind the title.
        var band = new SKRect(card.Left, 258, card.Right, card.Bottom);
        Ink.VerticalGradient(canvas, band, Palette.Night.WithAlpha(170), Palette.Night.WithAlpha(245));
        Ink.GlowLine(canvas, card.Left, 258, card.Right, 258, poster.Accent, 2, 4);
        // Lifts the clip before the title and frame, so the frame's line along the card's edge is
        // not cut by it.
        canvas.Restore();
        Ink.FitText(canvas, poster.Title, new SKRect(22, 266, 338, 346), 40, SKColors.White, glow: poster.Accent);
        Ink.CardFrame(canvas, card, poster.Accent);
    }

    /// <summary>
    /// Scatters small white dots over the sky. A scene calls it first, so that moon, hills and
    /// buildings cover the stars behind them. maxY must be at least 10, or the range for y is
    /// upside down and Random throws.
    /// </summary>
    private static void Stars(SKCanvas canvas, int seed, int count, float maxY)
    {
        // The seed fixes the pattern. Each star takes four numbers in argument order (x, y,
        // radius, alpha), so reordering or adding a draw moves the stars that follow. Upper bounds
        // are exclusive: x is 10 to 349, the radius 1 or 2, the alpha 90 to 229.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
            Ink.Circle(canvas, random.Next(10, 350), random.Next(10, (int)maxY), random.Next(1, 3), SKColors.White.WithAlpha((byte)random.Next(90, 230)));
    }

    /// <summary>
    /// Fills a rolling ridge from its crest down to the bottom of the card. The crest stays between
    /// baseY - height and baseY: with 235 and 40 it moves between y 195 and 235. One wave is 2π *
    /// 55, about 346 wide, so the card shows roughly one rise and fall, and phase shifts it
    /// sideways.
    /// </summary>
    private static void Hills(SKCanvas canvas, float baseY, float height, SKColor colour, float phase)
    {
        using var hills = new SKPathBuilder();
        hills.MoveTo(0, 360);
        // Steps of 10 are exact in float, so the last point falls on x = 360 and the ridge meets
        // the right edge without a gap.
        for (float x = 0; x <= 360; x += 10)
            hills.LineTo(x, baseY - height * (0.5f + 0.5f * MathF.Sin(x / 55f + phase)));
        hills.LineTo(360, 360);
        hills.Close();
        Ink.Fill(canvas, hills, colour);
    }

    private static void Heart(SKCanvas canvas, float cx, float cy, float size, SKColor colour)
    {
        using var heart = Ink.Heart(cx, cy, size);
        Ink.Fill(canvas, heart, colour);
    }

    /// <summary>
    /// Draws a standing person from the feet up: footY is the ground, x the middle, and all widths
    /// follow from the head, so one height scales the whole figure. The dress flag changes only the
    /// torso; the legs are the same.
    /// </summary>
    private static void Figure(SKCanvas canvas, float x, float footY, float height, SKColor colour, bool dress = false)
    {
        // The head's radius. With height 84 and footY 212 it is about 10, the top of the head is
        // at y 128 and the shoulders are at about 151, 2.3 radii down, which leaves a thin gap as
        // a neck below the head's two radii.
        float head = height * 0.12f;
        Ink.Circle(canvas, x, footY - height + head, head, colour);
        using var body = dress
            ? Ink.Polygon(x - head * 0.9f, footY - height + head * 2.3f, x + head * 0.9f, footY - height + head * 2.3f, x + head * 2.2f, footY - height * 0.25f, x - head * 2.2f, footY - height * 0.25f)
            : Ink.Polygon(x - head * 1.2f, footY - height + head * 2.3f, x + head * 1.2f, footY - height + head * 2.3f, x + head, footY - height * 0.45f, x - head, footY - height * 0.45f);
        Ink.Fill(canvas, body, colour);
        // The legs start at 45% of the height, where the plain torso ends. A dress reaches down to
        // 25%, so there the upper legs are hidden in it and only the lower part shows.
        Ink.Line(canvas, x - head * 0.5f, footY - height * 0.45f, x - head * 0.6f, footY, colour, head * 0.9f);
        Ink.Line(canvas, x + head * 0.5f, footY - height * 0.45f, x + head * 0.6f, footY, colour, head * 0.9f);
    }

    private static void Dilan(SKCanvas canvas)
    {
        Ink.Light(canvas, 250, 200, 120, new SKColor(0xFF, 0xD0, 0x80, 200));
        Ink.Circle(canvas, 250, 200, 46, new SKColor(0xFF, 0xE0, 0xA0));
        Hills(canvas, 235, 40, new SKColor(0x4A, 0x22, 0x5A), 0.5f);
        Ink.Box(canvas, new SKRect(0, 240, 360, 270), new SKColor(0x22, 0x14, 0x30));
        // Slanting strokes across the card, 14 apart. The remainder scatters their heights without
        // random numbers: for i = 3, 111 % 90 = 21, so the stroke runs from y 41 to 65 and 8 to
        // the left. As 37 and 90 share no factor, the 26 offsets all differ.
        for (int i = 0; i < 26; i++) Ink.Line(canvas, 14 * i, 20 + (i * 37) % 90, 14 * i - 8, 44 + (i * 37) % 90, SKColors.White.WithAlpha(70), 1.5f);
        // motorbike with two riders
        Ink.StrokeOval(canvas, 118, 236, 20, 20, Shadow, 8);
        Ink.StrokeOval(canvas, 212, 236, 20, 20, Shadow, 8);
        using (var bike = Ink.Polygon(110, 222, 150, 200, 200, 204, 226, 226, 200, 232, 130, 232))
            Ink.Fill(canvas, bike, Shadow);
        Ink.Line(canvas, 212, 236, 196, 182, Shadow, 6);
        Ink.Line(canvas, 190, 180, 206, 178, Shadow, 5);
        Figure(canvas, 178, 212, 84, Shadow);
        Figure(canvas, 146, 212, 76, Shadow, dress: true);
        // Sits over the top of the taller rider's head, which begins at y 128, so the height or
        // foot line of that figure cannot change without moving this box.
        Ink.Box(canvas, new SKRect(168, 124, 190, 134), Shadow, 5);
    }

    private static void Aadc(SKCanvas canvas)
    {
        Stars(canvas, 2, 30, 140);
        Ink.FitText(canvas, "?", new SKRect(120, 10, 240, 120), 110, Palette.Magenta, glow: Palette.Magenta);
        // The two pages leave a gap from x 178 to 182 as the spine. Their outer edges are higher
        // than the spine, so the book looks open.
        using (var left = Ink.Polygon(60, 170, 178, 186, 178, 250, 54, 236))
            Ink.Fill(canvas, left, Palette.Paper);
        using (var right = Ink.Polygon(182, 186, 300, 170, 306, 236, 182, 250))
            Ink.Fill(canvas, right, new SKColor(0xF2, 0xE6, 0xD2));
        // Lines step by 12 at the outer edge and by 11 at the spine, because the pages are
        // slightly shorter there (64 against 66); each line thus follows the page's slant.
        for (int i = 0; i < 4; i++)
        {
            Ink.Line(canvas, 74, 188 + i * 12, 166, 200 + i * 11, new SKColor(0x5A, 0x5A, 0x7A), 2);
            Ink.Line(canvas, 194, 200 + i * 11, 288, 188 + i * 12, new SKColor(0x5A, 0x5A, 0x7A), 2);
        }
        Ink.Line(canvas, 230, 150, 300, 214, Shadow, 7);
        Ink.Line(canvas, 300, 214, 306, 222, Palette.Gold, 4);
        Heart(canvas, 82, 130, 16, Palette.Magenta.WithAlpha(220));
        Heart(canvas, 290, 110, 10, Palette.Magenta.WithAlpha(170));
    }

    private static void SitiNurbaya(SKCanvas canvas)
    {
        Ink.Circle(canvas, 180, 170, 60, new SKColor(0xFF, 0xD8, 0x8A));
        Hills(canvas, 250, 30, new SKColor(0x6A, 0x2A, 0x3A), 1.7f);
        // rumah gadang: a long house under curved, horned roofs
        Ink.Box(canvas, new SKRect(96, 196, 264, 250), Shadow);
        // The roof is mirrored about x = 180, so a point moved on one side needs its twin moved:
        // 70 pairs with 290, 140 with 220. Its lower edge at y 204 overlaps the walls, which start
        // at 196, and so closes the joint.
        using (var roof = new SKPathBuilder())
        {
            roof.MoveTo(70, 120);
            roof.QuadTo(100, 190, 140, 170);
            roof.QuadTo(160, 120, 180, 112);
            roof.QuadTo(200, 120, 220, 170);
            roof.QuadTo(260, 190, 290, 120);
            roof.QuadTo(286, 170, 272, 204);
            roof.LineTo(88, 204);
            roof.QuadTo(74, 170, 70, 120);
            roof.Close();
            Ink.Fill(canvas, roof, Shadow);
        }
        for (int i = 0; i < 5; i++) Ink.Box(canvas, new SKRect(112 + i * 30, 214, 126 + i * 30, 232), Palette.Gold.WithAlpha(200), 2);
        Ink.Line(canvas, 36, 256, 44, 120, Shadow, 6);
        // Five palm fronds fan out from the top of the trunk at (44, 120). The extra 0.5 radian
        // turns the fan to the right, and the + 20 pulls the tips down so they droop: the first
        // ends near (14, 118), the last near (87, 146).
        for (int k = 0; k < 5; k++)
        {
            var a = MathF.PI * (1.1f + 0.2f * k);
            Ink.Line(canvas, 44, 120, 44 + 44 * MathF.Cos(a + 0.5f), 120 + 30 * MathF.Sin(a + 0.5f) + 20, Shadow, 5);
        }
    }

    private static void Romeo(SKCanvas canvas)
    {
        Stars(canvas, 4, 36, 200);
        Ink.Light(canvas, 110, 80, 80, new SKColor(0xFF, 0xF0, 0xC0, 90));
        Ink.Circle(canvas, 110, 80, 38, new SKColor(0xFF, 0xF4, 0xD6));
        // Cuts the moon to a crescent by covering it with a shifted disc in a colour close to the
        // upper sky. It is a plain fill, not a hole, so a change of this poster's sky colours
        // needs a new colour here.
        Ink.Circle(canvas, 126, 70, 34, new SKColor(0x10, 0x14, 0x38));
        // castle tower and balcony
        Ink.Box(canvas, new SKRect(210, 60, 300, 270), Shadow);
        // The battlements reach 2 below the tower's top edge at y 60, and the balusters below
        // reach 2 into the lower rail, so no thin line of sky shows at the joints.
        for (int i = 0; i < 4; i++) Ink.Box(canvas, new SKRect(206 + i * 26, 44, 222 + i * 26, 62), Shadow);
        Ink.Box(canvas, new SKRect(236, 92, 272, 140), new SKColor(0xFF, 0xC8, 0x6A), 18);
        Ink.Box(canvas, new SKRect(184, 170, 318, 180), Shadow);
        for (int i = 0; i < 7; i++) Ink.Box(canvas, new SKRect(188 + i * 19, 180, 196 + i * 19, 206), Shadow);
        Ink.Box(canvas, new SKRect(184, 204, 318, 212), Shadow);
        // a rose
        Ink.Line(canvas, 100, 252, 84, 184, new SKColor(0x2E, 0x7A, 0x3A), 5);
        Ink.Oval(canvas, 98, 214, 12, 6, new SKColor(0x2E, 0x7A, 0x3A));
        Ink.Circle(canvas, 82, 176, 20, new SKColor(0xD0, 0x10, 0x40));
        Ink.Arc(canvas, 82, 176, 11, 11, 0, 300, new SKColor(0x8A, 0x06, 0x2A), 3);
    }

    private static void Bajaj(SKCanvas canvas)
    {
        // Jakarta skyline with the national monument
        var city = new SKColor(0x2A, 0x3A, 0x66);
        // Each entry is left edge, width and height, with every building standing on y 250. The
        // road is painted later from y 248 and hides the feet.
        foreach (var (x, w, h) in new[] { (10, 40, 90), (56, 30, 130), (250, 36, 120), (292, 54, 80), (90, 28, 70), (210, 34, 84) })
            Ink.Box(canvas, new SKRect(x, 250 - h, x + w, 250), city);
        using (var monas = Ink.Polygon(170, 250, 190, 250, 184, 120, 176, 120))
            Ink.Fill(canvas, monas, city);
        Ink.Box(canvas, new SKRect(150, 236, 210, 250), city);
        using (var flame = Ink.Polygon(172, 120, 180, 96, 188, 120))
            Ink.Fill(canvas, flame, Palette.Gold);
        Ink.Box(canvas, new SKRect(0, 248, 360, 270), new SKColor(0x30, 0x30, 0x38));
        // the orange three-wheeler
        var body = new SKColor(0xF2, 0x6A, 0x1B);
        using (var cab = new SKPathBuilder())
        {
            cab.MoveTo(96, 240);
            cab.LineTo(96, 176);
            cab.QuadTo(100, 150, 140, 148);
            cab.LineTo(214, 148);
            cab.QuadTo(262, 152, 268, 210);
            cab.LineTo(268, 240);
            cab.Close();
            Ink.Fill(canvas, cab, body);
        }
        Ink.Box(canvas, new SKRect(110, 160, 160, 200), new SKColor(0xBF, 0xE8, 0xF8), 6);
        Ink.Box(canvas, new SKRect(172, 160, 226, 200), new SKColor(0xBF, 0xE8, 0xF8), 6);
        using (var windshield = Ink.Polygon(232, 160, 250, 164, 258, 200, 232, 200))
            Ink.Fill(canvas, windshield, new SKColor(0xBF, 0xE8, 0xF8));
        Ink.Box(canvas, new SKRect(90, 144, 224, 152), new SKColor(0x2A, 0x2A, 0x30), 4);
        Ink.Circle(canvas, 262, 214, 7, new SKColor(0xFF, 0xF2, 0x9A));
        // The wheels come after the cab so that they cover its lower edge, and the light hubs
        // after the wheels, or they would vanish under them.
        Ink.Circle(canvas, 126, 244, 16, Shadow);
        Ink.Circle(canvas, 238, 244, 16, Shadow);
        Ink.Circle(canvas, 126, 244, 6, new SKColor(0x9A, 0x9A, 0xA8));
        Ink.Circle(canvas, 238, 244, 6, new SKColor(0x9A, 0x9A, 0xA8));
        Ink.Line(canvas, 60, 226, 84, 226, SKColors.White.WithAlpha(120), 3);
        Ink.Line(canvas, 50, 212, 84, 212, SKColors.White.WithAlpha(90), 3);
    }

    private static void Putri(SKCanvas canvas)
    {
        Stars(canvas, 6, 28, 250);
        Ink.Light(canvas, 180, 150, 130, Palette.Gold.WithAlpha(90));
        using (var tiara = Ink.Polygon(100, 190, 110, 120, 140, 160, 160, 100, 180, 150, 200, 100, 220, 160, 250, 120, 260, 190))
        {
            Ink.Fill(canvas, tiara, Palette.Gold);
            Ink.Stroke(canvas, tiara, new SKColor(0xB0, 0x78, 0x10), 3);
        }
        Ink.Box(canvas, new SKRect(96, 186, 264, 204), new SKColor(0xE0, 0xA8, 0x20), 6);
        Ink.Circle(canvas, 180, 172, 11, Palette.Magenta);
        Ink.Circle(canvas, 130, 176, 7, Palette.Cyan);
        Ink.Circle(canvas, 230, 176, 7, Palette.Cyan);
        // These four points repeat the tiara's outer and inner peaks from the polygon above; move
        // a peak and its pearl must move too.
        foreach (var (x, y) in new[] { (110f, 120f), (160f, 100f), (200f, 100f), (250f, 120f) }) Ink.Circle(canvas, x, y, 6, SKColors.White);
        // two arrows chasing each other: the swapped daughters
        Ink.Arc(canvas, 180, 160, 130, 80, 200, 130, Palette.Cyan, 5);
        Ink.Arc(canvas, 180, 160, 130, 80, 20, 130, Palette.Cyan, 5);
        // The arrowheads are placed by hand at the ends of the arcs. The first arc ends at 200 +
        // 130 = 330 degrees, near (293, 120), the second at 150 degrees, near (67, 200). Changing
        // an arc's centre, radii or angles leaves its head behind.
        using (var headA = Ink.Polygon(290, 100, 316, 118, 290, 132))
            Ink.Fill(canvas, headA, Palette.Cyan);
        using (var headB = Ink.Polygon(70, 220, 44, 202, 70, 188))
            Ink.Fill(canvas, headB, Palette.Cyan);
    }

    private static void Merapi(SKCanvas canvas)
    {
        Stars(canvas, 7, 30, 120);
        Ink.Circle(canvas, 290, 60, 30, new SKColor(0xE8, 0xF4, 0xD0));
        Ink.Light(canvas, 180, 110, 110, Palette.Orange.WithAlpha(110));
        // Smoke puffs as x, y and radius. The lowest, at y 80 with radius 24, just reaches the
        // crater's rim at y 104, so the cloud seems to rise from it.
        foreach (var (x, y, r) in new[] { (170, 80, 24), (196, 64, 30), (160, 46, 22), (206, 30, 20) })
            Ink.Circle(canvas, x, y, r, new SKColor(0x4A, 0x4A, 0x52, 220));
        using (var mountain = Ink.Polygon(20, 270, 152, 104, 208, 104, 340, 270))
            Ink.Fill(canvas, mountain, new SKColor(0x10, 0x24, 0x1C));
        using (var lava = Ink.Polygon(156, 108, 204, 108, 196, 130, 186, 118, 176, 150, 168, 118))
            Ink.Fill(canvas, lava, Palette.Orange);
        // Faint strips of mist over the mountain. They start 20 outside the card on both sides, so
        // their ends are cut off by the clip and do not show.
        for (int i = 0; i < 3; i++)
            Ink.Box(canvas, new SKRect(-20, 200 + i * 22, 380, 212 + i * 22), Palette.Lime.WithAlpha(30), 6);
        foreach (var (x, y) in new[] { (80f, 70f), (110f, 50f), (260f, 110f) })
        {
            // A bat is eight points around (x, y), 32 wide, so each pair in the list above places
            // one whole bat.
            using var bat = Ink.Polygon(x - 16, y, x - 6, y - 4, x, y - 8, x + 6, y - 4, x + 16, y, x + 6, y + 2, x, y + 5, x - 6, y + 2);
            Ink.Fill(canvas, bat, Shadow);
        }
    }

    private static void GalihRatna(SKCanvas canvas)
    {
        for (int k = 0; k < 12; k++)
        {
            // Twelve rays 30 degrees apart, each 0.22 radian (about 13 degrees) wide. Their length
            // of 300 is more than the 277 or so from the centre (180, 150) to the farthest corner,
            // so they run past the edges and the clip trims them.
            var a = MathF.PI * 2 * k / 12;
            using var ray = Ink.Polygon(180, 150, 180 + 300 * MathF.Cos(a), 150 + 300 * MathF.Sin(a), 180 + 300 * MathF.Cos(a + 0.22f), 150 + 300 * MathF.Sin(a + 0.22f));
            Ink.Fill(canvas, ray, SKColors.White.WithAlpha(50));
        }
        // a guitar and a pair of hearts, the old school romance
        var wood = new SKColor(0xB0, 0x5A, 0x22);
        // The neck is drawn before the body so that the body covers its lower end; the strings
        // come last, over neck, body and sound hole.
        Ink.Line(canvas, 214, 160, 290, 50, new SKColor(0x4A, 0x2A, 0x14), 14);
        Ink.Box(canvas, new SKRect(280, 30, 302, 58), new SKColor(0x4A, 0x2A, 0x14), 4);
        Ink.Circle(canvas, 176, 214, 44, wood);
        Ink.Circle(canvas, 210, 168, 32, wood);
        Ink.Circle(canvas, 196, 190, 12, new SKColor(0x2A, 0x16, 0x0A));
        Ink.Line(canvas, 168, 226, 186, 236, new SKColor(0x2A, 0x16, 0x0A), 5);
        for (int s = -1; s <= 1; s++) Ink.Line(canvas, 178 + s * 3, 224, 290 + s * 3, 48, SKColors.White.WithAlpha(160), 1);
        Heart(canvas, 86, 110, 26, Palette.Magenta);
        Heart(canvas, 112, 160, 16, new SKColor(0xFF, 0x5A, 0x7A));
    }

    private static void AyatCinta(SKCanvas canvas)
    {
        Stars(canvas, 9, 20, 110);
        Ink.Circle(canvas, 86, 62, 22, new SKColor(0xFF, 0xF0, 0xC0));
        // The crescent is made as in Romeo, by covering the moon with a disc near the sky's
        // colour, so this colour too depends on the poster's sky.
        Ink.Circle(canvas, 96, 56, 20, new SKColor(0x30, 0x1E, 0x52));
        Hills(canvas, 262, 18, new SKColor(0xC8, 0x80, 0x3A), 0.2f);
        using (var pyramid = Ink.Polygon(230, 250, 290, 160, 350, 250))
            Ink.Fill(canvas, pyramid, new SKColor(0x7A, 0x4A, 0x2A));
        // mosque: dome, body and two minarets
        Ink.Box(canvas, new SKRect(80, 180, 220, 256), Shadow);
        // Only the upper half shows as a dome: the centre lies on the top edge of the building,
        // and the lower half merges into it.
        Ink.Oval(canvas, 150, 180, 44, 40, Shadow);
        using (var spire = Ink.Polygon(146, 142, 150, 118, 154, 142))
            Ink.Fill(canvas, spire, Shadow);
        Ink.Box(canvas, new SKRect(60, 130, 74, 256), Shadow);
        Ink.Box(canvas, new SKRect(226, 130, 240, 256), Shadow);
        using (var capA = Ink.Polygon(58, 132, 67, 108, 76, 132))
            Ink.Fill(canvas, capA, Shadow);
        using (var capB = Ink.Polygon(224, 132, 233, 108, 242, 132))
            Ink.Fill(canvas, capB, Shadow);
        for (int i = 0; i < 4; i++) Ink.Box(canvas, new SKRect(96 + i * 30, 206, 110 + i * 30, 230), Palette.Gold.WithAlpha(210), 7);
    }

    private static void TukangBubur(SKCanvas canvas)
    {
        Ink.Circle(canvas, 300, 60, 30, new SKColor(0xFF, 0xF2, 0xB0));
        Ink.Oval(canvas, 70, 150, 40, 34, new SKColor(0xB8, 0xD8, 0xE8));
        Ink.Box(canvas, new SKRect(30, 150, 110, 250), new SKColor(0xB8, 0xD8, 0xE8));
        Ink.Box(canvas, new SKRect(0, 248, 360, 270), new SKColor(0x8A, 0x7A, 0x6A));
        // the porridge cart
        Ink.Box(canvas, new SKRect(130, 150, 300, 226), new SKColor(0x2A, 0x8A, 0x5A), 8);
        Ink.Box(canvas, new SKRect(146, 160, 284, 200), new SKColor(0xE6, 0xF6, 0xFF, 220), 4);
        Ink.Box(canvas, new SKRect(124, 124, 306, 138), new SKColor(0xE0, 0x3A, 0x3A), 4);
        Ink.Line(canvas, 134, 138, 134, 150, new SKColor(0x4A, 0x4A, 0x4A), 4);
        Ink.Line(canvas, 296, 138, 296, 150, new SKColor(0x4A, 0x4A, 0x4A), 4);
        Ink.Line(canvas, 130, 210, 96, 196, new SKColor(0x4A, 0x4A, 0x4A), 5);
        Ink.Circle(canvas, 166, 236, 18, Shadow);
        Ink.Circle(canvas, 266, 236, 18, Shadow);
        // a steaming bowl on top of the glass case
        using (var bowl = new SKPathBuilder())
        {
            // A quadratic curve reaches halfway to its control point, so the bowl's bottom is at y
            // 194, not 212. That keeps the bowl within the glass panel (y 160 to 200), which has
            // to be painted first.
            bowl.MoveTo(186, 176);
            bowl.QuadTo(215, 212, 244, 176);
            bowl.Close();
            Ink.Fill(canvas, bowl, SKColors.White);
        }
        Ink.Oval(canvas, 215, 176, 29, 6, new SKColor(0xF6, 0xE8, 0xC0));
        // Three wisps, 12 apart. Each bends left, then right, and rises to y 112, across the front
        // of the red canopy already painted.
        for (int i = -1; i <= 1; i++)
        {
            using var steam = new SKPathBuilder();
            steam.MoveTo(215 + i * 12, 164);
            steam.QuadTo(205 + i * 12, 150, 215 + i * 12, 138);
            steam.QuadTo(225 + i * 12, 126, 215 + i * 12, 112);
            Ink.Stroke(canvas, steam, SKColors.White.WithAlpha(200), 3);
        }
    }

    private static void SiBoy(SKCanvas canvas)
    {
        Stars(canvas, 11, 24, 90);
        // A generator apart from the one inside Stars, so a change in the number of stars leaves
        // the lit windows alone.
        var random = new Random(11);
        foreach (var (x, w, h) in new[] { (0, 50, 150), (52, 40, 110), (96, 56, 170), (156, 44, 120), (204, 60, 180), (268, 40, 130), (312, 48, 160) })
        {
            Ink.Box(canvas, new SKRect(x, 240 - h, x + w, 240), new SKColor(0x14, 0x18, 0x34));
            // Walks a grid of window places and lights about one in three. The first building (50
            // wide, 150 high) has 10 rows of 3. Each place uses one random number, lit or not, so
            // resizing a building also changes the pattern of those after it.
            for (int wy = 240 - h + 10; wy < 230; wy += 14)
                for (int wx = x + 6; wx < x + w - 8; wx += 12)
                    if (random.Next(3) == 0) Ink.Box(canvas, new SKRect(wx, wy, wx + 6, wy + 7), Palette.Gold.WithAlpha(200));
        }
        Ink.Box(canvas, new SKRect(0, 238, 360, 270), new SKColor(0x1A, 0x1A, 0x22));
        // a classic sedan with headlight beams
        using (var beam = Ink.Polygon(300, 222, 360, 200, 360, 250))
            Ink.Fill(canvas, beam, new SKColor(0xFF, 0xF4, 0xC0, 70));
        // The body comes after the headlight beam, so the beam starts at the car's front edge; the
        // glass, its dividing post in the body's colour and the wheels then go on top.
        using (var car = new SKPathBuilder())
        {
            car.MoveTo(60, 244);
            car.LineTo(60, 214);
            car.LineTo(110, 206);
            car.LineTo(140, 180);
            car.LineTo(230, 180);
            car.LineTo(258, 206);
            car.LineTo(300, 212);
            car.LineTo(302, 244);
            car.Close();
            Ink.Fill(canvas, car, new SKColor(0x1C, 0x1E, 0x28));
            Ink.Stroke(canvas, car, Palette.Cyan.WithAlpha(180), 2);
        }
        using (var glass = Ink.Polygon(120, 206, 144, 186, 226, 186, 248, 206))
            Ink.Fill(canvas, glass, new SKColor(0x6A, 0xA8, 0xD8, 200));
        Ink.Line(canvas, 184, 186, 184, 206, new SKColor(0x1C, 0x1E, 0x28), 4);
        Ink.Circle(canvas, 112, 244, 18, Shadow);
        Ink.Circle(canvas, 250, 244, 18, Shadow);
        Ink.Circle(canvas, 112, 244, 7, new SKColor(0xA8, 0xA8, 0xB8));
        Ink.Circle(canvas, 250, 244, 7, new SKColor(0xA8, 0xA8, 0xB8));
        Ink.Circle(canvas, 298, 220, 5, new SKColor(0xFF, 0xF4, 0xC0));
    }

    private static void AnakJalanan(SKCanvas canvas)
    {
        // Road lines spread from the vanishing point (180, 150) to y 270, far beyond both sides (x
        // -200 to 556); the clip cuts them.
        for (int i = 0; i < 10; i++)
            Ink.Line(canvas, 180, 150, -200 + i * 84, 270, Palette.Lime.WithAlpha(60), 2);
        Ink.Line(canvas, 0, 150, 360, 150, Palette.Magenta.WithAlpha(150), 2);
        // The buildings stand on the horizon at y 150 and leave x 100 to 260 open around the
        // vanishing point.
        foreach (var (x, w, h) in new[] { (0, 36, 70), (40, 24, 50), (70, 30, 90), (260, 30, 80), (294, 24, 56), (322, 38, 74) })
            Ink.Box(canvas, new SKRect(x, 150 - h, x + w, 150), new SKColor(0x1E, 0x0E, 0x36));
        Bike(canvas, 110, 238, Palette.Lime);
        Bike(canvas, 246, 232, Palette.Magenta);
        // Streaks behind the left bike, each 6 longer than the one above. Being last, they cross
        // its rear wheel.
        for (int i = 0; i < 5; i++) Ink.Line(canvas, 14, 200 + i * 10, 48 + i * 6, 200 + i * 10, SKColors.White.WithAlpha(90), 2);
    }

    /// <summary>
    /// Draws a motorbike and rider facing right, placed by the middle between the wheels and by the
    /// ground line. All parts are fixed offsets from these, so the size does not change; trim
    /// colours only the frame's outline and the arc on the helmet.
    /// </summary>
    private static void Bike(SKCanvas canvas, float cx, float groundY, SKColor trim)
    {
        // The wheel centres are one radius (18) above groundY, so the wheels stand on it. For cx
        // 110 and groundY 238 they are at (66, 220) and (154, 220).
        Ink.StrokeOval(canvas, cx - 44, groundY - 18, 18, 18, Shadow, 7);
        Ink.StrokeOval(canvas, cx + 44, groundY - 18, 18, 18, Shadow, 7);
        using (var frame = Ink.Polygon(cx - 50, groundY - 30, cx - 10, groundY - 56, cx + 30, groundY - 58, cx + 56, groundY - 36, cx + 20, groundY - 24, cx - 30, groundY - 20))
        {
            Ink.Fill(canvas, frame, Shadow);
            Ink.Stroke(canvas, frame, trim, 2);
        }
        // rider leaning forward, helmet on
        using (var rider = Ink.Polygon(cx - 16, groundY - 56, cx + 6, groundY - 92, cx + 26, groundY - 86, cx + 14, groundY - 54))
            Ink.Fill(canvas, rider, Shadow);
        Ink.Circle(canvas, cx + 22, groundY - 100, 12, Shadow);
        // The arc runs from 300 to 380 degrees, that is round to 20, which marks the helmet's
        // front right side as a visor.
        Ink.Arc(canvas, cx + 22, groundY - 100, 12, 12, 300, 80, trim, 3);
        Ink.Line(canvas, cx + 20, groundY - 82, cx + 44, groundY - 62, Shadow, 6);
    }
}
