/*
 * Tests how PictureFolder finds the user's pictures folder, reads a typed path, shows the home
 * folder as a tilde and lists a folder, and where the gallery picker starts when the app is
 * created. A temporary directory stands for the home folder, and environment variables come from a
 * lookup function, so the real user's settings play no part. Two cases put a named pipe where a
 * settings file is expected and run the reading on a worker, so a blocked read fails within a time
 * limit.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform.Gallery;
using Rupawira.Tests.Media;

namespace Rupawira.Tests.Platform;

public sealed class PictureFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("rupawira-home-").FullName;

    /// <summary>
    /// Recursive, because the tests fill the folder with subfolders, files and pipes.
    /// </summary>
    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Answers the environment lookup from the arguments; any other variable is null. HOME inside
    /// xdgPictures is replaced by the temporary path, since attribute arguments must be constants
    /// and cannot contain it.
    /// </summary>
    private string UserPictures(string? xdgConfig = null, string? xdgPictures = null, EngineLog? log = null) =>
        PictureFolder.UserPictures(name => name switch
        {
            "HOME" => _home, "XDG_CONFIG_HOME" => xdgConfig, "XDG_PICTURES_DIR" => xdgPictures?.Replace("HOME", _home), _ => null,
        }, log);

    /// <summary>
    /// Writes the file to .config under home, the place used when XDG_CONFIG_HOME gives no other.
    /// </summary>
    private void UserDirsFile(string contents)
    {
        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), contents);
    }

    // The user-dirs file, then the environment, then ~/Pictures, as xdg-user-dir PICTURES answers.
    [Theory]
    [InlineData(true, null, "Foto Saya")]
    [InlineData(false, "HOME/Gambar", "Gambar")]
    [InlineData(true, "HOME/Gambar", "Foto Saya")]
    [InlineData(false, null, "Pictures")]
    public void The_pictures_folder_comes_from_the_user_dirs_file_then_the_environment_then_home(bool userDirsFile, string? environment, string expected)
    {
        // Both named folders have to exist, because a configured folder that is gone is passed
        // over. Pictures is deliberately not created: the last choice is returned even when it
        // does not exist.
        foreach (var folder in new[] { "Foto Saya", "Gambar" }) Directory.CreateDirectory(Path.Combine(_home, folder));
        if (userDirsFile)
            UserDirsFile("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Foto Saya\"\n");
        Assert.Equal(Path.Combine(_home, expected), UserPictures(xdgPictures: environment));
    }

    // xdg-user-dir sources the file as a shell does: a key given twice takes its last value; a commented line is none.
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Gambar\"\nXDG_PICTURES_DIR=\"$HOME/Foto Saya\"\n", "Foto Saya")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Foto Saya\"\nXDG_MUSIC_DIR=\"$HOME/Musik\"\n  XDG_PICTURES_DIR=\"$HOME/Gambar\"\n", "Gambar")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Gambar\"\n# XDG_PICTURES_DIR=\"$HOME/Foto Saya\"\n", "Gambar")]
    public void A_key_given_twice_in_the_user_dirs_file_takes_its_last_value(string contents, string expected)
    {
        // With both folders present, the answer depends on which line of the file wins and not on
        // which folder exists.
        foreach (var folder in new[] { "Foto Saya", "Gambar" }) Directory.CreateDirectory(Path.Combine(_home, folder));
        UserDirsFile(contents);
        Assert.Equal(Path.Combine(_home, expected), UserPictures());
    }

    [Fact]
    public void A_named_folder_that_is_gone_is_passed_over_and_the_picker_waits_in_home_until_Pictures_exists()
    {
        // XDG_CONFIG_HOME points at this folder, so the file lies directly in it and not in a
        // .config below. Both the file and the environment name folders that do not exist, which
        // leaves Pictures under home.
        var other = Directory.CreateDirectory(Path.Combine(_home, "lain")).FullName;
        File.WriteAllText(Path.Combine(other, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Hilang\"\n");
        var pictures = UserPictures(other, "HOME/JugaHilang");
        Assert.Equal(Path.Combine(_home, "Pictures"), pictures);
        // Pictures does not exist yet, so the picker falls back to home. The same call after the
        // folder is created returns Pictures, so the choice is made afresh at each call.
        Assert.Equal(_home, PictureFolder.PickerStart(pictures, name => name == "HOME" ? _home : null));
        Directory.CreateDirectory(pictures);
        Assert.Equal(pictures, PictureFolder.PickerStart(pictures, name => name == "HOME" ? _home : null));
    }

    [Fact]
    public async Task A_pipe_as_the_user_dirs_file_is_one_warning_and_the_next_choice()
    {
        // The case needs the mkfifo command and pipes in the file system, so it returns early on
        // other systems.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_home, ".config", "user-dirs.dirs"))) await mkfifo.WaitForExitAsync();
        Directory.CreateDirectory(Path.Combine(_home, "Gambar"));
        var log = new EngineLog();
        // Runs on a worker because opening a pipe for reading blocks until something writes to it.
        var resolving = Task.Run(() => UserPictures(xdgPictures: "HOME/Gambar", log: log));
        // WhenAny returns whichever task ended first. If that is the delay, the resolving is stuck
        // and Assert.Same fails instead of hanging the run.
        Assert.Same(resolving, await Task.WhenAny(resolving, Task.Delay(WorkerWait.HangGuard)));
        Assert.Equal(Path.Combine(_home, "Gambar"), await resolving);
        // Assert.Single both checks that there is exactly one message and returns it for the text
        // check.
        Assert.Contains("not a regular file", Assert.Single(log.Messages));
    }

    [Fact]
    public async Task A_pipe_as_the_remembered_gallery_folder_is_one_warning_and_the_app_starts()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The pipe takes the place of gallery-folder.txt in the app's persistent data folder,
        // which is read while the app is being created.
        var data = Directory.CreateDirectory(Path.Combine(_home, "data")).FullName;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(data, "gallery-folder.txt"))) await mkfifo.WaitForExitAsync();
        var log = new EngineLog();
        var starting = Task.Run(() => new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, Log = log, ShareTargets = new RecordingTargets(_home), FirstScene = 2,
            PersistentDataPath = data, TemporaryCachePath = Path.Combine(_home, "cache"),
        })));
        Assert.Same(starting, await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(20))));
        // With the remembered folder ignored, the picker starts in the folder given to
        // RecordingTargets, here home itself.
        Assert.Equal(_home, ((InWindowGalleryPicker)(await starting).Engine.Services.Get<IGalleryPicker>()!).LastFolder);
        Assert.Single(log.Messages, m => m.StartsWith("gallery: the remembered folder is ignored") && m.Contains("not a regular file"));
    }

    [Fact]
    public void The_gallery_picker_starts_in_the_folder_where_the_share_sheet_saves_copies()
    {
        // A folder name that none of the defaults would produce, so the picker can have it only
        // from the share targets.
        var pictures = Directory.CreateDirectory(Path.Combine(_home, "Gambar Saya")).FullName;
        var host = new HeadlessHost(services => RupawiraApp.Create(new AppSetup
        {
            Host = services, ShareTargets = new RecordingTargets(pictures), FirstScene = 2,
            PersistentDataPath = Path.Combine(_home, "data"), TemporaryCachePath = Path.Combine(_home, "cache"),
        }));
        host.Frame();
        Assert.Equal(pictures, ((InWindowGalleryPicker)host.Engine.Services.Get<IGalleryPicker>()!).LastFolder);
    }

    /// <summary>
    /// Covers the tilde, surrounding spaces and quotes, a relative step upwards and a file URI with
    /// %20 for a space. The expected paths are relative to home, so ../naik typed in cwd ends as
    /// naik directly under it.
    /// </summary>
    [Theory]
    [InlineData("~", "")]
    [InlineData("~/Foto", "Foto")]
    [InlineData("  \"liburan\" ", "cwd/liburan")]
    [InlineData("../naik", "naik")]
    [InlineData("file:///HOME/Foto%20Saya/a.jpg", "Foto Saya/a.jpg")]
    public void A_typed_or_pasted_path_is_resolved(string typed, string expected)
    {
        // This folder is not created, so resolving must not depend on it being there.
        var current = Path.Combine(_home, "cwd");
        Assert.Equal(Path.GetFullPath(Path.Combine(_home, expected)),
            PictureFolder.Resolve(typed.Replace("/HOME", _home), current, _home));
    }

    /// <summary>
    /// The home path has to match whole folder names: /home/sarinah begins with the same letters as
    /// /home/sari but lies outside it. With / as home, nothing is shortened.
    /// </summary>
    [Theory]
    [InlineData("/home/sari", "/home/sari", "~")]
    [InlineData("/home/sari/", "/home/sari", "~")]
    [InlineData("/home/sari/Foto/liburan", "/home/sari", "~/Foto/liburan")]
    [InlineData("/home/sarinah/Foto", "/home/sari", "/home/sarinah/Foto")]
    [InlineData("/media/usb", "/home/sari", "/media/usb")]
    [InlineData("/Foto", "/", "/Foto")]
    public void The_home_folder_is_shown_as_a_tilde_and_reads_back_as_itself(string folder, string home, string shown)
    {
        Assert.Equal(shown, PictureFolder.Shown(folder, home));
        // The shown text must resolve back to the same folder. Trailing separators are trimmed on
        // both sides because /home/sari/ is shown as ~, which loses the slash.
        Assert.Equal(Path.TrimEndingDirectorySeparator(folder), Path.TrimEndingDirectorySeparator(PictureFolder.Resolve(shown, "/tmp", home)));
    }

    [Fact]
    public void Folders_come_first_then_pictures_by_name_without_hidden_entries_or_other_files()
    {
        foreach (var folder in new[] { "b-folder", "A-folder", ".hidden" }) Directory.CreateDirectory(Path.Combine(_home, folder));
        // The files are empty, so the listing has to go by the extension and not the content.
        // z.JPG checks that upper case is accepted, while notes.txt and .secret.png must be left
        // out.
        foreach (var file in new[] { "z.JPG", "a.png", "notes.txt", ".secret.png", "m.webp", "k.gif", "c.bmp", "d.jpeg" })
            File.WriteAllText(Path.Combine(_home, file), "");

        Assert.Equal(["A-folder", "b-folder", "a.png", "c.bmp", "d.jpeg", "k.gif", "m.webp", "z.JPG"],
            PictureFolder.List(_home).Select(e => e.Name));
        // The first two entries are the folders and the third is the first picture, which pins the
        // point where one group gives way to the other.
        Assert.Equal([true, true, false], PictureFolder.List(_home).Take(3).Select(e => e.IsFolder));
    }
}
