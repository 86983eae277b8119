using BenchmarkDotNet.Attributes;
using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Platform;

namespace Rupawira.Bench;

/// The shutter and the live view of the camera panel. Targets: a whole capture (copy the frame, squeeze it to
/// 331×331, mask it, apply) under 2 ms from 640×480 and under 4 ms from 1280×720; uploading a new live frame
/// into the panel's texture under 1 ms.
[MemoryDiagnoser]
public class CaptureBench
{
    private readonly FaceCutout _cutout = new(new SkiaImageResizer());
    private readonly Texture2D _photo = new(FaceCutout.PhotoSize, FaceCutout.PhotoSize);
    private readonly CameraTexture _view640 = new();
    private readonly CameraTexture _view1280 = new();
    private Texture2D _mask = null!;
    private StillFeed _vga = null!;
    private StillFeed _hd = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mask = FaceMask();
        _vga = new StillFeed(640, 480);
        _hd = new StillFeed(1280, 720);
        _view640.Refresh(_vga);
        _view1280.Refresh(_hd);
    }

    [Benchmark]
    public bool Capture640x480() => _cutout.Capture(_vga, _photo, _mask);

    [Benchmark]
    public bool Capture1280x720() => _cutout.Capture(_hd, _photo, _mask);

    /// Every call is a new frame, so every call uploads.
    [Benchmark]
    public bool LiveUpload640x480()
    {
        _vga.NextFrame();
        return _view640.Refresh(_vga);
    }

    [Benchmark]
    public bool LiveUpload1280x720()
    {
        _hd.NextFrame();
        return _view1280.Refresh(_hd);
    }

    [Benchmark]
    public void MaskOnly() => FaceCutout.ClearKeyedPixels(_photo.Pixels, _mask.Pixels);

    private static Texture2D FaceMask()
    {
        var mask = new Texture2D(FaceCutout.PhotoSize, FaceCutout.PhotoSize);
        const int c = FaceCutout.PhotoSize / 2;
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                bool face = (x - c) * (x - c) * 100 / 110 + (y - c) * (y - c) * 100 / 140 <= 120 * 120;
                mask.SetPixel(x, y, face ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
            }
        return mask;
    }

    /// A feed that keeps one noisy picture and reports a new frame whenever asked to.
    private sealed class StillFeed : ICameraFeed
    {
        private readonly byte[] _frame;
        private long _frameNumber = 1;

        public StillFeed(int width, int height)
        {
            Width = width;
            Height = height;
            _frame = new byte[width * height * 4];
            new Random(5).NextBytes(_frame);
        }

        public string DeviceName => "bench";
        public int Width { get; }
        public int Height { get; }
        public bool IsPlaying => true;
        public bool IsPaused => false;
        public long FrameNumber => _frameNumber;

        public void NextFrame() => _frameNumber++;
        public void Play() { }
        public void Pause() { }
        public void Stop() { }
        public void Dispose() { }

        public bool CopyFrame(ref byte[] dst, out int width, out int height)
        {
            width = Width;
            height = Height;
            if (dst is null || dst.Length != _frame.Length) dst = new byte[_frame.Length];
            Buffer.BlockCopy(_frame, 0, dst, 0, _frame.Length);
            return true;
        }
    }
}
