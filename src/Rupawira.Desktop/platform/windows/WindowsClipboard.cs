using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rupawira.Desktop.Platform;

/// Puts a PNG on the Windows clipboard in two forms at once: the registered "PNG" format (the file's own bytes,
/// which keep transparency, for the programs that read it) and a device-independent bitmap (what every program
/// can paste). The clipboard keeps both after the app has left.
public sealed unsafe partial class WindowsClipboard : IPictureClipboard
{
    private const uint CfDib = 8;
    private const uint GmemMoveable = 0x0002;
    // The card is 1080×1920; a bound keeps a strange file from taking gigabytes.
    private const int MaxPixels = 64 << 20;
    private const int MaxPngBytes = 256 << 20;

    public string Name => "the Windows clipboard";

    public void Copy(string pngPath)
    {
        var png = Rupawira.Engine.ReadableFile.ReadBytes(pngPath, MaxPngBytes) ?? throw new FileNotFoundException($"{pngPath} is gone");
        var dib = Dib(png);
        // Another program may hold the clipboard for a moment.
        var opened = false;
        for (var attempt = 0; attempt < 10 && !(opened = OpenClipboard(IntPtr.Zero)); attempt++) Thread.Sleep(20);
        if (!opened) throw new IOException($"the clipboard is held by another program (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (!EmptyClipboard()) throw new IOException($"the clipboard could not be emptied (error {Marshal.GetLastPInvokeError()})");
            Put(CfDib, dib);
            var pngFormat = RegisterClipboardFormatW("PNG");
            if (pngFormat != 0) Put(pngFormat, png);
        }
        finally { CloseClipboard(); }
    }

    /// The picture as a bottom-up 32-bit BITMAPINFOHEADER bitmap, the layout CF_DIB holds.
    public static byte[] Dib(byte[] png)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data) ?? throw new IOException("the picture is not a PNG that can be read");
        // The size is read from the header before anything is decoded.
        if (codec.Info.Width <= 0 || codec.Info.Height <= 0 || (long)codec.Info.Width * codec.Info.Height > MaxPixels)
            throw new IOException("the picture is too large for the clipboard");
        using var bgra = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        if (codec.GetPixels(bgra.Info, bgra.GetPixels()) is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new IOException("the picture could not be read for the clipboard");
        var bitmap = bgra;
        const int header = 40;
        var stride = bitmap.Width * 4;
        var dib = new byte[header + stride * bitmap.Height];
        var span = dib.AsSpan();
        BitConverter.TryWriteBytes(span[0..], header);
        BitConverter.TryWriteBytes(span[4..], bitmap.Width);
        BitConverter.TryWriteBytes(span[8..], bitmap.Height); // positive: the bottom row first
        BitConverter.TryWriteBytes(span[12..], (short)1); // planes
        BitConverter.TryWriteBytes(span[14..], (short)32); // bits per pixel
        BitConverter.TryWriteBytes(span[20..], stride * bitmap.Height); // BI_RGB at 16, then the image size
        var pixels = bgra.GetPixelSpan();
        for (var y = 0; y < bitmap.Height; y++)
            pixels.Slice(y * bgra.RowBytes, stride).CopyTo(span.Slice(header + (bitmap.Height - 1 - y) * stride, stride));
        return dib;
    }

    private static void Put(uint format, byte[] data)
    {
        var memory = GlobalAlloc(GmemMoveable, (nuint)data.Length);
        if (memory == IntPtr.Zero) throw new OutOfMemoryException("no memory for the clipboard");
        var target = GlobalLock(memory);
        if (target == IntPtr.Zero)
        {
            GlobalFree(memory);
            throw new IOException("the clipboard's memory could not be written");
        }
        Marshal.Copy(data, 0, target, data.Length);
        GlobalUnlock(memory);
        // The clipboard owns the memory once it took it; before that it is still ours to free.
        if (SetClipboardData(format, memory) == IntPtr.Zero)
        {
            GlobalFree(memory);
            throw new IOException($"the clipboard refused the picture (error {Marshal.GetLastPInvokeError()})");
        }
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool OpenClipboard(IntPtr owner);

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool EmptyClipboard();

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CloseClipboard();

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetClipboardData(uint format, IntPtr memory);

    [LibraryImport("user32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial uint RegisterClipboardFormatW(string name);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial IntPtr GlobalAlloc(uint flags, nuint bytes);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GlobalLock(IntPtr memory);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlobalUnlock(IntPtr memory);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GlobalFree(IntPtr memory);
}
