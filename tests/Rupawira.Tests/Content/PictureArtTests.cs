/*
 * Checks the generated artwork and the celebrity roster that supplies part of its keys.
 * DrawnPictures draws each key of PictureArt once, and the tests read those shared pictures as raw
 * bytes: four per pixel in the order red, green, blue, alpha, row by row from the top, so pixel
 * x,y starts at (y * width + x) * 4. The face mask serves as the reference for the guide: FaceArea
 * turns it into a grid indexed [x, y], and NearBorder and AnyBright measure the guide's outline
 * against that grid.
 */
using Rupawira.Content;

namespace Rupawira.Tests.Content;

/// Draws every picture once for the whole class.
public sealed class DrawnPictures
{
    /// <summary>
    /// ToDictionary throws on a repeated key, and a failure here fails the whole class because the
    /// fixture can't be built. A key that draws null is stored as null and only shows up when a
    /// test reads it.
    /// </summary>
    public IReadOnlyDictionary<string, GeneratedPicture> ByKey { get; } =
        PictureArt.Keys.ToDictionary(key => key, key => PictureArt.Draw(key)!);
}

/// <summary>
/// xUnit makes a new instance of this class for each test but hands them all the same fixture, so a
/// test must not write into a picture's bytes.
/// </summary>
public sealed class PictureArtTests : IClassFixture<DrawnPictures>
{
    /// <summary>
    /// Side of the square mask and guide. The helpers below use it for bounds and row offsets, so
    /// they suit only pictures of this size.
    /// </summary>
    private const int MaskSize = 331;
    private readonly DrawnPictures _pictures;

    public PictureArtTests(DrawnPictures pictures) => _pictures = pictures;

    private static readonly string[] FilmKeys =
    [
        "dilan1990", "aadc", "sitinurbaya", "romidanjuli", "bajajbajuri", "putriyangditukar", "misterigunungmerapi",
        "galihdanratna", "aac", "tukangbubur", "catatansiboy", "sinetronanakjalanan",
    ];

    private static readonly string[] ProfessionKeys =
        ["fashion_designer", "make_up_artis", "pemain_figuran", "pengisi_suara", "penonton_bayaran", "stunt_man", "sutradara"];

    private static readonly string[] FtvKeys =
    [
        "cantiktukangsedottinja", "frompembantujadimantu", "kalengkrupuk", "ketemujodohdikandangsapi",
        "pacarkutukanggalikubur", "playboycapjengkol", "tukangcilok",
    ];

    /// <summary>
    /// None of these is 360 wide, and the uniqueness test relies on that: it picks out the result
    /// cards by width alone.
    /// </summary>
    private static readonly (string Key, int Width, int Height)[] ScreenPieces =
    [
        ("TexPlaceHolder331x331", 331, 331), ("faceMask331x331", 331, 331), ("faceGuide", 331, 331),
        ("img/ttr/cub/tpr2", 512, 512), ("icon/musicOn", 160, 160), ("icon/musicOff", 160, 160),
        ("bg/scanner", 540, 960), ("logo/rupawira", 900, 260), ("icon/app", 256, 256),
    ];

    /// <summary>
    /// 18 celebrities, 12 films, 7 professions and 7 FTV titles make 44 cards of 360×360; with the
    /// 9 screen pieces that is 53 pictures.
    /// </summary>
    private static IEnumerable<(string Key, int Width, int Height)> ExpectedPictures() =>
        Celebrities.Female.Concat(Celebrities.Male).Select(c => c.Key)
            .Concat(FilmKeys).Concat(ProfessionKeys).Concat(FtvKeys)
            .Select(key => (key, 360, 360))
            .Concat(ScreenPieces);

    [Fact]
    public void Every_expected_key_draws_a_picture_of_its_size_with_more_than_one_colour()
    {
        var expected = ExpectedPictures().ToList();
        // Both lists are sorted and compared whole, so a missing, extra or repeated key fails. A
        // new picture therefore has to be entered in the lists above as well.
        Assert.Equal(expected.Select(e => e.Key).Order(), PictureArt.Keys.Order());

        foreach (var (key, width, height) in expected)
        {
            var picture = _pictures.ByKey[key];
            Assert.True(picture.Width == width && picture.Height == height, $"{key} is {picture.Width}×{picture.Height}");
            Assert.Equal(width * height * 4, picture.Rgba.Length);
            Assert.True(DistinctColours(picture) > 1, $"{key} is a single colour");
        }
    }

    [Fact]
    public void Result_pictures_are_all_different_and_the_same_on_every_draw()
    {
        var cards = ExpectedPictures().Where(e => e.Width == 360).Select(e => e.Key).ToList();
        // Hashing shrinks each card's 518,400 bytes to a short string that Distinct can compare by
        // value; byte arrays would be compared by reference and would all count as different.
        var distinct = cards.Select(key => Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(_pictures.ByKey[key].Rgba)));
        Assert.Equal(cards.Count, distinct.Distinct().Count());

        // Compares the fixture's copy with a fresh drawing, byte for byte, so any randomness in
        // drawing has to be seeded the same way each time.
        foreach (var key in new[] { Celebrities.Female[0].Key, Celebrities.Male[8].Key, "aadc", "tukangcilok" })
            Assert.Equal(_pictures.ByKey[key].Rgba, PictureArt.Draw(key)!.Rgba);
    }

    /// <summary>
    /// Lookup is exact: the upper-case row differs from a real key only in its case and still gives
    /// null, with no exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("nobody")]
    [InlineData("FACEMASK331X331")]
    [InlineData("Kinanti Larasfajri")]
    public void Unknown_key_gives_null(string key) => Assert.Null(PictureArt.Draw(key));

    [Fact]
    public void Roster_has_nine_per_column_with_the_row_honorifics_and_unique_keys_from_the_stage_names()
    {
        string[] femaleHonorifics = ["Teh", "Neng", "Teh", "Neng", "Neng", "Nang", "Neng", "Neng", "Teh"];
        string[] maleHonorifics = ["Aa", "Bang Haji", "Kang", "Kak", "Kak", "Kak", "Kak", "Mas", "Kang"];
        foreach (var (column, honorifics) in new[] { (Celebrities.Female, femaleHonorifics), (Celebrities.Male, maleHonorifics) })
        {
            Assert.Equal(9, column.Count);
            for (int row = 0; row < 9; row++)
            {
                var celebrity = column[row];
                Assert.StartsWith(honorifics[row] + " ", celebrity.Display);
                // Cuts by the honorific's length, not at the first space, because "Bang Haji" is
                // two words: 9 characters plus the space, so the name starts at index 10.
                var name = celebrity.Display[(honorifics[row].Length + 1)..];
                Assert.False(string.IsNullOrWhiteSpace(name));
                Assert.Contains(name, celebrity.StageName);
                // The key is the stage name without spaces in lower case, so "Ab Cd" would give
                // "abcd". The pattern below then rules out stage names with punctuation or
                // accents.
                Assert.Equal(celebrity.StageName.Replace(" ", "").ToLowerInvariant(), celebrity.Key);
                Assert.Matches("^[a-z0-9]+$", celebrity.Key);
            }
        }
        // Checked over both columns together, since both feed the one set of picture keys.
        var keys = Celebrities.Female.Concat(Celebrities.Male).Select(c => c.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Mask_is_hard_black_and_white_with_an_egg_shaped_face_above_the_middle()
    {
        var mask = _pictures.ByKey["faceMask331x331"];
        bool[,] face = FaceArea(mask);
        Assert.Equal([0, 0, 0, 255], mask.Rgba[..4]);

        // top starts below the last row and bottom above the first, so the first face pixel found
        // sets both.
        int area = 0, top = MaskSize, bottom = -1;
        double sumX = 0, sumY = 0;
        for (int y = 0; y < MaskSize; y++)
        {
            for (int x = 0; x < MaskSize; x++)
            {
                if (!face[x, y]) continue;
                area++;
                sumX += x;
                sumY += y;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        double fraction = area / (double)(MaskSize * MaskSize);
        // Must come before the averages: with no face pixel the fraction is 0 and the test stops
        // here, before dividing by an area of zero. The range allows 21,913 to 49,302 of the
        // 109,561 pixels.
        Assert.InRange(fraction, 0.2, 0.45);
        Assert.InRange((bottom - top + 1) / (double)MaskSize, 0.6, 0.8);
        Assert.InRange(sumX / area, MaskSize / 2.0 - 2, MaskSize / 2.0 + 2);
        Assert.True(sumY / area < MaskSize / 2.0, "the face sits above the middle");

        int height = bottom - top;
        // With the face on rows 34 to 265, height is 231 and integer division picks rows 34 + 57 =
        // 91 and 34 + 173 = 207.
        Assert.True(RowWidth(face, top + height / 4) > RowWidth(face, top + 3 * height / 4) + 10, "the forehead is wider than the chin");
        for (int y = top; y <= bottom; y++)
            Assert.True(RowIsOneRun(face, y), $"row {y} of the face has a gap");
    }

    // The head's outermost pixels each way, and the one just past each: the face reaches from row 34 (x 156 to 174)
    // to row 265 (x 159 to 171), is widest at row 127 (x 76 to 254, both ends for rows 127 to 136), and runs from
    // x 78 to 252 on row 150, the height of its centre.
    [Theory]
    [InlineData(165, 34, true)] [InlineData(165, 33, false)] [InlineData(156, 34, true)] [InlineData(155, 34, false)]
    [InlineData(174, 34, true)] [InlineData(175, 34, false)]
    [InlineData(165, 265, true)] [InlineData(165, 266, false)] [InlineData(159, 265, true)] [InlineData(158, 265, false)]
    [InlineData(171, 265, true)] [InlineData(172, 265, false)]
    [InlineData(76, 127, true)] [InlineData(75, 127, false)] [InlineData(254, 127, true)] [InlineData(255, 127, false)]
    [InlineData(76, 126, false)] [InlineData(76, 136, true)] [InlineData(76, 137, false)] [InlineData(254, 137, false)]
    [InlineData(78, 150, true)] [InlineData(77, 150, false)] [InlineData(252, 150, true)] [InlineData(253, 150, false)]
    public void The_apps_own_mask_is_white_up_to_the_heads_edge_pixels_and_black_just_past_them(int x, int y, bool face)
    {
        var mask = _pictures.ByKey["faceMask331x331"];
        // For x 165, y 34 this is (34 * 331 + 165) * 4 = 45,676, the red byte; the slice below
        // takes that pixel's four bytes.
        var i = (y * MaskSize + x) * 4;
        byte level = face ? (byte)255 : (byte)0;
        Assert.Equal([level, level, level, 255], mask.Rgba[i..(i + 4)]);
    }

    [Fact]
    public void Guide_outline_lies_on_the_mask_border_and_stays_straight_alpha_cyan()
    {
        var guide = _pictures.ByKey["faceGuide"];
        bool[,] face = FaceArea(_pictures.ByKey["faceMask331x331"]);
        // The reach of 3 allows for the thickness of the line, which may lie on either side of the
        // border.
        bool[,] nearBorder = NearBorder(face, reach: 3);
        Assert.Equal(0, guide.Rgba[3]);
        Assert.Equal(0, guide.Rgba[(165 * MaskSize + 165) * 4 + 3]);

        int bright = 0, borderPixels = 0, borderCovered = 0;
        for (int y = 0; y < MaskSize; y++)
        {
            for (int x = 0; x < MaskSize; x++)
            {
                int i = (y * MaskSize + x) * 4;
                byte g = guide.Rgba[i + 1], b = guide.Rgba[i + 2], a = guide.Rgba[i + 3];
                // Straight alpha keeps the colour at full strength where the line fades out.
                // Premultiplied, a green of 255 at alpha 100 would be stored as 100 and fail the
                // limit of 150.
                if (a is > 20 and < 200)
                    Assert.True(g > 150 && b > 150, $"pixel {x},{y} ({g},{b},{a}) is darkened like premultiplied alpha");
                // The corner brackets are bright too but lie away from the face, so they are left
                // out of the border check.
                if (InCornerBracket(x, y) || a < 230) continue;
                bright++;
                Assert.True(nearBorder[x, y], $"bright guide pixel {x},{y} is off the mask's border");
            }
        }
        // Starts at 1 and stops one short of the edge because the four direct neighbours are read
        // without a bounds check.
        for (int y = 1; y < MaskSize - 1; y++)
        {
            for (int x = 1; x < MaskSize - 1; x++)
            {
                // Skips pixels outside the face and those with face on all four sides, which
                // leaves the face's own outermost pixels.
                if (!face[x, y] || (face[x - 1, y] && face[x + 1, y] && face[x, y - 1] && face[x, y + 1])) continue;
                borderPixels++;
                if (AnyBright(guide, x, y, reach: 3)) borderCovered++;
            }
        }
        // Without a minimum, an empty guide would pass the loop above, since it has no bright
        // pixel that could be misplaced. The 40 percent below leaves room for the gaps between
        // dashes.
        Assert.True(bright > 200, $"only {bright} bright guide pixels");
        Assert.True(borderCovered > borderPixels * 0.4, $"the dashes cover {borderCovered} of {borderPixels} border pixels");
    }

    [Fact]
    public void Overlay_grid_is_translucent_and_its_lines_repeat_across_the_tile_seam()
    {
        var grid = _pictures.ByKey["img/ttr/cub/tpr2"];
        // Row 8 has to run between horizontal lines; on such a line every column would have alpha
        // and the list of columns would not match.
        const int Row = 8, Step = 16;
        var lineColumns = Enumerable.Range(0, 512).Where(x => grid.Rgba[(Row * 512 + x) * 4 + 3] > 0).ToList();
        // Expects 32 lines at 0, 16, up to 496. The next tile starts at 512, again 16 further on,
        // so the spacing carries over the seam.
        Assert.Equal(Enumerable.Range(0, 512 / Step).Select(i => i * Step), lineColumns);

        var alphas = lineColumns.Select(x => grid.Rgba[(Row * 512 + x) * 4 + 3]).ToList();
        // Every fourth line, at 0, 64, up to 448, is a stronger one. As 512 is a multiple of 64,
        // this rhythm also survives tiling.
        Assert.All(alphas.Where((_, i) => i % 4 != 0), a => Assert.InRange(a, 60, 120));
        Assert.All(alphas.Where((_, i) => i % 4 == 0), a => Assert.True(a > 120, $"major line alpha {a}"));
        Assert.True(grid.Rgba.Where((_, i) => i % 4 == 3).Count(a => a == 0) > 512 * 512 / 2, "the grid is mostly see-through");
    }

    [Fact]
    public void Background_is_opaque_and_dark_enough_for_white_text()
    {
        var background = _pictures.ByKey["bg/scanner"];
        var luminance = new int[256];
        for (int i = 0; i < background.Rgba.Length; i += 4)
        {
            Assert.Equal(255, background.Rgba[i + 3]);
            // The weights add up to 256, so the shift by 8 brings the sum back to 0 to 255 and the
            // index always fits the array; white gives exactly 255.
            luminance[(background.Rgba[i] * 54 + background.Rgba[i + 1] * 183 + background.Rgba[i + 2] * 19) >> 8]++;
        }
        int pixels = background.Width * background.Height, darkPixels = luminance.Take(60).Sum();
        // Dark means luminance 0 to 59. Of 518,400 pixels fewer than 5,184 may be lighter.
        Assert.True(darkPixels > pixels * 0.99, $"only {darkPixels} of {pixels} pixels are dark");
    }

    private static int DistinctColours(GeneratedPicture picture)
    {
        var colours = new HashSet<int>();
        // Stops at the third colour, as the caller only asks whether there is more than one; the
        // result is therefore capped at 3. Alpha is part of the packed value and counts as a
        // difference.
        for (int i = 0; i < picture.Rgba.Length && colours.Count < 3; i += 4)
            colours.Add(BitConverter.ToInt32(picture.Rgba, i));
        return colours.Count;
    }

    /// The white pixels of the mask; fails on any pixel that is neither opaque black nor opaque white.
    private static bool[,] FaceArea(GeneratedPicture mask)
    {
        var face = new bool[MaskSize, MaskSize];
        for (int y = 0; y < MaskSize; y++)
        {
            for (int x = 0; x < MaskSize; x++)
            {
                int i = (y * MaskSize + x) * 4;
                var pixel = (mask.Rgba[i], mask.Rgba[i + 1], mask.Rgba[i + 2], mask.Rgba[i + 3]);
                Assert.True(pixel is (0, 0, 0, 255) or (255, 255, 255, 255), $"mask pixel {x},{y} is {pixel}");
                // Red alone decides, because the assertion above has just ruled out anything but
                // pure black and pure white.
                face[x, y] = pixel.Item1 == 255;
            }
        }
        return face;
    }

    /// Pixels within reach of a place where the face meets the outside.
    private static bool[,] NearBorder(bool[,] face, int reach)
    {
        var near = new bool[MaskSize, MaskSize];
        for (int y = 0; y < MaskSize; y++)
        {
            for (int x = 0; x < MaskSize; x++)
            {
                bool inside = false, outside = false;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // Places beyond the picture count as outside, so a face touching the edge
                        // would have a border there instead of an index error.
                        bool isFace = nx is >= 0 and < MaskSize && ny is >= 0 and < MaskSize && face[nx, ny];
                        inside |= isFace;
                        outside |= !isFace;
                    }
                }
                // Near means that the square window, 7 by 7 for a reach of 3, holds both face and
                // outside; a diagonal offset of 3,3 still counts.
                near[x, y] = inside && outside;
            }
        }
        return near;
    }

    /// <summary>
    /// The limit of 230 is the same one the guide test uses for a bright pixel; the two have to
    /// change together.
    /// </summary>
    private static bool AnyBright(GeneratedPicture guide, int x, int y, int reach)
    {
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx is >= 0 and < MaskSize && ny is >= 0 and < MaskSize && guide.Rgba[(ny * MaskSize + nx) * 4 + 3] >= 230) return true;
            }
        return false;
    }

    /// The four corner squares where the alignment brackets are drawn.
    private static bool InCornerBracket(int x, int y) => (x < 60 || x >= MaskSize - 60) && (y < 60 || y >= MaskSize - 60);

    /// <summary>
    /// Counts face pixels, not the distance between the ends, so a gap would make a row look
    /// narrower; the mask test rules gaps out with RowIsOneRun.
    /// </summary>
    private static int RowWidth(bool[,] face, int y) => Enumerable.Range(0, MaskSize).Count(x => face[x, y]);

    private static bool RowIsOneRun(bool[,] face, int y)
    {
        int runs = 0;
        // A run starts at a face pixel with no face to its left, and x == 0 is tested first to
        // keep the index from going to -1. A row like 0110110 has two runs and an empty row none,
        // so both give false.
        for (int x = 0; x < MaskSize; x++)
            if (face[x, y] && (x == 0 || !face[x - 1, y])) runs++;
        return runs == 1;
    }
}
