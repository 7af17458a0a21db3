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
internal sealed class DesktopHost : IScriptTarget
{
    private const int InitialWidth = 540;
    private const int InitialHeight = 960;
    // Room left for a title bar and a panel when the window is shrunk to the monitor.
    private const int MonitorMarginY = 48;
    private const float LongestFrame = 0.25f;

    private readonly HostOptions _options;
    private readonly ScriptRunner? _script;
    private readonly ILogger _log;
    private UiRoot? _root;
    private string? _pendingShot;
    private AudioLibrary? _audio;

    public DesktopHost(HostOptions options, ScriptRunner? script, ILogger log)
    {
        _options = options;
        _script = script;
        _log = log;
    }

    /// <summary>Runs until the window closes, the game quits, the frame count or the script ends; gives the exit code.</summary>
    public int Run(GameSettings settings)
    {
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        if (!File.Exists(fontPath))
        {
            _log.LogError("The font is missing: {Path}", fontPath);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var bench = _options.BenchFrames is { } benchFrames ? new FrameBench(benchFrames) : null;
        // The benchmark draws as fast as it can: no waiting for the display or the frame cap.
        var flags = ConfigFlags.ResizableWindow;
        if (bench == null) flags |= ConfigFlags.VSyncHint;
        // Off unless asked for: a software renderer gains nothing from it and pays twice the
        // drawing time and some 15 MB; on a graphics card it smooths the rounded corners.
        if (settings.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(InitialWidth, InitialHeight, "Quorvel");
        if (!Raylib.IsWindowReady())
        {
            _log.LogError("The window could not be opened (is there a display?)");
            return 1;
        }

        FontLibrary? fonts = null;
        PictureLibrary? pictures = null;
        GameApp? app = null;
        try
        {
            FitToMonitor();
            PictureLibrary.SetWindowIcon(Path.Combine(AppContext.BaseDirectory, "assets", "images"));
            Raylib.SetWindowMinSize(InitialWidth / 4, InitialHeight / 4);
            Raylib.SetTargetFPS(bench == null ? 60 : 0);
            // Esc belongs to the game (it closes pop-ups), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The panels cut by hand are drawn in either turning; nothing in 2D needs culling.
            Rlgl.DisableBackfaceCulling();

            fonts = new FontLibrary(fontPath, []);
            pictures = new PictureLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "images"));
            var renderer = new Renderer(fonts, pictures);

            var palette = GamePalette.Create();
            var root = _root = new UiRoot(fonts, palette) { Clipboard = Raylib.GetClipboardText_ };
            var letterbox = palette.Resolve("letterbox", UiColor.Black);

            var platform = new DesktopPlatform(_log);
            var context = GameGlobalContext.Configure(new GameServices
            {
                SaveStorage = new FileSaveStorage(_options.DataDir),
                SaveInBackground = true,
                Settings = settings,
                Logger = _log,
            });
            _audio = new AudioLibrary(new RaylibAudioDevice(), Path.Combine(AppContext.BaseDirectory, "assets", "sounds"),
                settings, () => context.Player?.IsAudioOn ?? true, _log);
            _audio.Open();
            var services = new GameAppServices
            {
                Date = StandIns.DateService(settings, _log),
                Login = StandIns.Login(settings, _options.DataDir, _log),
                Platform = platform,
            };

            // Awaited requests (date, login, gift codes) resume inside root.Update on this thread.
            SynchronizationContext.SetSynchronizationContext(root.Dispatcher);
            app = new GameApp(context, root, services);
            app.Start();

            return bench != null
                ? Bench(bench, app, fonts, renderer, letterbox)
                : Loop(app, root, fonts, renderer, platform, letterbox);
        }
        catch (Exception e)
        {
            _log.LogCritical(e, "The game stopped on an error");
            return 1;
        }
        finally
        {
            app?.Shutdown();
            _audio?.Dispose();
            pictures?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int Loop(GameApp app, UiRoot root, FontLibrary fonts, Renderer renderer, DesktopPlatform platform, UiColor letterbox)
    {
        var frames = 0;
        var paused = false;
        (long Version, float Scale) noted = (-1, 0);

        var closing = false;
        while (true)
        {
            // A close with progress not on disk asks first; the window stays open meanwhile.
            var closeAsked = Raylib.WindowShouldClose();
            if (closeAsked && !closing && app.RequestClose()) break;
            closing = closeAsked;
            frames++;
            var dt = Math.Clamp(Raylib.GetFrameTime(), 0, LongestFrame);

            var hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
            if (hidden != paused)
            {
                paused = hidden;
                if (paused) app.Pause();
                else app.Resume();
            }

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!paused) InputPump.Feed(root, box);

            if (_script?.Step(dt, this) is { } failure)
            {
                Console.Error.WriteLine(failure);
                _log.LogError("{Failure}", failure);
                return _script.FailureExitCode;
            }

            root.Update(dt);
            _audio?.Update();
            var last = (_options.Frames is { } n && frames >= n) || (_script?.Finished ?? false) || platform.QuitRequested;

            if (paused && !last)
            {
                // Nothing to show: only let the window system speak, at the frame pace.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                continue;
            }

            var commands = PrepareDraw(root, fonts, box.Scale, ref noted);

            Raylib.BeginDrawing();
            renderer.Draw(commands, box, letterbox);
            if (_pendingShot != null)
            {
                WriteShot(_pendingShot);
                _pendingShot = null;
            }
            if (last && _options.ScreenshotPath != null) WriteShot(_options.ScreenshotPath);
            Raylib.EndDrawing();

            if (last) break;
        }
        return 0;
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

    /// <summary>
    /// Brings a new game to its home screen, then times frames of it, each followed by a replay of
    /// its own draw list straight through the renderer, and prints the figures.
    /// </summary>
    private int Bench(FrameBench bench, GameApp app, FontLibrary fonts, Renderer renderer, UiColor letterbox)
    {
        var root = app.Root;
        (long Version, float Scale) noted = (-1, 0);
        double? firstFrame = null;

        while (true)
        {
            if (Raylib.WindowShouldClose()) return BenchStopped("the window was closed before the benchmark began");
            var dt = Math.Clamp(Raylib.GetFrameTime(), 0, LongestFrame);
            var ready = bench.Prepare(app, dt);
            if (bench.Failure != null) return BenchStopped(bench.Failure);
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            root.Update(dt);
            var commands = PrepareDraw(root, fonts, box.Scale, ref noted);
            Raylib.BeginDrawing();
            renderer.Draw(commands, box, letterbox);
            Raylib.EndDrawing();
            firstFrame ??= FrameBench.SinceProcessStartMs();
            if (ready) break;
        }

        var n = bench.Frames;
        var own = new double[n];
        var whole = new double[n];
        var replay = new double[n];
        var changed = new List<double>();
        var captured = new List<UiDrawCommand>(root.DrawList().Count * 2);
        var passesBefore = root.LayoutPasses;
        var rebuildsBefore = fonts.AtlasRebuilds;
        var scissorsBefore = renderer.ScissorChanges;
        var collectionsBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var previous = Stopwatch.GetTimestamp();

        for (var i = 0; i < n; i++)
        {
            if (Raylib.WindowShouldClose()) return BenchStopped("the window was closed during the benchmark");
            var t0 = Stopwatch.GetTimestamp();
            // Game time follows the wall clock, replays included, so the header refreshes once a second as in play.
            var dt = (float)Math.Min(Stopwatch.GetElapsedTime(previous, t0).TotalSeconds, LongestFrame);
            previous = t0;
            var passes = root.LayoutPasses;

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            InputPump.Feed(root, box);
            root.Update(dt);
            var commands = PrepareDraw(root, fonts, box.Scale, ref noted);
            Raylib.BeginDrawing();
            renderer.Draw(commands, box, letterbox);
            var t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var t2 = Stopwatch.GetTimestamp();

            captured.Clear();
            captured.AddRange(commands);
            var t3 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(captured, box, letterbox);
            Raylib.EndDrawing();
            var t4 = Stopwatch.GetTimestamp();

            own[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            whole[i] = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
            replay[i] = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
            if (root.LayoutPasses != passes) changed.Add(own[i]);
        }

        var result = new FrameBenchResult
        {
            Frames = n,
            CompanyRows = FrameBench.CompanyRows(app),
            WindowWidth = Raylib.GetScreenWidth(),
            WindowHeight = Raylib.GetScreenHeight(),
            DrawCommands = captured.Count,
            Own = own,
            Whole = whole,
            Replay = replay,
            ChangedOwn = changed,
            FirstFrameMs = firstFrame ?? double.NaN,
            PeakMemoryBytes = FrameBench.PeakMemoryBytes(),
            LayoutPasses = root.LayoutPasses - passesBefore,
            AtlasRebuilds = fonts.AtlasRebuilds - rebuildsBefore,
            ScissorChanges = renderer.ScissorChanges - scissorsBefore,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
            Collections = GC.CollectionCount(0) - collectionsBefore,
        };
        Console.Write(result.Format());
        return 0;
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
            _log.LogError("Screenshot could not be written: {Message}", e.Message);
        }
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

    void IScriptTarget.Key(UiKey key) => _root!.Key(key);

    void IScriptTarget.RequestShot(string path) => _pendingShot = path;
}
