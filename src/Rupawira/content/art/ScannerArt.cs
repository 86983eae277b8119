/*
 * Draws the scanner's screen graphics, each public method painting one complete picture at its own
 * fixed size. Only AppIcon takes a size, and it scales a 256-unit design to it. The methods are
 * independent of one another, except that AppIcon reuses FaceGuide inside a translated and scaled
 * canvas and Background builds its pattern with AddHexagon. PhotoPlaceholder and FaceGuide take
 * their extent from HeadShape.Size. No state is kept, but layering matters throughout: glows and
 * dark underlays go first, crisp shapes on top.
 */
using SkiaSharp;

namespace Rupawira.Content.Art;

/// The scanner screen's own pictures: photo placeholder, camera guide, overlay grid, music buttons,
/// background and title plate.
internal static class ScannerArt
{
    public static void PhotoPlaceholder(SKCanvas canvas)
    {
        // The card follows HeadShape.Size, but the figure and the plate below are fixed numbers
        // mirrored about x 165.5. If the size changes, those numbers have to be moved by hand to
        // stay centred.
        const int S = HeadShape.Size;
        var card = new SKRect(4, 4, S - 4, S - 4);
        Ink.VerticalGradient(canvas, card, new SKColor(0x10, 0x1A, 0x2C), new SKColor(0x08, 0x0D, 0x18), 22);
        Ink.Light(canvas, S / 2f, 140, 150, Palette.Cyan.WithAlpha(38));
        Ink.StrokeBox(canvas, card, Palette.Cyan.WithAlpha(150), 2, 22);

        using var body = new SKPathBuilder();
        body.MoveTo(62, 300);
        body.CubicTo(66, 236, 110, 214, 140, 208);
        body.LineTo(191, 208);
        body.CubicTo(221, 214, 265, 236, 269, 300);
        body.Close();
        Ink.Fill(canvas, body, Palette.Cyan.WithAlpha(40));
        Ink.Glow(canvas, body, Palette.Cyan, 3, 5);

        using var head = new SKPathBuilder();
        // The head ends at y 190 and the shoulders start at 208. The gap keeps the two translucent
        // fills from overlapping into a brighter patch.
        head.AddOval(new SKRect(118, 70, 213, 190));
        Ink.Fill(canvas, head, Palette.Cyan.WithAlpha(40));
        Ink.Glow(canvas, head, Palette.Cyan, 3, 5);

        // Painted last so that it covers the middle of the body's lower edge at y 300 and keeps
        // the word readable.
        Ink.Box(canvas, new SKRect(130, 290, 201, 316), Palette.Night.WithAlpha(220), 8);
        Ink.FitText(canvas, "FOTO", new SKRect(130, 290, 201, 316), 18, Palette.Cyan);
    }

    public static void FaceGuide(SKCanvas canvas)
    {
        const int S = HeadShape.Size;
        using var outline = HeadShape.Outline();
        using (var halo = Ink.StrokePaint(Palette.Cyan.WithAlpha(110), 7))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            // Halo and core use the same dash, 14 on and 9 off from phase 0, so each glow sits
            // exactly under its bright dash. Change one and the other has to follow.
            halo.PathEffect = SKPathEffect.CreateDash([14, 9], 0);
            canvas.DrawPath(outline, halo);
        }
        using (var core = Ink.StrokePaint(Palette.Cyan, 3))
        {
            core.PathEffect = SKPathEffect.CreateDash([14, 9], 0);
            canvas.DrawPath(outline, core);
        }

        const float Inset = 14, Arm = 34;
        // The signs point both arms inwards from each corner. At the top right, x is S - 14 and dx
        // is -1, so the arms run left to S - 48 and down to y 48. The path stays open, giving an L
        // and not a triangle.
        foreach (var (x, dx) in new[] { (Inset, 1f), (S - Inset, -1f) })
        {
            foreach (var (y, dy) in new[] { (Inset, 1f), (S - Inset, -1f) })
            {
                using var bracket = new SKPathBuilder();
                bracket.MoveTo(x + dx * Arm, y);
                bracket.LineTo(x, y);
                bracket.LineTo(x, y + dy * Arm);
                Ink.Glow(canvas, bracket, Palette.Cyan, 3, 4);
            }
        }
    }

    /// A tileable grid: a faint line every 16 px, a brighter one every 64 px, a few crosshairs inside the tile.
    public static void ScannerGrid(SKCanvas canvas)
    {
        const int S = 512, Step = 16;
        using var faint = new SKPaint { Color = Palette.Cyan.WithAlpha(90), StrokeWidth = 1, Style = SKPaintStyle.Stroke };
        using var bright = new SKPaint { Color = Palette.Cyan.WithAlpha(170), StrokeWidth = 1, Style = SKPaintStyle.Stroke };
        // Runs 32 times, with the last line at 496.5. None is drawn at 512, because there the next
        // tile's first line takes over and a second one would double it at the seam.
        for (int i = 0; i < S / Step; i++)
        {
            var paint = i % 4 == 0 ? bright : faint;
            // The half-pixel shift centres a 1-wide line on a pixel, so at scale 1 it fills one
            // column or row and is not split between two.
            float p = i * Step + 0.5f;
            canvas.DrawLine(p, 0, p, S, paint);
            canvas.DrawLine(0, p, S, p, paint);
        }

        // The centres are multiples of 64, so the marks sit where bright lines cross. With arms of
        // 9 they stay well inside the tile and are not cut at its edges.
        foreach (var (x, y) in new[] { (128, 192), (320, 64), (384, 320), (192, 448), (448, 448) })
        {
            float cx = x + 0.5f, cy = y + 0.5f;
            Ink.Line(canvas, cx - 9, cy, cx + 9, cy, Palette.Lime.WithAlpha(200), 1.5f);
            Ink.Line(canvas, cx, cy - 9, cx, cy + 9, Palette.Lime.WithAlpha(200), 1.5f);
            Ink.StrokeOval(canvas, cx, cy, 5, 5, Palette.Lime.WithAlpha(160), 1);
        }
    }

    public static void MusicButton(SKCanvas canvas, bool on)
    {
        // Everything is placed around (80, 80), so the picture fills a 160 by 160 area, with the
        // light's radius of 78 just inside it.
        const float C = 80;
        var accent = on ? Palette.Cyan : Palette.Mix(Palette.Magenta, new SKColor(0x80, 0x80, 0x90), 0.5f);
        var strength = on ? 1f : 0.55f;
        // Scales an alpha down for the off state and cuts off the fraction: 255 becomes 140 and 70
        // becomes 38. When on, values pass unchanged.
        byte A(float alpha) => (byte)(alpha * strength);

        Ink.Light(canvas, C, C, 78, accent.WithAlpha(A(70)));
        Ink.Circle(canvas, C, C, 62, Palette.Night.WithAlpha(235));
        using (var ring = new SKPathBuilder())
        {
            ring.AddCircle(C, C, 62);
            Ink.Glow(canvas, ring, accent.WithAlpha(A(255)), 4, 5);
        }

        var glyph = (on ? Palette.Lighter(accent, 0.35f) : accent).WithAlpha(A(255));
        using (var speaker = Ink.Polygon(48, 68, 62, 68, 82, 50, 82, 110, 62, 92, 48, 92))
        {
            Ink.Fill(canvas, speaker, glyph);
        }
        if (on)
        {
            // Both waves start at -50 degrees and sweep 100, so they open to the right, evenly
            // above and below the speaker's middle.
            Ink.Arc(canvas, 84, 80, 12, 14, -50, 100, glyph, 4);
            Ink.Arc(canvas, 84, 80, 24, 27, -50, 100, glyph, 4);
            Ink.Circle(canvas, 113, 58, 5, Palette.Lime);
            Ink.Line(canvas, 117, 58, 117, 40, Palette.Lime, 3);
            Ink.Line(canvas, 117, 40, 125, 45, Palette.Lime, 3);
        }
        else
        {
            Ink.Line(canvas, 92, 68, 114, 92, glyph, 5);
            Ink.Line(canvas, 114, 68, 92, 92, glyph, 5);
            // The wider dark line goes first and leaves a 2.5-wide border on each side of the
            // slash, separating it from the speaker. Both ends lie about 59 from the centre,
            // inside the ring of 62.
            Ink.Line(canvas, 38, 38, 122, 122, Palette.Night, 11);
            Ink.Line(canvas, 38, 38, 122, 122, Palette.Magenta.WithAlpha(A(255)), 6);
        }
    }

    /// The app background: near-black with a soft glow, a faint hex pattern and a few neon rules; kept dark for white text.
    public static void Background(SKCanvas canvas)
    {
        const float W = 1080, H = 1920;
        // Clear replaces whatever is on the canvas, so it has to come before the other layers. The
        // lights, hexagons and scan lines follow, then the neon rules, which therefore stay
        // unstriped.
        canvas.Clear(Palette.Night);
        Ink.Light(canvas, W / 2, H * 0.42f, 1050, new SKColor(0x00, 0x5A, 0x78, 60));
        Ink.Light(canvas, W * 0.15f, H * 0.9f, 600, Palette.Magenta.WithAlpha(22));
        Ink.Light(canvas, W * 0.9f, H * 0.08f, 500, Palette.Lime.WithAlpha(12));

        using (var hexes = new SKPathBuilder())
        {
            const float R = 38;
            // Spacing for upright hexagons that share their sides: about 65.8 across and 57 down
            // for R = 38. Odd rows shift by half a width to fit between their neighbours. The
            // loops run slightly past the right and bottom edges so that no gap shows there.
            float dx = R * MathF.Sqrt(3), dy = R * 1.5f;
            for (int row = 0; row * dy < H + R; row++)
            {
                float offset = row % 2 == 0 ? 0 : dx / 2;
                for (float x = offset; x < W + dx; x += dx) AddHexagon(hexes, x, row * dy, R);
            }
            Ink.Stroke(canvas, hexes, Palette.Cyan.WithAlpha(16), 1.2f);
        }

        using (var scan = new SKPaint { Color = SKColors.Black.WithAlpha(50), StrokeWidth = 1 })
        {
            for (float y = 0; y < H; y += 4) canvas.DrawLine(0, y, W, y, scan);
        }

        Ink.GlowLine(canvas, 60, 150, 420, 150, Palette.Cyan.WithAlpha(200), 2);
        Ink.GlowLine(canvas, 660, 150, 1020, 150, Palette.Cyan.WithAlpha(200), 2);
        Ink.GlowLine(canvas, 60, 1770, 1020, 1770, Palette.Magenta.WithAlpha(180), 2);
        Ink.GlowLine(canvas, 40, 420, 40, 1500, Palette.Cyan.WithAlpha(90), 1.5f);
        Ink.GlowLine(canvas, 1040, 420, 1040, 1500, Palette.Cyan.WithAlpha(90), 1.5f);
        Ink.GlowLine(canvas, 180, 1830, 900, 1830, Palette.Lime.WithAlpha(110), 1.5f);
        // The sign pair turns the same L shape into each corner. At the top right it starts at x
        // 1056 and its arm reaches back to 966.
        foreach (var (x, y, sx, sy) in new[] { (24f, 24f, 1f, 1f), (W - 24, 24f, -1f, 1f), (24f, H - 24, 1f, -1f), (W - 24, H - 24, -1f, -1f) })
        {
            using var corner = new SKPathBuilder();
            corner.MoveTo(x + sx * 90, y);
            corner.LineTo(x, y);
            corner.LineTo(x, y + sy * 90);
            Ink.Glow(canvas, corner, Palette.Cyan.WithAlpha(200), 3, 6);
        }

        using var vignette = new SKPaint();
        // The radius is 1440 and darkening starts at 55 percent of it, 792 from the centre. The
        // middle of each long side, 540 away, is untouched, while a corner, about 1101 away, gets
        // an alpha of roughly 72. Being last, it dims the neon rules too.
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2, H / 2), H * 0.75f,
            [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(150)], [0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, W, H, vignette);
    }

    private static void AddHexagon(SKPathBuilder path, float cx, float cy, float r)
    {
        for (int k = 0; k < 6; k++)
        {
            // The 30 degree start puts vertices straight above and below the centre and makes the
            // left and right sides vertical. The half width is then r * cos 30, about 32.9 for r =
            // 38, matching the half-column shift in Background.
            var a = MathF.PI / 3 * k + MathF.PI / 6;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (k == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
    }

    public static void Logo(SKCanvas canvas)
    {
        const string Title = "RUPAWIRA";
        const float W = 900, H = 260;
        using var font = Ink.Font(150);
        var width = font.MeasureText(Title);
        // Shrinks the font in proportion when the title is too wide: a measured width of 900 would
        // give size 130. The metrics are read afterwards because they depend on the final size.
        if (width > 780) font.Size = 150 * 780 / width;
        font.GetFontMetrics(out var metrics);
        // Ascent is negative and Descent positive, so this centres the text's height on the
        // canvas. With -120 and 30 the baseline is 175 and the text spans 55 to 205, evenly around
        // 130.
        float baseline = H / 2 - (metrics.Ascent + metrics.Descent) / 2;

        using (var far = Ink.FillPaint(Palette.Magenta.WithAlpha(200)))
        {
            far.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
            canvas.DrawText(Title, W / 2 + 6, baseline + 5, SKTextAlign.Center, font, far);
        }
        using (var near = Ink.FillPaint(Palette.Cyan.WithAlpha(230)))
        {
            near.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            canvas.DrawText(Title, W / 2, baseline, SKTextAlign.Center, font, near);
        }
        // Half of the 6-wide stroke falls inside the letters, where the face painted next covers
        // it, leaving a rim about 3 wide. In the opposite order the stroke would thin the letters.
        using (var edge = Ink.StrokePaint(Palette.Cyan, 6))
        {
            canvas.DrawText(Title, W / 2, baseline, SKTextAlign.Center, font, edge);
        }
        using (var face = new SKPaint { IsAntialias = true })
        {
            // The gradient's ends come from the fitted font's metrics, so the white to pale cyan
            // change keeps following the letters when the title shrinks.
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseline + metrics.Ascent), new SKPoint(0, baseline),
                [SKColors.White, new SKColor(0xB8, 0xF6, 0xFF)], SKShaderTileMode.Clamp);
            canvas.DrawText(Title, W / 2, baseline, SKTextAlign.Center, font, face);
        }

        Ink.GlowLine(canvas, 40, 28, 860, 28, Palette.Cyan.WithAlpha(220), 2.5f, 5);
        Ink.GlowLine(canvas, 40, 232, 860, 232, Palette.Magenta.WithAlpha(220), 2.5f, 5);
        Ink.Circle(canvas, 40, 28, 5, Palette.Lime);
        Ink.Circle(canvas, 860, 232, 5, Palette.Lime);
    }

    /// The app's icon for the desktop's menu and the window: the face guide on a dark tile, crossed by the
    /// magenta scan line. Drawn for any square size.
    public static void AppIcon(SKCanvas canvas, int size)
    {
        var s = size / 256f;
        // Lets the rest use 256-unit coordinates: size 64 gives a scale of 0.25. This scale is
        // still on the canvas when the method returns, so a caller that goes on drawing should
        // save and restore around the call.
        canvas.Scale(s);
        var tile = new SKRect(8, 8, 248, 248);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 248),
                [new SKColor(0x10, 0x1A, 0x30), Palette.Night], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, 44, 44, fill);
        }
        // Inset by 3 from the tile with a radius 3 smaller, 41 against 44, so the border runs
        // parallel to the tile's edge round the corners.
        Ink.StrokeBox(canvas, new SKRect(11, 11, 245, 245), Palette.Cyan.WithAlpha(160), 4, 41);

        canvas.Save();
        const float GuideScale = 0.62f;
        // Puts the guide's centre at (128, 128), since 134 - 6 is 128. The move comes before the
        // second scale, so it is measured in tile units and only the guide itself shrinks to 0.62.
        canvas.Translate(128 - HeadShape.Size * GuideScale / 2, 134 - HeadShape.Size * GuideScale / 2 - 6);
        canvas.Scale(GuideScale);
        FaceGuide(canvas);
        canvas.Restore();

        // Drawn after Restore, so its coordinates are tile units again, and after the guide, so
        // the scan line crosses in front of it.
        Ink.GlowLine(canvas, 40, 150, 216, 150, Palette.Magenta, 5, 7);
        Ink.Circle(canvas, 40, 150, 6, Palette.Lime);
        Ink.Circle(canvas, 216, 150, 6, Palette.Lime);
    }
}
