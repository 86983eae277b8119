using System.Collections.Concurrent;

namespace Rupawira.Engine;

/// What the engine needs from the host that runs it: a window or a headless stand-in.
public interface IHostServices
{
    /// Size of the drawable area in pixels.
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// Width of a single line of text at a font size, in canvas units.
    float MeasureText(string text, float fontSize, FontKind font);
    /// Changes when the fonts gain glyphs (a host that rasterizes them on a worker): widths measured before are
    /// out of date.
    int GlyphRevision => 0;
    /// The pixels of the frame just drawn, or null when the host cannot read them back.
    Texture2D? ReadScreen();
    /// Reads the whole canvas of the frame just drawn, at full resolution whatever the window's size and without
    /// the bars around it, into a new Canvas.Width × Canvas.Height texture of that format. The read may finish
    /// after this frame and on another thread; null when the canvas cannot be read.
    Task<Texture2D?> ReadCanvas(TextureFormat format);
    /// Draws a picture made of draw commands off-screen at full resolution and reads it into a new texture of
    /// that format: the area of the canvas given (whole canvas units, one pixel each) becomes the picture. The
    /// commands are drawn now; the read may finish after this frame and on another thread; null when it cannot.
    Task<Texture2D?> ReadPicture(DrawList picture, RectF area, TextureFormat format);
    /// Starts the desktop's opener for a web address already checked to be http or https; the task (which may
    /// end on another thread) says whether a browser took it.
    Task<bool> OpenUrl(string url);
    string? GetClipboard();
    void SetClipboard(string text);
}

/// Settings an engine is created with.
public sealed class EngineOptions
{
    public required IHostServices Host { get; init; }
    public required SceneCatalog Scenes { get; init; }
    public EngineLog Log { get; init; } = new();
    public PreferenceStore? Prefs { get; init; }
    public IRandomSource? Random { get; init; }
    public IAudioBackend? Audio { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;
    public bool IsEditor { get; init; }
    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "rupawira-data");
    public string TemporaryCachePath { get; init; } = Path.Combine(Path.GetTempPath(), "rupawira-cache");
}

/// The component engine: owns the loaded scene, the clocks, routines, animation, UI events, audio state,
/// resources and preferences, and runs one frame at a time for its host.
///
/// Frame order (one call of <see cref="Tick"/>):
///   1. main-thread queue drained, pending scene load applied, new components started;
///   2. input: pointer and keyboard events go to the widgets;
///   3. every-frame callbacks (Update);
///   4. delayed calls that are due, then routines resume;
///   5. animators advance and fire their events; the keyboard focus follows the dialog in front;
///   6. draw: the draw list is built (the focus ring last) and handed to the host's renderer;
///   7. end-of-frame routines (the frame is drawn, so the screen can be read);
///   8. present (the host shows the frame after Tick returns).
public sealed class GameEngine
{
    private readonly SceneCatalog _catalog;
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _toStart = new();
    private readonly List<Animator> _animators = new();
    private readonly List<Action> _backgroundLoads = new();
    private int _sceneFirstFrame;
    private (int Index, int ReadyFrame)? _pendingLoad;
    private bool _building;
    private readonly List<Component> _builtComponents = new();

    public GameEngine(EngineOptions options)
    {
        Host = options.Host;
        _catalog = options.Scenes;
        Log = options.Log;
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Random = new RandomRange(options.Random ?? new SeededRandom());
        Audio = options.Audio ?? new SilentAudio();
        Platform = options.Platform;
        IsEditor = options.IsEditor;
        PersistentDataPath = options.PersistentDataPath;
        TemporaryCachePath = options.TemporaryCachePath;
        Clock = new Clock();
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Messages = new Messages(this);
        Resources = new ResourceStore(Log);
        Events = new EventSystem(this);
        DrawList = new DrawList();
    }

    public IHostServices Host { get; }
    public EngineLog Log { get; }
    public PreferenceStore Prefs { get; }
    public RandomRange Random { get; }
    public IAudioBackend Audio { get; }
    public Clock Clock { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public Messages Messages { get; }
    public ResourceStore Resources { get; }
    public EventSystem Events { get; }
    public DrawList DrawList { get; }
    /// The app's services for its components.
    public ServiceRegistry Services { get; } = new();
    public RuntimePlatform Platform { get; }
    public bool IsEditor { get; }
    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public Scene? ActiveScene { get; private set; }

    /// Raised once a newly loaded scene is built, before its first frame; it outlives scenes.
    public event Action<Scene>? SceneLoaded;

    /// Raised on the frame thread with the address when a web page asked for could not be opened (no browser, or
    /// an opener that failed); it outlives scenes.
    public event Action<string>? PageNotOpened;

    /// True until the loaded scene's first frame is over: the components started now are the ones the scene
    /// started with, not ones whose objects were shown later.
    public bool IsSceneStarting => Clock.FrameCount <= _sceneFirstFrame;
    public bool QuitRequested { get; private set; }

    /// Scaled game time; shortcut for Clock.Time.
    public float Time => Clock.Time;

    public float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// Called after the draw list of a frame is complete, before the end-of-frame routines.
    public Action<DrawList>? Renderer { get; set; }

    public GameObject? Find(string name) => ActiveScene?.Find(name);

    /// The component of a kind on the named object of the loaded scene. A missing object or component throws,
    /// which stops the calling operation; the engine logs it with its object and component and runs on.
    public T Require<T>(string objectName) where T : class
    {
        var go = Find(objectName) ?? throw new InvalidOperationException($"no scene object '{objectName}'");
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}");
    }

    /// Queues work from another thread to run at the start of the next frame.
    public void PostToMainThread(Action action) => _mainThreadQueue.Enqueue(action);

    /// Loads a resource on a worker and hands it over at the start of a later frame, so a screen can show
    /// before its pictures are made. The work begins once the scene's first frame has been shown, leaving the
    /// start of a scene to what it needs at once. If the scene has gone by then, the hand-over is skipped.
    public void LoadInBackground<T>(string key, Action<T?> whenLoaded) where T : class
    {
        var scene = ActiveScene;
        _backgroundLoads.Add(() => Task.Run(() => Resources.Load<T>(key)).ContinueWith(loaded =>
        {
            var resource = loaded.IsCompletedSuccessfully ? loaded.Result : null;
            PostToMainThread(() => { if (ReferenceEquals(scene, ActiveScene)) whenLoaded(resource); });
        }, TaskScheduler.Default));
    }

    public void Quit()
    {
        Log.Info("quit requested");
        QuitRequested = true;
    }

    /// Opens a web address in the system browser; only http and https addresses are opened.
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"OpenURL refused: not an http or https address: {url}");
            return;
        }
        var address = uri.AbsoluteUri;
        Task<bool> opening;
        try { opening = Host.OpenUrl(address); }
        catch (Exception e)
        {
            Log.Error($"OpenURL failed for {address}: {e.Message}");
            opening = Task.FromResult(false);
        }
        // An outcome known at once is told on the next frame, without a hop through the thread pool.
        if (opening.IsCompleted) Tell(opening);
        else opening.ContinueWith(Tell, TaskScheduler.Default);

        void Tell(Task<bool> opened)
        {
            if (opened.IsCompletedSuccessfully && opened.Result) return;
            PostToMainThread(() => PageNotOpened?.Invoke(address));
        }
    }

    // ---- scenes ----

    /// Loads a scene by build index in single mode; it replaces the current one at the start of the next frame.
    public void LoadScene(int buildIndex) => RequestLoad(buildIndex, $"build index {buildIndex}", async: false);

    public void LoadScene(string name) => RequestLoad(_catalog.IndexOf(name), $"'{name}'", async: false);

    /// Loads a scene in the background; it replaces the current one a frame later.
    public void LoadSceneAsync(int buildIndex) => RequestLoad(buildIndex, $"build index {buildIndex}", async: true);

    public void LoadSceneAsync(string name) => RequestLoad(_catalog.IndexOf(name), $"'{name}'", async: true);

    private void RequestLoad(int index, string description, bool async)
    {
        if (!_catalog.TryGet(index, out _, out _))
        {
            Log.Error($"Scene {description} couldn't be loaded because it is not in the build list");
            return;
        }
        _pendingLoad = (index, Clock.FrameCount + (async ? 2 : 1));
    }

    /// Loads a scene immediately (host start-up and tests).
    public void LoadSceneNow(int buildIndex)
    {
        if (!_catalog.TryGet(buildIndex, out var name, out var build))
        {
            Log.Error($"Scene build index {buildIndex} couldn't be loaded because it is not in the build list");
            return;
        }
        UnloadActiveScene();
        var scene = new Scene(this, name, buildIndex);
        // Loaded inside a frame, that frame is the scene's first; loaded before any, the next one is.
        _sceneFirstFrame = Math.Max(Clock.FrameCount, 1);
        ActiveScene = scene;
        _building = true;
        try { build(scene); }
        catch (Exception e) { Log.Error($"scene '{name}' failed to build: {e}"); }
        finally { _building = false; }
        foreach (var c in _builtComponents) if (c.GameObject.ActiveInHierarchy) Awaken(c);
        foreach (var c in _builtComponents) if (c.GameObject.ActiveInHierarchy) Enable(c);
        _builtComponents.Clear();
        Log.Info($"scene loaded: {name}");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"a scene-loaded listener failed for '{name}': {e.Message}"); }
    }

    private void UnloadActiveScene()
    {
        var old = ActiveScene;
        if (old is null) return;
        foreach (var c in _components.ToArray())
        {
            if (c.Enabled) { c.Enabled = false; Guard(c, "OnDisable", static x => x.OnDisable()); }
            Guard(c, "OnDestroy", static x => x.OnDestroy());
        }
        foreach (var go in old.AllObjects) go.Destroyed = true;
        _components.Clear();
        _toStart.Clear();
        _animators.Clear();
        _backgroundLoads.Clear();
        Routines.RemoveScene(old);
        DelayedCalls.RemoveScene(old);
        Events.Reset();
        ActiveScene = null;
    }

    internal void OnComponentAdded(Component c)
    {
        c.HasUpdate = c.GetType().GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)?.DeclaringType != typeof(Component);
        _components.Add(c);
        if (c is Animator a) _animators.Add(a);
        if (_building) { _builtComponents.Add(c); return; }
        if (!c.GameObject.ActiveInHierarchy) return;
        Awaken(c);
        Enable(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (_building) return;
        ForEachComponentBelow(go, c =>
        {
            if (active)
            {
                if (!c.GameObject.ActiveInHierarchy) return;
                Awaken(c);
                Enable(c);
            }
            else if (c.Enabled)
            {
                c.Enabled = false;
                Guard(c, "OnDisable", static x => x.OnDisable());
            }
        });
        if (!active) Events.OnDeactivated(go);
    }

    private static void ForEachComponentBelow(GameObject go, Action<Component> action)
    {
        foreach (var c in go.Components.ToArray()) action(c);
        foreach (var child in go.Children.ToArray()) ForEachComponentBelow(child, action);
    }

    private void Awaken(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Guard(c, "Awake", static x => x.Awake());
    }

    private void Enable(Component c)
    {
        if (c.Enabled) return;
        c.Enabled = true;
        Guard(c, "OnEnable", static x => x.OnEnable());
        if (!c.Started) _toStart.Add(c);
    }

    // ---- the frame ----

    /// Runs one frame of <paramref name="realDeltaSeconds"/> real time.
    public void Tick(double realDeltaSeconds)
    {
        Clock.Advance(realDeltaSeconds);

        while (_mainThreadQueue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Error($"main-thread work failed: {e}"); }
        }
        if (_pendingLoad is { } load && Clock.FrameCount >= load.ReadyFrame)
        {
            _pendingLoad = null;
            LoadSceneNow(load.Index);
        }
        StartNewComponents();
        StartBackgroundLoads();

        Events.ProcessInput();

        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.HasUpdate || !c.Enabled || !c.Started) continue;
            try { c.Update(); }
            catch (Exception e) { ReportFailure(c, "Update", e); }
        }

        DelayedCalls.RunDue();
        Routines.ResumeDue();

        var animators = _animators.Count;
        for (var i = 0; i < animators && i < _animators.Count; i++) _animators[i].Advance(Clock.DeltaTimeAsDouble);
        Events.TrackFront();

        DrawList.Build(this);
        if (Renderer is { } render)
        {
            try { render(DrawList); }
            catch (Exception e) { Log.Error($"drawing failed: {e.Message}"); }
        }

        Routines.ResumeEndOfFrame();
    }

    // Loads asked for while a scene was built or started begin from its second frame on.
    private void StartBackgroundLoads()
    {
        if (_backgroundLoads.Count == 0 || Clock.FrameCount <= _sceneFirstFrame) return;
        var loads = _backgroundLoads.ToArray();
        _backgroundLoads.Clear();
        foreach (var start in loads) start();
    }

    private void StartNewComponents()
    {
        if (_toStart.Count == 0) return;
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.GameObject.Destroyed) continue;
            if (!c.Enabled) continue;
            c.Started = true;
            Guard(c, "Start", static x => x.Start());
        }
    }

    private void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportFailure(c, what, e); }
    }

    /// Logs a failure with the object and component it came from; the frame goes on.
    public void ReportFailure(Component c, string what, Exception e)
    {
        var path = c.GameObject.Path;
        Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{what} on '{path}': {e.Message}");
    }

    /// Components of the loaded scene of a kind, in creation order.
    public IEnumerable<T> ComponentsOf<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) yield return t;
    }
}
