using System;
using System.Diagnostics;
using Raylib_cs;

// The window the game opens (size, title, flags), one drawn frame, then the same "ready" line the
// game prints with --exit-when-menu-ready: the process's CPU seconds at that frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(1280, 720, "Vela Parking");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawText("VELA PARKING", 40, 40, 40, Color.White);
Raylib.EndDrawing();
Console.WriteLine($"ready cpu s: {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:F3}");
Console.Out.Flush();
Raylib.CloseWindow();
return 0;
