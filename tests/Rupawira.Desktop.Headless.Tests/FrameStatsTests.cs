/*
 * Feeds made-up frames to a FrameStats through Add, parses what ToJson returns and checks the
 * recentFrames list. One test stays short enough for the whole run to be kept, the other goes two
 * frames past RecentFramesKept. The frames' start times come from the tests, so they can be
 * compared as exact values.
 */
using System.Text.Json;

namespace Rupawira.Desktop.Tests;

/// The frame report's frames one by one, which the benchmarks read around what they did.
public sealed class FrameStatsTests
{
    [Fact]
    public void The_report_keeps_the_last_frames_in_order_with_their_start_and_times()
    {
        var stats = new FrameStats();
        stats.Add(null, 10.0, 0.5, 0.25, 4);
        stats.Add(null, 10.016, 1.5, 2.25, 17);
        stats.Add(null, 10.05, 0.125, 0.5, 3);

        using var report = JsonDocument.Parse(stats.ToJson());
        var root = report.RootElement;
        Assert.Equal(0, root.GetProperty("recentFramesFirst").GetInt32());
        // Only the first four values of a frame are compared; a frame may carry more without
        // failing here.
        var frames = root.GetProperty("recentFrames").EnumerateArray()
            .Select(f => f.EnumerateArray().Take(4).Select(v => v.GetDouble()).ToArray()).ToArray();
        // Starts count from the first frame's: 10.016 comes back as 0.016. The comparison is exact
        // and 10.016 - 10.0 is not quite 0.016 in a double, so this holds only while the report
        // rounds.
        Assert.Equal(new[] { new[] { 0, 0.5, 0.25, 4 }, new[] { 0.016, 1.5, 2.25, 17 }, new[] { 0.05, 0.125, 0.5, 3 } }, frames);
        // The start of the run in the log's clock, from which the frames' seconds count.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}$", root.GetProperty("runStartAt").GetString());
    }

    [Fact]
    public void A_long_run_keeps_its_last_frames_and_says_which_frame_comes_first()
    {
        var stats = new FrameStats();
        // Frames 0 and 1 must drop out. Each frame's number is passed as its second value, so
        // index 1 of a reported frame tells which one it is.
        for (var i = 0; i < FrameStats.RecentFramesKept + 2; i++) stats.Add(null, i / 60.0, i, 0, 1);

        using var report = JsonDocument.Parse(stats.ToJson());
        var frames = report.RootElement.GetProperty("recentFrames");
        Assert.Equal(2, report.RootElement.GetProperty("recentFramesFirst").GetInt32());
        Assert.Equal(FrameStats.RecentFramesKept, frames.GetArrayLength());
        Assert.Equal(2, frames[0][1].GetDouble());
        Assert.Equal(FrameStats.RecentFramesKept + 1, frames[FrameStats.RecentFramesKept - 1][1].GetDouble());
    }
}
