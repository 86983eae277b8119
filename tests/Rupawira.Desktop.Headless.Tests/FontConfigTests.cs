using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// The font files the app asks fontconfig for, in the process, are the ones fc-match names.
public sealed class FontConfigTests
{
    [Theory]
    [InlineData("DejaVu Sans")]
    [InlineData("DejaVu Sans:bold")]
    [InlineData("DejaVu Sans Mono")]
    [InlineData("a family no system has")]
    public void A_pattern_finds_the_file_fc_match_names(string pattern)
    {
        if (!OperatingSystem.IsLinux()) return;
        var expected = FcMatch(pattern);
        Assert.Equal(expected, FontConfig.Match(pattern));
        Assert.True(File.Exists(expected), $"fc-match named {expected}");
    }

    // The app looks for its fonts in their usual folders before it asks fontconfig; what it finds there must be
    // what fontconfig would have named.
    [Theory]
    [InlineData(Rupawira.Engine.FontKind.Sans, "DejaVu Sans")]
    [InlineData(Rupawira.Engine.FontKind.SansBold, "DejaVu Sans:bold")]
    [InlineData(Rupawira.Engine.FontKind.Mono, "DejaVu Sans Mono")]
    public void The_fonts_found_in_their_usual_folders_are_the_ones_fc_match_names(Rupawira.Engine.FontKind font, string pattern)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(Path.GetFullPath(FcMatch(pattern)), Path.GetFullPath(new Platform.LinuxSystem(Platform.SystemEnvironment.Real).FindFont(font)!.Name));
    }

    private static string FcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "%{file}", pattern }) start.ArgumentList.Add(a);
        using var fcMatch = Process.Start(start)!;
        var named = fcMatch.StandardOutput.ReadToEnd().Trim();
        fcMatch.WaitForExit();
        return named;
    }
}
