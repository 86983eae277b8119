using Rupawira.Desktop.Platform;

namespace Rupawira.Desktop.Tests;

/// A test of characters from fallback fonts: skipped, with the reason, where no CJK font is installed (.ci/run
/// installs one).
public sealed class CjkFontTheoryAttribute : TheoryAttribute
{
    private static readonly bool HasCjkFont = FindCjkFont();

    public CjkFontTheoryAttribute()
    {
        if (!HasCjkFont) Skip = "no font with CJK characters is installed (Debian: apt-get install fonts-wqy-zenhei)";
    }

    private static bool FindCjkFont()
    {
        var runner = new SystemProgramRunner(_ => { });
        if (runner.Find("fc-list") is not { } fcList) return false;
        var listed = runner.Run(fcList, [":charset=65e5", "file"]);
        return listed.ExitCode == 0 && listed.Output.Trim().Length > 0;
    }
}
