using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// The app as scripts/publish builds it for each system, made once per test run into a temporary folder and
/// shared by the tests that look at the files or run them.
public sealed class PublishedBuilds : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rupawira-publish-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly Dictionary<string, string> _built = new();
    private readonly Lock _gate = new();

    /// The folder scripts/publish --rid RID wrote; builds one at a time, as they share the projects' outputs.
    public string For(string rid)
    {
        lock (_gate)
        {
            if (_built.TryGetValue(rid, out var done)) return done;
            var dir = Path.Combine(_root, rid);
            var start = new ProcessStartInfo(Path.Combine(BuiltApp.RepositoryRoot(), "scripts", "publish"))
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = BuiltApp.RepositoryRoot(),
            };
            foreach (var a in new[] { "--rid", rid, dir }) start.ArgumentList.Add(a);
            using var publish = Process.Start(start)!;
            var output = publish.StandardOutput.ReadToEndAsync();
            var errors = publish.StandardError.ReadToEndAsync();
            if (!publish.WaitForExit(TimeSpan.FromMinutes(5))) { publish.Kill(true); throw new TimeoutException($"scripts/publish --rid {rid} took over 5 minutes"); }
            if (publish.ExitCode != 0) throw new InvalidOperationException($"scripts/publish --rid {rid} failed ({publish.ExitCode}):\n{output.Result}\n{errors.Result}");
            return _built[rid] = dir;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class PublishedBuildsCollection : ICollectionFixture<PublishedBuilds>
{
    public const string Name = "published builds";
}
