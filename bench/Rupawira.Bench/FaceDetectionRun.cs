using System.Diagnostics;
using Rupawira.Platform;
using Rupawira.Platform.Faces;

namespace Rupawira.Bench;

/// The face detector as the camera panel runs it: one search (preparation and inference, one thread) of test-camera
/// frames at 1920×1080 and 640×480, N times each; prints the median, 99th percentile and worst milliseconds, the
/// time to load the model, and the resident memory the detector adds (before loading, after loading, after the
/// searches). Targets: at most 15 ms a search on a quiet machine, at most 60 MB added.
///   dotnet run -c Release --project bench/Rupawira.Bench -- face-detection [N]
public static class FaceDetectionRun
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 300;
        var frames = new[] { (1920, 1080), (640, 480) }.Select(size => (size.Item1, size.Item2, Frame(size.Item1, size.Item2))).ToArray();
        long before = SoakRun.Resident();

        var load = Stopwatch.StartNew();
        using var detector = FaceDetector.Load(FaceFinder.DefaultModelPath);
        load.Stop();
        long loaded = SoakRun.Resident();
        Console.WriteLine($"model loaded in {load.Elapsed.TotalMilliseconds:F0} ms");

        foreach (var (width, height, frame) in frames)
        {
            int found = 0;
            for (int i = 0; i < 20; i++) detector.Detect(frame, width, height); // compiled and warm
            var times = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                var clock = Stopwatch.StartNew();
                if (detector.Detect(frame, width, height) is not null) found++;
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            Console.WriteLine($"{width}x{height}: median {times[runs / 2]:F2} ms, p99 {times[(int)(runs * 0.99)]:F2} ms, worst {times[^1]:F2} ms over {runs} searches (face found in {found})");
        }
        long after = SoakRun.Resident();
        Console.WriteLine($"resident: {before / 1048576} MB before loading, {loaded / 1048576} MB loaded, {after / 1048576} MB after the searches: {(after - before) / 1048576} MB added");
        return 0;
    }

    // A frame of the test camera's synthetic face.
    private static byte[] Frame(int width, int height)
    {
        var camera = new SyntheticFaceCamera(_ => { }, new TestCameraOptions { Clock = () => TimeSpan.FromSeconds(1) });
        using var feed = camera.Open(SyntheticFaceCamera.DeviceName, width, height, 30)!;
        feed.Play();
        byte[] frame = [];
        var wait = Stopwatch.StartNew();
        while (!feed.CopyFrame(ref frame, out _, out _) && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        return frame;
    }

}
