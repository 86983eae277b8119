using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform.Gallery;
using Rupawira.Media;
using Rupawira.Platform.Android;
using Rupawira.Platform.Share;
using Rupawira.Scenes;
using Rupawira.Tests.Game;
using SkiaSharp;

namespace Rupawira.Tests.Media;

/// A share target that records what the sheet asked of it.
internal sealed class RecordingTargets : IShareTargets
{
    /// <summary>
    /// The copier is only a name here, since no program is run. The folder is stored and not
    /// created, which lets tests check that the sheet makes it when needed.
    /// </summary>
    public RecordingTargets(string picturesFolder, string? copier = "xclip")
    {
        PicturesFolder = picturesFolder;
        PictureCopier = copier;
    }

    public string? PictureCopier { get; }
    public string PicturesFolder { get; }
    public List<string> CopiedPictures { get; } = new();
    public List<string> OpenedFolders { get; } = new();
    public bool Fail { get; set; }

    public void CopyPicture(string pngPath)
    {
        if (Fail) throw new IOException("xclip exited with code 1");
        // The sheet copies on a worker thread, so the list is locked while it is changed. The path
        // is recorded, not the picture, because tests tell the card from its square by path.
        lock (CopiedPictures) CopiedPictures.Add(pngPath);
    }

    public void OpenFolder(string folder)
    {
        if (Fail) throw new FileNotFoundException("xdg-open is not installed");
        lock (OpenedFolders) OpenedFolders.Add(folder);
    }
}

/// Saving a result card and sharing it, through the real share button, on both game scenes.
public sealed class ShareTests : IDisposable
{
    /// <summary>
    /// Must match the link the game puts in its invitation, as the intent's text and the clipboard
    /// are both compared with it in full.
    /// </summary>
    private const string ShareLink = "https://play.google.com/store/apps/details?id=com.rupawira.tesrupawira";
    /// <summary>
    /// An early hour with a zero in front, so the names of copies also show the padding: 7:15:00
    /// must be written 071500.
    /// </summary>
    private static readonly DateTime SavedAt = new(2026, 12, 23, 7, 15, 0);

    // A folder name with a space and a letter outside ASCII: the stream URI keeps the path exactly as it is.
    private readonly string _root = Directory.CreateTempSubdirectory("rupawira share ü-").FullName;
    /// <summary>
    /// Tests that pass other targets to the game still take the Pictures folder from this one, so
    /// the copies are looked for in the same place.
    /// </summary>
    private readonly RecordingTargets _targets;
    // The local clock: the card is made three minutes before the copies are saved.
    private DateTime _now = SavedAt.AddMinutes(-3);

    /// <summary>
    /// xUnit makes a new instance for each test case, so the root folder, the targets and the clock
    /// are not shared between cases.
    /// </summary>
    public ShareTests() => _targets = new RecordingTargets(Path.Combine(_root, "Pictures"));

    /// <summary>
    /// Runs after each test case. The card, the square and the copies all lie under the root, so
    /// one recursive delete removes them.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The card's own folder, apart from the square's. Tests put a plain file at this path, or list
    /// its contents, without touching the square.
    /// </summary>
    private string ScreenshotFolder => Path.Combine(_root, "data", "GameOverScreenShot");
    private string Screenshot => Path.Combine(ScreenshotFolder, "DiedScreenShot.png");

    /// <summary>
    /// Brings a quiz to its result card on question 1. The draws are fixed, and the last of them is
    /// the percentage shown (87). The clock is passed as a lambda over the field, so a later change
    /// of _now is seen by the game that is already running.
    /// </summary>
    private Quiz ResultCard(int scene, IShareTargets? targets = null) =>
        Quiz.OpenSharing(scene, _root, targets ?? _targets, () => _now, 3, 1, 2, 87)
            .StartMenu().Choose(1).Identity("budi", male: true).ScanAndReveal();

    /// Runs frames until the condition holds, in real time: saving, copying and decoding run on workers.
    private static bool Until(HeadlessHost host, Func<bool> condition) => WorkerWait.Until(host, condition);

    /// <summary>
    /// Has the same folder name as the card, but under cache: deleting this folder leaves the card
    /// where it is.
    /// </summary>
    private string SquareCard => Path.Combine(_root, "cache", "GameOverScreenShot", "KartuPersegi.png");

    /// <summary>
    /// Keeps the order of drawing, which the footer check relies on: the last text in the array is
    /// the last one drawn.
    /// </summary>
    private static string[] TextsOf(IEnumerable<DrawCommand> commands) =>
        commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToArray();

    // A photo from the gallery, as the picker delivers it: its location is what the status line shows.
    private void PickFromGallery(Quiz quiz)
    {
        // Raises the picker's two events by hand, first the chosen path and then the decoded
        // texture. No file is written at that path; it only has to turn up in the status line, so
        // that the test can prove it is missing from the shared pictures.
        var picker = (InWindowGalleryPicker)quiz.Engine.Services.Get<IGalleryPicker>()!;
        var path = Path.Combine(_root, "Pictures", "liburan.jpg");
        picker.RaiseSelected(path, ImageOrientation.Up);
        picker.RaiseLoaded(path, new Texture2D(64, 64), ImageOrientation.Up);
    }

    /// <summary>
    /// Covers both scenes and two kinds of card. The expected status line differs by scene even
    /// though each case picks from the gallery: one keeps the photo status, the other shows the
    /// image's location.
    /// </summary>
    public static TheoryData<int, int, string, string> Cards() => new()
    {
        // scene, question, what the status line shows beside the card, the card's title
        { Quiz.TesRupawira, 1, "status Foto True", "SIAPA ARTIS YANG MIRIP KAMU?" },
        { Quiz.Rupawira, 1, "Image Location : ", "SIAPA ARTIS YANG MIRIP KAMU?" },
        { Quiz.Rupawira, 5, "Image Location : ", "APA PEKERJAAN KAMU DI DUNIA HIBURAN / FILM?" },
    };

    /// <summary>
    /// Compares what the screen draws with what the two pictures draw, using the draw commands the
    /// host recorded for each, so texts and rectangles can be checked without reading pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cards))]
    public void The_shared_card_and_its_square_show_the_result_and_a_footer_but_no_status_line_path_or_button(
        int scene, int question, string statusLine, string title)
    {
        var quiz = Quiz.OpenSharing(scene, _root, _targets, () => SavedAt, 3, 1, 2, 87).StartMenu().Choose(question).Identity("budi", male: true);
        PickFromGallery(quiz);
        quiz.ScanAndReveal();
        var host = quiz.Host;
        // The screen itself keeps its lines: the status line and its path are there to be left out.
        var onScreen = TextsOf(host.Engine.DrawList.Commands.ToArray());
        // The control for the checks below: that a line is missing from the card proves something
        // only if the screen really shows it at that moment.
        Assert.Contains(onScreen, t => t.StartsWith(statusLine, StringComparison.Ordinal));
        Assert.Contains("Keluar", onScreen);
        // Taken before the press, while the buttons are in place. These rectangles are the areas
        // of the pictures that must hold nothing of the buttons.
        var buttons = new[] { host.Require(GameScenes.LeaveButtonOf(question)), host.Require(GameScenes.ShareButtonOf(question)) }
            .Select(b => b.Rect.WorldRect).ToArray();
        var answer = host.TextOf(Quiz.NameTextsOf(question).Answer);
        // An empty answer would make the later search for it in the pictures worthless, so it is
        // ruled out first.
        Assert.NotEqual("", answer);
        host.Services.Pictures.Clear(); // the two drawn when the scene started

        host.Tap(GameScenes.ShareButtonOf(question));
        // Waits for both counts, because the square may be saved before or after the card; with
        // only one of them done, the list of pictures could still be short.
        Assert.True(Until(host, () => Started(quiz) == 1 && SquaresDone(quiz) == 1), string.Join("\n", host.Log));

        Assert.Equal(2, host.Services.Pictures.Count);
        // The card is drawn first and the square second, and the sizes asserted below confirm
        // which is which.
        var (card, cardArea) = host.Services.Pictures[0];
        var (square, squareArea) = host.Services.Pictures[1];
        Assert.Equal((1080f, 1920f), (cardArea.Width, cardArea.Height));
        Assert.Equal((1080f, 1080f), (squareArea.Width, squareArea.Height));
        foreach (var (picture, what) in new[] { (card, "card"), (square, "square") })
        {
            var texts = TextsOf(picture);
            Assert.Equal("Rupawira · Tes Rupawira Prank", texts[^1]);
            // The texts are joined with spaces before the search, so a title broken over several
            // lines, each with its own draw command, is still found.
            Assert.Contains(title, string.Join(" ", texts));
            // The name was typed as "budi"; the card shows it in capitals.
            Assert.Contains("BUDI", texts);
            Assert.Contains(answer, texts);
            // Searched as parts of a text and without regard to case, so a longer line holding one
            // of these words fails as well.
            foreach (var left in new[] { "Keluar", "Bagikan", "status Foto", "Image Location", "Requesting" })
                Assert.DoesNotContain(texts, t => t.Contains(left, StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain("TES RUPAWIRA PRANK", texts); // the screen's header
            // Catches the gallery path by either end: the root folder it starts with, or the file
            // name it ends with.
            Assert.DoesNotContain(texts, t => t.Contains(_root, StringComparison.Ordinal) || t.Contains("liburan", StringComparison.Ordinal));
            // Nothing is drawn in the buttons' places but what lies under them (the background and the card).
            foreach (var button in buttons)
                Assert.DoesNotContain(picture, c => c.Kind != DrawKind.Line && c.Rect.X >= button.X - 1 && c.Rect.Right <= button.Right + 1
                    && c.Rect.Y >= button.Y - 1 && c.Rect.Bottom <= button.Bottom + 1);
            Assert.DoesNotContain(picture, c => c.Kind == DrawKind.Rect && c.Rect == buttons[0]);
        }
        // The square is a card of its own: the photos whole, the score under the names, nothing over its edges,
        // and no line but the footer in its footer band (rows 1018 to 1062).
        Assert.Equal(2, square.Count(c => c.Kind == DrawKind.Sprite && c.Rect.Width == 400 && c.Rect.Height == 400));
        // The score sits in a different text object for each kind of card. It is read from the
        // screen, so the pictures are compared with what the player saw.
        var score = host.TextOf(question == 1 ? "txtAngkaPersen" : "txtAngkaPersenPemeran");
        Assert.NotEqual("", score);
        Assert.Contains(score, TextsOf(card));
        Assert.Contains(score, TextsOf(square));
        // With the area's corner at (0, 0), the commands' coordinates can be compared directly
        // with 0 and 1080 below.
        Assert.Equal((0f, 0f), (squareArea.X, squareArea.Y));
        foreach (var c in square)
        {
            // A line has two end points in no fixed order, so they are sorted into edges: a line
            // from (900, 40) to (180, 40) gives left 180 and right 900. Other commands carry their
            // rectangle.
            var (left, top, right, bottom) = c.Kind == DrawKind.Line
                ? (MathF.Min(c.From.X, c.To.X), MathF.Min(c.From.Y, c.To.Y), MathF.Max(c.From.X, c.To.X), MathF.Max(c.From.Y, c.To.Y))
                : (c.Rect.X, c.Rect.Y, c.Rect.Right, c.Rect.Bottom);
            Assert.True(left >= 0 && top >= 0 && right <= 1080 && bottom <= 1080, $"{c.Kind} {c.Text} crosses the square's edges: {c.Rect}");
        }
        var lines = square.Where(c => c.Kind == DrawKind.Text).ToArray();
        // Relies on the footer being drawn last: all texts but the last must end at or above row
        // 1018, and the last must fit in the 44 rows from there to 1062.
        Assert.All(lines[..^1], c => Assert.True(c.Rect.Bottom <= 1018, $"\"{c.Text}\" reaches into the footer band: {c.Rect}"));
        Assert.True(lines[^1].Rect.Y >= 1018 && lines[^1].Rect.Bottom <= 1062, $"the footer lies outside its band: {lines[^1].Rect}");
        // Canvas rows count downwards, so "under" means a greater Y. The names' lower edge is
        // compared with the score's upper edge, which also rules out an overlap.
        var scoreLine = lines.First(c => c.Text == score);
        var nameLine = lines.First(c => c.Text == "BUDI");
        Assert.True(scoreLine.Rect.Y > nameLine.Rect.Bottom, "the score is not under the names");
        Assert.True(File.Exists(SquareCard));
        Assert.Empty(quiz.Failures);
    }

    /// <summary>
    /// The cast gives access to the desktop bridge's record of calls, which stands for the Java
    /// calls the game would make on a phone.
    /// </summary>
    private static DesktopAndroidBridge Bridge(Quiz quiz) => (DesktopAndroidBridge)quiz.Engine.Services.Get<IAndroidBridge>()!;

    private static DesktopShare Share(Quiz quiz) => (DesktopShare)quiz.Engine.Services.Get<IShareService>()!;

    /// <summary>
    /// Starting the activity is the last step of the intent, so this counts intents carried
    /// through, not those merely begun.
    /// </summary>
    private static int Started(Quiz quiz) => Bridge(quiz).Calls.Count(c => c.Member == "startActivity");

    // The square is saved on its own, after the card or before it: a press is over once it is saved or refused.
    private static int SquaresDone(Quiz quiz) => quiz.Host.Log.Count(l => l.StartsWith("square card ", StringComparison.Ordinal));

    /// <summary>
    /// Presses share on question 1 and waits until that press is wholly over. The number is the
    /// total since the quiz opened, not per press: a second press passes 2. A card that cannot be
    /// saved starts no intent, so the failure test taps the button itself and does not call this.
    /// </summary>
    private static void Press(Quiz quiz, int started)
    {
        quiz.Host.Tap(GameScenes.ShareButtonOf(1));
        Assert.True(Until(quiz.Host, () => Started(quiz) >= started && SquaresDone(quiz) >= started), "no intent was started:\n" + string.Join("\n", quiz.Host.Log));
    }

    /// <summary>
    /// Follows one press in both scenes from the file on disk, through the calls on the bridge, to
    /// the request the desktop share received.
    /// </summary>
    [Theory]
    [InlineData(Quiz.TesRupawira)]
    [InlineData(Quiz.Rupawira)]
    public void Sharing_saves_the_card_at_full_size_and_sends_the_intent_step_by_step(int scene)
    {
        var quiz = ResultCard(scene);
        Assert.True(quiz.Host.IsShown("btnBagikanHasil") && quiz.Host.IsShown("btnKeluarHasil"));

        Press(quiz, started: 1);

        // Reads the size from the file itself and closes it at once, so the handle is gone before
        // the bytes are read below.
        using (var codec = SKCodec.Create(Screenshot))
        {
            Assert.Equal((1080, 1920), (codec.Info.Width, codec.Info.Height));
        }
        // Offset 25 follows from the file's layout: 8 bytes of signature, 4 of chunk length, 4 of
        // chunk name, 4 of width, 4 of height and 1 of bit depth come before the colour type.
        Assert.Equal(6, File.ReadAllBytes(Screenshot)[25]); // PNG colour type 6: RGBA

        // The text starts with a line break, so the first piece of the split is empty. "Copy text"
        // later puts the result in words in that place.
        var text = "\nApakah Kamu rupawira??\nDownload : \n" + ShareLink;
        Assert.Equal(new[] { "", "Apakah Kamu rupawira??", "Download : ", ShareLink }, text.Split('\n'));
        var calls = Bridge(quiz).Calls.Select(c => c.ToString()).ToArray();
        // The bridge numbers objects as they are made: the intent is 1, the address 2 and the
        // activity 3. If the first call is not the constructor, the "?" makes the comparison below
        // fail and show the calls.
        var intent = calls[0] == "android.content.Intent.<init>()" ? "android.content.Intent#1" : "?";
        // The whole list is compared, so an extra, missing or reordered call fails. The stream
        // address is the scheme followed by the raw path, with the space and the non-ASCII letter
        // left unescaped.
        Assert.Equal(new[]
        {
            "android.content.Intent.<init>()",
            "android.content.Intent.ACTION_SEND()",
            intent + ".setAction(android.intent.action.SEND)",
            "android.net.Uri.parse(file://" + Screenshot + ")",
            "android.content.Intent.EXTRA_STREAM()",
            intent + ".putExtra(android.intent.extra.STREAM, android.net.Uri#2)",
            "android.content.Intent.EXTRA_TEXT()",
            intent + ".putExtra(android.intent.extra.TEXT, " + text + ")",
            "android.content.Intent.EXTRA_SUBJECT()",
            intent + ".putExtra(android.intent.extra.SUBJECT, RUPAWIRA)",
            intent + ".setType(image/png)",
            "rupawira.engine.Player.currentActivity()",
            "android.app.Activity#3.startActivity(" + intent + ")",
        }, calls);

        var request = Assert.Single(Share(quiz).Requests);
        Assert.Equal(Screenshot, request.Picture);
        Assert.Equal(("RUPAWIRA", text), (request.Subject, request.Text));
        // The sheet is waited for on its own, because it needs the card's pixels and may open
        // after the intent has started.
        Assert.True(Until(quiz.Host, () => quiz.Host.IsShown("pnlBagikan")));
        Assert.Empty(quiz.Failures);
    }

    /// <summary>
    /// Two presses in one quiz must leave one file but two requests. Listing the whole folder also
    /// catches a temporary file left behind by the save.
    /// </summary>
    [Fact]
    public void A_second_share_replaces_the_file_and_the_folder_keeps_one_screenshot()
    {
        var quiz = ResultCard(Quiz.TesRupawira);
        Press(quiz, started: 1);
        var first = File.GetLastWriteTimeUtc(Screenshot);
        // The sheet comes with the card's pixels, which may be read after the intent started: Tutup once it is there
        // (tapped before, it closes nothing, and the sheet that comes then lies over the share button).
        Assert.True(Until(quiz.Host, () => quiz.Host.IsShown("pnlBagikan")));
        quiz.Host.Tap("btnTutupBagikan");
        quiz.Host.Wait(0.5f);

        Press(quiz, started: 2);

        Assert.Equal(new[] { "DiedScreenShot.png" }, Directory.GetFiles(ScreenshotFolder).Select(Path.GetFileName));
        // Allows an equal time, since two saves close together can get the same stamp from a file
        // system with coarse times.
        Assert.True(File.GetLastWriteTimeUtc(Screenshot) >= first);
        Assert.Equal(2, Share(quiz).Requests.Count);
    }

    /// <summary>
    /// The first value only chooses the sabotage in the test: "folder" blocks the save, while
    /// "screen" relies on the second value alone.
    /// </summary>
    public static TheoryData<string, bool, string> Failures() => new()
    {
        // What breaks, whether the screen can be read, and what the sheet says.
        { "folder", true, "Gambar tidak bisa disimpan." },
        { "screen", false, "Layar tidak bisa dibaca." },
    };

    /// <summary>
    /// A failure must stop the card before the first bridge call and still open the sheet, with
    /// only the reason on it and no actions.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_card_that_cannot_be_saved_starts_no_intent_and_says_why(string broken, bool readable, string message)
    {
        var quiz = ResultCard(Quiz.Rupawira);
        // A file where the folder should be: the folder cannot be made, whoever runs the test.
        if (broken == "folder")
        {
            // Done before the first press, while the folder does not exist yet; once a share had
            // made it, a file could not be written under its name.
            Directory.CreateDirectory(Path.GetDirectoryName(ScreenshotFolder)!);
            File.WriteAllText(ScreenshotFolder, "not a folder");
        }
        quiz.Host.Services.CanvasReadable = readable;

        quiz.Host.Tap(GameScenes.ShareButtonOf(1));
        Assert.True(Until(quiz.Host, () => quiz.Host.IsShown("pnlBagikan") && quiz.Text("txtStatusBagikan") == message), "the sheet does not say why");

        // The square finishes on its own worker, so it is awaited before the log is counted. The
        // message is then read again, to show that the square's end did not replace it.
        Assert.True(Until(quiz.Host, () => SquaresDone(quiz) == 1));
        Assert.Single(quiz.Host.Log, l => l.Contains("screenshot not saved", StringComparison.Ordinal));
        Assert.Equal(message, quiz.Text("txtStatusBagikan"));
        Assert.False(quiz.Host.IsShown("btnSalinTeks"));
        // Not even the intent's constructor may have been called, as the list holds each recorded
        // call from the first one on.
        Assert.Empty(Bridge(quiz).Calls);
        Assert.Empty(Share(quiz).Requests);
        quiz.Host.Tap("btnTutupBagikan");
        Assert.True(Until(quiz.Host, () => !quiz.Host.IsShown("pnlBagikan")));
    }

    // The result in words, as each kind of card shows its answer and score, on the invitation's first line.
    [Theory]
    [InlineData(2, new[] { 1, 1, 0, 77 }, "Aku 77% cocok dengan TEH KINANTI di Tes Rupawira!")]
    [InlineData(3, new[] { 2, 0, 0, 98 }, "Aku 98% cocok jadi RANGGA (Ada Apa Dengan Cinta?) di Tes Rupawira!")]
    [InlineData(5, new[] { 7, 0, 0, 71 }, "Aku 71% cocok jadi SUTRADARA di Tes Rupawira!")]
    [InlineData(6, new[] { 6, 0, 0, 90 }, "Aku 90% cocok main FTV \"PLAYBOY CAP JENGKOL\" di Tes Rupawira!")]
    public void Copy_text_puts_the_result_in_words_before_the_invitation(int question, int[] draws, string line)
    {
        // The last draw is the percentage in the expected line, for example 77 in "Aku 77% cocok".
        var quiz = Quiz.OpenSharing(Quiz.TesRupawira, _root, _targets, () => _now, draws)
            .StartMenu().Choose(question).Identity("budi", male: true).ScanAndReveal();
        quiz.Host.Tap(GameScenes.ShareButtonOf(question));
        // The sheet's actions turn on once the card's file is saved and shared.
        Assert.True(Until(quiz.Host, () => quiz.Host.IsShown("btnSalinTeks") && Started(quiz) == 1 && SquaresDone(quiz) == 1));

        quiz.Host.Tap("btnSalinTeks");

        // The clipboard holds the result line followed by exactly the text sent with the intent,
        // whose leading line break separates the two.
        Assert.Equal(line + "\nApakah Kamu rupawira??\nDownload : \n" + ShareLink, quiz.Host.Services.GetClipboard());
    }

    /// <summary>
    /// Goes through the sheet's buttons in one sitting. The order matters: opening the folder first
    /// creates it, and the file placed there by hand later needs it to exist.
    /// </summary>
    [Fact]
    public void The_sheet_copies_the_picture_and_the_text_saves_new_copies_opens_their_folder_and_closes()
    {
        var quiz = ResultCard(Quiz.TesRupawira);
        Press(quiz, started: 1);
        var host = quiz.Host;
        // Waits for the picture in the preview too, so the button is not tapped while the sheet is
        // still filling.
        Assert.True(Until(host, () => host.IsShown("btnSalinGambar") && host.Find("imgKartuBagikan")!.GetComponent<Rupawira.Engine.Image>()!.Sprite is not null));

        host.Tap("btnSalinGambar");
        Assert.True(Until(host, () => quiz.Text("txtStatusBagikan") == "Gambar disalin"));
        // The sheet copies the saved file itself, not a separate export of the preview.
        Assert.Equal(new[] { Screenshot }, _targets.CopiedPictures);

        host.Tap("btnSalinTeks");
        // Checked without waiting: copying text goes to the host's clipboard within the tap,
        // unlike the picture, which a worker copies.
        Assert.Equal("Teks dan tautan disalin", quiz.Text("txtStatusBagikan"));
        Assert.Equal("Aku 87% mirip KANG UJANG di Tes Rupawira!\nApakah Kamu rupawira??\nDownload : \n" + ShareLink, host.Services.GetClipboard());

        // Before any copy is saved, the folder opened is the Pictures folder where copies go, made if missing.
        host.Tap("btnBukaFolder");
        Assert.True(Until(host, () => _targets.OpenedFolders.Count == 1));
        Assert.Equal(Path.Combine(_root, "Pictures"), _targets.OpenedFolders[0]);
        Assert.True(Directory.Exists(_targets.PicturesFolder));

        // Copies are named by the time they are saved. An earlier card of the same second is kept; the new ones
        // take the next free names, and the message names the folder and the file.
        _now = SavedAt;
        // The name the first copy would take by the clock, already in use, so the numbering has to
        // begin at 2.
        var earlier = Path.Combine(_targets.PicturesFolder, "Rupawira-20261223-071500.png");
        File.WriteAllText(earlier, "an earlier card");
        foreach (var name in new[] { "Rupawira-20261223-071500-2.png", "Rupawira-20261223-071500-3.png" })
        {
            host.Tap("btnSimpanSalinan");
            var expected = "Tersimpan: " + Path.Combine(_root, "Pictures", name);
            Assert.True(Until(host, () => quiz.Text("txtStatusBagikan") == expected), quiz.Text("txtStatusBagikan"));
        }
        // The name check alone would not show an overwrite, so the earlier card's content is read
        // back; the second copy must equal the card byte for byte.
        Assert.Equal("an earlier card", File.ReadAllText(earlier));
        Assert.Equal(File.ReadAllBytes(Screenshot), File.ReadAllBytes(Path.Combine(_targets.PicturesFolder, "Rupawira-20261223-071500-3.png")));
        // The earlier card and the two new copies, with no partial file beside them.
        Assert.Equal(3, Directory.GetFiles(_targets.PicturesFolder).Length);

        host.Tap("btnBukaFolder");
        Assert.True(Until(host, () => _targets.OpenedFolders.Count == 2));
        // After copies have been saved, the opener still gets the folder and not the path of the
        // last file.
        Assert.Equal(Path.Combine(_root, "Pictures"), _targets.OpenedFolders[1]);

        host.Tap("btnTutupBagikan");
        Assert.True(Until(host, () => !host.IsShown("pnlBagikan")));
        Assert.True(host.IsShown("btnKeluarHasil"));
        Assert.Empty(quiz.Failures);
    }

    /// <summary>
    /// Switches between the card and the square, and checks that the preview, the large view, the
    /// picture copy and the saved copy all follow the choice.
    /// </summary>
    [Fact]
    public void The_sheet_offers_the_card_and_its_square_and_copies_and_saves_the_shape_chosen()
    {
        var quiz = ResultCard(Quiz.Rupawira);
        var host = quiz.Host;
        Assert.NotNull(host.Find("pnlBagikan")); // made with the scene, not on the first press
        Assert.False(host.IsShown("pnlBagikan"));
        Press(quiz, started: 1);
        // The image component is kept and its sprite is replaced when the shape changes, so this
        // one reference serves for the whole test.
        var preview = host.Require("imgKartuBagikan").GetComponent<Image>()!;
        Assert.True(Until(host, () => host.IsShown("btnKartuPersegi") && preview.Sprite is not null));
        Assert.True(host.IsShown("btnKartuPenuh"));
        // Taller than wide means the full card is the one shown first.
        Assert.True(preview.Sprite!.Texture.Height > preview.Sprite.Texture.Width);

        // The preview has room to be read (most of the sheet's width), and a press on it shows it over the whole window.
        host.Wait(0.5f); // the sheet has risen into place
        Assert.True(host.Require("imgKartuBagikan").Rect.WorldRect.Width >= 640, "the preview is too small to read in a small window");
        Assert.Equal("Ketuk kartu untuk melihatnya besar", quiz.Text("txtPetunjukKartuBagikan"));
        host.Tap("bingkaiKartuBagikan");
        Assert.True(host.IsShown("imgKartuBesar"));
        // The large view must use the very sprite of the preview, so it cannot show the other
        // shape.
        Assert.Same(preview.Sprite, host.Require("imgKartuBesar").GetComponent<Image>()!.Sprite);
        Assert.Equal(new RectF(0, 0, Canvas.Width, Canvas.Height), host.Require("imgKartuBesar").Rect.WorldRect);
        host.Tap("btnSimpanSalinan"); // under the large card: the press only brings the sheet back
        Assert.False(host.IsShown("imgKartuBesar"));
        // Saving a copy would write to the status line, so an empty line shows that the tap did
        // not reach the button underneath.
        Assert.Equal("", quiz.Text("txtStatusBagikan"));

        host.Tap("btnKartuPersegi");
        // Equal width and height identify the square. It is waited for because its texture may not
        // be ready at the tap.
        Assert.True(Until(host, () => preview.Sprite is { } s && s.Texture.Width == s.Texture.Height), "the square is not shown");
        host.Tap("bingkaiKartuBagikan");
        Assert.Same(preview.Sprite, host.Require("imgKartuBesar").GetComponent<Image>()!.Sprite);
        host.Key(Key.Escape); // Escape leaves the large view, not the sheet
        Assert.False(host.IsShown("imgKartuBesar"));
        Assert.True(host.IsShown("pnlBagikan"));
        host.Tap("btnSalinGambar");
        Assert.True(Until(host, () => quiz.Text("txtStatusBagikan") == "Gambar disalin"));
        host.Tap("btnSimpanSalinan");
        Assert.True(Until(host, () => quiz.Text("txtStatusBagikan").StartsWith("Tersimpan", StringComparison.Ordinal)));
        using (var codec = SKCodec.Create(SquareCard))
        {
            Assert.Equal((1080, 1080), (codec.Info.Width, codec.Info.Height));
        }
        // Only one copy was asked for, and it must be the square, because the shape chosen at that
        // moment decides which file is copied.
        var copy = Assert.Single(Directory.GetFiles(_targets.PicturesFolder));
        Assert.Equal(File.ReadAllBytes(SquareCard), File.ReadAllBytes(copy));

        host.Tap("btnKartuPenuh");
        // No wait here: going back to a shape that has already been shown changes the preview
        // within the tap.
        Assert.True(preview.Sprite!.Texture.Height > preview.Sprite.Texture.Width);
        host.Tap("btnSalinGambar");
        Assert.True(Until(host, () => _targets.CopiedPictures.Count == 2));
        // The order records the choices: the square was copied first, then the full card.
        Assert.Equal(new[] { SquareCard, Screenshot }, _targets.CopiedPictures);
        Assert.Empty(quiz.Failures);
    }

    /// <summary>
    /// Hands the sheet a card by itself, without the share button, and completes each task by hand.
    /// That holds the stages apart: pixels without a file, the card's file saved, the square's
    /// pixels, and the square's file saved.
    /// </summary>
    [Fact]
    public void The_sheet_shows_a_card_from_its_pixels_at_once_and_turns_each_file_s_actions_on_as_its_file_is_saved()
    {
        var quiz = ResultCard(Quiz.Rupawira);
        var host = quiz.Host;
        var share = Share(quiz);
        var preview = host.Require("imgKartuBagikan").GetComponent<Image>()!;
        var pixels = new TaskCompletionSource<Texture2D?>();
        var square = new TaskCompletionSource<Texture2D?>();
        var squareSaved = new TaskCompletionSource<bool>();
        // The tasks arrive unfinished, so the sheet knows the paths before there is anything to
        // show. The stopwatch starts at the press and is the source of the delay logged when the
        // card appears.
        var card = new CardOnItsWay(Screenshot, pixels.Task, SquareCard, square.Task, squareSaved.Task, host.Engine.Clock.FrameCount, System.Diagnostics.Stopwatch.StartNew());
        // A button counts as on only if it is both shown and interactable, because the sheet first
        // shows its actions disabled.
        bool On(string button) => host.IsShown(button) && host.Require(button).GetComponent<Button>()!.Interactable;

        share.ShowCard(card); // at the press: the sheet waits for the card's pixels
        host.Wait(0.2f);
        Assert.False(host.IsShown("pnlBagikan"));
        pixels.SetResult(new Texture2D(1080, 1920));
        Assert.True(Until(host, () => host.IsShown("pnlBagikan") && preview.Sprite is not null), "the card is not shown");
        // The preview is scaled to 680 wide with its proportions kept: 1920 × 680 / 1080 is about
        // 1208.9, so 1209 high. The square later becomes 680 × 680.
        Assert.Equal((680, 1209), (preview.Sprite!.Texture.Width, preview.Sprite.Texture.Height));
        Assert.True(host.IsShown("btnSalinTeks") && host.IsShown("btnSimpanSalinan"));
        Assert.False(On("btnSalinTeks") || On("btnSimpanSalinan") || On("btnSalinGambar") || On("btnBukaFolder"));
        // A tap on a disabled button must do nothing; the missing folder below is the evidence,
        // since saving a copy would have made it.
        host.Tap("btnSimpanSalinan");
        host.Wait(0.2f);
        Assert.False(Directory.Exists(_targets.PicturesFolder)); // nothing saved before the file is
        Assert.Single(host.Log, l => l.StartsWith("share sheet: card shown ", StringComparison.Ordinal) && l.EndsWith(" ms after the press", StringComparison.Ordinal));

        var shown = preview.Sprite;
        // The request names the same path as the card on show, and that tells the sheet its file
        // is saved. The actions are on as soon as the call returns, before another frame.
        share.Share(new ShareRequest(new[] { (Screenshot, (string?)"image/png") }, "RUPAWIRA", "teks", null));
        Assert.True(On("btnSalinTeks") && On("btnSimpanSalinan") && On("btnSalinGambar") && On("btnBukaFolder"));
        host.Wait(0.2f);
        Assert.Same(shown, preview.Sprite); // kept, not read back from its file (which this test never wrote)
        Assert.False(host.IsShown("btnKartuPersegi"));

        // The square's choice comes with its saved file.
        square.SetResult(new Texture2D(1080, 1080));
        // The square's pixels alone are not enough. The wait gives the sheet several frames in
        // which it could wrongly offer the choice.
        host.Wait(0.2f);
        Assert.False(host.IsShown("btnKartuPersegi"));
        squareSaved.SetResult(true);
        Assert.True(Until(host, () => host.IsShown("btnKartuPersegi")));
        host.Tap("btnKartuPersegi");
        Assert.Equal((680, 680), (preview.Sprite!.Texture.Width, preview.Sprite.Texture.Height));
        Assert.Equal(SquareCard, host.Require("pnlBagikan").GetComponent<ShareSheet>()!.ChosenPicture);
    }

    /// <summary>
    /// Covers the player who closes the sheet between seeing the card and its file being saved: the
    /// late request gets one answer and must not reopen the sheet.
    /// </summary>
    [Fact]
    public void A_card_closed_before_its_file_is_saved_is_reported_not_shared_and_the_sheet_stays_closed()
    {
        var quiz = ResultCard(Quiz.Rupawira);
        var host = quiz.Host;
        var share = Share(quiz);
        // The pixels are ready at once, while the square has none and reports that it was not
        // saved, so the sheet opens with the card alone.
        var card = new CardOnItsWay(Screenshot, Task.FromResult<Texture2D?>(new Texture2D(1080, 1920)), SquareCard, Task.FromResult<Texture2D?>(null), Task.FromResult(false), 0, System.Diagnostics.Stopwatch.StartNew());
        share.ShowCard(card);
        Assert.True(Until(host, () => host.IsShown("pnlBagikan")));
        host.Tap("btnTutupBagikan");
        Assert.True(Until(host, () => !host.IsShown("pnlBagikan")));

        var results = new List<ShareResult>();
        share.Share(new ShareRequest(new[] { (Screenshot, (string?)"image/png") }, "RUPAWIRA", "teks", (result, _) => results.Add(result)));
        // Runs on for half a second, so a sheet that reopened late or a second report would be
        // seen.
        host.Wait(0.5f);

        Assert.Equal(new[] { ShareResult.NotShared }, results);
        Assert.False(host.IsShown("pnlBagikan"));
    }

    /// <summary>
    /// The first press succeeds on purpose: it leaves a good square in the sheet, which must not be
    /// offered again when the next one fails.
    /// </summary>
    [Fact]
    public void A_square_that_cannot_be_saved_is_one_warning_and_the_card_is_shared_alone()
    {
        var quiz = ResultCard(Quiz.TesRupawira);
        var host = quiz.Host;
        Press(quiz, started: 1);
        Assert.True(Until(host, () => host.IsShown("btnKartuPersegi")));
        host.Tap("btnTutupBagikan");
        host.Wait(0.5f);
        // A file where the square's folder should be: the next square cannot be written.
        Directory.Delete(Path.GetDirectoryName(SquareCard)!, recursive: true);
        File.WriteAllText(Path.GetDirectoryName(SquareCard)!, "not a folder");

        // Still ends normally, because the log line for a square not saved begins with the same
        // words as the one for a saved square and is counted too.
        Press(quiz, started: 2);

        Assert.True(Until(host, () => host.IsShown("btnSalinTeks")));
        Assert.False(host.IsShown("btnKartuPersegi")); // nor the square of the press before
        Assert.Single(host.Log, l => l.StartsWith("square card not saved", StringComparison.Ordinal));
        Assert.Equal(2, Share(quiz).Requests.Count);
        // The failed square does not hold back the card: the second request is made and carries
        // the full picture.
        Assert.Equal(Screenshot, Share(quiz).Requests[1].Picture);
    }

    /// <summary>
    /// Puts symbolic links where the game will write. Each save must replace the link with a file
    /// of its own and leave the link's target alone.
    /// </summary>
    [Fact]
    public void A_link_in_place_of_the_card_its_square_or_a_copy_is_replaced_and_what_it_names_is_untouched()
    {
        // Creating symbolic links on Windows can need a special privilege, so the test ends there
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The copy's name links to nothing yet: a write through it would make that file.
        var copy = Path.Combine(_targets.PicturesFolder, "Rupawira-20261223-071500.png");
        var links = new[] { (Screenshot, "card"), (SquareCard, "square"), (copy, "nothing") };
        foreach (var (link, name) in links)
        {
            if (name != "nothing") File.WriteAllText(Path.Combine(elsewhere, name), "someone else's file");
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            // The links are made before the quiz opens, so they are in place for the first save of
            // each file.
            File.CreateSymbolicLink(link, Path.Combine(elsewhere, name));
        }
        var quiz = ResultCard(Quiz.TesRupawira);
        var host = quiz.Host;

        Press(quiz, started: 1);
        Assert.True(Until(host, () => host.IsShown("btnKartuPersegi")), "the square is not offered");
        _now = SavedAt;
        host.Tap("btnSimpanSalinan");
        Assert.True(Until(host, () => quiz.Text("txtStatusBagikan").StartsWith("Tersimpan", StringComparison.Ordinal)), quiz.Text("txtStatusBagikan"));

        // The list must not contain "nothing": that file would appear only if the copy had been
        // written through its link.
        Assert.Equal(["card", "square"], Directory.GetFiles(elsewhere).Select(Path.GetFileName).Order());
        foreach (var name in new[] { "card", "square" })
            Assert.Equal("someone else's file", File.ReadAllText(Path.Combine(elsewhere, name)));
        foreach (var card in new[] { Screenshot, SquareCard })
        {
            // A null link target means the path is now an ordinary file, and opening it with a
            // codec shows that it holds a picture.
            Assert.Null(new FileInfo(card).LinkTarget);
            using var codec = SKCodec.Create(card);
            Assert.NotNull(codec);
        }
        // Takes the path from the message on the sheet, so the file checked is the one the player
        // was told about.
        var saved = quiz.Text("txtStatusBagikan")["Tersimpan: ".Length..];
        Assert.Null(new FileInfo(saved).LinkTarget);
        Assert.Equal(File.ReadAllBytes(Screenshot), File.ReadAllBytes(saved));
        Assert.Empty(quiz.Failures);
    }

    // A 12-hour clock would write 030409 and 123000.
    [Theory]
    [InlineData(15, 4, 9, "Rupawira-20261223-150409.png")]
    [InlineData(0, 30, 0, "Rupawira-20261223-003000.png")]
    public void A_copy_is_named_by_the_24_hour_clock(int hour, int minute, int second, string name)
    {
        var quiz = ResultCard(Quiz.TesRupawira);
        var host = quiz.Host;
        Press(quiz, started: 1);
        Assert.True(Until(host, () => host.IsShown("btnSimpanSalinan")), "the share sheet did not open");

        // Set only now, after the card was saved and the sheet opened, as the name comes from the
        // moment of the copy.
        _now = new DateTime(2026, 12, 23, hour, minute, second);
        host.Tap("btnSimpanSalinan");
        var expected = "Tersimpan: " + Path.Combine(_root, "Pictures", name);
        Assert.True(Until(host, () => quiz.Text("txtStatusBagikan") == expected), quiz.Text("txtStatusBagikan"));
        Assert.Equal([name], Directory.GetFiles(_targets.PicturesFolder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Uses targets that name no copier, as on a desktop without a clipboard program, and then
    /// closes the sheet from the keyboard.
    /// </summary>
    [Fact]
    public void Without_a_clipboard_program_the_picture_copy_is_hidden_a_failing_opener_is_one_log_line_and_Escape_closes()
    {
        var quiz = ResultCard(Quiz.TesRupawira, new NoShareTargets(_targets.PicturesFolder));
        Press(quiz, started: 1);
        // Waits for the text button first, so that the hidden picture button below cannot be
        // explained by a sheet that has not opened yet.
        Assert.True(Until(quiz.Host, () => quiz.Host.IsShown("btnSalinTeks")));
        Assert.False(quiz.Host.IsShown("btnSalinGambar"));

        quiz.Host.Tap("btnBukaFolder");
        Assert.True(Until(quiz.Host, () => quiz.Text("txtStatusBagikan") == "Folder tidak bisa dibuka"));
        Assert.Single(quiz.Host.Log, l => l.StartsWith("opening ", StringComparison.Ordinal) && l.Contains("failed"));

        // The keyboard stays on the sheet, and Escape closes it.
        quiz.Host.Key(Rupawira.Engine.Key.Escape);
        Assert.True(Until(quiz.Host, () => !quiz.Host.IsShown("pnlBagikan")));
    }

    /// <summary>
    /// Shares through the script component, which has its own picture and texts and gets the
    /// outcome by callback. Each case ends the sheet with another button and expects the matching
    /// result line.
    /// </summary>
    [Theory]
    [InlineData("btnSalinTeks", "Share result: Shared, selected app: clipboard")]
    [InlineData("btnSimpanSalinan", "Share result: Shared, selected app: pictures-folder")]
    [InlineData("btnTutupBagikan", "Share result: NotShared, selected app: ")]
    public void The_share_package_script_shares_an_rgb_picture_from_the_cache_and_logs_the_result(string button, string logLine)
    {
        var quiz = ResultCard(Quiz.TesRupawira);
        var script = quiz.Host.Require("GameControlGO").AddComponent<NativeShareScript>();

        script.ClickShare();
        Assert.True(Until(quiz.Host, () => Share(quiz).Requests.Count == 1), string.Join("\n", quiz.Host.Log));

        var path = Path.Combine(_root, "cache", "shared img.png");
        var request = Share(quiz).Requests[0];
        // The file comes without a content type, unlike the result card, which is sent as
        // image/png.
        Assert.Equal(new[] { (path, (string?)null) }, request.Files);
        Assert.Equal(("Subject goes here", "Hello world!"), (request.Subject, request.Text));
        Assert.Equal(2, File.ReadAllBytes(path)[25]); // PNG colour type 2: RGB
        // This route goes to the share service directly, so no intent is built on the bridge.
        Assert.Empty(Bridge(quiz).Calls);
        Assert.False(quiz.Host.IsShown("btnKartuPersegi")); // the frame as drawn has no square beside it

        Assert.True(Until(quiz.Host, () => quiz.Host.IsShown(button)));
        quiz.Host.Tap(button);
        Assert.True(Until(quiz.Host, () => quiz.Host.Log.Contains(logLine)), string.Join("\n", quiz.Host.Log.TakeLast(5)));
        // Closing after a share reports nothing more.
        quiz.Host.Tap("btnTutupBagikan");
        quiz.Host.Wait(0.5f);
        // One result per request: after a copy or a save, closing adds no second line; in the case
        // that closes at once, the repeated tap adds none either.
        Assert.Single(quiz.Host.Log, l => l.StartsWith("Share result: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails at once with the errors a stuck or refusing helper would give, so the test does not
    /// have to sit out a real timeout.
    /// </summary>
    private sealed class HangingTargets(string picturesFolder) : IShareTargets
    {
        public string? PictureCopier => "wl-copy";
        public string PicturesFolder { get; } = picturesFolder;
        public void CopyPicture(string pngPath) => throw new TimeoutException("wl-copy did not finish within 10 s and was stopped");
        public void OpenFolder(string folder) => throw new IOException("xdg-open exited with code 3");
    }

    /// <summary>
    /// The two kinds of failure lead to different messages: a timeout on the picture copy is named
    /// as such on the sheet, while the opener's error gives the general line. The exact cause goes
    /// to the log.
    /// </summary>
    [Fact]
    public void A_helper_that_hangs_or_refuses_is_reported_as_such_never_as_done()
    {
        var quiz = ResultCard(Quiz.TesRupawira, new HangingTargets(_targets.PicturesFolder));
        Press(quiz, started: 1);
        var host = quiz.Host;
        Assert.True(Until(host, () => host.IsShown("btnSalinGambar")));

        host.Tap("btnSalinGambar");
        Assert.True(Until(host, () => quiz.Text("txtStatusBagikan") == "Gambar tidak bisa disalin (waktu habis)"), quiz.Text("txtStatusBagikan"));
        // The log line joins the copier's name with the error's own message, and is expected once.
        Assert.Single(host.Log, l => l == "picture copy with wl-copy failed: wl-copy did not finish within 10 s and was stopped");

        host.Tap("btnBukaFolder");
        Assert.True(Until(host, () => quiz.Text("txtStatusBagikan") == "Folder tidak bisa dibuka"), quiz.Text("txtStatusBagikan"));
        Assert.Single(host.Log, l => l.StartsWith("opening ", StringComparison.Ordinal) && l.EndsWith("failed: xdg-open exited with code 3"));
    }
}
