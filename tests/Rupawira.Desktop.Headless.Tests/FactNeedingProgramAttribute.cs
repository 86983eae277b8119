namespace Rupawira.Desktop.Tests;

/// A fact that needs a program from the system: without it on PATH the test is skipped, and the skip names the
/// Debian package to install.
public sealed class FactNeedingProgramAttribute : FactAttribute
{
    public FactNeedingProgramAttribute(string program, string package)
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
        if (!onPath) Skip = $"{program} is not installed (Debian package {package})";
    }
}
