using System.Diagnostics;
using SkiaSharp;

namespace Rupawira.Bench;

/// Writes a folder of pictures for the window benchmarks of the picker (bench/frames/gallery.sh):
///   dotnet run -c Release --project bench/Rupawira.Bench -- gallery-folder DIR photos|png8192|png7000|progressive15000
/// photos: twelve 4000x3000 JPEGs; png8192: twelve 8192x8192 PNGs of a few hundred kB each; png7000: one 7000x7000
/// PNG (bench/frames/gallery-memory.sh); progressive15000:
/// twelve 15000x15000 progressive JPEGs (made with cjpeg of libjpeg-turbo, Debian package libjpeg-turbo-progs,
/// as Skia writes only sequential JPEGs).
public static class GalleryFolders
{
    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: gallery-folder DIR photos|png8192|png7000|progressive15000"); return 2; }
        var folder = args[0];
        Directory.CreateDirectory(folder);
        switch (args[1])
        {
            case "photos":
                Parallel.For(0, 12, i => File.WriteAllBytes(Path.Combine(folder, $"IMG_{i:00}.jpg"), GalleryPhotos.Jpeg(4000, 3000, i)));
                return 0;
            case "png8192":
                var png = FlatPng(8192);
                for (int i = 0; i < 12; i++) File.WriteAllBytes(Path.Combine(folder, $"poster_{i:00}.png"), png);
                return 0;
            case "png7000":
                File.WriteAllBytes(Path.Combine(folder, "poster.png"), FlatPng(7000));
                return 0;
            case "progressive15000":
                var first = Path.Combine(folder, "panorama_00.jpg");
                if (!ProgressiveJpeg(15000, first)) return 1;
                for (int i = 1; i < 12; i++) File.Copy(first, Path.Combine(folder, $"panorama_{i:00}.jpg"), overwrite: true);
                return 0;
            default:
                Console.Error.WriteLine($"unknown kind {args[1]}");
                return 2;
        }
    }

    // Two colour bands: the compressed file stays small, as a hostile one does.
    private static byte[] FlatPng(int side)
    {
        using var bitmap = new SKBitmap(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.Teal })
        {
            canvas.Clear(SKColors.Orange);
            canvas.DrawRect(0, side / 2f, side, side / 2f, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // A PPM gradient streamed into cjpeg -progressive, row by row, so it never sits in memory whole.
    private static bool ProgressiveJpeg(int side, string path)
    {
        var start = new ProcessStartInfo("cjpeg") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "-progressive", "-quality", "80", "-sample", "2x2", "-outfile", path }) start.ArgumentList.Add(a);
        Process? cjpeg;
        try { cjpeg = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception) { cjpeg = null; }
        if (cjpeg is null) { Console.Error.WriteLine("cjpeg not found: apt-get install libjpeg-turbo-progs"); return false; }
        using (cjpeg)
        {
            using (var input = cjpeg.StandardInput.BaseStream)
            {
                input.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{side} {side}\n255\n"));
                var row = new byte[side * 3];
                for (int y = 0; y < side; y++)
                {
                    for (int x = 0; x < side; x++)
                        (row[x * 3], row[x * 3 + 1], row[x * 3 + 2]) = ((byte)(x * 255 / side), (byte)(y * 255 / side), 120);
                    input.Write(row);
                }
            }
            cjpeg.WaitForExit();
            return cjpeg.ExitCode == 0;
        }
    }
}
