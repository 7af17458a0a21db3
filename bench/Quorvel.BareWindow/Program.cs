using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game's cost at rest: a raylib window with the game's flags and size,
// drawing one line of text at 60 frames a second, as any plain raylib program does. The frame
// benchmark runs it beside its own rest and prints the processor share of both.
var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 40;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "bare raylib window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawText("one line of text", 20, 20, 20, Color.DarkGray);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
