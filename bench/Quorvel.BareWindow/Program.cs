using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game's costs: a raylib window with the game's flags and size, drawing
// one line of text at 60 frames a second, as any plain raylib program does. The frame benchmark
// starts it beside its own rest and compares its start, memory and processor share with its own.
// Once its first frame is on screen it prints one line, "first-frame-ms N", the time since its
// process started, counted the way the game counts its own.
var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 40;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "bare raylib window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
var first = true;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawText("one line of text", 20, 20, 20, Color.DarkGray);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {ms:0.0}"));
        Console.Out.Flush();
    }
}
Raylib.CloseWindow();
return 0;
