using System.Diagnostics;
using Rupawira.Platform.Share;

namespace Rupawira.Desktop.Platform;

/// Finds and starts external programs. Programs get an argument list, never a shell, so a path cannot become a
/// command.
public interface IProgramRunner
{
    /// The program's full path when it is installed (on PATH), else null.
    string? Find(string program);

    /// Runs the program to its end, with the file as its standard input when one is given; its exit code.
    int Run(string program, IReadOnlyList<string> arguments, string? standardInputFile = null);

    /// Starts the program and leaves it running.
    void Start(string program, IReadOnlyList<string> arguments);
}

/// The share sheet's ways out of the window on this desktop: wl-copy (Wayland) or xclip (X11) for the picture
/// on the clipboard, the user's Pictures folder, and the system's opener for folders.
public sealed class DesktopShareTargets : IShareTargets
{
    private readonly IProgramRunner _runner;
    private readonly string _opener;

    public DesktopShareTargets(IProgramRunner runner, Func<string, string?> environment, string picturesFolder, string? opener = null)
    {
        _runner = runner;
        PicturesFolder = picturesFolder;
        _opener = opener ?? (OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) && runner.Find("wl-copy") is not null) PictureCopier = "wl-copy";
        else if (!string.IsNullOrEmpty(environment("DISPLAY")) && runner.Find("xclip") is not null) PictureCopier = "xclip";
    }

    public string? PictureCopier { get; }
    public string PicturesFolder { get; }

    public void CopyPicture(string pngPath)
    {
        var code = PictureCopier switch
        {
            "wl-copy" => _runner.Run("wl-copy", new[] { "--type", "image/png" }, standardInputFile: pngPath),
            "xclip" => _runner.Run("xclip", new[] { "-selection", "clipboard", "-t", "image/png", "-i", pngPath }),
            _ => throw new InvalidOperationException("no clipboard program is installed"),
        };
        if (code != 0) throw new IOException($"{PictureCopier} exited with code {code}");
    }

    public void OpenFolder(string folder)
    {
        if (_runner.Find(_opener) is null) throw new FileNotFoundException($"{_opener} is not installed");
        _runner.Start(_opener, new[] { folder });
    }
}

/// Runs real programs through the operating system.
public sealed class SystemProgramRunner : IProgramRunner
{
    public string? Find(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        var extensions = OperatingSystem.IsWindows() ? new[] { ".exe", "" } : new[] { "" };
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var extension in extensions)
            {
                var candidate = Path.Combine(folder, program + extension);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    public int Run(string program, IReadOnlyList<string> arguments, string? standardInputFile = null)
    {
        // Output is not redirected: a clipboard program leaves a child behind that keeps the selection, and a pipe
        // it inherited would never close.
        using var process = Process.Start(StartInfo(program, arguments, redirectInput: standardInputFile is not null))
            ?? throw new IOException($"{program} did not start");
        if (standardInputFile is not null)
        {
            using (var input = File.OpenRead(standardInputFile)) input.CopyTo(process.StandardInput.BaseStream);
            process.StandardInput.Close();
        }
        if (!process.WaitForExit(10_000)) throw new TimeoutException($"{program} did not finish within 10 s");
        return process.ExitCode;
    }

    public void Start(string program, IReadOnlyList<string> arguments)
    {
        using var process = Process.Start(StartInfo(program, arguments, redirectInput: false));
    }

    private static ProcessStartInfo StartInfo(string program, IReadOnlyList<string> arguments, bool redirectInput)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = redirectInput };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }
}
