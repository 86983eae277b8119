/*
 * Drives DesktopShareTargets and DesktopServices with a FakeRunner that starts nothing: it answers
 * whether a program is installed, notes each start and returns a preset exit code. The system and,
 * for the share targets, the environment variables are handed in too, so the choices for Linux,
 * Windows and macOS can be checked without their programs. The tests then compare the recorded
 * starts, the exceptions and the log lines with what each case should give.
 */
using Rupawira.Desktop.Platform;

namespace Rupawira.Desktop.Tests;

/// The share sheet's programs and the web-address opener, with a stand-in runner: which clipboard program is
/// chosen, the argument lists they are started with, and what a missing or failing one does.
public sealed class ShareTargetsTests
{
    /// <summary>
    /// One exit code serves every Run, and Started keeps the calls in order. Run does not check
    /// that the program is installed; only Find tells that, so the code under test has to ask Find
    /// first.
    /// </summary>
    private sealed class FakeRunner : IProgramRunner
    {
        private readonly HashSet<string> _installed;
        public FakeRunner(int exitCode, params string[] installed)
        {
            ExitCode = exitCode;
            _installed = installed.ToHashSet();
        }

        public int ExitCode { get; }
        public List<(string Program, string Arguments, string? Input)> Started { get; } = new();

        public string? Find(string program) => _installed.Contains(program) ? "/usr/bin/" + program : null;

        public ProgramOutcome Run(string program, IReadOnlyList<string> arguments, string? standardInputFile = null, TimeSpan? limit = null)
        {
            // The separator makes the borders between arguments visible: a path with spaces shows
            // up as one piece, while a path split into several arguments would have " | " inside
            // it.
            Started.Add((program, string.Join(" | ", arguments), standardInputFile));
            return new ProgramOutcome(ExitCode, "");
        }
    }

    /// <summary>
    /// Spaces, a semicolon and a tilde would be split or interpreted if the path went through a
    /// shell command line. The file need not exist, since the fake runner only records its name.
    /// </summary>
    private const string Card = "/data/Game Over/card; rm -rf ~.png";

    /// <summary>
    /// Any name other than the first two gives the Mac system, so a misspelt name in the test data
    /// would not fail here.
    /// </summary>
    private static IDesktopSystem System(string name) => name switch
    {
        "Linux" => new LinuxSystem(SystemEnvironment.Real),
        "Windows" => new WindowsSystem(SystemEnvironment.Real),
        _ => new MacSystem(SystemEnvironment.Real),
    };

    /// <summary>
    /// A null copier means that no usable program is found. On Linux an installed program is not
    /// enough: wl-copy is expected only with WAYLAND_DISPLAY set and xclip only with DISPLAY set,
    /// wl-copy going first when both would do. wl-copy gets the picture on its standard input, the
    /// others get its path as the last argument.
    /// </summary>
    public static TheoryData<string, string?, string?, string[], string?, string?, string?> Copiers() => new()
    {
        // system, WAYLAND_DISPLAY, DISPLAY, installed, chosen copier, its arguments, its standard input
        { "Linux", "wayland-0", ":0", new[] { "wl-copy", "xclip" }, "wl-copy", "--type | image/png", Card },
        { "Linux", "wayland-0", ":0", new[] { "xclip" }, "xclip", "-selection | clipboard | -t | image/png | -i | " + Card, null },
        { "Linux", null, ":0", new[] { "wl-copy", "xclip" }, "xclip", "-selection | clipboard | -t | image/png | -i | " + Card, null },
        { "Linux", null, ":0", new[] { "wl-copy" }, null, null, null },
        { "Linux", null, null, new[] { "xclip" }, null, null, null },
        // The script takes the path as its argument: the path is never part of the script's text.
        { "macOS", null, null, new[] { "osascript" }, "osascript",
            "-e | on run argv | -e | set the clipboard to (read (POSIX file (item 1 of argv)) as «class PNGf») | -e | end run | " + Card, null },
        { "macOS", null, null, new string[0], null, null, null },
    };

    [Theory]
    [MemberData(nameof(Copiers))]
    public void The_picture_goes_to_the_clipboard_through_the_system_s_program_with_the_path_as_one_argument(
        string system, string? wayland, string? display, string[] installed, string? copier, string? arguments, string? input)
    {
        var runner = new FakeRunner(0, installed);
        // A variable given as null here reads the same as one that is not set.
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland, ["DISPLAY"] = display };
        var targets = new DesktopShareTargets(runner, System(system), name => env.GetValueOrDefault(name), "/home/u/Pictures");

        Assert.Equal(copier, targets.PictureCopier);
        if (copier is null)
        {
            // With no copier the call has to throw before anything is started, which the empty
            // list confirms.
            Assert.Throws<InvalidOperationException>(() => targets.CopyPicture(Card));
            Assert.Empty(runner.Started);
            return;
        }
        targets.CopyPicture(Card);
        // Single also proves that no second program was tried after the chosen one.
        Assert.Equal((copier, arguments, input), Assert.Single(runner.Started));
    }

    [Fact]
    public void Windows_copies_through_its_clipboard_api_without_a_program()
    {
        // Every copier of the other systems is on offer and every variable answers ":0", yet none
        // may be picked. The copy itself is not made, only the choice is checked.
        var runner = new FakeRunner(0, "xclip", "wl-copy", "osascript");
        var targets = new DesktopShareTargets(runner, System("Windows"), _ => ":0", "C:\\Users\\u\\Pictures");
        Assert.Equal("the Windows clipboard", targets.PictureCopier);
        Assert.Empty(runner.Started);
    }

    [Theory]
    [InlineData("Linux", "xdg-open", 3, false)]
    [InlineData("macOS", "open", 1, false)]
    [InlineData("Windows", "explorer", 1, true)] // explorer answers 1 also when it opened the folder
    public void A_folder_opens_with_the_system_s_opener_whose_exit_code_tells_where_it_can(string system, string opener, int exitCode, bool opened)
    {
        var runner = new FakeRunner(exitCode, opener);
        var targets = new DesktopShareTargets(runner, System(system), _ => null, "/p");
        if (opened) targets.OpenFolder("/home/u/My Pictures");
        else Assert.Equal($"{opener} exited with code {exitCode}", Assert.Throws<IOException>(() => targets.OpenFolder("/home/u/My Pictures")).Message);
        // The start is recorded in the failing cases too: the opener did run, and the exception
        // comes from its exit code alone.
        Assert.Equal((opener, "/home/u/My Pictures", (string?)null), Assert.Single(runner.Started));
    }

    [Fact]
    public void A_failing_clipboard_program_or_opener_and_a_missing_opener_throw_for_the_sheet_to_report()
    {
        // Only xclip is installed and it exits with 1, so one object covers both failures: the
        // copier that runs and fails gives an IOException, the opener that is not there a
        // FileNotFoundException.
        var failing = new DesktopShareTargets(new FakeRunner(1, "xclip"), System("Linux"), name => name == "DISPLAY" ? ":0" : null, "/p");
        Assert.Contains("exited with code 1", Assert.Throws<IOException>(() => failing.CopyPicture(Card)).Message);
        Assert.Contains("xdg-open is not installed", Assert.Throws<FileNotFoundException>(() => failing.OpenFolder("/p")).Message);
    }

    /// <summary>
    /// A failure becomes a warning and a false result, not an exception as with the share targets.
    /// In the third case the exit code 0 is never reached, because the opener is missing.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Info", "opened https://example.org/privacy?a=1&b=2 with xdg-open")]
    [InlineData(3, true, "Warning", "https://example.org/privacy?a=1&b=2 could not be opened: xdg-open exited with code 3")]
    [InlineData(0, false, "Warning", "https://example.org/privacy?a=1&b=2 could not be opened: xdg-open is not installed")]
    public void A_web_address_is_opened_off_the_frame_and_its_outcome_is_logged_as_it_was(int exitCode, bool installed, string level, string line)
    {
        var log = new Rupawira.Engine.EngineLog();
        var runner = new FakeRunner(exitCode, installed ? ["xdg-open"] : []);
        // OpenUrl hands back a task, so the test waits for it before reading the log and the
        // starts; both are complete only then.
        var opening = new DesktopServices(log, runner).OpenUrl("https://example.org/privacy?a=1&b=2");

        Assert.True(opening.Wait(10_000), "the opener's outcome did not come");
        Assert.Equal(level == "Info", opening.Result); // the app says on screen when no browser took the page
        var logged = Assert.Single(log.Lines);
        Assert.Equal((level, line), (logged.Level.ToString(), logged.Message));
        // The address arrives whole as one argument, its "&" included, and a missing opener means
        // that no start was attempted.
        Assert.Equal(installed ? [("xdg-open", "https://example.org/privacy?a=1&b=2", (string?)null)] : [], runner.Started);
    }
}
