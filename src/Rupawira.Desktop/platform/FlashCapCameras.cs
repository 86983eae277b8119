/*
 * Finds webcams and turns a chosen one into a feed whose latest RGBA frame the app copies out when
 * it wants. Open matches a device by the name Describe built, has CaptureModeChooser pick a mode,
 * and hands both to FlashCapFeed, which leaves starting to Play. From then on OnFrame, on
 * FlashCap's thread, decodes each picture into a back buffer of _frames and publishes it. _control
 * guards the device and the play and pause flags; the capture thread reads only the volatile
 * _acceptingFrames. Failures to open, start or stop become a log line and a null or stopped feed,
 * not an exception.
 */
using FlashCap;
using Rupawira.Platform;
using SkiaSharp;

namespace Rupawira.Desktop.Platform;

/// The machine's webcams (V4L2, DirectShow, AVFoundation) through FlashCap.
public sealed class FlashCapCameraSystem : ICameraSystem
{
    private readonly Action<string> _log;

    public FlashCapCameraSystem(Action<string> log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>
    /// Gives the names that Open accepts, without opening a device. A failed enumeration returns an
    /// empty list, so to the caller it looks the same as having no camera; only the log tells them
    /// apart.
    /// </summary>
    public IReadOnlyList<CameraDevice> ListDevices()
    {
        try
        {
            // Desktop webcams carry no facing flag and all face the user.
            return [.. Describe().Select(d => new CameraDevice(d.Name, IsFrontFacing: true))];
        }
        catch (Exception e)
        {
            _log($"Kamera: daftar kamera tidak bisa dibaca: {e.Message}");
            return [];
        }
    }

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        try
        {
            // Devices are enumerated afresh here, so a "#2" name finds the same webcam only while
            // the enumeration order holds. With no match, FirstOrDefault yields a default tuple,
            // whose Descriptor is null.
            var found = Describe().FirstOrDefault(d => d.Name == deviceName);
            if (found.Descriptor is null)
            {
                _log($"Kamera: tidak ada kamera bernama '{deviceName}'");
                return null;
            }

            var characteristics = found.Descriptor.Characteristics;
            // Select keeps the order, so the index the chooser returns fits both modes and
            // characteristics. Filtering or sorting one list alone would open a different mode
            // than the one chosen.
            var modes = characteristics.Select(ToCaptureMode).ToList();
            int chosen = CaptureModeChooser.Choose(modes, requestedWidth, requestedHeight, requestedFps);
            if (chosen < 0)
            {
                _log($"Kamera '{deviceName}': tidak ada format gambar yang bisa dipakai");
                return null;
            }
            return FlashCapFeed.Open(deviceName, found.Descriptor, characteristics[chosen], modes[chosen].Support, _log);
        }
        catch (Exception e)
        {
            _log($"Kamera '{deviceName}': gagal dibuka: {e.Message}");
            return null;
        }
    }

    /// The pixel formats this layer turns into RGBA: the ones FlashCap transcodes to a 24/32-bit bitmap,
    /// then JPEG/PNG decoded per frame.
    public static CaptureFormatSupport SupportOf(PixelFormats format) => format switch
    {
        PixelFormats.YUYV or PixelFormats.UYVY or PixelFormats.NV12
            or PixelFormats.RGB24 or PixelFormats.RGB32 or PixelFormats.ARGB32 => CaptureFormatSupport.Converted,
        PixelFormats.JPEG or PixelFormats.PNG => CaptureFormatSupport.Compressed,
        _ => CaptureFormatSupport.Unsupported,
    };

    public static CaptureMode ToCaptureMode(VideoCharacteristics c)
    {
        var rate = c.FramesPerSecond;
        // The rate is a fraction: 30000/1001 gives about 29.97. A zero denominator gives 0 rather
        // than infinity.
        double fps = rate.Denominator != 0 ? (double)rate.Numerator / rate.Denominator : 0;
        return new CaptureMode(c.Width, c.Height, fps, SupportOf(c.PixelFormat));
    }

    /// Devices that can capture at all, with names made unique (two identical webcams get "#2").
    private static List<(string Name, CaptureDeviceDescriptor Descriptor)> Describe()
    {
        var named = new List<(string, CaptureDeviceDescriptor)>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var descriptor in new CaptureDevices().EnumerateDescriptors())
        {
            // One usable mode is enough to list a device. Its unusable modes stay in the
            // descriptor and reach the chooser marked Unsupported.
            if (!descriptor.Characteristics.Any(c => SupportOf(c.PixelFormat) != CaptureFormatSupport.Unsupported))
                continue;   // metadata nodes and exotic formats: nothing to show
            string name = string.IsNullOrWhiteSpace(descriptor.Name) ? "Kamera" : descriptor.Name.Trim();
            // Counted on the trimmed name: two devices called "Cam" become "Cam" and "Cam #2", and
            // two nameless ones "Kamera" and "Kamera #2".
            int count = seen.TryGetValue(name, out int n) ? n + 1 : 1;
            seen[name] = count;
            named.Add((count == 1 ? name : $"{name} #{count}", descriptor));
        }
        return named;
    }
}

/// One FlashCap capture: frames are converted to RGBA on FlashCap's thread into a double buffer.
internal sealed class FlashCapFeed : ICameraFeed
{
    /// <summary>
    /// Applies to each open, start or stop separately. Start and stop run while _control is held,
    /// so another caller of Play, IsPlaying or Dispose may wait as long.
    /// </summary>
    private static readonly TimeSpan ControlTimeout = TimeSpan.FromSeconds(5);

    private readonly object _control = new();
    private readonly LatestFrameStore _frames = new();
    private readonly Action<string> _log;
    private readonly CaptureFormatSupport _support;
    private readonly int _modeWidth;
    private readonly int _modeHeight;
    private CaptureDevice? _device;
    /// <summary>
    /// Volatile because OnFrame reads it without _control. Taking the lock there could stall a
    /// stop: Halt holds it while waiting for the device to finish.
    /// </summary>
    private volatile bool _acceptingFrames;
    private bool _playing;
    private bool _paused;
    private int _decodeFailureLogged;

    private FlashCapFeed(string deviceName, VideoCharacteristics mode, CaptureFormatSupport support, Action<string> log)
    {
        DeviceName = deviceName;
        _modeWidth = mode.Width;
        _modeHeight = mode.Height;
        _support = support;
        _log = log;
    }

    public static FlashCapFeed? Open(string deviceName, CaptureDeviceDescriptor descriptor,
        VideoCharacteristics mode, CaptureFormatSupport support, Action<string> log)
    {
        var feed = new FlashCapFeed(deviceName, mode, support, log);
        try
        {
            // The feed has to exist before the device, as the frame callback is bound to it; that
            // is why _device is set here and not in the constructor.
            feed._device = RunBlocking(() => descriptor.OpenAsync(mode, TranscodeFormats.Auto, new PixelBufferArrivedDelegate(feed.OnFrame)));
            return feed;
        }
        catch (Exception e)
        {
            log($"Kamera '{deviceName}': gagal dibuka ({mode.Width}x{mode.Height} {mode.PixelFormat}): {e.Message}");
            return null;
        }
    }

    public string DeviceName { get; }
    /// <summary>
    /// Until a first frame is published this is the size of the requested mode; afterwards it is
    /// the size of the decoded picture.
    /// </summary>
    public int Width => _frames.FrameNumber > 0 ? _frames.Width : _modeWidth;
    public int Height => _frames.FrameNumber > 0 ? _frames.Height : _modeHeight;
    public long FrameNumber => _frames.FrameNumber;
    public bool IsPaused { get { lock (_control) return _paused; } }

    public bool IsPlaying
    {
        get
        {
            lock (_control)
            {
                // Reading the property also updates the state: a capture that died is noticed
                // here, not by an event. Clearing _playing makes the log line appear once per
                // loss.
                if (_playing && !DeviceRunning())
                {
                    // The capture ended on its own: the device was unplugged or failed.
                    _playing = false;
                    _acceptingFrames = false;
                    _log($"Kamera '{DeviceName}': tangkapan berhenti, kamera terputus?");
                }
                return _playing;
            }
        }
    }

    public void Play()
    {
        lock (_control)
        {
            if (_device is null || _playing) return;
            try
            {
                // Set before the start, so that frames arriving while StartAsync is still
                // finishing are kept. The catch takes it back.
                _acceptingFrames = true;
                var device = _device;
                // A device still running, for instance after a stop that failed, is taken up again
                // without a second start.
                if (!device.IsRunning) RunBlocking(() => device.StartAsync());
                _playing = true;
                _paused = false;
            }
            catch (Exception e)
            {
                _acceptingFrames = false;
                _playing = false;
                _log($"Kamera '{DeviceName}': gagal mulai: {e.Message}");
            }
        }
    }

    /// Stops capturing but keeps the last frame; new frames are ignored until Play.
    public void Pause()
    {
        lock (_control)
        {
            if (_device is null) return;
            Halt("jeda");
            _paused = true;
        }
    }

    /// <summary>
    /// Halts the device just as Pause does; the difference left behind is IsPaused, false here and
    /// true there. Play can follow either.
    /// </summary>
    public void Stop()
    {
        lock (_control)
        {
            if (_device is null) return;
            Halt("berhenti");
            _paused = false;
        }
    }

    public bool CopyFrame(ref byte[] dst, out int width, out int height) => _frames.CopyLatest(ref dst, out width, out height);

    public bool CopyFrameInto(Span<byte> dst, out int width, out int height) => _frames.CopyLatestInto(dst, out width, out height);

    public void Dispose()
    {
        lock (_control)
        {
            if (_device is null) return;
            Halt("berhenti");
            try
            {
                _device.Dispose();
            }
            catch (Exception e)
            {
                _log($"Kamera '{DeviceName}': gagal dilepas: {e.Message}");
            }
            // With _device null, Play, Pause, Stop and a second Dispose return at once.
            _device = null;
            _paused = false;
        }
    }

    private void Halt(string what)
    {
        // The flags fall before the device is asked to stop, so late frames are dropped and the
        // feed counts as stopped even when StopAsync throws or times out.
        _acceptingFrames = false;
        _playing = false;
        try
        {
            if (_device is { IsRunning: true } device) RunBlocking(() => device.StopAsync());
        }
        catch (Exception e)
        {
            _log($"Kamera '{DeviceName}': gagal {what}: {e.Message}");
        }
    }

    private bool DeviceRunning()
    {
        try
        {
            return _device?.IsRunning ?? false;
        }
        catch (Exception)
        {
            // A device that cannot even answer counts as not running, which IsPlaying then reports
            // as a lost camera.
            return false;
        }
    }

    // Runs on FlashCap's capture thread, one frame at a time.
    private void OnFrame(PixelBufferScope scope)
    {
        if (!_acceptingFrames) return;
        try
        {
            // ReferImage lends FlashCap's own buffer instead of copying it, so decoding must be
            // done before this callback returns.
            var image = scope.Buffer.ReferImage();
            var buffer = _frames.TakeBackBuffer();
            bool decoded = _support == CaptureFormatSupport.Compressed
                ? TryDecodeCompressed(image, ref buffer, out int width, out int height)
                : DibDecoder.TryDecode(image, ref buffer, out width, out height);
            // Checked again because Halt may have run during the decoding; publishing then would
            // replace the frame that Pause keeps.
            if (decoded && _acceptingFrames)
                _frames.Publish(buffer, width, height);
            else if (!decoded)
                LogDecodeFailureOnce("format bingkai tidak dikenali");
        }
        catch (Exception e)
        {
            LogDecodeFailureOnce(e.Message);
        }
    }

    private void LogDecodeFailureOnce(string reason)
    {
        // Exchange returns the previous value, 0 only for the first failure. The flag is not reset
        // by Play, so a feed logs one bad frame in its whole life, not one per frame.
        if (Interlocked.Exchange(ref _decodeFailureLogged, 1) == 0)
            _log($"Kamera '{DeviceName}': bingkai tidak bisa dibaca: {reason}");
    }

    private static bool TryDecodeCompressed(ReadOnlySpan<byte> encoded, ref byte[] rgba, out int width, out int height)
    {
        width = height = 0;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null) return false;
        var info = codec.Info;
        // The size comes from the picture's own header, so it is bounded before it decides an
        // allocation.
        if (info.Width <= 0 || info.Height <= 0 || info.Width > DibDecoder.MaxDimension || info.Height > DibDecoder.MaxDimension)
            return false;
        int size = info.Width * info.Height * 4;
        // Four bytes a pixel: 1280x720 needs 3,686,400. The buffer is reused only at exactly that
        // length, so a change of size either way allocates a new one.
        if (rgba is null || rgba.Length != size) rgba = new byte[size];
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // A partly decoded picture, such as a truncated JPEG, is not Success either: the frame is
        // dropped and width and height stay 0.
        if (codec.GetPixels(target, rgba) != SKCodecResult.Success) return false;
        width = info.Width;
        height = info.Height;
        return true;
    }

    /// FlashCap's calls are asynchronous; the feed's are not. Running them on the thread pool keeps a
    /// synchronisation context from deadlocking, and the timeout keeps a hung driver from freezing the app.
    private static T RunBlocking<T>(Func<Task<T>> operation)
        => Task.Run(operation).WaitAsync(ControlTimeout).GetAwaiter().GetResult();

    /// <summary>
    /// For operations without a result. On timeout WaitAsync throws TimeoutException to the caller
    /// but does not cancel the operation, which may still finish later.
    /// </summary>
    private static void RunBlocking(Func<Task> operation)
        => Task.Run(operation).WaitAsync(ControlTimeout).GetAwaiter().GetResult();
}
