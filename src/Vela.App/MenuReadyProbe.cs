using System.Diagnostics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.UI;

namespace Vela.App;

/// <summary>
/// For start-up timing (--exit-when-menu-ready): at the end of the first frame on which a click on the
/// main menu's PLAY button would reach it (the menu is built, nothing covers the button and it takes
/// input), says so on stdout with the process's CPU seconds so far, and ends the run after that frame
/// is drawn.
/// </summary>
internal sealed class MenuReadyProbe : Behaviour
{
    public const string READY_LINE = "menu ready";

    private bool told;

    public static void Install()
    {
        var obj = new SceneObject("Menu Ready Probe");
        obj.AddComponent<MenuReadyProbe>();
        SceneObject.KeepAcrossScenes(obj);
    }

    protected override void OnAfterFrame()
    {
        if (told || Scenes.Active.Number != (int)VelaScene.MAIN_MENU || !TakesAClick())
        {
            return;
        }
        told = true;
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        Console.WriteLine($"{READY_LINE} at frame {Clock.FrameCount}, cpu s: {cpu:F3}");
        Console.Out.Flush();
        Log.Info($"Main menu ready at frame {Clock.FrameCount} ({cpu:F3} s of CPU)");
        Engine.Platform.Application.Quit();
    }

    private static bool TakesAClick()
    {
        if (SceneObject.Find("Play")?.GetComponent<Button>() is not { } play || !play.IsInteractable())
        {
            return false;
        }
        Rect r = play.Rect.WorldRect;
        if (r.width <= 0f || r.height <= 0f)
        {
            return false;
        }
        for (Transform? t = UiSystem.HitTest(r.center)?.SceneObject.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == play.SceneObject)
            {
                return true;
            }
        }
        return false;
    }
}
