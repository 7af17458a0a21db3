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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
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
            Raylib.SetWindowMinSize(InitialWidth / 4, InitialHeight / 4);
            Raylib.SetTargetFPS(60);
            // Esc belongs to the game (it closes pop-ups), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);

            fonts = new FontLibrary(fontPath, CodepointSeed.FromResources(typeof(GameApp).Assembly));
            pictures = new PictureLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "images"));
            var renderer = new Renderer(fonts, pictures);

            var palette = GamePalette.Create();
            var root = _root = new UiRoot(fonts, palette) { Clipboard = Raylib.GetClipboardText_ };
            var letterbox = palette.Resolve("letterbox", UiColor.Black);

            var platform = new DesktopPlatform(_log);
            var context = GameGlobalContext.Configure(new GameServices
            {
                SaveStorage = new FileSaveStorage(_options.DataDir),
                Settings = settings,
                Logger = _log,
            });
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

            return Loop(app, root, fonts, renderer, platform, letterbox);
        }
        catch (Exception e)
        {
            _log.LogCritical(e, "The game stopped on an error");
            return 1;
        }
        finally
        {
            app?.Shutdown();
            pictures?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int Loop(GameApp app, UiRoot root, FontLibrary fonts, Renderer renderer, DesktopPlatform platform, UiColor letterbox)
    {
        var frames = 0;
        var paused = false;
        long drawnVersion = -1;

        while (!Raylib.WindowShouldClose())
        {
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
            var last = (_options.Frames is { } n && frames >= n) || (_script?.Finished ?? false) || platform.QuitRequested;

            if (paused && !last)
            {
                // Nothing to show: only let the window system speak, at the frame pace.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                continue;
            }

            root.LayoutIfNeeded();
            var commands = root.DrawList();
            if (root.Version != drawnVersion)
            {
                drawnVersion = root.Version;
                foreach (var c in commands)
                    if (c.Kind == DrawKind.Text) fonts.NoteText(c.Value);
            }
            fonts.RefreshIfStale();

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
