using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// Programs and fonts some window tests need beyond the app's own (.ci/run installs them): where one is missing,
/// those tests are skipped with the reason instead of failing.
public static class SystemTools
{
    public static readonly string? NoXDoTool = Runs("xdotool", "version") ? null : "xdotool is not installed (Debian: apt-get install xdotool)";

    public static readonly string? NoCjkFont = Output("fc-list", ":charset=65e5", "file")?.Trim().Length > 0
        ? null : "no font with CJK characters is installed (Debian: apt-get install fonts-wqy-zenhei)";

    private static bool Runs(string program, params string[] args) => Output(program, args) is not null;

    private static string? Output(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000)) { process.Kill(); return null; }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}

/// A window test that sends real input with xdotool: skipped, with the reason, where xdotool is missing.
public sealed class XDoToolFactAttribute : FactAttribute
{
    public XDoToolFactAttribute()
    {
        if (SystemTools.NoXDoTool is { } reason) Skip = reason;
    }
}

/// A test of characters from fallback fonts: skipped, with the reason, where no CJK font is installed.
public sealed class CjkFontTheoryAttribute : TheoryAttribute
{
    public CjkFontTheoryAttribute()
    {
        if (SystemTools.NoCjkFont is { } reason) Skip = reason;
    }
}
