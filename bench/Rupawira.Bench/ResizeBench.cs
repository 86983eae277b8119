using BenchmarkDotNet.Attributes;
using Rupawira.Platform;

namespace Rupawira.Bench;

/// The photo capture path: squeezing a camera frame to the 331×331 photo, and producing test-camera frames.
/// Targets: a whole capture (copy the latest frame, resize) under 2 ms from 640×480 and 4 ms from 1280×720;
/// a synthetic 1280×720 frame well under 5 ms. The share sheet's preview of a whole card, 1080×1920 to 680×1209,
/// well under a frame (it is made between the card's read-back and the next frame).
[MemoryDiagnoser]
public class ResizeBench
{
    private const int PhotoSize = 331;

    private readonly SkiaImageResizer _resizer = new();
    private readonly byte[] _photo = new byte[PhotoSize * PhotoSize * 4];
    private readonly LatestFrameStore _vga = new();
    private readonly LatestFrameStore _hd = new();
    private readonly byte[] _card = Opaque(Noise(1080, 1920));
    private readonly byte[] _cardPreview = new byte[680 * 1209 * 4];
    private byte[] _vgaFrame = [];
    private byte[] _hdFrame = [];
    private byte[] _captured = [];
    private byte[] _syntheticFrame = [];
    private ICameraFeed _synthetic = null!;
    private TimeSpan _syntheticClock;

    [GlobalSetup]
    public void Setup()
    {
        _vgaFrame = Noise(640, 480);
        _hdFrame = Noise(1280, 720);
        _vga.Publish(_vgaFrame.ToArray(), 640, 480);
        _hd.Publish(_hdFrame.ToArray(), 1280, 720);

        var camera = new SyntheticFaceCamera(_ => { }, new TestCameraOptions { Clock = () => _syntheticClock });
        _synthetic = camera.Open(SyntheticFaceCamera.DeviceName, 1280, 720, 30)!;
        _synthetic.Play();
    }

    [GlobalCleanup]
    public void Cleanup() => _synthetic.Dispose();

    [Benchmark]
    public void Resize640x480To331() => _resizer.Resize(_vgaFrame, 640, 480, _photo, PhotoSize, PhotoSize);

    [Benchmark]
    public void Resize1280x720To331() => _resizer.Resize(_hdFrame, 1280, 720, _photo, PhotoSize, PhotoSize);

    [Benchmark]
    public void ResizeCardToSharePreview() => _resizer.Resize(_card, 1080, 1920, _cardPreview, 680, 1209);

    [Benchmark]
    public void Capture640x480() => Capture(_vga);

    [Benchmark]
    public void Capture1280x720() => Capture(_hd);

    /// Every call moves the clock one frame on, so each copy draws a new frame.
    [Benchmark]
    public bool SyntheticFrame1280x720()
    {
        _syntheticClock += TimeSpan.FromSeconds(1.0 / 30);
        return _synthetic.CopyFrame(ref _syntheticFrame, out _, out _);
    }

    private void Capture(LatestFrameStore frames)
    {
        frames.CopyLatest(ref _captured, out int width, out int height);
        _resizer.Resize(_captured, width, height, _photo, PhotoSize, PhotoSize);
    }

    // A read-back card has every alpha whole.
    private static byte[] Opaque(byte[] pixels)
    {
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    private static byte[] Noise(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        new Random(7).NextBytes(pixels);
        return pixels;
    }
}
