using System.Xml.Linq;

namespace Rupawira.Desktop.Tests;

/// What scripts/publish makes for each system, checked by its files (macOS cannot run here; Windows also runs
/// under Wine, see WineSmokeTests).
[Collection(PublishedBuildsCollection.Name)]
public sealed class PublishTests(PublishedBuilds builds)
{
    // RID, the folder of the program within the build, the program, the window, picture and face-finding libraries
    // (ONNX Runtime ships none for Intel Macs, where the photos are used uncropped), the extension every native
    // library of that system has.
    [Theory]
    [InlineData("linux-x64", "", "rupawira", "libraylib.so", "libSkiaSharp.so", "libonnxruntime.so", ".so")]
    [InlineData("win-x64", "", "rupawira.exe", "raylib.dll", "libSkiaSharp.dll", "onnxruntime.dll", ".dll")]
    [InlineData("osx-arm64", "Rupawira.app/Contents/MacOS", "rupawira", "libraylib.dylib", "libSkiaSharp.dylib", "libonnxruntime.dylib", ".dylib")]
    [InlineData("osx-x64", "Rupawira.app/Contents/MacOS", "rupawira", "libraylib.dylib", "libSkiaSharp.dylib", null, ".dylib")]
    public void A_build_holds_its_program_and_its_own_system_s_native_libraries_and_no_symbols(
        string rid, string programFolder, string program, string raylib, string skia, string? onnx, string nativeExtension)
    {
        var root = builds.For(rid);
        var folder = Path.Combine(root, programFolder);
        Assert.True(File.Exists(Path.Combine(folder, program)), $"{program} is missing from {folder}");
        foreach (var native in new[] { raylib, skia, onnx }.OfType<string>())
            Assert.True(File.Exists(Path.Combine(folder, native)), $"{native} is missing");
        Assert.True(File.Exists(Path.Combine(folder, "models", "face_detection_back_256x256_barracuda.onnx")), "the face model is missing");
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).ToList();
        Assert.Empty(files.Where(f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase)));
        // The native libraries of the other systems stay out (and with them their size).
        var foreign = new[] { ".so", ".dylib" }.Where(e => e != nativeExtension);
        Assert.Empty(files.Where(f => foreign.Any(e => f.EndsWith(e, StringComparison.Ordinal) || f.Contains(e + ".", StringComparison.Ordinal))));
        if (nativeExtension != ".dll")
            Assert.Empty(files.Where(f => f is "raylib.dll" or "libSkiaSharp.dll" or "onnxruntime.dll" or "onnxruntime_providers_shared.dll"));
        Assert.DoesNotContain(files, f => f.StartsWith("runtimes", StringComparison.Ordinal));
        // One command: the apphost under the project's own name is not left beside it.
        Assert.False(File.Exists(Path.Combine(folder, rid.StartsWith("win") ? "Rupawira.Desktop.exe" : "Rupawira.Desktop")));
    }

    [Fact]
    public void The_windows_program_is_a_gui_program_with_the_app_s_icon()
    {
        var exe = File.ReadAllBytes(Path.Combine(builds.For("win-x64"), "rupawira.exe"));
        var pe = BitConverter.ToInt32(exe, 0x3C);
        Assert.Equal("PE\0\0"u8.ToArray(), exe[pe..(pe + 4)]);
        const int optionalHeader = 24, subsystem = 68;
        Assert.Equal(2, BitConverter.ToUInt16(exe, pe + optionalHeader + subsystem)); // IMAGE_SUBSYSTEM_WINDOWS_GUI
        // The icon file holds the PNG after its 22-byte directory; the program's resources hold the same picture.
        var icon = File.ReadAllBytes(Path.Combine(BuiltApp.RepositoryRoot(), "src", "Rupawira.Desktop", "window", "icon", "rupawira.ico"))[22..];
        Assert.True(exe.AsSpan().IndexOf(icon) > 0, "the program does not carry the app's icon");
    }

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_mac_bundle_names_its_program_icon_and_camera_use_in_its_info_plist(string rid)
    {
        var contents = Path.Combine(builds.For(rid), "Rupawira.app", "Contents");
        var dict = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        string? Value(string key) => dict.SkipWhile(e => e.Value != key || e.Name != "key").Skip(1).FirstOrDefault() is { } v
            ? v.Name == "true" ? "true" : v.Value : null;

        Assert.Equal("com.rupawira.tesrupawira", Value("CFBundleIdentifier"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Matches(@"^\d+\.\d+\.\d+$", Value("CFBundleVersion"));
        Assert.Equal("true", Value("NSHighResolutionCapable"));
        Assert.Contains("kamera", Value("NSCameraUsageDescription"));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", Value("CFBundleExecutable")!)), "the bundle's program is missing");
        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", Value("CFBundleIconFile")!));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
    }

    [Fact]
    public void The_committed_icons_are_the_app_s_own_icon_as_it_draws_it_now()
    {
        var folder = Path.Combine(BuiltApp.RepositoryRoot(), "src", "Rupawira.Desktop", "window", "icon");
        foreach (var name in new[] { "rupawira.ico", "rupawira.icns" })
            Assert.True(AppIcon.Encode(name).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, name))),
                $"{name} is not the icon the app draws: write it again with rupawira --write-icon {name}");
    }
}
