using Rupawira.Desktop.Platform;

namespace Rupawira.Desktop.Tests;

/// The share sheet's programs and the web-address opener, with a stand-in runner: which clipboard program is
/// chosen, the argument lists they are started with, and what a missing or failing one does.
public sealed class ShareTargetsTests
{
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
            Started.Add((program, string.Join(" | ", arguments), standardInputFile));
            return new ProgramOutcome(ExitCode, "");
        }
    }

    private const string Card = "/data/Game Over/card; rm -rf ~.png";

    public static TheoryData<string?, string?, string[], string?, string?, string?> Copiers() => new()
    {
        // WAYLAND_DISPLAY, DISPLAY, installed, chosen copier, its arguments, its standard input
        { "wayland-0", ":0", new[] { "wl-copy", "xclip" }, "wl-copy", "--type | image/png", Card },
        { "wayland-0", ":0", new[] { "xclip" }, "xclip", "-selection | clipboard | -t | image/png | -i | " + Card, null },
        { null, ":0", new[] { "wl-copy", "xclip" }, "xclip", "-selection | clipboard | -t | image/png | -i | " + Card, null },
        { null, ":0", new[] { "wl-copy" }, null, null, null },
        { null, null, new[] { "xclip" }, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Copiers))]
    public void The_picture_goes_to_the_clipboard_through_the_session_s_program_with_the_path_as_one_argument(
        string? wayland, string? display, string[] installed, string? copier, string? arguments, string? input)
    {
        var runner = new FakeRunner(0, installed);
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland, ["DISPLAY"] = display };
        var targets = new DesktopShareTargets(runner, name => env.GetValueOrDefault(name), "/home/u/Pictures");

        Assert.Equal(copier, targets.PictureCopier);
        if (copier is null)
        {
            Assert.Throws<InvalidOperationException>(() => targets.CopyPicture(Card));
            Assert.Empty(runner.Started);
            return;
        }
        targets.CopyPicture(Card);
        Assert.Equal((copier, arguments, input), Assert.Single(runner.Started));
    }

    [Fact]
    public void A_failing_clipboard_program_or_opener_and_a_missing_opener_throw_for_the_sheet_to_report()
    {
        var failing = new DesktopShareTargets(new FakeRunner(1, "xclip"), name => name == "DISPLAY" ? ":0" : null, "/p", opener: "xdg-open");
        Assert.Contains("exited with code 1", Assert.Throws<IOException>(() => failing.CopyPicture(Card)).Message);
        Assert.Contains("xdg-open is not installed", Assert.Throws<FileNotFoundException>(() => failing.OpenFolder("/p")).Message);
        var refusing = new DesktopShareTargets(new FakeRunner(3, "xdg-open"), _ => null, "/p", opener: "xdg-open");
        Assert.Equal("xdg-open exited with code 3", Assert.Throws<IOException>(() => refusing.OpenFolder("/p")).Message);

        var runner = new FakeRunner(0, "xdg-open");
        new DesktopShareTargets(runner, _ => null, "/p", opener: "xdg-open").OpenFolder("/home/u/My Pictures");
        Assert.Equal(("xdg-open", "/home/u/My Pictures", (string?)null), Assert.Single(runner.Started));
    }

    [Theory]
    [InlineData(0, true, "Info", "opened https://example.org/privacy?a=1&b=2 with xdg-open")]
    [InlineData(3, true, "Warning", "https://example.org/privacy?a=1&b=2 could not be opened: xdg-open exited with code 3")]
    [InlineData(0, false, "Warning", "https://example.org/privacy?a=1&b=2 could not be opened: xdg-open is not installed")]
    public void A_web_address_is_opened_off_the_frame_and_its_outcome_is_logged_as_it_was(int exitCode, bool installed, string level, string line)
    {
        var log = new Rupawira.Engine.EngineLog();
        var runner = new FakeRunner(exitCode, installed ? ["xdg-open"] : []);
        var opening = new DesktopServices(log, runner).OpenUrl("https://example.org/privacy?a=1&b=2");

        Assert.True(opening.Wait(10_000), "the opener's outcome did not come");
        Assert.Equal(level == "Info", opening.Result); // the app says on screen when no browser took the page
        var logged = Assert.Single(log.Lines);
        Assert.Equal((level, line), (logged.Level.ToString(), logged.Message));
        Assert.Equal(installed ? [("xdg-open", "https://example.org/privacy?a=1&b=2", (string?)null)] : [], runner.Started);
    }
}
