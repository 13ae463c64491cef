using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A window of the game's size and settings, one cleared frame, and the time from process start to
// the end of that frame, printed as the game's --stats prints its own, with the frame's own length:
// what the platform alone costs a first frame.
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Hearthwood");
Raylib.SetTargetFPS(60);
var frameStart = Stopwatch.GetTimestamp();
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(135, 206, 235, 255));
Raylib.EndDrawing();
var frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "start to first frame: {0:0.000} s", seconds));
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "first frame: {0:0.000} ms with its showing", frameMs));
Raylib.CloseWindow();
