namespace Rupawira.Desktop.Tests;

/// Where the solution's build put the rupawira executable, and the repository it was built from, found from the
/// test assembly's own build folder (both desktop test projects use it).
public static class BuiltApp
{
    /// The executable built from the Desktop project.
    public static string ExecutablePath()
    {
        var name = OperatingSystem.IsWindows() ? "rupawira.exe" : "rupawira";
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = baseDir.Name;                 // net10.0
        var configuration = baseDir.Parent!.Name;     // Debug or Release
        for (var dir = baseDir; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Rupawira.slnx"))) continue;
            var built = Path.Combine(dir.FullName, "src", "Rupawira.Desktop", "bin", configuration, framework, name);
            if (File.Exists(built)) return built;
            break;
        }
        var beside = Path.Combine(baseDir.FullName, name);
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException($"the rupawira executable was not found (looked in src/Rupawira.Desktop/bin/{configuration}/{framework} and {baseDir.FullName})");
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rupawira.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Rupawira.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
