using Rupawira.Platform.Gallery;

namespace Rupawira.Tests.Platform;

public sealed class PictureFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("rupawira-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string UserPictures(string? xdgConfig = null) =>
        PictureFolder.UserPictures(name => name switch { "HOME" => _home, "XDG_CONFIG_HOME" => xdgConfig, _ => null });

    [Fact]
    public void The_picker_starts_in_the_user_dirs_pictures_folder_else_Pictures_else_home()
    {
        Assert.Equal(_home, UserPictures());

        Directory.CreateDirectory(Path.Combine(_home, "Pictures"));
        Assert.Equal(Path.Combine(_home, "Pictures"), UserPictures());

        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        Directory.CreateDirectory(Path.Combine(_home, "Foto Saya"));
        File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"),
            "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Foto Saya\"\n");
        Assert.Equal(Path.Combine(_home, "Foto Saya"), UserPictures());

        // A setting naming a folder that is gone falls back to ~/Pictures.
        var other = Directory.CreateDirectory(Path.Combine(_home, "lain")).FullName;
        File.WriteAllText(Path.Combine(other, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Hilang\"\n");
        Assert.Equal(Path.Combine(_home, "Pictures"), UserPictures(other));
    }

    [Theory]
    [InlineData("~", "")]
    [InlineData("~/Foto", "Foto")]
    [InlineData("  \"liburan\" ", "cwd/liburan")]
    [InlineData("../naik", "naik")]
    [InlineData("file:///HOME/Foto%20Saya/a.jpg", "Foto Saya/a.jpg")]
    public void A_typed_or_pasted_path_is_resolved(string typed, string expected)
    {
        var current = Path.Combine(_home, "cwd");
        Assert.Equal(Path.GetFullPath(Path.Combine(_home, expected)),
            PictureFolder.Resolve(typed.Replace("/HOME", _home), current, _home));
    }

    [Fact]
    public void Folders_come_first_then_pictures_by_name_without_hidden_entries_or_other_files()
    {
        foreach (var folder in new[] { "b-folder", "A-folder", ".hidden" }) Directory.CreateDirectory(Path.Combine(_home, folder));
        foreach (var file in new[] { "z.JPG", "a.png", "notes.txt", ".secret.png", "m.webp", "k.gif", "c.bmp", "d.jpeg" })
            File.WriteAllText(Path.Combine(_home, file), "");

        Assert.Equal(["A-folder", "b-folder", "a.png", "c.bmp", "d.jpeg", "k.gif", "m.webp", "z.JPG"],
            PictureFolder.List(_home).Select(e => e.Name));
        Assert.Equal([true, true, false], PictureFolder.List(_home).Take(3).Select(e => e.IsFolder));
    }
}
