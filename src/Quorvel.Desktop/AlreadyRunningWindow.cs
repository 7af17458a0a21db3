/*
 * Opens a short-lived raylib window, loads a font holding the notice's characters, and redraws the
 * notice until the player closes it or the counted time reaches the limit. Show owns the window
 * and its loop; it hands the heading to DrawCentred and the longer text to DrawWrapped, which
 * breaks it into lines and passes each to DrawCentred. The fonts and the drawing need an open
 * window, so loading comes after InitWindow and unloading before CloseWindow.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// What a second game on a data folder in use shows: a small window with the reason, closed by
/// the player or after a few seconds. It writes nothing: not the log, not the settings.
/// </summary>
internal static class AlreadyRunningWindow
{
    public const string Message = "该存档已在另一个窗口中运行";
    public const string Detail = "请回到已打开的游戏窗口。\n本窗口不会保存任何内容，几秒后自动关闭。";
    public const float ShowSeconds = 5;

    private const int Width = 540;
    private const int Height = 240;

    /// <summary>Shows the notice; a screenshot path gets the last frame.</summary>
    public static void Show(string? screenshotPath)
    {
        // Written before the window is tried, so the reason reaches the error stream even when no
        // window can open.
        Console.Error.WriteLine("the data folder is in use by another running game: " + Message);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Quorvel");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            // LoadFontEx rasterises just the characters listed here, so any new text drawn with
            // these fonts must be added to this set. Line breaks are left out because DrawWrapped
            // consumes them.
            var codepoints = (Message + Detail).Replace("\n", "").EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
            var title = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 28, codepoints, codepoints.Length) : Raylib.GetFontDefault();
            var body = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 19, codepoints, codepoints.Length) : Raylib.GetFontDefault();
            var palette = Quorvel.Ui.GamePalette.Create();
            var background = Renderer.ToColor(palette.Resolve("bg", Quorvel.Ui.Kit.UiColor.Black));
            var danger = Renderer.ToColor(palette.Resolve("danger", Quorvel.Ui.Kit.UiColor.White));
            var text = Renderer.ToColor(palette.Resolve("text", Quorvel.Ui.Kit.UiColor.White));
            var shown = 0f;
            while (!Raylib.WindowShouldClose() && shown < ShowSeconds)
            {
                // A stalled frame counts for at most 0.25 s, so the notice gets at least 20 frames
                // before timing out.
                shown += Math.Min(Raylib.GetFrameTime(), 0.25f);
                var last = shown >= ShowSeconds;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                DrawCentred(title, Message, 70, 28, danger);
                DrawWrapped(body, Detail, 130, 19, text);
                if (last && screenshotPath != null)
                {
                    // raylib batches its draw calls; without this flush the image could miss text
                    // still waiting in the batch.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, Path.GetFullPath(screenshotPath));
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
            }
            // The default font belongs to raylib, so only fonts loaded from the file are unloaded.
            if (File.Exists(fontPath))
            {
                Raylib.UnloadFont(title);
                Raylib.UnloadFont(body);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void DrawCentred(Font font, string text, float y, float size, Color color)
    {
        var width = Raylib.MeasureTextEx(font, text, size, 0).X;
        Raylib.DrawTextEx(font, text, new Vector2((Width - width) / 2, y), size, 0, color);
    }

    // Chinese text breaks between any two characters.
    private static void DrawWrapped(Font font, string text, float y, float size, Color color)
    {
        const float margin = 30;
        var line = "";
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                DrawCentred(font, line, y, size, color);
                y += size * 1.5f;
                line = "";
                continue;
            }
            var next = line + ch;
            // Lines may be 540 - 60 = 480 pixels wide. The length check keeps a first character
            // that is too wide from pushing out an empty line.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, next, size, 0).X > Width - 2 * margin)
            {
                DrawCentred(font, line, y, size, color);
                y += size * 1.5f;
                next = ch.ToString();
            }
            line = next;
        }
        // The text does not end in a line break, so its last line is still pending here.
        if (line.Length > 0) DrawCentred(font, line, y, size, color);
    }
}
