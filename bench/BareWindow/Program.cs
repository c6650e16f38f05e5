using Raylib_cs;

// The least a raylib program does to show a frame: open the window the game opens (same size and flags),
// clear and show one frame, then write the file named by the first argument, as the game writes its live
// report after its first frame. The start-up bench times both from the process start to that file.
if (args.Length != 1)
{
    Console.Error.WriteLine("BareWindow: give the file to write once the first frame is shown");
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
File.WriteAllText(args[0], "shown\n");
Raylib.CloseWindow();
return 0;
