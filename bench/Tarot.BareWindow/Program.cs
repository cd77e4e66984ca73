using System.Diagnostics;
using Raylib_cs;

// The anchor of the start-up benchmark: a bare Raylib-cs window opened the way the application opens its own
// (1280 x 720, resizable, vsync asked for), one frame cleared and drawn, saved to a file, and the process exits.
//   Tarot.BareWindow [--screenshot FILE]   prints "stage first-frame MS" (since process start) to standard error
//   Tarot.BareWindow --loop                keeps drawing frames until the window is closed (the idle anchor)
bool loop = args.Contains("--loop");
string shot = args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault()
    ?? Path.Combine(Path.GetTempPath(), "tarot-bare-" + Environment.ProcessId + ".png");
var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(10, 8, 12, 255));
    Raylib.DrawRectangle(100, 100, 200, 120, new Color(200, 160, 80, 255));
    if (!loop)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, shot);
        Raylib.UnloadImage(img);
    }
    Raylib.EndDrawing();
    if (!loop)
    {
        Console.Error.WriteLine(FormattableString.Invariant($"stage first-frame {(DateTime.UtcNow - start).TotalMilliseconds:F1}"));
        if (!args.Contains("--screenshot")) File.Delete(shot);
    }
} while (loop && !Raylib.WindowShouldClose());
Raylib.CloseWindow();
return 0;
