namespace Rupawira.Engine.Hosting;

/// Host services without a window: fixed-width text metrics, a blank screen read-back, a private clipboard,
/// and a record of the web addresses it was asked to open.
public sealed class HeadlessServices : IHostServices
{
    private string? _clipboard;

    public int ScreenWidth => Canvas.Width;
    public int ScreenHeight => Canvas.Height;
    public List<string> OpenedUrls { get; } = new();

    public float MeasureText(string text, float fontSize, FontKind font) =>
        text.Length * fontSize * (font == FontKind.Mono ? 0.6f : 0.55f);

    public Texture2D? ReadScreen() => new(ScreenWidth, ScreenHeight);

    /// Whether ReadCanvas succeeds; tests switch it off to play a screen that cannot be read.
    public bool CanvasReadable { get; set; } = true;

    /// Without a renderer the canvas reads back transparent black.
    public Task<Texture2D?> ReadCanvas(TextureFormat format) =>
        Task.FromResult(CanvasReadable ? new Texture2D(Canvas.Width, Canvas.Height, format) : null);

    /// The last pictures asked of ReadPicture (at most MaxPicturesKept): a copy of each one's commands and its
    /// area, in order, for tests to read.
    public List<(DrawCommand[] Commands, RectF Area)> Pictures { get; } = new();
    public const int MaxPicturesKept = 16;

    /// Records the picture's commands; the pixels read back transparent black, as the canvas's do.
    public Task<Texture2D?> ReadPicture(DrawList picture, RectF area, TextureFormat format)
    {
        lock (Pictures)
        {
            if (Pictures.Count >= MaxPicturesKept) Pictures.RemoveAt(0); // a long run keeps no history
            Pictures.Add((picture.Commands.ToArray(), area));
        }
        return Task.FromResult(CanvasReadable ? new Texture2D((int)area.Width, (int)area.Height, format) : null);
    }

    /// Whether a browser takes the addresses; tests switch it off to play a machine without one.
    public bool BrowserOpens { get; set; } = true;

    public Task<bool> OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return Task.FromResult(BrowserOpens);
    }

    public string? GetClipboard() => _clipboard;

    public void SetClipboard(string text) => _clipboard = text;
}

/// Runs an engine without a window on a fixed step, so "wait 8 seconds" takes milliseconds, and drives it
/// as a user would: tap an object, type, press keys, read texts.
public sealed class HeadlessHost
{
    /// The default frame time: 60 frames a second.
    public const float Step = 1f / 60f;

    /// Gives the time of each next frame; a test sets it to play at another frame rate or with uneven frames.
    public Func<double> NextFrameTime { get; set; } = () => 1.0 / 60;

    /// Plays every frame from now on at this rate.
    public void PlayAt(double framesPerSecond) => NextFrameTime = () => 1.0 / framesPerSecond;

    public HeadlessHost(Func<IHostServices, GameEngine> createEngine)
    {
        Services = new HeadlessServices();
        Engine = createEngine(Services);
    }

    public HeadlessServices Services { get; }
    public GameEngine Engine { get; }
    public Scene? Scene => Engine.ActiveScene;

    public void Frame() => Engine.Tick(NextFrameTime());

    /// Runs one frame that took this long (a stall, an uneven frame).
    public void Frame(double seconds) => Engine.Tick(seconds);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// Runs frames (at least one) until this much real (unscaled) time has passed.
    public void Wait(float seconds)
    {
        var end = Engine.Clock.UnscaledTimeAsDouble + seconds;
        do Frame(); while (Engine.Clock.UnscaledTimeAsDouble < end - Clock.Tolerance);
    }

    /// Runs frames until the condition holds; false when it did not within the time.
    public bool WaitUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = Engine.Clock.UnscaledTimeAsDouble + maxSeconds;
        while (Engine.Clock.UnscaledTimeAsDouble < end)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public GameObject? Find(string name) => Engine.Find(name);

    public GameObject Require(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in scene '{Scene?.Name}'");

    /// Presses and releases at the centre of the object's rectangle, through the pointer path, then runs a frame.
    public void Tap(string name) => Tap(Require(name));

    public void Tap(GameObject go)
    {
        var c = go.Rect.WorldRect.Center;
        Engine.Events.PointerDown(c);
        Engine.Events.PointerUp(c);
        Frame();
    }

    /// Turns the mouse wheel over the centre of the object, then runs a frame.
    public void Scroll(string name, float amount)
    {
        Engine.Events.Scroll(Require(name).Rect.WorldRect.Center, amount);
        Frame();
    }

    /// Presses on the centre of the object, moves by (dx, dy) canvas units in a few steps, releases; then a frame.
    public void Drag(string name, float dx, float dy)
    {
        var start = Require(name).Rect.WorldRect.Center;
        Engine.Events.PointerDown(start);
        for (var i = 1; i <= 4; i++) Engine.Events.PointerMove(start + new Vector2(dx * i / 4, dy * i / 4));
        Engine.Events.PointerUp(start + new Vector2(dx, dy));
        Frame();
    }

    public void Type(string text)
    {
        Engine.Events.TextInput(text);
        Frame();
    }

    public void Key(Key key, bool ctrl = false, bool shift = false)
    {
        Engine.Events.KeyDown(key, ctrl, shift);
        Frame();
    }

    /// The text shown by the object's UI text (or input field).
    public string TextOf(string name)
    {
        var go = Require(name);
        return go.GetComponent<Text>()?.Value ?? go.GetComponent<InputField>()?.Text ?? throw new InvalidOperationException($"'{name}' has no text");
    }

    /// Whether the object is active in the tree and on the visible canvas.
    public bool IsShown(string name)
    {
        var go = Find(name);
        if (go is null || !go.ActiveInHierarchy || go.WorldAlpha <= 0.01f) return false;
        var r = go.Rect.WorldRect;
        return r.Right > 0 && r.X < Canvas.Width && r.Bottom > 0 && r.Y < Canvas.Height;
    }

    public IReadOnlyList<string> Log => Engine.Log.Messages;
}
