/*
 * Checks the Linux, macOS and Windows layers on whatever machine runs the tests, by giving each
 * one a made-up environment of variables and known folders instead of the real one. The System
 * helper builds a layer from a name and two dictionaries, and the theories compare its folders,
 * shown paths, fonts and lock numbers with expected values. Two tests differ: they use the real
 * Linux fonts and a real file lock, to confirm that the tables match a running system. Tests that
 * need files put them under a temporary folder, which Dispose removes.
 */
using Rupawira.Desktop.Platform;
using Rupawira.Engine;

namespace Rupawira.Desktop.Tests;

/// Each system's tables (folders, font files, the lock's error numbers, paths as shown), with the system as a
/// parameter, so the Windows and macOS layers are checked here too.
public sealed class DesktopSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder name. The
    /// folder itself is created only by the tests that write files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rupawira-systems-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so the tests that never created the folder
        // pass through here quietly.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// A variable missing from the dictionary reads as null and a missing folder as an empty
    /// string, which is also how .NET reports a known folder that does not exist. Any name other
    /// than "Linux" or "Windows" gives the Mac layer.
    /// </summary>
    private static IDesktopSystem System(string name, Dictionary<string, string?> variables, Dictionary<Environment.SpecialFolder, string> folders)
    {
        var environment = new SystemEnvironment(v => variables.GetValueOrDefault(v), f => folders.GetValueOrDefault(f, ""));
        return name switch
        {
            "Linux" => new LinuxSystem(environment),
            "Windows" => new WindowsSystem(environment),
            _ => new MacSystem(environment),
        };
    }

    private static readonly Dictionary<Environment.SpecialFolder, string> WindowsFolders = new()
    {
        [Environment.SpecialFolder.ApplicationData] = @"C:\Users\Sari\AppData\Roaming",
        [Environment.SpecialFolder.LocalApplicationData] = @"C:\Users\Sari\AppData\Local",
        // A Pictures folder moved to another drive (or synced): the known folder follows it, HOME does not.
        [Environment.SpecialFolder.MyPictures] = @"D:\OneDrive\Gambar",
        [Environment.SpecialFolder.UserProfile] = @"C:\Users\Sari",
    };

    // system, XDG_CONFIG_HOME, config, data, cache, Pictures
    [Theory]
    [InlineData("Linux", null, "/home/sari/.config/rupawira", "/home/sari/.local/share/rupawira", "/home/sari/.cache/rupawira", "/home/sari/Pictures")]
    [InlineData("Linux", "/xdg/conf", "/xdg/conf/rupawira", "/home/sari/.local/share/rupawira", "/home/sari/.cache/rupawira", "/home/sari/Pictures")]
    [InlineData("Linux", "relative/conf", "/home/sari/.config/rupawira", "/home/sari/.local/share/rupawira", "/home/sari/.cache/rupawira", "/home/sari/Pictures")]
    [InlineData("macOS", null, "/home/sari/Library/Application Support/rupawira", "/home/sari/Library/Application Support/rupawira",
        "/home/sari/Library/Caches/rupawira", "/home/sari/Pictures")]
    [InlineData("Windows", null, @"C:\Users\Sari\AppData\Roaming\rupawira", @"C:\Users\Sari\AppData\Local\rupawira",
        @"C:\Users\Sari\AppData\Local\rupawira\cache", @"D:\OneDrive\Gambar")]
    public void Each_system_keeps_the_app_s_files_and_finds_the_pictures_where_its_users_expect(
        string system, string? xdgConfig, string config, string data, string cache, string pictures)
    {
        // HOME is set for Windows too, so its rows also show that the known folders win over it.
        // The "relative/conf" row expects the default /home/sari/.config, because a relative XDG
        // path is not accepted.
        var variables = new Dictionary<string, string?> { ["HOME"] = "/home/sari", ["XDG_CONFIG_HOME"] = xdgConfig };
        // The Linux and macOS rows get no known folders, so their expected paths can come only
        // from the variables.
        var layer = System(system, variables, system == "Windows" ? WindowsFolders : new());
        Assert.Equal(new DataFolders(config, data, cache), layer.UserFolders());
        Assert.Equal(pictures, layer.PicturesFolder(null));
    }

    [Fact]
    public void Windows_without_a_known_pictures_folder_uses_the_one_in_the_profile()
    {
        // A copy is changed, because the static dictionary is shared with the other tests. HOME
        // points elsewhere to prove that the fallback is built from the UserProfile folder.
        var folders = new Dictionary<Environment.SpecialFolder, string>(WindowsFolders) { [Environment.SpecialFolder.MyPictures] = "" };
        Assert.Equal(@"C:\Users\Sari\Pictures", System("Windows", new() { ["HOME"] = "/home/elsewhere" }, folders).PicturesFolder(null));
    }

    // system, path, as shown
    [Theory]
    [InlineData("Linux", "/home/sari/Pictures/Rupawira-20270102-101500.png", "~/Pictures/Rupawira-20270102-101500.png")]
    [InlineData("Linux", "/home/sarinah/Pictures/a.png", "/home/sarinah/Pictures/a.png")]
    [InlineData("macOS", "/home/sari/Pictures/a.png", "~/Pictures/a.png")]
    [InlineData("Windows", @"D:\OneDrive\Gambar\Rupawira-20270102-101500.png", @"D:\OneDrive\Gambar\Rupawira-20270102-101500.png")]
    [InlineData("Windows", @"C:\Users\Sari\Pictures/a.png", @"C:\Users\Sari\Pictures\a.png")]
    public void A_path_is_shown_with_the_system_s_separators_and_the_home_as_tilde_only_where_the_system_writes_it_so(string system, string path, string shown)
    {
        var variables = new Dictionary<string, string?> { ["HOME"] = "/home/sari" };
        // The home must match as a whole folder name: /home/sarinah begins with the same letters
        // as /home/sari but stays as it is. On Windows the forward slash in the last row becomes a
        // backslash and the profile is written out in full.
        Assert.Equal(shown, System(system, variables, WindowsFolders).Shown(path));
    }

    // system, the files in its font folder, then the file found for Sans, SansBold and Mono
    [Theory]
    [InlineData("Windows", "segoeui.ttf|segoeuib.ttf|consola.ttf|arial.ttf|arialbd.ttf|cour.ttf", "segoeui.ttf", "segoeuib.ttf", "consola.ttf")]
    [InlineData("Windows", "arial.ttf|arialbd.ttf|cour.ttf|tahoma.ttf|tahomabd.ttf", "arial.ttf", "arialbd.ttf", "cour.ttf")]
    [InlineData("Windows", "tahoma.ttf|tahomabd.ttf|lucon.ttf", "tahoma.ttf", "tahomabd.ttf", "lucon.ttf")]
    [InlineData("macOS", "Arial.ttf|Arial Bold.ttf|Andale Mono.ttf|Courier New.ttf", "Arial.ttf", "Arial Bold.ttf", "Andale Mono.ttf")]
    [InlineData("macOS", "Verdana.ttf|Verdana Bold.ttf|Courier New.ttf", "Verdana.ttf", "Verdana Bold.ttf", "Courier New.ttf")]
    public void Each_system_s_own_font_files_are_found_by_preference(string system, string files, string sans, string bold, string mono)
    {
        var fonts = Path.Combine(_root, "Fonts");
        Directory.CreateDirectory(fonts);
        // Empty files are enough, since only the name of the font that was found is looked at.
        foreach (var name in files.Split('|'))
            File.WriteAllText(Path.Combine(fonts, name), "");
        // The Windows Fonts folder is a known folder; the Mac's first font folder is the user's own.
        var home = Path.Combine(_root, "home");
        // Directory.Move needs the target's parent to exist and the target itself not to, so only
        // Library is created first. After the move the old folder is gone, and the Mac layer can
        // find the files only through HOME.
        if (system == "macOS") Directory.Move(fonts, Directory.CreateDirectory(Path.Combine(home, "Library")).FullName + "/Fonts");
        var layer = System(system, new() { ["HOME"] = home }, new() { [Environment.SpecialFolder.Fonts] = fonts });
        // A kind with no font gives null, which then shows up in the failed comparison.
        string? Found(FontKind kind) => layer.FindFont(kind) is { } source ? Path.GetFileName(source.Name) : null;
        Assert.Equal((sans, bold, mono), (Found(FontKind.Sans), Found(FontKind.SansBold), Found(FontKind.Mono)));
    }

    [Fact]
    public void On_linux_the_app_s_fonts_are_found_and_read()
    {
        // The real environment is used here, so the machine needs fonts that the Linux layer
        // knows.
        var linux = new LinuxSystem(SystemEnvironment.Real);
        foreach (var kind in new[] { FontKind.Sans, FontKind.SansBold, FontKind.Mono })
        {
            using var bytes = linux.FindFont(kind)?.Read();
            // A missing font gives null, which fails the pattern just as a file of 10,000 bytes or
            // fewer does.
            Assert.True(bytes is { Length: > 10_000 }, $"no {kind} font was read");
        }
    }

    [Fact]
    public void The_windows_clipboard_gets_the_picture_as_a_bottom_up_32_bit_bitmap()
    {
        // Four different colours make a flipped row order or swapped channels show up in the
        // bytes.
        using var picture = new SkiaSharp.SKBitmap(2, 2);
        picture.SetPixel(0, 0, new SkiaSharp.SKColor(255, 0, 0)); // top left red
        picture.SetPixel(1, 0, new SkiaSharp.SKColor(0, 255, 0));
        picture.SetPixel(0, 1, new SkiaSharp.SKColor(0, 0, 255)); // bottom left blue
        picture.SetPixel(1, 1, new SkiaSharp.SKColor(10, 20, 30));
        var png = picture.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray();

        var dib = WindowsClipboard.Dib(png);
        // A 40-byte header and four pixels of 4 bytes make 56 bytes; there is no file header in
        // front, and rows of 32-bit pixels need no padding.
        Assert.Equal(40 + 2 * 2 * 4, dib.Length);
        // In order: header size, width, height, planes, bits per pixel and compression (0 is
        // uncompressed). The positive height is what marks the rows as bottom-up.
        Assert.Equal((40, 2, 2, (short)1, (short)32, 0), (BitConverter.ToInt32(dib, 0), BitConverter.ToInt32(dib, 4), BitConverter.ToInt32(dib, 8),
            BitConverter.ToInt16(dib, 12), BitConverter.ToInt16(dib, 14), BitConverter.ToInt32(dib, 16)));
        // Blue, green, red, alpha; the bottom row first.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 30, 20, 10, 255, 0, 0, 255, 255, 0, 255, 0, 255 }, dib[40..]);
        // Bytes that cannot be decoded must end in an IOException rather than an empty bitmap.
        Assert.Throws<IOException>(() => WindowsClipboard.Dib("not a picture"u8.ToArray()));
    }

    // system, the error number or result of a lock another process holds
    [Theory]
    [InlineData("Linux", 11)]
    [InlineData("macOS", 35)]
    [InlineData("Windows", unchecked((int)0x80070020))] // ERROR_SHARING_VIOLATION
    [InlineData("Windows", unchecked((int)0x80070021))] // ERROR_LOCK_VIOLATION
    public void A_lock_held_elsewhere_is_told_by_the_system_s_own_number_and_by_no_other(string system, int held)
    {
        // Each number is put to all three layers, so 11 must be a held lock for Linux and an
        // ordinary error for macOS and Windows.
        var layers = new[] { "Linux", "macOS", "Windows" }.ToDictionary(s => s, s => System(s, new(), new()));
        foreach (var (name, layer) in layers)
            Assert.Equal(name == system, layer.LockIsHeld(new IOException("held", held)));
    }

    [Fact]
    public void On_linux_the_lock_held_by_another_open_is_the_number_the_linux_layer_knows()
    {
        // On other systems the test returns early and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_root);
        var path = Path.Combine(_root, "held.lock");
        // The first stream stays open to the end of the method, so the second open meets a held
        // lock. One process is enough, because the lock belongs to the open file and not to the
        // process.
        using var first = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var refused = Assert.Throws<IOException>(() => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        // On Unix, .NET puts the raw error number in HResult for this failure, and the layer's
        // constant is compared with that.
        Assert.Equal(LinuxSystem.LockHeldErrno, refused.HResult);
    }
}
