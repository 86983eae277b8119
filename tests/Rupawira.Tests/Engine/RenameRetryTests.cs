using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

/// A rename over a file that another program reads fails for a moment on Windows; it is tried again, briefly.
public sealed class RenameRetryTests
{
    // failures before the rename goes through, whether this system retries, attempts made, waits in ms, whether it fails
    [Theory]
    [InlineData(0, true, 1, "", false)]
    [InlineData(2, true, 3, "10 20", false)]
    [InlineData(5, true, 6, "10 20 40 80 160", false)]
    [InlineData(6, true, 6, "10 20 40 80 160", true)]
    [InlineData(1, false, 1, "", true)]
    public void A_failed_rename_is_tried_again_a_few_times_where_the_system_asks_for_it(int failures, bool retry, int attempts, string waits, bool fails)
    {
        var tried = 0;
        var waited = new List<double>();
        void Rename()
        {
            if (tried++ < failures) throw new IOException("The process cannot access the file because it is being used by another process.");
        }
        var rename = () => SystemDiskSteps.RenameRetrying(Rename, retry, wait => waited.Add(wait.TotalMilliseconds));

        if (fails) Assert.Throws<IOException>(rename);
        else rename();
        Assert.Equal((attempts, waits), (tried, string.Join(' ', waited)));
    }

    [Fact]
    public void Only_a_file_system_failure_is_tried_again()
    {
        var tried = 0;
        Assert.Throws<ArgumentException>(() => SystemDiskSteps.RenameRetrying(() => { tried++; throw new ArgumentException("bad name"); }, retry: true, _ => { }));
        Assert.Equal(1, tried);
    }
}
