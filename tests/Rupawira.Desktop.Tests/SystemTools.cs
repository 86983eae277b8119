using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// Programs some window tests need beyond the app's own (.ci/run installs them): where one is missing,
/// those tests are skipped with the reason instead of failing.
public static class SystemTools
{
    public static readonly string? NoXDoTool = Runs("xdotool", "version") ? null : "xdotool is not installed (Debian: apt-get install xdotool)";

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
