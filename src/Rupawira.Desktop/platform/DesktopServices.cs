using Raylib_cs;
using Rupawira.Desktop.Platform;
using Rupawira.Engine;
using EngineTexture = Rupawira.Engine.Texture2D;

namespace Rupawira.Desktop;

/// The engine's host services in the Raylib window: text metrics from the loaded fonts, reading the screen
/// back, the system clipboard and the desktop's web-address opener.
public sealed unsafe class DesktopServices : IHostServices
{
    private Fonts? _fonts;
    private RaylibRenderer? _renderer;
    private readonly EngineLog _log;

    private readonly IProgramRunner _programs;
    private readonly IDesktopSystem _system;

    public DesktopServices(EngineLog log, IProgramRunner programs, IDesktopSystem? system = null)
    {
        _log = log;
        _programs = programs;
        _system = system ?? DesktopSystem.Current;
    }

    /// The fonts arrive once the window is open; the app is put together meanwhile, and nothing measures
    /// text before its first frame.
    public void AttachFonts(Fonts fonts) => _fonts = fonts;

    /// The renderer arrives with the fonts; the canvas is read through it.
    public void AttachRenderer(RaylibRenderer renderer) => _renderer = renderer;

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    // Canvas units and font pixels are the same measure: the renderer scales both together.
    public float MeasureText(string text, float fontSize, FontKind font) =>
        _fonts?.Measure(text, fontSize, font) ?? text.Length * fontSize * 0.6f;

    public int GlyphRevision => _fonts?.Revision ?? 0;

    /// The window's pixels as drawn so far this frame (call after the frame's draw list was rendered).
    public EngineTexture? ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new EngineTexture(image.Width, image.Height) { Name = "screen" };
            texture.LoadRawBytes(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Task<EngineTexture?> ReadCanvas(TextureFormat format) => _renderer?.CaptureCanvas(format) ?? Task.FromResult<EngineTexture?>(null);

    public Task<EngineTexture?> ReadPicture(DrawList picture, RectF area, TextureFormat format) =>
        _renderer?.Capture(picture.Commands, area, format) ?? Task.FromResult<EngineTexture?>(null);

    /// Hands the address to the desktop's opener on a worker; the frame goes on, and the outcome goes to the log
    /// and to the task.
    public Task<bool> OpenUrl(string url)
    {
        var opener = _system.Opener;
        return Task.Run(() =>
        {
            try
            {
                if (_programs.Find(opener) is null)
                {
                    _log.Warning($"{url} could not be opened: {opener} is not installed");
                    return false;
                }
                var outcome = _programs.Run(opener, new[] { url });
                if (_system.Opened(outcome))
                {
                    _log.Info($"opened {url} with {opener}");
                    return true;
                }
                _log.Warning($"{url} could not be opened: {opener} exited with code {outcome.ExitCode}");
                return false;
            }
            catch (Exception e)
            {
                _log.Warning($"{url} could not be opened with {opener}: {e.Message}");
                return false;
            }
        });
    }

    public string? GetClipboard() => Raylib.GetClipboardText_();

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);
}
