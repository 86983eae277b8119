/*
 * Drives the gallery picker from listing to delivered photo through the headless host, as a player
 * would with keys, mouse, typed paths and dropped files. Each test fills a folder, lets
 * GalleryQuiz bring the game to the identity panel where it is needed, opens the list or drops a
 * file, and reads the result from tile captions, status texts, photo slots and the log. Listing
 * and decoding take more than one frame, so an action that starts them must be followed by Until,
 * WaitForPicture or a helper that waits, before anything is asserted.
 */
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Gallery;
using SkiaSharp;
using static Rupawira.Tests.Platform.GalleryPictures;

namespace Rupawira.Tests.Platform;

/// The in-window picker and its crop screen: keys, mouse, drops, refused files.
public sealed class GalleryPickerTests
{
    /// <summary>
    /// File names with the exact message each must give. The names must match those written in the
    /// test below, except hilang.jpg, which is left unwritten to stand for a missing file.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "kosong.jpg", "Berkas kosong." },
        { "terpotong.jpg", "Gambar rusak atau tidak lengkap." },
        { "catatan.png", "Berkas ini bukan gambar." },
        { "raksasa.png", "Ukuran gambar terlalu besar." },
        { "hilang.jpg", "Folder atau berkas tidak ditemukan." },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_in_the_picker_and_nothing_changes(string name, string message)
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            var jpeg = PictureFiles.Jpeg(200, 100);
            f.Write("kosong.jpg", []);
            // Half of a real JPEG: it begins like a good picture and runs out of data, unlike the
            // text file below, which is no picture from its first byte.
            f.Write("terpotong.jpg", jpeg[..(jpeg.Length / 2)]);
            f.Write("catatan.png", "bukan gambar"u8.ToArray());
            // Claims 40,000 × 40,000 pixels, which would take 6.4 billion bytes as RGBA, so the
            // refusal has to come from the stated size and not from decoding.
            f.Write("raksasa.png", PictureFiles.PngBombHeader(40_000, 40_000));
        }).ToIdentity();
        // Taken before the gallery opens. The seven slots share this one texture at the start, so
        // the check by reference below notices a change in any of them.
        var placeholder = quiz.SlotTexture("imgFoto");
        quiz.OpenGallery();

        quiz.Host.Tap("inputPathGaleri");
        // Selects the folder path already in the field, so that the typed path replaces it instead
        // of being added to it.
        quiz.Host.Key(Key.A, ctrl: true);
        quiz.Host.Type(quiz.Files.PathOf(name));
        quiz.Host.Key(Key.Enter);
        quiz.WaitForPicture();

        Assert.Equal(message, quiz.Host.TextOf("txtStatusGaleri"));
        Assert.True(quiz.Host.IsShown("pnlDaftarGaleri"));
        Assert.False(quiz.Host.IsShown("pnlPotongFoto"));
        Assert.False(quiz.Controller.statusFoto);
        Assert.All(GalleryQuiz.PhotoSlots, s => Assert.Same(placeholder, quiz.SlotTexture(s)));
        Assert.Equal("btn clicked", quiz.Host.TextOf("txtStatus"));
        // Exactly one log line may name the file: a refusal that is logged twice fails here too.
        Assert.Single(quiz.Host.Log, l => l.StartsWith("galeri: '" + quiz.Files.PathOf(name) + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_typed_path_and_Enter_the_arrows_move_the_highlight_not_the_caret()
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            for (int i = 0; i < 20; i++) Quarters(f, $"foto{i:00}.jpg", 32, 32);
            Directory.CreateDirectory(f.PathOf("album"));
        }).ToIdentity();
        quiz.OpenGallery();
        quiz.Host.Tap("inputPathGaleri");
        // Typed in one go, as fast typists and paste do: the first key of the burst ends the edit.
        var events = quiz.Host.Engine.Events;
        // The events go straight to the engine with a single Frame after all three. Separate Host
        // calls would not test a burst handled within one frame.
        events.KeyDown(Key.A, ctrl: true);
        events.TextInput(quiz.Files.PathOf("album"));
        events.KeyDown(Key.Enter);
        quiz.Host.Frame();
        quiz.Until(quiz.ListSettled, "the typed folder");
        Assert.Equal("Tidak ada gambar di folder ini.", quiz.Host.TextOf("txtStatusGaleri"));

        quiz.Host.Key(Key.Backspace);                                    // the folder above, not a deleted letter
        quiz.Until(quiz.ListSettled, "the folder above");
        // End means something to a text field as well, so it shows who receives the keys: the list
        // must scroll.
        quiz.Host.Key(Key.End);
        Assert.Null(events.Focused);
        // Album and 20 pictures make 21 tiles, 7 rows of 3. The last four rows start at index 9,
        // and with album at 0 and foto00 at 1 that is foto08.
        Assert.Equal("foto08.jpg", quiz.Host.TextOf("tileGaleri0Nama"));  // the last four rows are on screen
    }

    [Fact]
    public void The_next_run_starts_in_the_folder_the_last_picture_came_from()
    {
        // Shared by both runs and owned by the test: a GalleryQuiz that is handed its files does
        // not dispose them, so the data folder outlives the first run.
        using var files = new PictureFiles();
        Directory.CreateDirectory(files.PathOf("liburan"));
        Quarters(files, "liburan/pantai.png", 64, 64);
        using (var first = new GalleryQuiz(2, files: files).ToIdentity())
        {
            first.OpenGallery();
            // The folder is the only entry here, so the highlight is on it without any arrow key.
            first.Host.Key(Key.Enter);                                   // into liburan
            first.Until(first.ListSettled, "the sub-folder");
            first.TapTileOf("pantai.png");
            first.Confirm();
            // The folder may be written after the picker has closed. Starting the second run
            // before the file exists would make the test depend on timing.
            first.Until(() => File.Exists(Path.Combine(files.DataFolder, "gallery-folder.txt")), "the folder to be kept");
        }

        // The empty startFolder gives the app no gallery folder at all, so the picker has to
        // choose one itself, here the one kept by the first run.
        using var second = new GalleryQuiz(2, files: files, startFolder: "").ToIdentity();
        second.OpenGallery();
        Assert.Equal(files.PathOf("liburan"), second.Host.TextOf("inputPathGaleri"));
        Assert.Equal("1 gambar", second.Host.TextOf("txtStatusGaleri"));
    }

    [Fact]
    public void A_picture_that_vanished_after_listing_is_refused_and_the_list_stays()
    {
        using var quiz = new GalleryQuiz(2, fill: f => Quarters(f, "a.jpg", 64, 64)).ToIdentity();
        quiz.OpenGallery();
        // Deleted only once the list has settled, so its tile is still there to tap; TapTileOf
        // fails if no tile shows the name.
        File.Delete(quiz.Files.PathOf("a.jpg"));

        quiz.TapTileOf("a.jpg");

        // Not the message for a missing typed path, which speaks of a folder or a file.
        Assert.Equal("Berkas tidak ditemukan.", quiz.Host.TextOf("txtStatusGaleri"));
        Assert.True(quiz.Picker.IsOpen);
        Assert.False(quiz.Controller.statusFoto);
    }

    [Fact]
    public void The_list_starts_on_its_first_picture_past_folders_and_refused_files()
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            Directory.CreateDirectory(f.PathOf("album"));
            f.Write("a-rusak.jpg", "bukan jpeg"u8.ToArray());
            // Only the first four of the eight bytes that open a PNG: the right start, but nothing
            // to decode.
            f.Write("b-rusak.png", [0x89, (byte)'P', (byte)'N', (byte)'G']);
            Quarters(f, "c.png", 120, 80);
        }).ToIdentity();
        quiz.OpenGallery();
        // The reasons appear after the list itself has settled. Pressing Enter before both are
        // known could find the highlight still on a refused file; tiles 1 and 2 are the broken
        // ones, after album at 0.
        quiz.Until(() => quiz.Host.TextOf("tileGaleri1Alasan").Length > 0 && quiz.Host.TextOf("tileGaleri2Alasan").Length > 0, "the refusals");
        quiz.Host.Frames(2);
        quiz.Host.Key(Key.Enter);                                        // the highlight is on c.png
        quiz.WaitForPicture();
        Assert.True(quiz.Host.IsShown("pnlPotongFoto"), "Enter did not open the first good picture: " + quiz.Host.TextOf("txtStatusGaleri"));
        // Takes just the size out of the status, whatever other text stands around it.
        Assert.Equal("120 x 80", System.Text.RegularExpressions.Regex.Match(quiz.Host.TextOf("txtStatusPotong"), @"\d+ x \d+").Value);
    }

    [Fact]
    public void The_picker_is_played_with_the_keyboard()
    {
        using var quiz = new GalleryQuiz(2, fill: f =>
        {
            Directory.CreateDirectory(f.PathOf("liburan"));
            Quarters(f, "liburan/pantai.png", 300, 300);
            Quarters(f, "a.png", 100, 100);
            Quarters(f, "b.png", 400, 200);
            f.Write("catatan.txt", "bukan gambar"u8.ToArray());   // not listed
        }).ToIdentity();
        quiz.OpenGallery();
        // Names of the tiles on screen, in order. Folders come first and end in a slash, and the
        // count in the status line leaves them out.
        string[] Captions() => Enumerable.Range(0, 12).Where(i => quiz.Host.IsShown("tileGaleri" + i)).Select(i => quiz.Host.TextOf("tileGaleri" + i + "Nama")).ToArray();
        Assert.Equal(["liburan/", "a.png", "b.png"], Captions());
        Assert.Equal("2 gambar", quiz.Host.TextOf("txtStatusGaleri"));

        quiz.Host.Key(Key.Left);                                         // from the first picture to the folder
        quiz.Host.Key(Key.Enter);                                        // into the folder
        quiz.Until(quiz.ListSettled, "the sub-folder");
        Assert.Equal(["pantai.png"], Captions());
        // The Tab ring and the tile highlight are separate. The limit of four presses turns a ring
        // that never reaches the button into a failure instead of an endless loop.
        for (int tabs = 0; quiz.Host.Engine.Events.Selected?.Name != "btnGaleriNaik"; tabs++)
        {
            Assert.True(tabs < 4, "Tab does not bring the ring to NAIK");
            quiz.Host.Key(Key.Tab);
        }
        quiz.Host.Key(Key.Enter);                                        // the ring is on NAIK: Enter presses it
        quiz.Until(quiz.ListSettled, "NAIK");
        Assert.Equal(["liburan/", "a.png", "b.png"], Captions());
        quiz.Host.Key(Key.Right);                                        // the arrows take Enter back to the tiles:
        quiz.Host.Key(Key.Left);
        quiz.Host.Key(Key.Enter);                                        // the highlight is on the folder it came from
        quiz.Until(quiz.ListSettled, "the sub-folder again");
        Assert.Equal(["pantai.png"], Captions());
        quiz.Host.Key(Key.Backspace);                                    // back up
        quiz.Until(quiz.ListSettled, "the folder above");
        Assert.Equal(["liburan/", "a.png", "b.png"], Captions());
        // Going up has put the highlight on liburan again, so two steps lead past a.png to b.png.
        quiz.Host.Key(Key.Right);
        quiz.Host.Key(Key.Right);
        quiz.Host.Key(Key.Enter);                                        // b.png
        quiz.WaitForPicture();
        Assert.True(quiz.Host.IsShown("pnlPotongFoto"));
        quiz.Host.Key(Key.Plus);                                         // a smaller frame: 200 / 1.15
        quiz.Host.Key(Key.Escape);                                       // back to the list
        Assert.True(quiz.Host.IsShown("pnlDaftarGaleri"));
        quiz.Host.Key(Key.Enter);
        quiz.WaitForPicture();
        quiz.Host.Key(Key.Plus);
        quiz.Host.Key(Key.Enter);
        quiz.Until(() => !quiz.Picker.IsOpen, "the photo");

        // The largest square of a 400 × 200 picture is 200, and one Plus makes it 200 / 1.15 =
        // 174. Had the zoom from before Escape been kept, two would give 151, so reopening must
        // start afresh.
        Assert.Equal(174, quiz.SlotTexture("imgFoto")!.Width);
        Assert.True(quiz.Controller.statusFoto);
    }

    [Theory]
    [InlineData(-3000, "RB")]  // dragged past the left edge: the left half, red above blue
    [InlineData(3000, "GW")]   // past the right edge: green above white
    public void Dragging_the_frame_stops_at_the_picture_edge(float dx, string columns)
    {
        using var quiz = new GalleryQuiz(2, fill: f => Quarters(f, "b.png", 400, 200)).ToIdentity();
        quiz.OpenGallery();
        quiz.TapTileOf("b.png");

        // The drag is far longer than the picture is wide. Its 500 downwards must have no effect
        // either, since the 200-pixel frame already fills the picture's height.
        quiz.Host.Drag("areaPotong", dx, 500);
        quiz.Host.Scroll("areaPotong", -1);                              // wheel towards the user: a bigger frame, already the largest
        quiz.Confirm();

        var photo = quiz.SlotTexture("imgFoto")!;
        Assert.Equal((200, 200), (photo.Width, photo.Height));
        var colours = new Dictionary<char, SKColor> { ['R'] = PictureFiles.Red, ['G'] = PictureFiles.Green, ['B'] = PictureFiles.Blue, ['W'] = PictureFiles.White };
        AssertNear(colours[columns[0]], Pixel(photo, 100, 20), "top");
        AssertNear(colours[columns[1]], Pixel(photo, 100, 180), "bottom");
        AssertNear(colours[columns[0]], Pixel(photo, 5, 20), "top left corner");
        // Both corners must have the colour of the same quarter. A frame stopping 10 pixels short
        // of the left edge would show picture column 205 here, which is green instead of red.
        AssertNear(colours[columns[0]], Pixel(photo, 195, 20), "top right corner");
    }

    [Fact]
    public void A_picture_dropped_on_the_identity_panel_opens_the_crop_screen_and_elsewhere_is_ignored()
    {
        using var quiz = new GalleryQuiz(2, fill: f => Quarters(f, "a.jpg", 64, 64));
        var path = quiz.Files.PathOf("a.jpg");

        // The game is not at the identity panel yet, so the drop is refused with a false result
        // and a log line, and the picker stays shut.
        Assert.False(GalleryDrop.Handle(quiz.Host.Engine, [path]));
        Assert.Contains("1 dropped file(s) ignored: drop a picture while the identity panel is open", quiz.Host.Log);
        Assert.False(quiz.Picker.IsOpen);

        quiz.ToIdentity();
        quiz.Host.Tap("btnKembali"); // a dialog in front of the panel holds the drop too
        quiz.Host.Wait(0.5f);
        Assert.False(GalleryDrop.Handle(quiz.Host.Engine, [path]));
        Assert.Contains("1 dropped file(s) ignored: 'pnlKembali' is in front of the identity panel", quiz.Host.Log);
        Assert.False(quiz.Picker.IsOpen);
        quiz.Host.Tap("btnKembaliBatal");
        quiz.Host.Wait(0.5f);

        Assert.True(GalleryDrop.Handle(quiz.Host.Engine, [path]));
        quiz.WaitForPicture();
        Assert.True(quiz.Host.IsShown("pnlPotongFoto"));
        // A broken file dropped on the crop screen: its folder's list with the reason.
        GalleryDrop.Handle(quiz.Host.Engine, [quiz.Files.Write("kosong.jpg", [])]);
        quiz.WaitForPicture();
        Assert.False(quiz.Host.IsShown("pnlPotongFoto"));
        Assert.Equal("Berkas kosong.", quiz.Host.TextOf("txtStatusGaleri"));
        // The refused file brought up the list of its own folder, where a.jpg lies too, so the
        // player can go on from there.
        quiz.TapTileOf("a.jpg");
        quiz.Confirm();
        Assert.True(quiz.Controller.statusFoto);
        Assert.Equal(64, quiz.SlotTexture("imgFotoHasilFtv")!.Width);
    }

    [Fact]
    public void A_turned_photo_arrives_upright_with_its_orientation()
    {
        // Stored 120 × 80 with Exif orientation 6, meaning it must be turned a quarter clockwise
        // to stand upright, which makes it 80 × 120.
        using var quiz = new GalleryQuiz(3, fill: f => f.Write("tegak.jpg", PictureFiles.WithExifOrientation(PictureFiles.Jpeg(120, 80), 6))).ToIdentity();
        var orientations = new List<ImageOrientation>();
        // Both events write to one list, so the two entries expected below mean that the two
        // together fired exactly twice, each time with the orientation. They are hooked up before
        // the gallery opens.
        quiz.Picker.ImageSelected += (_, o) => orientations.Add(o);
        quiz.Picker.ImageLoaded += (_, _, o) => orientations.Add(o);
        quiz.OpenGallery();
        quiz.TapTileOf("tegak.jpg");

        Assert.Equal("80 x 120", quiz.Host.TextOf("txtStatusPotong"));
        quiz.Confirm();
        Assert.Equal([ImageOrientation.Right, ImageOrientation.Right], orientations);
        // The largest square in an 80 × 120 picture is 80 wide.
        Assert.Equal(80, quiz.SlotTexture("imgFoto")!.Width);
    }

    [Fact]
    public void The_desktop_records_the_storage_permissions_without_asking()
    {
        using var quiz = new GalleryQuiz(2);
        // Already recorded after the first frame, with neither the identity panel nor the gallery
        // opened.
        Assert.Equal(["android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE"], quiz.Picker.RecordedPermissions);
        using var other = new GalleryQuiz(3);
        Assert.Empty(other.Picker.RecordedPermissions);   // GameControl never checks them
    }
}
