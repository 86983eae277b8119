using System.Diagnostics;
using Raylib_cs;
using Rupawira.Engine;
using Rupawira.Content;
using Rupawira.Desktop.Platform;
using Rupawira.Platform;
using Rupawira.Platform.Gallery;
using EngineKey = Rupawira.Engine.Key;
using WindowPoint = System.Numerics.Vector2;

namespace Rupawira.Desktop;

/// The desktop window: opens it, creates the app on a Raylib-backed engine and runs the frame loop —
/// input, one engine frame drawn by the renderer, automation, present — at 60 frames a second.
public sealed class RaylibHost : IAutomationTarget
{
    public const string Title = "Rupawira — Tes Rupawira Prank";
    /// The window's class (WM_CLASS), which docks and the desktop entry's StartupWMClass match it by.
    public const string WindowClass = "rupawira";

    // A struct of the app's own, not a tuple: the tuple of two enums is not compiled ahead of time.
    private readonly record struct KeyPair(KeyboardKey Raylib, EngineKey Engine);

    private static readonly KeyPair[] EditingKeys =
    {
        new(KeyboardKey.Backspace, EngineKey.Backspace), new(KeyboardKey.Delete, EngineKey.Delete),
        new(KeyboardKey.Left, EngineKey.Left), new(KeyboardKey.Right, EngineKey.Right),
        new(KeyboardKey.Home, EngineKey.Home), new(KeyboardKey.End, EngineKey.End),
        new(KeyboardKey.Enter, EngineKey.Enter), new(KeyboardKey.KpEnter, EngineKey.Enter),
        new(KeyboardKey.Escape, EngineKey.Escape), new(KeyboardKey.Tab, EngineKey.Tab),
        new(KeyboardKey.Up, EngineKey.Up), new(KeyboardKey.Down, EngineKey.Down), new(KeyboardKey.Space, EngineKey.Space),
        new(KeyboardKey.PageUp, EngineKey.PageUp), new(KeyboardKey.PageDown, EngineKey.PageDown),
        new(KeyboardKey.KpAdd, EngineKey.Plus), new(KeyboardKey.Equal, EngineKey.Plus),
        new(KeyboardKey.KpSubtract, EngineKey.Minus), new(KeyboardKey.Minus, EngineKey.Minus),
    };

    private static readonly KeyPair[] ControlKeys =
    {
        new(KeyboardKey.A, EngineKey.A), new(KeyboardKey.C, EngineKey.C), new(KeyboardKey.V, EngineKey.V), new(KeyboardKey.X, EngineKey.X),
        new(KeyboardKey.P, EngineKey.P),
    };

    private readonly RaylibRenderer _renderer;
    private readonly DesktopServices _services;
    private readonly System.Text.StringBuilder _typed = new();
    private readonly Rupawira.Engine.Hosting.PointerButtonReader _button = new();
    private IClickCounter? _systemClicks;
    private Task<(IClickCounter? Clicks, string? Why)>? _openingClicks;
    private bool _clicksTaken;

    private RaylibHost(GameEngine engine, RaylibRenderer renderer, DesktopServices services)
    {
        Engine = engine;
        _renderer = renderer;
        _services = services;
    }

    public GameEngine Engine { get; }
    public Viewport Viewport => Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Pointer(bool down, WindowPoint windowPosition)
    {
        var canvas = Viewport.ToCanvas(windowPosition);
        if (down) Engine.Events.PointerDown(canvas);
        else Engine.Events.PointerUp(canvas);
    }

    public Rupawira.Engine.Texture2D? ReadScreen() => _services.ReadScreen();

    /// Runs the app until it quits, the window closes or the time given on the command line is up.
    public static int Run(CommandLine options)
    {
        // The display is asked on a worker while the app takes its data folder and sets up its log.
        var probing = DisplayProbe.Start(Environment.GetEnvironmentVariable);
        var system = DesktopSystem.Current;
        var folders = options.DataDir is { } dir ? DataFolders.Under(dir) : system.UserFolders();
        // A read-only, full or unmakeable data folder is no reason not to play: the app runs on, says so once, and
        // each save that fails meanwhile is a log line.
        string? unwritable = null;
        try { folders.Create(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { unwritable = e.Message; }
        // Taken before anything is written there, so a second copy leaves the first one's log and preferences alone.
        using var instance = InstanceLock.TryTake(folders.DataDirectory, system);
        if (instance is null)
        {
            Terminal.Error($"rupawira: Rupawira is already running with the data folder {folders.DataDirectory}");
            return Program.ExitAlreadyRunning;
        }
        unwritable ??= instance.Problem;
        var log = new EngineLog();
        // The terminal gets the warnings and errors; everything goes to the log file, and --verbose echoes it all.
        // Its first line says where the log is, or (a folder that takes no files) the warning below says there is none.
        if (unwritable is null) Terminal.Out($"rupawira: the log is in {EngineLog.Escape(folders.LogFile)}");
        log.AddSink(line =>
        {
            if (!options.Verbose && line.Level == LogLevel.Info) return;
            Terminal.Out(EngineLog.Format(line));
        });
        if (unwritable is null) log.AddSink(EngineLog.FileSink(folders.LogFile, message => Terminal.Error($"rupawira: {EngineLog.Escape(message)}")));
        else log.Warning($"the data folder {folders.DataDirectory} takes no files ({unwritable}): Rupawira runs without its log file, keeps its preferences in memory, and logs each save that fails");

        using var display = probing.Answer();
        if (!display.Answers) return NoWindow(log, display.Why!);
        // All that follows is made in turn on one worker while the window opens (none of it touches graphics),
        // first what the window waits for, where and how large it was left: each thread the start makes costs it
        // more than the work it would share.
        var remembering = new TaskCompletionSource<WindowMemory>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preparing = Task.Run(() =>
        {
            try { remembering.SetResult(new WindowMemory(folders.WindowFile, options, log)); }
            catch (Exception e) { remembering.SetException(e); }
            var fonts = Fonts.Prepare(log);
            // Every helper program goes through one runner, which kills what is still running when the app leaves.
            var runner = new SystemProgramRunner(log);
            // The sound device opens once the first frame is up.
            return new Parts(fonts, runner, new DesktopServices(log, runner, system), RaylibAudio.Create(log));
        });
        var creatingApp = preparing.ContinueWith(_ =>
        {
            var parts = preparing.Result;
            var settings = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), log);
            return RupawiraApp.Create(new AppSetup
            {
                Host = parts.Services,
                Log = log,
                Prefs = PreferenceStore.Open(folders.PrefsFile, log),
                Random = options.Seed is { } seed ? new SeededRandom(seed) : null,
                Audio = parts.Audio,
                Settings = settings,
                Ads = options.Ads ?? settings.Ads.ParsedMode(log),
                Cameras = Cameras(options.Camera, log),
                ShareTargets = new DesktopShareTargets(parts.Programs, system, Environment.GetEnvironmentVariable, system.PicturesFolder(log)),
                GalleryFolder = options.Gallery is { } gallery ? Path.GetFullPath(gallery) : null,
                Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer,
                PersistentDataPath = folders.DataDirectory,
                TemporaryCachePath = folders.CacheDirectory,
            });
        }, TaskScheduler.Default);

        NativeNoise.Silence();
        NativeHeap.ReturnLargeBlocks();
        var window = remembering.Task.GetAwaiter().GetResult();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // Opened no larger than the screen: a huge window's buffers alone cost gigabytes. (Apply fits it
        // to the monitors exactly once it is open, and says so.)
        var (width, height) = FitScreen(window.Width, window.Height, display);
        // The window library names the window's class after the title it opens with, and keeps it when the title
        // changes: so it opens under the plain class name and is given its title at once.
        Raylib.InitWindow(width, height, WindowClass);
        display.Dispose();
        Raylib.SetWindowTitle(Title);
        var (preparedFonts, programs, services, audio) = preparing.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            audio.Dispose();
            programs.StopAll();
            return NoWindow(log, "the graphics device could not be initialised");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the app: it ends an edit or closes the dialog in front
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        window.Apply();

        // Where the window is closed in turn (after a failure: see the end of the leave), everything that owns GPU
        // or audio resources is released before the window and its GL context close.
        var fonts = new Fonts(preparedFonts);
        services.AttachFonts(fonts);
        var renderer = new RaylibRenderer(fonts);
        services.AttachRenderer(renderer);
        renderer.CaptureReport = message => log.Info(message);
        var automation = options.AutomationFile is { } file ? new Automation(file, log) : null;
        var savingWindow = Task.CompletedTask;
        var stats = options.FrameStatsFile is null ? null : new FrameStats();
        // Preferences are written by a worker; the last change must reach the disk before the process ends.
        void FlushPreferences()
        {
            if (creatingApp.IsCompletedSuccessfully) creatingApp.Result.Prefs.Flush();
        }
        bool PreferencesWriting() => creatingApp.IsCompletedSuccessfully && creatingApp.Result.Prefs.IsWriting;
        var watchdog = new LeaveWatchdog(log, () =>
        {
            programs.StopAll();
            // A disk that hangs must not hold the exit either.
            var flushed = Task.WhenAll(Task.Run(FlushPreferences), savingWindow).Wait(TimeSpan.FromSeconds(0.3));
            stats?.Save(options.FrameStatsFile!, log);
            return (flushed ? "preferences saved" : "preferences still being written") + (stats is null ? "" : ", frame report written");
        });
        watchdog.StartWatching();
        // SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) leave as the window's close button does.
        using var signals = new LeaveSignals(watchdog);
        var leftInOrder = false;
        try
        {
            var engine = creatingApp.GetAwaiter().GetResult();
            var host = new RaylibHost(engine, renderer, services) { _watchdog = watchdog, _signals = signals };
            engine.Renderer = host.Render;
            try { host.Loop(options, audio, automation, window, stats); }
            finally
            {
                watchdog.LeaveNow();
                watchdog.EnteringDisplay(); // the window's place is asked of the display, the click counter leaves it
                host._systemClicks?.Dispose();
                savingWindow = window.SaveInBackground();
                watchdog.LeftDisplay();
                // What may wait on the disk is waited for through the watchdog; no report to write costs no worker.
                if (stats is not null) watchdog.Working(() => stats.Save(options.FrameStatsFile!, log));
            }
            log.Info("window closed");
            leftInOrder = true;
        }
        finally
        {
            automation?.Dispose();
            // A leave in order ends the process once its files are written, on every system: the window, the GL
            // context and the sound device go with it. Letting go of them one by one (the GL driver's threads, the
            // sound stream) only kept a closed app around some 20 ms longer here, and closing the window took 2 s
            // under Wine. After a failure they are let go of in turn, and the error goes on to its handler.
            var endAtOnce = leftInOrder;
            if (!endAtOnce)
            {
                renderer.Dispose();
                fonts.Dispose();
                audio.Dispose();
                watchdog.EnteringDisplay();
                Raylib.CloseWindow();
                watchdog.LeftDisplay();
            }
            // The writes still under way: the window's place and the last preferences.
            if (!savingWindow.IsCompleted) watchdog.Working(savingWindow);
            if (PreferencesWriting()) watchdog.Working(FlushPreferences);
            programs.StopAll();
            watchdog.Done();
            if (endAtOnce) system.EndNow(Program.ExitOk);
        }
        return Program.ExitOk;
    }

    /// What is made beside the opening window. A class, not a tuple: tasks of a value tuple are not compiled ahead
    /// of time, and each of their methods would be compiled on the window's thread at its first call.
    private sealed record Parts(Fonts.PreparedFont?[] Fonts, SystemProgramRunner Programs, DesktopServices Services, RaylibAudio Audio);

    private static (int Width, int Height) FitScreen(int width, int height, DisplayProbe.Answer display) =>
        display.ScreenWidth <= 0 || display.ScreenHeight <= 0
            ? (width, height)
            : (Math.Min(width, display.ScreenWidth), Math.Min(height, display.ScreenHeight));

    private static int NoWindow(EngineLog log, string why)
    {
        log.Error($"the window cannot open: {why}");
        Terminal.Error($"rupawira: cannot open the window: {EngineLog.Escape(why)}");
        return Program.ExitNoWindow;
    }

    private static ICameraSystem Cameras(string? camera, EngineLog log)
    {
        // Everything the camera layers report is a failure of some kind.
        Action<string> cameraLog = message => log.Warning(message);
        var flashCap = new FlashCapCameraSystem(cameraLog);
        return camera switch
        {
            null => CameraSystems.Combine(flashCap),
            "test" => CameraSystems.Combine(new SyntheticFaceCamera(cameraLog), flashCap),
            _ => CameraSystems.Combine(new PictureFileCamera(camera, cameraLog), flashCap),
        };
    }

    private long _drawTicks;
    private WindowMemory? _window;
    private LeaveWatchdog? _watchdog;
    private LeaveSignals? _signals;

    // The draw submission: the renderer's Raylib calls and the batch they fill, sent to the GPU here.
    private void Render(DrawList list)
    {
        var start = Stopwatch.GetTimestamp();
        _watchdog?.EnteringDisplay(); // the GL driver may ask the display server about the window
        try
        {
            _renderer.Render(list);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            _watchdog?.LeftDisplay();
            _drawTicks = Stopwatch.GetTimestamp() - start;
        }
    }

    private const double FreePagesEverySeconds = 30;

    /// The frame loop at 60 frames a second. The host paces it itself, waiting before the buffers swap, so the
    /// frame report can tell a frame's work from its wait and input is still read right before a frame runs.
    private void Loop(CommandLine options, RaylibAudio audio, Automation? automation, WindowMemory window, FrameStats? stats)
    {
        _window = window;
        var clock = Stopwatch.StartNew();
        var frameTicks = Stopwatch.Frequency / 60;
        var deadline = Stopwatch.GetTimestamp();
        var scene = Engine.ActiveScene;
        if (options.QuitAfterSeconds is { } quitAfter) _watchdog?.LeaveBy(quitAfter);
        var icon = new WindowIcon();
        var freePagesReleased = Task.CompletedTask;
        var releaseFreePagesAt = FreePagesEverySeconds;
        while (!Raylib.WindowShouldClose())
        {
            var frameStart = Stopwatch.GetTimestamp();
            var now = clock.Elapsed.TotalSeconds;
            ReadInput();
            automation?.BeforeFrame(this, now);

            Raylib.BeginDrawing();
            Rlgl.LoadIdentity(); // the renderer draws in framebuffer pixels, also on a high-density display
            _drawTicks = 0;
            var tickStart = Stopwatch.GetTimestamp();
            Engine.Tick(Raylib.GetFrameTime());
            var tickTicks = Stopwatch.GetTimestamp() - tickStart - _drawTicks;
            automation?.AfterFrame(this);
            _renderer.DrawCaptures();

            var workEnd = Stopwatch.GetTimestamp();
            deadline += frameTicks;
            if (deadline < workEnd) deadline = workEnd; // a late frame starts the next one at once, without catching up
            else Raylib.WaitTime((deadline - workEnd) / (double)Stopwatch.Frequency);
            var swapStart = Stopwatch.GetTimestamp();
            _watchdog?.EnteringDisplay();
            Raylib.EndDrawing(); // swaps the buffers and reads the input of the next frame
            _watchdog?.LeftDisplay();
            _renderer.ReadCaptures(Ms(workEnd - frameStart + Stopwatch.GetTimestamp() - swapStart));
            var presentTicks = Stopwatch.GetTimestamp() - swapStart; // the frame's work after the wait

            stats?.Add(Engine.ActiveScene, now, Ms(tickTicks), Ms(_drawTicks), Ms(workEnd - frameStart + presentTicks));
            audio.Update(Engine.ActiveScene);
            // The first frame leaves these to the next.
            if (Engine.Clock.FrameCount >= 2)
            {
                icon.AfterFrame();
                _signals?.Register();
            }
            OpenSystemClicks();
            if (!ReferenceEquals(scene, Engine.ActiveScene))
            {
                scene = Engine.ActiveScene;
                _renderer.OnSceneChanged();
            }
            if (now >= releaseFreePagesAt && freePagesReleased.IsCompleted)
            {
                freePagesReleased = Task.Run(NativeHeap.ReleaseFreePages);
                releaseFreePagesAt = now + FreePagesEverySeconds;
            }
            if (Engine.QuitRequested || automation?.QuitRequested == true || options.ExitAfterFirstFrame) break;
            if (_signals?.Received is { } signal)
            {
                Engine.Log.Info($"leaving on {signal}");
                break;
            }
            if (options.QuitAfterSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit)
            {
                Engine.Log.Info($"leaving after {limit:0.###} s as asked");
                break;
            }
        }
    }

    // The click counter's display connection opens on a worker once the window is up and drawing (from the
    // second frame on), so neither the window nor its first frame waits for it.
    private void OpenSystemClicks()
    {
        if (_clicksTaken || Engine.Clock.FrameCount < 2) return;
        _openingClicks ??= Task.Run(() => (DesktopSystem.Current.OpenClickCounter(out var why), why));
        if (!_openingClicks.IsCompleted) return;
        _clicksTaken = true;
        if (!_openingClicks.IsCompletedSuccessfully) return;
        var (clicks, why) = _openingClicks.Result;
        _systemClicks = clicks;
        if (why is not null) Engine.Log.Info($"clicks: the window's own mouse reading only ({why})");
    }

    private void ReadInput()
    {
        var mouse = Raylib.GetMousePosition();
        var systemPresses = SystemClicks.MeantForWindow(_systemClicks?.TakePresses() ?? 0, Raylib.IsWindowFocused(), mouse,
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _button.Read(Engine.Events, Viewport.ToCanvas(mouse), Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), systemPresses);
        if (Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetMouseDelta() is { } moved && (moved.X != 0 || moved.Y != 0))
            Engine.Events.PointerMove(Viewport.ToCanvas(mouse));
        if (Raylib.GetMouseWheelMove() is var wheel && wheel != 0) Engine.Events.Scroll(Viewport.ToCanvas(mouse), wheel);

        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(cp));
        if (_typed.Length > 0)
        {
            Engine.Events.TextInput(_typed.ToString());
            _typed.Clear();
        }

        // Presses come from the library's queue, in order, so a key (or a chord such as Ctrl+A) pressed and released
        // within one frame still counts; a modifier pressed earlier in the queue holds for the keys after it, and one
        // let go during this frame still held for the keys of this frame (a chord's keys go up together).
        var ctrl = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) ctrl = true;
            else if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            else if (key == KeyboardKey.F11) _window?.ToggleFullscreen();
            else KeyToEngine(key, ctrl, shift);
        }
        // A held key repeats at the system's rate.
        foreach (var (raylibKey, _) in EditingKeys)
            if (Raylib.IsKeyPressedRepeat(raylibKey)) KeyToEngine(raylibKey, ctrl, shift);
        if (ctrl)
            foreach (var (raylibKey, _) in ControlKeys)
                if (Raylib.IsKeyPressedRepeat(raylibKey)) KeyToEngine(raylibKey, ctrl, shift);

        if (Raylib.IsFileDropped())
        {
            var dropped = Raylib.LoadDroppedFiles();
            var paths = new List<string>();
            unsafe
            {
                for (var i = 0; i < dropped.Count; i++)
                    if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[i]) is { } path) paths.Add(path);
            }
            Raylib.UnloadDroppedFiles(dropped);
            GalleryDrop.Handle(Engine, paths);
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);

    private void KeyToEngine(KeyboardKey key, bool ctrl, bool shift)
    {
        foreach (var (raylibKey, engineKey) in EditingKeys)
            if (raylibKey == key) Engine.Events.KeyDown(engineKey, ctrl, shift);
        if (!ctrl) return;
        foreach (var (raylibKey, engineKey) in ControlKeys)
            if (raylibKey == key) Engine.Events.KeyDown(engineKey, ctrl: true, shift);
    }
}
