using Raylib_cs;
using Vela.Engine.Core;

namespace Vela.Engine.Desktop;

/// <summary>
/// A small window with a short message, for when the game itself can no longer show one (it has
/// stopped on an error). Closes on a key, a click, the window's close button or after a minute.
/// </summary>
public static class FailureNotice
{
    private const double SHOWN_SECONDS = 60.0;

    /// <summary>Shows the message if a window can be opened here; returns whether it was shown.</summary>
    public static bool Show(string title, string message)
    {
        try
        {
            if (!DesktopHost.CanOpenWindow(out _))
            {
                return false;
            }
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
            Raylib.InitWindow(760, 200, title);
            if (!Raylib.IsWindowReady())
            {
                return false;
            }
            Raylib.SetTargetFPS(30);
            string[] lines = message.Split('\n');
            double end = Raylib.GetTime() + SHOWN_SECONDS;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))
                {
                    break;
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 24, 36, 255));
                for (int i = 0; i < lines.Length; i++)
                {
                    Raylib.DrawText(lines[i], 24, 28 + i * 30, i == 0 ? 22 : 16, i == 0 ? Color.White : Color.LightGray);
                }
                Raylib.DrawText("Press any key to close.", 24, 160, 16, Color.Gray);
                Raylib.EndDrawing();
            }
            Raylib.CloseWindow();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The error notice could not be shown: {e.Message}");
            return false;
        }
    }
}
