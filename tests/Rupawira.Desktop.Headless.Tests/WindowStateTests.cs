using Rupawira.Engine;

namespace Rupawira.Desktop.Tests;

/// The remembered window state file and how a remembered window is fitted to the monitors there are now.
public sealed class WindowStateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-window-state-").FullName;
    private readonly EngineLog _log = new();

    private string FilePath => Path.Combine(_dir, "config", WindowState.FileName);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_saved_state_reads_back_the_same_and_leaves_no_temporary_file()
    {
        var state = new WindowState { X = -1900, Y = 40, Width = 720, Height = 1280, Fullscreen = true };
        state.Save(FilePath, _log);
        state.Save(FilePath, _log); // over an existing file

        Assert.Equal(state, WindowState.Load(FilePath, _log));
        var written = File.ReadAllText(FilePath);
        foreach (var field in new[] { "\"x\": -1900", "\"y\": 40", "\"width\": 720", "\"height\": 1280", "\"fullscreen\": true" })
            Assert.Contains(field, written);
        File.WriteAllText(FilePath, "{\"x\": 10, \"y\": 20, \"width\": 600, \"height\": 900, \"fullscreen\": false}");
        Assert.Equal(new WindowState { X = 10, Y = 20, Width = 600, Height = 900 }, WindowState.Load(FilePath, _log));
        Assert.Equal(new[] { WindowState.FileName }, Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void No_file_is_no_state_and_no_log_line() => Assert.Null(WindowState.Load(FilePath, _log));

    [Theory]
    [InlineData("")]
    [InlineData("{\"x\": 10, \"y\": ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"width\": \"wide\", \"height\": 900}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 0, \"height\": 900}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 500, \"height\": -3}")]
    public void A_bad_file_is_ignored_with_one_log_line(string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, contents);

        Assert.Null(WindowState.Load(FilePath, _log));
        var line = Assert.Single(_log.Messages);
        Assert.Contains("window state", line);
    }

    // Texts that are not UTF-8 or not Unicode (a lone surrogate, also as a plain-ASCII escape), and nesting deeper
    // than any file of the app: unreadable like any other bad file.
    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]
    [InlineData(new byte[] { (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0' })]
    public void A_file_whose_texts_are_not_unicode_is_ignored_with_one_log_line(byte[] text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        byte[] Ascii(string part) => System.Text.Encoding.ASCII.GetBytes(part);
        File.WriteAllBytes(FilePath, [.. Ascii("{\"x\": 0, \"y\": 0, \"width\": 540, \"height\": 960, \""), .. text, .. Ascii("\": true}")]);

        Assert.Null(WindowState.Load(FilePath, _log));
        Assert.Contains("window state", Assert.Single(_log.Messages));
        File.WriteAllText(FilePath, "{\"x\": " + new string('[', 200) + new string(']', 200) + "}");
        _log.Clear();
        Assert.Null(WindowState.Load(FilePath, _log));
        Assert.Contains("window state", Assert.Single(_log.Messages));
    }

    [Fact]
    public void A_pipe_or_a_huge_file_in_its_place_is_ignored_with_one_log_line_without_waiting()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"x\": 0, \"y\": 0, \"width\": 540, \"height\": 960" + new string(' ', 100_000) + "}");
        Assert.Null(WindowState.Load(FilePath, _log));
        File.Delete(FilePath);
        if (!OperatingSystem.IsWindows())
        {
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath)) mkfifo.WaitForExit();
            Assert.Null(WindowState.Load(FilePath, _log)); // a read would block until something wrote to it
        }
        Assert.All(_log.Messages, line => Assert.Contains("window state", line));
        Assert.Equal(OperatingSystem.IsWindows() ? 1 : 2, _log.Messages.Count);
    }

    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    private static readonly MonitorArea BigScreenOnTheLeft = new(-2560, 0, 2560, 1440);

    public static TheoryData<WindowState, WindowState> Placements => new()
    {
        // fits: kept as it was
        { new() { X = 100, Y = 50, Width = 540, Height = 700 }, new() { X = 100, Y = 50, Width = 540, Height = 700 } },
        // taller than the screen: as tall as the screen, moved up to fit
        { new() { X = 100, Y = 50, Width = 540, Height = 960 }, new() { X = 100, Y = 0, Width = 540, Height = 768 } },
        // larger both ways: the screen's size
        { new() { X = 10, Y = 10, Width = 4000, Height = 3000, Fullscreen = true }, new() { X = 0, Y = 0, Width = 1366, Height = 768, Fullscreen = true } },
        // hanging over the right edge: pulled back in
        { new() { X = 1200, Y = 100, Width = 400, Height = 600 }, new() { X = 966, Y = 100, Width = 400, Height = 600 } },
        // on the other monitor: stays there
        { new() { X = -2000, Y = 100, Width = 1080, Height = 1300 }, new() { X = -2000, Y = 100, Width = 1080, Height = 1300 } },
        // on a monitor that is gone: centred on the one it opened on, shrunk to it
        { new() { X = 5000, Y = 100, Width = 540, Height = 960 }, new() { X = 413, Y = 0, Width = 540, Height = 768 } },
        // smaller than the window's minimum: grown to it
        { new() { X = 0, Y = 0, Width = 50, Height = 60 }, new() { X = 0, Y = 0, Width = 180, Height = 320 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_remembered_window_is_fitted_to_the_monitors(WindowState remembered, WindowState expected) =>
        Assert.Equal(expected, remembered.PlaceOn(new[] { Laptop, BigScreenOnTheLeft }, fallbackMonitor: 0));
}
