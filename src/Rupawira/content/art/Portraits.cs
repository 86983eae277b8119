/*
 * Paints a cartoon portrait on a 360×360 neon card from a Look, which holds colours, a hair style
 * and optional extras. Portraits.Draw fills the card, seeds a generator from the key, paints the
 * backdrop and the figure inside a rounded clip, then adds the frame outside that clip. The figure
 * is built back to front, so a later shape hides part of an earlier one and the order of calls
 * decides what is visible. Only the backdrop uses the generator; the figure depends on the Look
 * alone. Coordinates are literal card pixels with y growing downwards, fitted by hand to one fixed
 * head oval.
 */
using SkiaSharp;

namespace Rupawira.Content.Art;

/// <summary>
/// FrontHair has a case for each of these styles, while BackHair covers only those with hair
/// showing behind the head. Neither switch has a default, so a new style without a FrontHair case
/// draws a bare scalp and raises no error.
/// </summary>
internal enum HairStyle { LongStraight, Bob, Bun, Wavy, Pixie, Ponytail, Curly, SidePart, Spiky, ShortCurly, Quiff, ShoulderLength, Buzz, Messy }

/// <summary>
/// Each value is its own bit, so a look can combine several with | and the drawing code tests them
/// one by one with HasFlag. A new extra needs the next unused bit, 1 &lt;&lt; 15. None is zero, and
/// HasFlag(None) is true for any look, so it cannot be used as a test.
/// </summary>
[Flags]
internal enum Extras
{
    None = 0,
    Hijab = 1 << 0,
    Glasses = 1 << 1,
    /// <summary>
    /// Wins over Glasses when both are set, since Accessories draws one pair and picks its shape
    /// and colour from this flag.
    /// </summary>
    RoundGlasses = 1 << 2,
    Hoops = 1 << 3,
    Studs = 1 << 4,
    Moustache = 1 << 5,
    Beard = 1 << 6,
    /// <summary>
    /// Uses the same shape as Beard at alpha 70 instead of 255, so the skin shows through.
    /// </summary>
    Stubble = 1 << 7,
    Peci = 1 << 8,
    Iket = 1 << 9,
    Flower = 1 << 10,
    Headband = 1 << 11,
    Lipstick = 1 << 12,
    Jacket = 1 << 13,
    /// <summary>
    /// Body returns straight after drawing this shirt, so Jacket has no effect on a look that has
    /// both.
    /// </summary>
    KokoShirt = 1 << 14,
}

/// How one celebrity's cartoon portrait looks.
internal sealed record Look(SKColor Skin, SKColor Hair, HairStyle Style, SKColor Outfit, SKColor Accent, Extras Extras, SKColor Cloth = default)
{
    /// Softer eyes with lashes and stronger blush.
    public bool Feminine { get; init; }
}

/// Stylised head-and-shoulders portraits on a neon card. The look fixes who it is; a generator seeded from the
/// key varies the background so the same key always gives the same picture.
internal static class Portraits
{
    /// <summary>
    /// These fields sit in a nested class with its own initialisation, so the look tables can read
    /// them wherever the class stands among the outer fields.
    /// </summary>
    private static class Skin
    {
        public static readonly SKColor Fair = new(0xF3, 0xD2, 0xB8);
        public static readonly SKColor Light = new(0xE8, 0xB9, 0x96);
        public static readonly SKColor Medium = new(0xD4, 0x9A, 0x72);
        public static readonly SKColor Tan = new(0xC0, 0x81, 0x55);
        public static readonly SKColor Brown = new(0x9C, 0x65, 0x40);
        public static readonly SKColor Deep = new(0x74, 0x46, 0x2A);
    }

    /// <summary>
    /// The hair colours must stay above FemaleLooks and MaleLooks: static fields initialise in
    /// textual order, and a table built first would copy the default, fully transparent colour.
    /// </summary>
    private static readonly SKColor Black = new(0x1B, 0x1A, 0x1F);
    private static readonly SKColor DarkBrown = new(0x3B, 0x24, 0x18);
    private static readonly SKColor Auburn = new(0x7A, 0x2E, 0x1C);
    private static readonly SKColor Caramel = new(0xA8, 0x67, 0x3A);
    /// <summary>
    /// Face compares a look's hair with this exact value to choose darker brows, so a bleached look
    /// must use this field and not a similar colour.
    /// </summary>
    private static readonly SKColor Bleached = new(0xE6, 0xC8, 0x7E);

    /// <summary>
    /// A look with Hijab, Headband or Iket must also pass Cloth, because its default is a
    /// transparent colour and the fabric would not show. With Hijab the hair style is not drawn at
    /// all, but the hair colour still tints the brows and the upper eyelids.
    /// </summary>
    public static readonly IReadOnlyList<Look> FemaleLooks = Feminine(
    [
        new(Skin.Light, Black, HairStyle.LongStraight, Palette.Magenta, Palette.Magenta, Extras.Hoops | Extras.Lipstick),
        new(Skin.Fair, Black, HairStyle.Bun, new(0x6D, 0x3B, 0xD8), Palette.Cyan, Extras.Hijab, Cloth: new(0xF7, 0xA8, 0xD0)),
        new(Skin.Medium, DarkBrown, HairStyle.Bob, Palette.Cyan, Palette.Cyan, Extras.RoundGlasses | Extras.Studs),
        new(Skin.Tan, Black, HairStyle.Bun, new(0x1E, 0x8C, 0x7A), Palette.Lime, Extras.Hijab | Extras.Glasses | Extras.Lipstick, Cloth: new(0xB9, 0xA2, 0xF0)),
        new(Skin.Brown, Auburn, HairStyle.Wavy, Palette.Orange, Palette.Orange, Extras.Flower | Extras.Lipstick),
        new(Skin.Deep, Black, HairStyle.Pixie, Palette.Lime, Palette.Lime, Extras.Hoops),
        new(Skin.Fair, Black, HairStyle.Bun, new(0xE0, 0x1F, 0x4B), Palette.Magenta, Extras.Studs | Extras.Lipstick),
        new(Skin.Medium, Caramel, HairStyle.Ponytail, new(0x2A, 0x6B, 0xFF), Palette.Cyan, Extras.Headband, Cloth: Palette.Magenta),
        new(Skin.Tan, DarkBrown, HairStyle.Curly, Palette.Gold, Palette.Gold, Extras.Glasses | Extras.Hoops | Extras.Lipstick),
    ]);

    /// <summary>
    /// Copies each record with the flag switched on, so the entries in the table above need not
    /// repeat it and a new one gets it automatically.
    /// </summary>
    private static Look[] Feminine(Look[] looks) => looks.Select(l => l with { Feminine = true }).ToArray();

    /// <summary>
    /// These entries keep Feminine at its default of false, which gives heavier brows, fainter
    /// blush and no lashes.
    /// </summary>
    public static readonly IReadOnlyList<Look> MaleLooks =
    [
        new(Skin.Medium, Black, HairStyle.SidePart, new(0x24, 0x3B, 0x6E), Palette.Cyan, Extras.Jacket),
        new(Skin.Tan, Black, HairStyle.Buzz, new(0xF2, 0xF2, 0xEA), Palette.Gold, Extras.Peci | Extras.Moustache | Extras.Beard | Extras.KokoShirt),
        new(Skin.Light, Black, HairStyle.Spiky, Palette.Lime, Palette.Lime, Extras.None),
        new(Skin.Deep, Black, HairStyle.ShortCurly, new(0xE0, 0x1F, 0x4B), Palette.Magenta, Extras.Studs),
        new(Skin.Fair, DarkBrown, HairStyle.Quiff, new(0x17, 0x17, 0x22), Palette.Cyan, Extras.Glasses | Extras.Jacket),
        new(Skin.Medium, DarkBrown, HairStyle.ShoulderLength, new(0x5E, 0x7A, 0x3A), Palette.Lime, Extras.Stubble),
        new(Skin.Brown, Black, HairStyle.Buzz, Palette.Orange, Palette.Orange, Extras.Beard | Extras.Moustache),
        new(Skin.Light, Bleached, HairStyle.Messy, new(0x6D, 0x3B, 0xD8), Palette.Magenta, Extras.RoundGlasses),
        new(Skin.Tan, Black, HairStyle.SidePart, new(0x2B, 0x2B, 0x2B), Palette.Gold, Extras.Iket | Extras.Moustache | Extras.KokoShirt, Cloth: new(0x8B, 0x3A, 0x1E)),
    ];

    /// <summary>
    /// The head oval spans x 118 to 242 and y 84 to 236. Hair, beard, cloth and headwear are mostly
    /// literal coordinates fitted to that oval, so changing these constants moves the head and ears
    /// but leaves those shapes behind.
    /// </summary>
    private const float Cx = 180, HeadY = 160, HeadRx = 62, HeadRy = 76;

    /// <summary>
    /// Needs a canvas whose coordinates run from 0 to 360 both ways, as nothing here scales.
    /// CardFill clears the canvas first, so anything painted earlier is lost.
    /// </summary>
    public static void Draw(SKCanvas canvas, Look look, string key)
    {
        // The same key replays the same sequence of random numbers. Adding, removing or reordering
        // any call on this generator in Backdrop therefore changes the backgrounds that existing
        // keys produce.
        var random = new Random(Ink.StableHash(key));
        var card = Ink.CardFill(canvas, 360, 360, Palette.Mix(Palette.Night, look.Accent, 0.38f), Palette.Night);

        // The clip cuts off backdrop shapes and the shoulders, which run down to y 372, at the
        // card's rounded edge (6 to 354). It is lifted before the frame is drawn so that the
        // frame's glow can spread past that edge.
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(card, Ink.CardRadius), antialias: true);
        Backdrop(canvas, look, random);
        Bust(canvas, look);
        canvas.Restore();

        Ink.CardFrame(canvas, card, look.Accent);
    }

    /// <summary>
    /// Picks one of three patterns, then scatters small stars over it. The patterns use up
    /// different amounts of random numbers, so the star positions depend on the pattern as well as
    /// on the key.
    /// </summary>
    private static void Backdrop(SKCanvas canvas, Look look, Random random)
    {
        Ink.Light(canvas, Cx, HeadY, 170, look.Accent.WithAlpha(80));
        SKColor[] neon = [Palette.Cyan, Palette.Magenta, Palette.Lime, look.Accent];
        switch (random.Next(3))
        {
            case 0:
                for (int i = 0; i < 7; i++)
                {
                    // The radius is 10 to 37. It is drawn before the position and the colour, and
                    // that order is part of what a key stands for.
                    var r = 10 + random.Next(28);
                    Ink.Circle(canvas, random.Next(20, 340), random.Next(20, 300), r, neon[random.Next(neon.Length)].WithAlpha(45));
                }
                break;
            case 1:
                var slant = random.Next(60, 140);
                // The start lies far to the left because the lines lean right on their way up.
                // Even the largest start and slant, -171 + 139 = -32, put the first line's top end
                // off the canvas, so the upper left corner is not left bare.
                for (int x = -200 + random.Next(30); x < 400; x += 34)
                    Ink.Line(canvas, x, 360, x + slant, 0, look.Accent.WithAlpha(28), 10);
                break;
            default:
                // The first ring has a radius of 90 to 109, more than the head's 76, so the rings
                // surround the face. A start of 90 gives nine rings, up to 298; a start of 109
                // gives eight, up to 291.
                for (int r = 90 + random.Next(20); r < 300; r += 26)
                    Ink.StrokeOval(canvas, Cx, HeadY, r, r, neon[random.Next(neon.Length)].WithAlpha(55), 1.5f);
                break;
        }
        for (int i = 0; i < 14; i++)
            Ink.Circle(canvas, random.Next(14, 346), random.Next(14, 346), 1.5f, SKColors.White.WithAlpha((byte)random.Next(80, 200)));
    }

    /// <summary>
    /// Paints from back to front. Back hair goes under the body, but the hijab's drape goes over it
    /// so that the cloth lies on the shoulders; neck, head and face then cover the middle of either
    /// one.
    /// </summary>
    private static void Bust(SKCanvas canvas, Look look)
    {
        var extras = look.Extras;
        bool hijab = extras.HasFlag(Extras.Hijab);
        var shade = Palette.Darker(look.Skin, 0.22f);

        if (!hijab) BackHair(canvas, look);
        Body(canvas, look);
        if (hijab) HijabBack(canvas, look);

        Ink.Box(canvas, new SKRect(158, 205, 202, 268), look.Skin, 14);
        // The chin's shadow on the neck spans y 230 to 246. The head, painted later, ends at 236
        // and hides the upper part, leaving a thin curve below the chin.
        Ink.Oval(canvas, Cx, 238, 22, 8, shade.WithAlpha(120));
        if (!hijab)
        {
            // Each ear is a whole oval of which the head covers the inner part: the left one spans
            // x 110 to 130 and shows only up to about 118. The ears must therefore be drawn before
            // the head, and they are left out where cloth covers them.
            Ink.Oval(canvas, Cx - HeadRx + 2, 168, 10, 16, look.Skin);
            Ink.Oval(canvas, Cx + HeadRx - 2, 168, 10, 16, look.Skin);
            Ink.Oval(canvas, Cx - HeadRx + 3, 168, 5, 9, shade);
            Ink.Oval(canvas, Cx + HeadRx - 3, 168, 5, 9, shade);
        }
        Ink.Oval(canvas, Cx, HeadY, HeadRx, HeadRy, look.Skin);

        // The beard reaches up past the mouth, so it has to be painted before Face or it would
        // bury the lips and the moustache.
        if (extras.HasFlag(Extras.Beard)) Beard(canvas, look.Hair, 255);
        if (extras.HasFlag(Extras.Stubble)) Beard(canvas, look.Hair, 70);
        Face(canvas, look, shade);
        // Front hair or cloth comes after the face so that a fringe or the cloth's edge can
        // overlap it, and accessories come last so that glasses and headwear lie on top of both.
        if (!hijab) FrontHair(canvas, look);
        if (hijab) HijabFront(canvas, look);
        Accessories(canvas, look);
    }

    /// <summary>
    /// Draws shoulders and clothing. The shape ends at y 372, below the card's clip, so the outline
    /// along its bottom edge is not seen.
    /// </summary>
    private static void Body(SKCanvas canvas, Look look)
    {
        using var body = new SKPathBuilder();
        body.MoveTo(40, 372);
        body.CubicTo(46, 290, 100, 262, 150, 256);
        body.LineTo(210, 256);
        body.CubicTo(260, 262, 314, 290, 320, 372);
        body.Close();
        Ink.Fill(canvas, body, look.Outfit);
        Ink.Stroke(canvas, body, Palette.Lighter(look.Outfit, 0.25f).WithAlpha(120), 2);

        if (look.Extras.HasFlag(Extras.KokoShirt))
        {
            using var collar = Ink.Polygon(156, 254, 180, 276, 204, 254, 204, 266, 180, 288, 156, 266);
            Ink.Fill(canvas, collar, Palette.Darker(look.Outfit, 0.12f));
            // Buttons fall at y 296, 316, 336 and 356. The clip at 354 leaves just the top of the
            // last one, as if the shirt went on below the card.
            for (int y = 296; y < 360; y += 20) Ink.Circle(canvas, Cx, y, 3.5f, Palette.Darker(look.Outfit, 0.35f));
            return;
        }
        // An open neck: a skin-coloured triangle that joins the neck Bust paints over it
        // afterwards.
        using (var neckline = Ink.Polygon(158, 256, 202, 256, 180, 292))
        {
            Ink.Fill(canvas, neckline, look.Skin);
        }
        if (look.Extras.HasFlag(Extras.Jacket))
        {
            var lapel = Palette.Darker(look.Outfit, 0.35f);
            // The two lapels mirror each other about x 180 and meet at (180, 300), leaving a V for
            // the neckline above and a strip in the outfit colour below. The accent lines trace
            // the V's two sides.
            using var left = Ink.Polygon(150, 257, 180, 300, 168, 372, 110, 372, 126, 300);
            using var right = Ink.Polygon(210, 257, 180, 300, 192, 372, 250, 372, 234, 300);
            Ink.Fill(canvas, left, lapel);
            Ink.Fill(canvas, right, lapel);
            Ink.Line(canvas, 150, 257, 180, 300, look.Accent.WithAlpha(150), 2);
            Ink.Line(canvas, 210, 257, 180, 300, look.Accent.WithAlpha(150), 2);
        }
    }

    private static void Face(SKCanvas canvas, Look look, SKColor shade)
    {
        var extras = look.Extras;
        var feminine = look.Feminine;
        // Side is -1 for the left of the picture and 1 for the right, and multiplying offsets by
        // it mirrors the features: the eyes land at x 155 and 205.
        foreach (var side in new[] { -1f, 1f })
        {
            float ex = Cx + side * 25, ey = 166;
            Ink.Oval(canvas, ex, ey, 11.5f, 8, SKColors.White);
            Ink.Circle(canvas, ex + side * 0.5f, ey + 0.5f, 6, new SKColor(0x3A, 0x24, 0x16));
            Ink.Circle(canvas, ex + side * 0.5f, ey + 0.5f, 3, Black);
            // This highlight is deliberately not multiplied by side, so both eyes catch the light
            // from the same direction.
            Ink.Circle(canvas, ex + 2, ey - 2, 1.8f, SKColors.White);
            Ink.Arc(canvas, ex, ey + 1, 12, 9, 195, 150, Palette.Darker(look.Hair, 0.2f), feminine ? 3.2f : 2.2f);
            if (feminine) Ink.Line(canvas, ex + side * 11, ey - 3, ex + side * 15, ey - 7, Black, 2);
            var browY = extras.HasFlag(Extras.Iket) ? 146 : 144;
            // The arc is centred 8 below browY with a vertical radius of 8, so browY is the top of
            // the brow: 144, or 146 to leave room for the head cloth. Bleached hair gets Caramel
            // brows, which stand out better against the skin.
            Ink.Arc(canvas, ex, browY + 8, 14, 8, 205, 130, look.Hair == Bleached ? Caramel : look.Hair, feminine ? 3.5f : 5.5f);
            // The blush overlaps the upper edge of the beard and is painted after it, so a bearded
            // face goes without unless the look is Feminine.
            if (feminine || !extras.HasFlag(Extras.Beard))
                Ink.Oval(canvas, Cx + side * 38, 194, 12, 7, Palette.Magenta.WithAlpha(feminine ? (byte)60 : (byte)28));
        }

        using (var nose = new SKPathBuilder())
        {
            nose.MoveTo(176, 174);
            nose.QuadTo(172, 190, 176, 194);
            nose.QuadTo(182, 198, 188, 193);
            Ink.Stroke(canvas, nose, shade, 3);
        }

        if (extras.HasFlag(Extras.Moustache))
        {
            using var moustache = new SKPathBuilder();
            moustache.MoveTo(158, 210);
            moustache.QuadTo(170, 197, 180, 204);
            moustache.QuadTo(190, 197, 202, 210);
            moustache.QuadTo(190, 206, 180, 209);
            moustache.QuadTo(170, 206, 158, 210);
            moustache.Close();
            Ink.Fill(canvas, moustache, look.Hair);
        }

        if (extras.HasFlag(Extras.Lipstick))
        {
            // Lips take the accent colour darkened by 15%: magenta FF 2B D6 becomes D8 24 B5. Lime
            // and gold accents would make odd lips, so they switch to a fixed red.
            var lips = look.Accent == Palette.Lime || look.Accent == Palette.Gold ? new SKColor(0xD0, 0x3A, 0x5A) : Palette.Darker(look.Accent, 0.15f);
            using var mouth = new SKPathBuilder();
            mouth.MoveTo(164, 214);
            mouth.QuadTo(172, 208, 180, 212);
            mouth.QuadTo(188, 208, 196, 214);
            mouth.QuadTo(180, 230, 164, 214);
            mouth.Close();
            Ink.Fill(canvas, mouth, lips);
            Ink.Line(canvas, 168, 215, 192, 215, Palette.Darker(lips, 0.35f), 1.5f);
        }
        else
        {
            using var smile = new SKPathBuilder();
            smile.MoveTo(164, 214);
            smile.QuadTo(180, 228, 196, 214);
            Ink.Stroke(canvas, smile, new SKColor(0x8A, 0x32, 0x2C), 4);
        }
    }

    /// <summary>
    /// Follows the jaw from one side of the head to the other, ending at y 240, just below the chin
    /// at 236, and returns along a line above the mouth. The alpha passed in replaces the hair
    /// colour's own.
    /// </summary>
    private static void Beard(SKCanvas canvas, SKColor hair, byte alpha)
    {
        using var beard = new SKPathBuilder();
        beard.MoveTo(119, 172);
        beard.CubicTo(122, 232, 150, 240, 180, 240);
        beard.CubicTo(210, 240, 238, 232, 241, 172);
        beard.CubicTo(232, 196, 214, 204, 180, 202);
        beard.CubicTo(146, 204, 128, 196, 119, 172);
        beard.Close();
        Ink.Fill(canvas, beard, hair.WithAlpha(alpha));
    }

    /// <summary>
    /// Paints the hair seen beside or above the head. Short styles have no case because FrontHair
    /// draws all of their hair.
    /// </summary>
    private static void BackHair(SKCanvas canvas, Look look)
    {
        var hair = look.Hair;
        switch (look.Style)
        {
            case HairStyle.LongStraight:
                Ink.Box(canvas, new SKRect(108, 96, 252, 318), hair, 48);
                break;
            case HairStyle.Wavy:
                Ink.Box(canvas, new SKRect(106, 96, 254, 300), hair, 50);
                for (int y = 150; y <= 306; y += 26)
                {
                    Ink.Circle(canvas, 110, y, 18, hair);
                    Ink.Circle(canvas, 250, y, 18, hair);
                }
                break;
            case HairStyle.Curly:
                for (int i = 0; i < 16; i++)
                {
                    // The angle runs from 0.85π to 2.15π. With y growing downwards 1.5π is the
                    // top, so the 16 curls go from below the left ear, over the crown, to below
                    // the right ear.
                    var a = MathF.PI * (0.85f + 1.3f * i / 15f);
                    Ink.Circle(canvas, Cx + 84 * MathF.Cos(a), HeadY - 4 + 88 * MathF.Sin(a), 28, hair);
                }
                Ink.Box(canvas, new SKRect(96, 120, 264, 272), hair, 60);
                for (int y = 200; y <= 280; y += 28)
                {
                    Ink.Circle(canvas, 100, y, 24, hair);
                    Ink.Circle(canvas, 260, y, 24, hair);
                }
                break;
            case HairStyle.Bob:
                Ink.Box(canvas, new SKRect(104, 90, 256, 240), hair, 56);
                break;
            case HairStyle.Bun:
                // The circle spans y 44 to 108, but the front hair's crown begins near 75, so only
                // the upper part shows as a bun.
                Ink.Circle(canvas, Cx, 76, 32, hair);
                break;
            case HairStyle.Ponytail:
                using (var tail = new SKPathBuilder())
                {
                    tail.MoveTo(226, 112);
                    tail.CubicTo(300, 110, 296, 220, 262, 270);
                    tail.CubicTo(268, 210, 250, 150, 222, 140);
                    tail.Close();
                    Ink.Fill(canvas, tail, hair);
                }
                break;
            case HairStyle.ShoulderLength:
                Ink.Box(canvas, new SKRect(108, 100, 252, 258), hair, 40);
                break;
        }
    }

    /// <summary>
    /// Most styles take the outer curve from Dome, which stops at the right temple, then trace the
    /// hairline back to the left and close the shape. Each case owns the builder Dome returns and
    /// disposes it through using. Styles that share a case differ in puff and in a few added
    /// shapes.
    /// </summary>
    private static void FrontHair(SKCanvas canvas, Look look)
    {
        var hair = look.Hair;
        var sheen = Palette.Lighter(hair, 0.25f).WithAlpha(150);
        switch (look.Style)
        {
            case HairStyle.LongStraight:
            case HairStyle.Wavy:
            case HairStyle.Curly:
                using (var cap = Dome(look.Style == HairStyle.Curly ? 10 : 4))
                {
                    cap.LineTo(238, 160);
                    cap.CubicTo(230, 112, 196, 100, 180, 102);
                    cap.CubicTo(164, 100, 130, 112, 122, 160);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair);
                }
                Ink.Arc(canvas, 150, 110, 26, 18, 200, 60, sheen, 4);
                if (look.Style == HairStyle.Curly)
                    for (int i = 0; i < 7; i++) Ink.Circle(canvas, 128 + i * 17.3f, 96 - 12 * MathF.Sin(MathF.PI * i / 6), 13, hair);
                break;
            case HairStyle.Bob:
            case HairStyle.Pixie:
            case HairStyle.Ponytail:
                using (var cap = Dome(look.Style == HairStyle.Pixie ? 0 : 4))
                {
                    float fringe = look.Style == HairStyle.Pixie ? 118 : 130;
                    cap.LineTo(240, fringe + 6);
                    // Six scallops of 20 pixels carry the fringe from x 240 back to 120. The
                    // control point alternates between 8 below and 2 above the fringe line, which
                    // makes the edge uneven.
                    for (int i = 0; i < 6; i++)
                    {
                        float x0 = 240 - i * 20, x1 = x0 - 20;
                        cap.QuadTo((x0 + x1) / 2, fringe + (i % 2 == 0 ? 8 : -2), x1, fringe + 2);
                    }
                    cap.LineTo(118, fringe + 20);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair);
                }
                Ink.Arc(canvas, 200, 104, 28, 16, 250, 60, sheen, 4);
                if (look.Style == HairStyle.Pixie)
                {
                    using var flick = Ink.Polygon(118, 146, 116, 116, 150, 112, 132, 128);
                    Ink.Fill(canvas, flick, hair);
                }
                break;
            case HairStyle.Bun:
                using (var cap = Dome(0))
                {
                    cap.LineTo(240, 150);
                    cap.CubicTo(232, 104, 128, 104, 120, 150);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair);
                }
                Ink.Line(canvas, 150, 92, 210, 92, sheen, 3);
                break;
            case HairStyle.SidePart:
            case HairStyle.Messy:
                using (var cap = Dome(look.Style == HairStyle.Messy ? 6 : 2))
                {
                    cap.LineTo(240, 148);
                    // The hairline is lopsided on purpose: one long sweep from the right up to x
                    // 150, then a short drop to the left temple, which reads as a parting.
                    cap.CubicTo(232, 110, 200, 106, 150, 124);
                    cap.QuadTo(128, 132, 120, 152);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair);
                }
                if (look.Style == HairStyle.Messy)
                {
                    using var tufts = Ink.Polygon(122, 112, 118, 92, 134, 96, 138, 76, 154, 88, 164, 68, 176, 86, 190, 66, 200, 84, 216, 72, 220, 92, 236, 90, 238, 112);
                    Ink.Fill(canvas, tufts, hair);
                }
                Ink.Arc(canvas, 168, 104, 40, 18, 200, 70, sheen, 4);
                break;
            case HairStyle.Spiky:
                using (var spikes = new SKPathBuilder())
                {
                    spikes.MoveTo(118, 158);
                    // Eleven points fan over the crown from left to right. Even ones lie at radius
                    // 76 and odd ones at 100, giving five tips; the middle one, i = 5, is at 1.5π
                    // and reaches y 152 - 95 = 57.
                    for (int i = 0; i <= 10; i++)
                    {
                        var a = MathF.PI * (1.05f + 0.9f * i / 10f);
                        var r = i % 2 == 0 ? 76f : 100f;
                        spikes.LineTo(Cx + r * MathF.Cos(a), 152 + r * 0.95f * MathF.Sin(a));
                    }
                    spikes.LineTo(242, 158);
                    spikes.LineTo(236, 132);
                    spikes.CubicTo(210, 118, 150, 118, 124, 132);
                    spikes.Close();
                    Ink.Fill(canvas, spikes, hair);
                }
                break;
            case HairStyle.ShortCurly:
                using (var cap = Dome(0))
                {
                    cap.LineTo(238, 140);
                    cap.CubicTo(224, 114, 136, 114, 122, 140);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair);
                }
                // Nine curls sit on a half ring around (180, 140) and hide the smooth edge of the
                // cap. Each has a small sheen dot 3 pixels up and to the left of its centre.
                for (int i = 0; i < 9; i++)
                {
                    var a = MathF.PI * (1.05f + 0.9f * i / 8f);
                    Ink.Circle(canvas, Cx + 62 * MathF.Cos(a), 140 + 62 * MathF.Sin(a), 14, hair);
                    Ink.Circle(canvas, Cx + 62 * MathF.Cos(a) - 3, 137 + 62 * MathF.Sin(a), 4, sheen);
                }
                break;
            case HairStyle.Quiff:
                using (var cap = Dome(0))
                {
                    cap.LineTo(240, 142);
                    cap.CubicTo(226, 118, 136, 118, 120, 142);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair);
                }
                using (var quiff = new SKPathBuilder())
                {
                    quiff.MoveTo(126, 116);
                    quiff.CubicTo(120, 60, 200, 40, 238, 86);
                    quiff.CubicTo(214, 74, 180, 80, 160, 118);
                    quiff.Close();
                    Ink.Fill(canvas, quiff, hair);
                }
                Ink.Arc(canvas, 180, 80, 40, 22, 200, 80, sheen, 4);
                break;
            case HairStyle.ShoulderLength:
                using (var cap = Dome(4))
                {
                    cap.LineTo(238, 170);
                    cap.CubicTo(236, 120, 210, 112, 186, 106);
                    cap.CubicTo(160, 114, 130, 118, 122, 170);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair);
                }
                Ink.Arc(canvas, 160, 106, 30, 18, 200, 70, sheen, 4);
                break;
            case HairStyle.Buzz:
                // A negative puff pulls the cap in to about 2.5 pixels above the skull, and the
                // reduced alpha lets the scalp show through like cropped hair.
                using (var cap = Dome(-4))
                {
                    cap.LineTo(236, 136);
                    cap.CubicTo(220, 108, 140, 108, 124, 136);
                    cap.Close();
                    Ink.Fill(canvas, cap, hair.WithAlpha(200));
                }
                break;
        }
    }

    /// The top of the head's hair, from the left temple over the crown to the right temple; puff makes it fuller.
    /// The caller traces the hairline back and closes it.
    private static SKPathBuilder Dome(float puff)
    {
        var path = new SKPathBuilder();
        path.MoveTo(114 - puff, 170);
        // The crown ends up at y 75.5 - 1.5 × puff: 75.5 for 0, 60.5 for 10 and 81.5 for -4. The
        // sides widen along with it, so a fuller style does not just grow taller.
        path.CubicTo(110 - puff * 1.5f, 44 - puff * 2, 250 + puff * 1.5f, 44 - puff * 2, 246 + puff, 170);
        return path;
    }

    /// <summary>
    /// The cloth behind the head, falling over the shoulders. Its upper curve is the same as the
    /// one in HijabFront, so change both together or one edge will stick out from behind the other.
    /// </summary>
    private static void HijabBack(SKCanvas canvas, Look look)
    {
        using var drape = new SKPathBuilder();
        drape.MoveTo(96, 170);
        drape.CubicTo(92, 50, 268, 50, 264, 170);
        drape.CubicTo(264, 230, 300, 260, 304, 372);
        drape.LineTo(56, 372);
        drape.CubicTo(60, 260, 96, 230, 96, 170);
        drape.Close();
        Ink.Fill(canvas, drape, look.Cloth);
    }

    private static void HijabFront(SKCanvas canvas, Look look)
    {
        var fold = Palette.Darker(look.Cloth, 0.18f);
        // The even-odd rule turns the oval added below into a hole, whichever way the two outlines
        // run. Without it the cloth could fill the opening and cover the face.
        using var frame = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        frame.MoveTo(96, 170);
        frame.CubicTo(92, 50, 268, 50, 264, 170);
        frame.CubicTo(264, 236, 232, 270, 180, 276);
        frame.CubicTo(128, 270, 96, 236, 96, 170);
        frame.Close();
        // The opening spans x 124 to 236 and y 108 to 244, so a little neck shows below the chin.
        // The cloth reaches y 276 in the middle and hides the neck's lower end at 268.
        frame.AddOval(new SKRect(Cx - 56, 108, Cx + 56, 244));
        Ink.Fill(canvas, frame, look.Cloth);
        Ink.StrokeOval(canvas, Cx, 176, 57, 69, fold, 3);
        Ink.Arc(canvas, Cx, 170, 76, 92, 200, 60, Palette.Lighter(look.Cloth, 0.3f), 4);
        using (var wrap = new SKPathBuilder())
        {
            wrap.MoveTo(112, 250);
            wrap.CubicTo(150, 300, 220, 300, 262, 236);
            Ink.Stroke(canvas, wrap, fold, 3);
        }
        Ink.Circle(canvas, 214, 270, 8, look.Accent);
        Ink.Circle(canvas, 214, 270, 3.5f, SKColors.White);
    }

    /// <summary>
    /// Each extra is tested separately and lands on top of hair and cloth. Earrings are not held
    /// back by a hijab, so a look that wears one should leave out Hoops and Studs, as the tables
    /// do.
    /// </summary>
    private static void Accessories(SKCanvas canvas, Look look)
    {
        var extras = look.Extras;
        if (extras.HasFlag(Extras.Hoops))
        {
            // The hoops are centred under the ears, and their tops at y 183 meet the lobes, which
            // end at 184.
            Ink.StrokeOval(canvas, Cx - HeadRx + 2, 194, 9, 11, Palette.Gold, 3);
            Ink.StrokeOval(canvas, Cx + HeadRx - 2, 194, 9, 11, Palette.Gold, 3);
        }
        if (extras.HasFlag(Extras.Studs))
        {
            Ink.Circle(canvas, Cx - HeadRx + 1, 184, 4, look.Accent);
            Ink.Circle(canvas, Cx + HeadRx - 1, 184, 4, look.Accent);
        }
        if (extras.HasFlag(Extras.Glasses) || extras.HasFlag(Extras.RoundGlasses))
        {
            bool round = extras.HasFlag(Extras.RoundGlasses);
            var frameColour = round ? Palette.Gold : Palette.Ink;
            foreach (var side in new[] { -1f, 1f })
            {
                var lens = new SKRect(Cx + side * 25 - 18, 151, Cx + side * 25 + 18, 181);
                // A 32×32 box with a corner radius of 16 comes out as a circle, while the standard
                // lens is 36×30 with slightly rounded corners.
                if (round) lens = new SKRect(Cx + side * 25 - 16, 150, Cx + side * 25 + 16, 182);
                Ink.Box(canvas, lens, SKColors.White.WithAlpha(40), round ? 16 : 8);
                Ink.StrokeBox(canvas, lens, frameColour, 4, round ? 16 : 8);
                // The side arms run from the lens edge to the ear, on the right from x 223 to 240.
                Ink.Line(canvas, Cx + side * 43, 160, Cx + side * 60, 158, frameColour, 3.5f);
            }
            Ink.Arc(canvas, Cx, 166, 8, 6, 200, 140, frameColour, 3.5f);
        }
        if (extras.HasFlag(Extras.Flower))
        {
            for (int k = 0; k < 5; k++)
            {
                // Five petals, 72 degrees apart, overlap around a gold centre that is painted last
                // to cover where they meet.
                var a = MathF.PI * 2 * k / 5;
                Ink.Circle(canvas, 232 + 11 * MathF.Cos(a), 108 + 11 * MathF.Sin(a), 8, new SKColor(0xFF, 0x7E, 0xC8));
            }
            Ink.Circle(canvas, 232, 108, 6, Palette.Gold);
        }
        if (extras.HasFlag(Extras.Headband))
            Ink.Arc(canvas, Cx, 150, 64, 68, 195, 150, look.Cloth, 9);
        if (extras.HasFlag(Extras.Peci))
        {
            // The cap's top edge peaks at y 72 in the middle, above the 81.5 crown of the Buzz
            // style it is paired with. A style with a higher crown would show above it.
            using var peci = new SKPathBuilder();
            peci.MoveTo(120, 126);
            peci.LineTo(126, 78);
            peci.QuadTo(180, 66, 234, 78);
            peci.LineTo(240, 126);
            peci.QuadTo(180, 112, 120, 126);
            peci.Close();
            Ink.Fill(canvas, peci, new SKColor(0x14, 0x14, 0x18));
            Ink.Line(canvas, 128, 86, 232, 86, new SKColor(0x3A, 0x3A, 0x44), 3);
            Ink.Line(canvas, 122, 121, 238, 121, new SKColor(0x2A, 0x2A, 0x32), 2);
        }
        if (extras.HasFlag(Extras.Iket))
        {
            var cloth = look.Cloth;
            // The band rises to about y 87, so the crown of the hair stays visible above it, and
            // the knot stands up in front to y 58.
            using var band = new SKPathBuilder();
            band.MoveTo(116, 140);
            band.CubicTo(116, 70, 244, 70, 244, 140);
            band.CubicTo(220, 118, 140, 118, 116, 140);
            band.Close();
            Ink.Fill(canvas, band, cloth);
            using var knot = Ink.Polygon(168, 90, 180, 58, 204, 94);
            Ink.Fill(canvas, knot, Palette.Darker(cloth, 0.2f));
            for (int i = 0; i < 9; i++)
            {
                // Nine gold dots follow a flattened arc from 1.1π to 1.9π, curved like the band;
                // the middle one sits at (180, 94).
                var a = MathF.PI * (1.1f + 0.8f * i / 8f);
                Ink.Circle(canvas, Cx + 56 * MathF.Cos(a), 138 + 44 * MathF.Sin(a), 2.5f, Palette.Gold);
            }
        }
    }
}
