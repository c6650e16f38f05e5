using System.Diagnostics;
using Raylib_cs;

// The least a raylib program does to show a frame: open the window the game opens (same size and flags),
// clear and show one frame, then write the line the game logs once its first frame is shown, in the same
// way (to standard error, with the time since the process started). The start-up bench times both from
// the process start to that line.
if (args.Length != 0)
{
    Console.Error.WriteLine("BareWindow: takes no arguments");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Copperhead");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("BareWindow: the display refused an OpenGL 3.3 window");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
{
    Console.Error.WriteLine($"[info] First frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after the process started");
}
Raylib.CloseWindow();
return 0;
