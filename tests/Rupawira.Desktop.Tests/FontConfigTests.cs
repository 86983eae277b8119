/*
 * Runs the fc-match command on each pattern and compares the path it prints with what
 * FontConfig.Match returns.
 */
using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// The font files the app asks fontconfig for, in the process, are the ones fc-match names.
public sealed class FontConfigTests
{
    /// <summary>
    /// Fontconfig answers an unknown family with its closest font, so the last pattern expects a
    /// file too.
    /// </summary>
    [Theory]
    [InlineData("DejaVu Sans")]
    [InlineData("DejaVu Sans:bold")]
    [InlineData("DejaVu Sans Mono")]
    [InlineData("a family no system has")]
    public void A_pattern_finds_the_file_fc_match_names(string pattern)
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "%{file}", pattern }) start.ArgumentList.Add(a);
        using var fcMatch = Process.Start(start)!;
        // Read before waiting: a child blocked on a full pipe would never exit.
        var expected = fcMatch.StandardOutput.ReadToEnd().Trim();
        fcMatch.WaitForExit();

        Assert.Equal(expected, FontConfig.Match(pattern));
        // Equality alone would also hold if both named a missing file.
        Assert.True(File.Exists(expected), $"fc-match named {expected}");
    }
}
