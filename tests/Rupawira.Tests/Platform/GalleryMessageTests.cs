/*
 * Drives the gallery list through a headless game and reads back what its tiles and status line
 * say. Each test writes its files in the fill callback, which runs before the host starts, then
 * goes to the identity panel and opens the gallery. Tile texts are found by suffix: Nama holds the
 * caption, Tanda the thumbnail's state and Alasan the reason for a refusal. Thumbnails arrive
 * after the list does, so tests pump frames with Until before they check them.
 */
using System.Diagnostics;
using Rupawira.Engine;
using SkiaSharp;
using static Rupawira.Tests.Platform.GalleryPictures;

namespace Rupawira.Tests.Platform;

/// What the picker's list tells the user: the count of pictures, the reasons of the files it cannot show, and
/// names too long for a tile.
public sealed class GalleryMessageTests
{
    /// <summary>
    /// Hidden tiles are left out, and the names come in index order from 0 to 11.
    /// </summary>
    private static string[] ShownTiles(GalleryQuiz quiz) =>
        Enumerable.Range(0, 12).Where(i => quiz.Host.IsShown("tileGaleri" + i)).Select(i => "tileGaleri" + i).ToArray();

    /// <summary>
    /// Matches the caption as displayed, so a shortened name must be passed in its shortened form.
    /// Single throws when no tile or more than one has it.
    /// </summary>
    private static string TileOf(GalleryQuiz quiz, string caption) =>
        ShownTiles(quiz).Single(t => quiz.Host.TextOf(t + "Nama") == caption);

    // Raw bytes through the shell: .NET cannot write a name that is not valid UTF-8.
    private static void Shell(string script)
    {
        // Waits for the shell to finish, so the file exists before the gallery lists the folder,
        // and a failing command fails the test.
        using var sh = Process.Start("sh", ["-c", script]);
        sh.WaitForExit();
        Assert.Equal(0, sh.ExitCode);
    }

    [Fact]
    public void Opened_again_the_list_shows_the_thumbnails_it_made_and_a_file_changed_since_gets_a_new_one()
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            Solid(f, "a.png", 64, 64, PictureFiles.Red);
            Solid(f, "b.png", 64, 64, PictureFiles.Green);
        }).ToIdentity();
        quiz.OpenGallery();
        // Both thumbnails must be finished before the list closes, or the check for a kept one
        // below would prove nothing.
        quiz.Until(() => ShownTiles(quiz).All(t => quiz.Host.TextOf(t + "Tanda") == ""), "every tile's thumbnail");
        quiz.Host.Tap("btnGaleriBatal");
        Solid(quiz.Files, "b.png", 80, 40, PictureFiles.Blue);

        quiz.OpenGallery();
        // No Until comes before this check: the marker must already be empty when the list
        // settles, which shows that the earlier thumbnail was used again.
        Assert.Equal("", quiz.Host.TextOf(TileOf(quiz, "a.png") + "Tanda"));
        AssertNear(PictureFiles.Red, Pixel(ThumbnailOf(quiz, "a.png"), 10, 10), "a.png, kept");
        quiz.Until(() => quiz.Host.TextOf(TileOf(quiz, "b.png") + "Tanda") == "", "the thumbnail of the changed file");
        AssertNear(PictureFiles.Blue, Pixel(ThumbnailOf(quiz, "b.png"), 10, 10), "b.png, changed");
    }

    /// <summary>
    /// Call it only once the tile's marker is empty, because a tile without a sprite throws here.
    /// </summary>
    private static Texture2D ThumbnailOf(GalleryQuiz quiz, string caption) =>
        quiz.Host.Require(TileOf(quiz, caption) + "Gambar").GetComponent<Image>()!.Sprite!.Texture;

    private static void Solid(PictureFiles files, string name, int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        files.Write(name, PictureFiles.Encode(bitmap, SKEncodedImageFormat.Png));
    }

    [Fact]
    public void The_count_is_of_pictures_and_each_file_it_cannot_show_says_why_on_its_tile()
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            Quarters(f, "a.jpg", 64, 64);
            Quarters(f, "b.png", 80, 40);
            var jpeg = PictureFiles.Jpeg(200, 100);
            // Half the bytes keep the JPEG's start, so the file is counted as a picture although
            // it cannot be decoded in full.
            f.Write("terpotong.jpg", jpeg[..(jpeg.Length / 2)]);
            f.Write("catatan.png", "bukan gambar"u8.ToArray());
            // Its pixel offset once sent the codec reading through a managed stream far past the end: opening the
            // folder took the app down.
            var trap = PictureFiles.Bmp(new SKBitmap(200, 150));
            // Bytes 10 to 13 of a BMP header hold the offset of its pixels. This value is over
            // four billion, far beyond the file's length.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(trap.AsSpan(10), 0xFFFF7F7F);
            f.Write("jebakan.bmp", trap);
            File.CreateSymbolicLink(f.PathOf("putaran.jpg"), f.PathOf("putaran.jpg"));   // cannot be opened, even by root
            // The shell's printf turns \377 into the byte 0xFF, which cannot occur in UTF-8. The
            // caption expected below therefore has U+FFFD in its place.
            Shell($"cp '{f.PathOf("a.jpg")}' \"{f.Folder}/$(printf 'foto\\377.jpg')\"");
            // Fine to open, but too many pixels to decode for a tile.
            using var poster = new SKBitmap(3700, 3700);
            // 3700 x 3700 is 13,690,000 pixels.
            poster.Erase(PictureFiles.Blue);
            f.Write("poster.png", PictureFiles.Encode(poster, SKEncodedImageFormat.Png));
        }).ToIdentity();

        quiz.OpenGallery();
        // Waits for the markers to leave "..." rather than to become empty, so that tiles ending
        // without a thumbnail also count as done.
        quiz.Until(() => ShownTiles(quiz).All(t => quiz.Host.TextOf(t + "Tanda") != "..."), "every tile's thumbnail");

        // a, b, the poster, and the two broken ones that start as pictures do; not the text, the loop, nor the
        // name that cannot be opened
        Assert.Equal("5 gambar", quiz.Host.TextOf("txtStatusGaleri"));
        // Captions are the keys, so two equal ones would throw. The comparison covers the full set
        // of shown tiles but not their order.
        var reasons = ShownTiles(quiz).ToDictionary(t => quiz.Host.TextOf(t + "Nama"), t => quiz.Host.TextOf(t + "Alasan"));
        Assert.Equal(new Dictionary<string, string>
        {
            ["a.jpg"] = "",
            ["b.png"] = "",
            ["catatan.png"] = "Berkas ini bukan gambar.",
            ["foto\uFFFD.jpg"] = "Berkas tidak bisa dibaca.",
            ["jebakan.bmp"] = "Gambar rusak atau tidak lengkap.",
            ["poster.png"] = "Pratinjau tidak tersedia",
            ["putaran.jpg"] = "Berkas tidak bisa dibaca.",
            ["terpotong.jpg"] = "Gambar rusak atau tidak lengkap.",
        }, reasons);

        // The tile without a preview still opens.
        quiz.TapTileOf("poster.png");
        // TapTileOf also returns when the list shows a message, so the crop screen has to be
        // checked separately.
        Assert.True(quiz.Host.IsShown("pnlPotongFoto"));
        Assert.Equal("3700 x 3700", quiz.Host.TextOf("txtStatusPotong"));
    }

    [Fact]
    public void A_refused_file_keeps_its_reason_in_view_and_Batal_on_the_crop_screen_brings_the_count_back()
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            Quarters(f, "a.jpg", 64, 64);
            f.Write("kosong.jpg", []);
        }).ToIdentity();
        quiz.OpenGallery();

        quiz.TapTileOf("kosong.jpg");
        // Two more seconds of frames show that the reason is not replaced by the count after a
        // moment.
        quiz.Host.Wait(2f);
        Assert.Equal("Berkas kosong.", quiz.Host.TextOf("txtStatusGaleri"));
        Assert.Equal("Berkas kosong.", quiz.Host.TextOf(TileOf(quiz, "kosong.jpg") + "Alasan"));

        quiz.TapTileOf("a.jpg");
        quiz.Host.Tap("btnBatalPotong");
        Assert.True(quiz.Host.IsShown("pnlDaftarGaleri"));
        // Two files are listed, but the empty one is not counted as a picture.
        Assert.Equal("1 gambar", quiz.Host.TextOf("txtStatusGaleri"));
    }

    [Fact]
    public void An_unreadable_folder_says_it_cannot_be_opened()
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            Directory.CreateDirectory(f.PathOf("rahasia"));
            Quarters(f, "rahasia/a.jpg", 64, 64);
        }).ToIdentity();
        var folder = quiz.Files.PathOf("rahasia");
        // With no permission bits left, an ordinary user can no longer list the folder.
        File.SetUnixFileMode(folder, UnixFileMode.None);
        try
        {
            // Root reads any folder whatever its mode; this kernel folder is closed to it too.
            if (CanList(folder)) folder = "/proc/1/map_files";
            // If this account can list the second folder as well, there is nothing to test and the
            // method ends early as passed.
            if (CanList(folder)) return;
            quiz.OpenGallery();

            quiz.Host.Tap("inputPathGaleri");
            // Selects the path already in the field, so that typing replaces it instead of adding
            // to it.
            quiz.Host.Key(Key.A, ctrl: true);
            quiz.Host.Type(folder);
            quiz.Host.Key(Key.Enter);
            quiz.Until(quiz.ListSettled, "the folder");

            Assert.Equal("Folder tidak bisa dibuka.", quiz.Host.TextOf("txtStatusGaleri"));
            Assert.Empty(ShownTiles(quiz));
        }
        finally
        {
            // Runs before quiz is disposed, so the folder is accessible again when the picture
            // files are cleaned up. The path is built anew because folder may by now name the
            // kernel folder.
            File.SetUnixFileMode(quiz.Files.PathOf("rahasia"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        static bool CanList(string path)
        {
            // Any() makes the listing read at least one entry. Its result is ignored, so an empty
            // folder counts as listable, while a missing one gives false through IOException.
            try { Directory.EnumerateFileSystemEntries(path).Any(); return true; }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException) { return false; }
        }
    }

    [Fact]
    public void A_name_too_long_for_its_tile_ends_with_an_ellipsis()
    {
        const string longName = "liburan_keluarga_besar_di_pantai_parangtritis_2024_hari_pertama.jpg";
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            Quarters(f, longName, 64, 64);
            Quarters(f, "pendek.jpg", 64, 64);
        }).ToIdentity();
        quiz.OpenGallery();

        var captions = ShownTiles(quiz).Select(t => quiz.Host.TextOf(t + "Nama")).ToArray();

        Assert.Contains("pendek.jpg", captions);
        var cut = Assert.Single(captions, c => c != "pendek.jpg");
        Assert.EndsWith("…", cut);
        Assert.StartsWith("liburan_", cut);
        Assert.True(cut.Length < longName.Length);
        // The lookup uses the cut caption, since no tile displays the full name. A single line
        // then shows that the text was shortened and not wrapped.
        var tile = TileOf(quiz, cut);
        Assert.Single(quiz.Host.Require(tile + "Nama").GetComponent<Text>()!.Lines);
    }
}
