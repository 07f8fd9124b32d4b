using System.Diagnostics;
using Raylib_cs;

// The floor the game's start-up and memory are measured against: an empty Raylib-cs window of the game's
// size that draws frames and nothing else. Options: --mark (write "first frame presented" to standard error
// once the first frame is on the screen, as the game does with TILTINI_STARTUP_TRACE=first-frame),
// --screenshot FILE (save the first presented frame as PNG, as the game's --screenshot-at 0 does),
// --seconds S (keep drawing for S seconds; default: one frame), --size WxH (the window's size; 540x960).
string? shot = null;
double seconds = 0;
int width = 540, height = 960;
bool mark = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--mark") mark = true;
    else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
    else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--size" && i + 1 < args.Length)
    {
        var parts = args[++i].Split('x');
        width = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        height = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Tiltini floor");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
bool first = true;
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(26, 26, 36, 255));
    Raylib.EndDrawing();
    if (first && mark)
    {
        // The same way out as the game's: straight to the stream, no writer to set up.
        using var err = Console.OpenStandardError();
        err.Write("first frame presented\n"u8);
    }
    if (first && shot is not null)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, shot);
        Raylib.UnloadImage(img);
    }
    first = false;
} while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());
Raylib.CloseWindow();
return 0;
