using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The window and its frame loop: input in, one frame of the tree, the draw list out through
/// raylib, screenshots, minimise as pause, and a saved shutdown however the run ends.
/// Every raylib call stays on the thread that runs this.
/// </summary>
internal sealed partial class DesktopHost : IScriptTarget
{
    private const int InitialWidth = 540;
    private const int InitialHeight = 960;
    // Room left for a title bar and a panel when the window is shrunk to the monitor.
    private const int MonitorMarginY = SettingsActions.ScreenMarginY;
    private const float LongestFrame = 0.25f;

    private readonly HostOptions _options;
    private readonly ScriptRunner? _script;
    private readonly ILogger _log;
    private UiRoot? _root;
    private string? _pendingShot;
    private AudioLibrary? _audio;
    private readonly CountingSaveStorage _saves;
    private readonly UiPad _pad = new();
    private readonly CancellationTokenSource _stopping = new();

    private readonly Task<SaveReadAhead> _readAhead;
    private readonly StartSettling _settling;
    private EventWait? _wait;
    private Renderer? _renderer;

    /// <summary>The last run of the frame loop: its turns, the tree's updates and the frames drawn (the benchmark's rest reads them).</summary>
    private (int Turns, int Updates, int Draws) _looped;

    /// <summary>Begins reading the save at once, on a background thread: the settings read and the window opening go on beside it.</summary>
    public DesktopHost(HostOptions options, ScriptRunner? script, ILogger log)
    {
        _options = options;
        _script = script;
        _log = log;
        // The save is read while the window opens and the start screen shows, so the start press
        // finds it read; the reader and writer are readied after it. Even the reader's set-up is
        // made off the window's thread.
        var saves = _saves = new CountingSaveStorage(new FileSaveStorage(_options.DataDir));
        var settling = _settling = new StartSettling(StartSettling.CollectAll);
        _readAhead = Task.Run(() =>
        {
            var readAhead = new SaveReadAhead(MessagePackSaveSerializer.Instance,
                () => saves.Exists(GameSaveFile.SaveName) ? saves.Read(GameSaveFile.SaveName) : null) { Settling = settling.RecordSettling };
            _ = SaveWarmUp.Start(MessagePackSaveSerializer.Instance, _stopping.Token, readAhead, settling.WarmedUp);
            return readAhead;
        });
    }

    /// <summary>Runs until the window closes, the game quits, the frame count or the script ends; gives the exit code.</summary>
    /// <summary>Runs the game; <paramref name="folderReady"/> (the benchmark's folder made its own) is waited for before the first press.</summary>
    public int Run(Task<GameSettings> settingsRead, Task folderReady)
    {
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        if (!File.Exists(fontPath))
        {
            _log.LogError("The font is missing: {Path}", fontPath);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var bench = _options.BenchFrames is { } benchFrames ? new FrameBench(benchFrames) : null;
        // Opening the window is most of the start and keeps this thread waiting on the display
        // and the GL driver; the scene (font, layouts, record context, every screen, the sound
        // device) needs no window, so it is built on another core meanwhile.
        var building = Task.Run(() =>
        {
            GlfwFunctions.Prepare();
            var read = settingsRead.GetAwaiter().GetResult();
            StartSteps.Mark("settings");
            return BuildScene(read, fontPath);
        });
        // The window opens before settings.json is read: of the settings only multisampling
        // shapes the window, and it is off unless the player turned it on, in which case the
        // window is opened again with it before anything is drawn.
        if (!OpenWindow(WindowFlags(multisampling: false, bench != null)))
        {
            DisposeScene(Settle(building));
            return 1;
        }
        GameSettings settings;
        try
        {
            settings = settingsRead.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            _log.LogCritical(e, "The game stopped on an error");
            Settle(building);
            Raylib.CloseWindow();
            return 1;
        }
        if (settings.Multisampling)
        {
            Raylib.CloseWindow();
            if (!OpenWindow(WindowFlags(settings, bench != null)))
            {
                DisposeScene(Settle(building));
                return 1;
            }
        }

        Scene? scene = null;
        try
        {
            FitToMonitor();
            Raylib.SetWindowMinSize(InitialWidth / 4, InitialHeight / 4);
            // The frame loop paces itself (see FramePacer): raylib's own wait would keep the window
            // drawing an unchanged picture sixty times a second.
            Raylib.SetTargetFPS(0);
            // A press and release inside one poll would cancel out in raylib's own state.
            MouseButtonEvents.TryInstall(_log);
            // At rest the host sleeps until input or its next timed work instead of polling.
            _wait = EventWait.Open(_log);
            // Esc belongs to the game (it closes pop-ups), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The panels cut by hand are drawn in either turning; nothing in 2D needs culling.
            Rlgl.DisableBackfaceCulling();
            SoftwareRenderer.Report(_log);
            StartSteps.Mark("window set");

            scene = building.GetAwaiter().GetResult();
            WaitForFolder(folderReady);
            StartSteps.Mark("scene");
            PictureLibrary.SetWindowIcon(scene.Icon);
            scene = scene with { Icon = null };
            ApplyWindowSettings(scene.Window, settings);
            // Multisampling draws the window's own pixels in a way a kept texture does not, so it draws every frame whole.
            var renderer = _renderer = new Renderer(scene.Fonts, scene.Pictures,
                cached: !settings.Multisampling && Environment.GetEnvironmentVariable(FrameCache.OffVariable) is not "1",
                warn: why => _log.LogWarning("{Why}", why));
            var letterbox = scene.App.Root.Palette.Resolve("letterbox", UiColor.Black);

            // Awaited requests (date, login, gift codes) resume inside root.Update on this thread.
            SynchronizationContext.SetSynchronizationContext(scene.App.Root.Dispatcher);
            // An answer from another thread ends the host's sleep, so it is run at once.
            scene.App.Root.Dispatcher.Posted = _wait.Wake;
            return bench != null
                ? Bench(bench, scene.App, scene.Fonts, renderer, scene.Platform, letterbox)
                : Loop(scene.App, scene.App.Root, scene.Fonts, renderer, scene.Platform, letterbox);
        }
        catch (Exception e)
        {
            _log.LogCritical(e, "The game stopped on an error");
            return 1;
        }
        finally
        {
            _stopping.Cancel();
            DisposeScene(scene ?? Settle(building));
            MouseButtonEvents.Forget();
            _wait?.Close();
            ReportFrameCache();
            _renderer?.Cache?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private bool _firstFrameNoted;

    private void NoteFirstFrame()
    {
        _firstFrameNoted = true;
        StartSteps.Mark("first frame");
        _log.LogDebug("Start steps (ms since the process began): {Steps}", StartSteps.Summary());
    }

    /// <summary>What the first frame needs that calls no raylib window function, built beside the window's opening.</summary>
    private sealed record Scene(GameApp App, FontLibrary Fonts, PictureLibrary Pictures, DesktopWindow Window, DesktopPlatform Platform, Image? Icon);

    private Scene BuildScene(GameSettings settings, string fontPath)
    {
        var icon = PictureLibrary.ReadWindowIcon(Path.Combine(AppContext.BaseDirectory, "assets", "images"));
        // The font's glyphs are measured by raylib's font reader, which needs no window.
        var fonts = new FontLibrary(fontPath, []);
        var pictures = new PictureLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "images"));
        var palette = GamePalette.Create();
        var root = _root = new UiRoot(fonts, palette)
        {
            Clipboard = Raylib.GetClipboardText_, ClipboardWriter = Raylib.SetClipboardText, MotionStepLimit = UiRoot.MaxMotionStep,
        };
        var window = new DesktopWindow(_options.DataDir, _log);
        var platform = new DesktopPlatform(_log);
        var context = new GameGlobalContext(new GameServices
        {
            SaveStorage = _saves,
            Serializer = _readAhead.GetAwaiter().GetResult(),
            SaveInBackground = true,
            SaveCopiedBetweenUpdates = true,
            Settings = settings,
            Logger = _log,
        });
        // raylib's sound device is its own, apart from the window: opened here, it costs the start
        // nothing, and a machine without one says so once.
        _audio = new AudioLibrary(new RaylibAudioDevice(), Path.Combine(AppContext.BaseDirectory, "assets", "sounds"),
            settings, () => context.Player?.IsAudioOn ?? true, _log);
        _audio.Open();
        var services = new GameAppServices
        {
            Date = StandIns.DateService(settings, _log),
            Login = StandIns.Login(settings, _options.DataDir, _log),
            Platform = platform,
            Sounds = _audio,
            Window = window,
            SettingsStore = window,
        };

        // A request the start awaits resumes inside root.Update on the window's thread, as every later one does.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(root.Dispatcher);
        try
        {
            var app = new GameApp(context, root, services);
            app.Start();
            StartSteps.Mark("scene built");
            _settling.SceneBuilt();
            return new Scene(app, fonts, pictures, window, platform, icon);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The scene once its build is over, or null when it failed (the failure is the run's own, reported where it is awaited).</summary>
    // A folder left linked to the player's files is still safe to play in: the game never writes a shared file in place.
    private void WaitForFolder(Task folderReady)
    {
        try
        {
            folderReady.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The benchmark's saves stay linked to the player's: {Message}", e.Message);
        }
    }

    private Scene? Settle(Task<Scene> building)
    {
        try
        {
            return building.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            _log.LogDebug(e, "The scene's build failed after the window had: {Message}", e.Message);
            return null;
        }
    }

    private void DisposeScene(Scene? scene)
    {
        if (scene?.Icon is { } icon) Raylib.UnloadImage(icon);
        scene?.App.Shutdown();
        _audio?.Dispose();
        // Without a window there is no GL context: the scene's textures were never made, and
        // unloading through raylib would call into a driver that is not there.
        if (!Raylib.IsWindowReady()) return;
        scene?.Pictures.Dispose();
        scene?.Fonts.Dispose();
    }

    private int Loop(GameApp app, UiRoot root, FontLibrary fonts, Renderer renderer, DesktopPlatform platform, UiColor letterbox, double? restFor = null)
    {
        var restStart = Stopwatch.GetTimestamp();
        var frames = 0;
        var window = new WindowWatch(app);
        var pacer = new FramePacer();
        var input = new InputPump();
        var pad = _pad;
        var pads = new PadChooser(new RaylibPadSlots(), _log);
        (long Version, float Scale) noted = (-1, 0);
        long drawnVersion = -1;
        var polled = true;
        var wait = _wait!;
        var turnStart = Stopwatch.GetTimestamp();

        var closing = false;
        var shownCursor = MouseCursor.Default;
        _looped = (0, 0, 0);
        while (true)
        {
            _looped.Turns++;
            // The save's copy handed over after the last update is done before anything of this
            // turn (input, a window event, the tree) may change the record.
            app.Context.GameSave?.AwaitCopy();
            // A drawn frame polled the window's events in its swap, and the event wait left what
            // came during it for this turn; a turn that slept on the clock polls them here.
            if (!polled) Raylib.PollInputEvents();
            polled = false;
            // A close with progress not on disk asks first; the window stays open meanwhile.
            var closeAsked = Raylib.WindowShouldClose();
            if (closeAsked && !closing && app.RequestClose()) break;
            closing = closeAsked;
            var now = Stopwatch.GetTimestamp();
            if (restFor is { } rest && Stopwatch.GetElapsedTime(restStart, now).TotalSeconds >= rest) break;
            var turnSeconds = Stopwatch.GetElapsedTime(turnStart, now).TotalSeconds;
            pacer.Elapsed(turnSeconds);
            turnStart = now;
            // The music's buffers are refilled at the polling pace, also while nothing is drawn.
            _audio?.Update();

            var windowChanged = window.Look();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var arrived = window.Paused ? input.Discard() : input.Feed(root, box);
            // A pad is looked at every turn: one plugged in or pulled out is noticed without a restart.
            var padState = pads.Poll();
            if (!window.Paused) arrived |= pad.Feed(root, padState, (float)turnSeconds);
            // A text cursor over an input field, a hand over anything else that takes a press;
            // the cursor is only told when that changes.
            var cursor = root.PointerOverInput ? MouseCursor.IBeam : root.PointerOverPressable ? MouseCursor.PointingHand : MouseCursor.Default;
            if (cursor != shownCursor)
            {
                shownCursor = cursor;
                Raylib.SetMouseCursor(cursor);
            }
            // Scripted play, a frame count and a pending screenshot are work of every frame; an
            // answer posted from another thread (the date, the login, a gift code) is run at once.
            var busy = _options.Frames != null || (_script != null && !_script.Finished) || _pendingShot != null
                || root.Dispatcher.Pending > 0 || pad.Busy;
            var turn = new FramePacer.Turn(busy, arrived, windowChanged);

            if (pacer.UpdateDue(turn))
            {
                frames++;
                _looped.Updates++;
                var dt = pacer.Step();
                if (_script?.Step(dt, this) is { } failure)
                {
                    Console.Error.WriteLine(failure);
                    _log.LogError("{Failure}", failure);
                    return _script.FailureExitCode;
                }

                root.Update(dt);
                // The rules are done until the next turn: a save asked for is copied while this frame draws.
                app.Context.GameSave?.HandOver();
                pacer.Updated(root.IsMoving, root.SecondsToNextLoop());
                var last = (_options.Frames is { } n && frames >= n) || (_script?.Finished ?? false) || platform.QuitRequested;

                if ((!window.Paused || last) && (last || pacer.DrawDue(turn, root.Version != drawnVersion)))
                {
                    var commands = PrepareDraw(root, fonts, box.Scale, ref noted);
                    drawnVersion = root.Version;
                    Raylib.BeginDrawing();
                    renderer.Draw(commands, box, letterbox);
                    if (_pendingShot != null)
                    {
                        WriteShot(_pendingShot);
                        _pendingShot = null;
                    }
                    if (last && _options.ScreenshotPath != null) WriteShot(_options.ScreenshotPath);
                    Raylib.EndDrawing();
                    if (!_firstFrameNoted) NoteFirstFrame();
                    pacer.Drew();
                    _looped.Draws++;
                    polled = true;
                }
                if (last) break;
            }

            // A save asked for outside the tree's update (a window event) is handed over before the sleep too.
            app.Context.GameSave?.HandOver();
            var turnSoFar = Stopwatch.GetElapsedTime(turnStart).TotalSeconds;
            if (wait.Waits)
            {
                // raylib's poll first moves this turn's input into its "before" state; the wait
                // then adds what arrives to its "now" state, which the next turn reads as new.
                if (!polled) Raylib.PollInputEvents();
                polled = true;
                // The music's buffers are refilled a frame at a time, so a playing loop keeps the
                // pace; and a pad's buttons are read, not sent as window events, so a pad plugged
                // in keeps it too (one plugged in meanwhile is found at the next timed wake).
                var everyFrame = busy || _pendingShot != null || root.Dispatcher.Pending > 0 || (_audio?.MusicPlaying ?? false)
                    || pads.Slot >= 0;
                wait.Sleep(pacer.WaitFor(window.Paused, turnSoFar, everyFrame));
            }
            else wait.Sleep(pacer.SleepFor(window.Paused, turnSoFar));
        }
        return 0;
    }

    /// <summary>The window's flags; the bare-window benchmark opens its window with the same.</summary>
    public static ConfigFlags WindowFlags(GameSettings settings, bool bench) => WindowFlags(settings.Multisampling, bench);

    public static ConfigFlags WindowFlags(bool multisampling, bool bench)
    {
        var flags = ConfigFlags.ResizableWindow;
        // The benchmark draws as fast as it can: no waiting for the display or the frame cap.
        if (!bench) flags |= ConfigFlags.VSyncHint;
        // Off unless asked for: a software renderer gains nothing from it and pays twice the
        // drawing time and some 15 MB; on a graphics card it smooths the rounded corners.
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }

    private bool OpenWindow(ConfigFlags flags)
    {
        if (DisplayProbe.Unreachable(out var probe) is { } why)
        {
            _log.LogError("The window could not be opened: {Why}", why);
            return false;
        }
        using (probe)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(InitialWidth, InitialHeight, "Quorvel");
        }
        StartSteps.Mark("window");
        if (Raylib.IsWindowReady()) return true;
        _log.LogError("The window could not be opened (is there a display?)");
        return false;
    }

    /// <summary>The frame's draw list, with the atlases holding every character it shows at its size.</summary>
    private static IReadOnlyList<UiDrawCommand> PrepareDraw(UiRoot root, FontLibrary fonts, float scale, ref (long Version, float Scale) noted)
    {
        root.LayoutIfNeeded();
        var commands = root.DrawList();
        // A resize draws at new pixel sizes, so the texts are noted again for those.
        if (root.Version != noted.Version || scale != noted.Scale)
        {
            noted = (root.Version, scale);
            for (var i = 0; i < commands.Count; i++)
                if (commands[i].Kind == DrawKind.Text) fonts.NoteText(commands[i].Value, commands[i].Size, scale);
        }
        fonts.RefreshIfStale();
        return commands;
    }

    /// <summary>Under the frame check, whether every frame drawn in pieces came out as the whole frame.</summary>
    private void ReportFrameCache()
    {
        if (_renderer?.Cache is not { } cache || Environment.GetEnvironmentVariable(FrameCache.CheckVariable) is not "1") return;
        _log.LogInformation("Frames drawn whole {Whole}, in pieces {Pieces}, shown unchanged {Unchanged}",
            cache.WholeFrames, cache.PieceFrames, cache.UnchangedFrames);
        if (cache.Mismatches > 0)
            _log.LogError("{Count} frames drawn in pieces differ from the whole frame, first at {Where}", cache.Mismatches, cache.FirstMismatch);
    }

    private int BenchStopped(string why)
    {
        Console.Error.WriteLine("benchmark stopped: " + why);
        _log.LogError("Benchmark stopped: {Why}", why);
        return 1;
    }

    /// <summary>A PNG of what has been drawn so far this frame, at the window's pixel size.</summary>
    private void WriteShot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) _log.LogInformation("Screenshot written: {Path}", full);
            else _log.LogError("Screenshot could not be written: {Path}", full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.LogError(e, "Screenshot could not be written: {Message}", e.Message);
        }
    }

    /// <summary>The size and fullscreen the player chose last time.</summary>
    private static void ApplyWindowSettings(DesktopWindow window, GameSettings settings)
    {
        var scale = SettingsActions.NearestPreset(settings.WindowScale);
        if (scale != 1) window.SetSizePreset(scale);
        if (settings.Fullscreen && !window.IsFullscreen) window.ToggleFullscreen();
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor) - MonitorMarginY;
        if (mw <= 0 || mh <= 0 || (mw >= InitialWidth && mh >= InitialHeight)) return;
        var scale = Math.Min(mw / (float)InitialWidth, mh / (float)InitialHeight);
        var w = Math.Max(1, (int)(InitialWidth * scale));
        var h = Math.Max(1, (int)(InitialHeight * scale));
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh + MonitorMarginY - h) / 2);
    }

    UiElement? IScriptTarget.Find(string path) => _root?.Find(path);

    void IScriptTarget.Tap(UiElement element)
    {
        // A tap lands on the laid-out bounds, so the tree must have been placed at least once.
        _root!.LayoutIfNeeded();
        _root.Tap(element);
    }

    void IScriptTarget.TypeChar(int codepoint) => _root!.TypeChar(codepoint);

    // The keyboard's own road: the same call the input pump makes for a real key.
    void IScriptTarget.Key(UiKey key) => _root!.Key(key, UiInputDevice.Keyboard);

    UiElement? IScriptTarget.Focused => _root?.Focused;

    void IScriptTarget.Pad(PadButtons button) => UiPad.Press(_root!, button);

    void IScriptTarget.RequestShot(string path) => _pendingShot = path;
}
