/*
 * Runs the repository's menu script as a child process, with HOME and XDG_DATA_HOME pointed into a
 * temporary folder so the real user's menu is left alone, then inspects the files it wrote.
 * RunScript chooses the arguments and environment, and Run starts the process and returns its exit
 * code with its output, which the asserts show on failure. The tests share no state: each makes
 * its own home and deletes it in a finally block. The app must be built first, since BuiltApp
 * throws when it finds no executable.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// The desktop's application menu: scripts/desktop-entry puts the app's entry and icon into the user's menu
/// folder and takes them out again.
public sealed class DesktopEntryTests
{
    [Fact]
    public void The_desktop_entry_goes_into_the_users_menu_folder_and_comes_out_again()
    {
        var home = Directory.CreateTempSubdirectory("rupawira-home-").FullName;
        try
        {
            // The space in the folder name makes a script that leaves its paths unquoted fail
            // here.
            var dataHome = Path.Combine(home, "data home");
            var programDir = Path.GetDirectoryName(BuiltApp.ExecutablePath())!;
            var (code, output) = RunScript("install", programDir, home, dataHome);
            Assert.True(code == 0, output);

            var entry = Path.Combine(dataHome, "applications", "rupawira.desktop");
            var lines = File.ReadAllLines(entry);
            Assert.Equal("[Desktop Entry]", lines[0]);
            // Whole lines are compared, so the quotes around the Exec path are part of what is
            // checked.
            foreach (var expected in new[] { "Type=Application", "Name=Rupawira", "Icon=rupawira", "Terminal=false", $"Exec=\"{Path.Combine(programDir, "rupawira")}\"" })
                Assert.Contains(expected, lines);
            using (var icon = SKBitmap.Decode(Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", "rupawira.png")))
            {
                Assert.NotNull(icon);
                Assert.Equal((256, 256), (icon.Width, icon.Height));
                Assert.Equal(0, icon.GetPixel(0, 0).Alpha); // a rounded tile on a clear ground
                Assert.Equal(255, icon.GetPixel(128, 128).Alpha);
            }
            // A script that ignored XDG_DATA_HOME and wrote to a folder under HOME would leave a
            // second directory and fail here.
            Assert.Equal(new[] { "data home" }, Directory.GetDirectories(home).Select(Path.GetFileName)); // nothing beside it

            (code, output) = RunScript("remove", null, home, dataHome);
            Assert.True(code == 0, output);
            Assert.False(File.Exists(entry), "the entry is still there");
            // Only files are counted, at any depth, so the icon must be gone too while emptied
            // folders may stay.
            Assert.Empty(Directory.GetFiles(dataHome, "rupawira*", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(home, true); }
    }

    [FactNeedingProgram("desktop-file-validate", "desktop-file-utils")]
    public void The_desktop_entry_passes_the_freedesktop_validator()
    {
        var home = Directory.CreateTempSubdirectory("rupawira-home-").FullName;
        try
        {
            var dataHome = Path.Combine(home, "share");
            var (code, output) = RunScript("install", Path.GetDirectoryName(BuiltApp.ExecutablePath())!, home, dataHome);
            Assert.True(code == 0, output);
            var entry = Path.Combine(dataHome, "applications", "rupawira.desktop");
            // Silence is required as well as exit code 0, so a mere warning also fails the test.
            var (validatorCode, said) = Run("desktop-file-validate", entry);
            Assert.True(validatorCode == 0 && said.Trim().Length == 0, $"desktop-file-validate {entry} exited {validatorCode}:\n{said}");
            Assert.Contains("StartupWMClass=rupawira", File.ReadAllLines(entry));
        }
        finally { Directory.Delete(home, true); }
    }

    private static (int Code, string Output) RunScript(string verb, string? dir, string home, string dataHome) =>
        Run(Path.Combine(BuiltApp.RepositoryRoot(), "scripts", "desktop-entry"), new() { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome },
            dir is null ? [verb] : [verb, dir]);

    private static (int Code, string Output) Run(string program, params string[] arguments) => Run(program, new(), arguments);

    /// <summary>
    /// The given variables are laid over the inherited environment, so PATH and the rest still
    /// reach the program.
    /// </summary>
    private static (int Code, string Output) Run(string program, Dictionary<string, string> environment, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; waiting first could hang, because a child
        // blocks once a pipe nobody reads is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // After 30 seconds the program is killed together with its child processes.
        if (!process.WaitForExit(30_000)) { process.Kill(true); throw new TimeoutException($"{program} did not finish"); }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
