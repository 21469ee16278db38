using System.Diagnostics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.UI;

namespace Vela.App;

/// <summary>
/// For start-up timing (--exit-when-menu-ready): once the first frame has been drawn that shows the
/// main menu's PLAY button taking a click (the menu is built, nothing covers the button and it takes
/// input, both as the frame was drawn and for the next frame's input), says so on stdout with the
/// process's CPU seconds so far, and ends the run.
/// </summary>
internal sealed class MenuReadyProbe : Behaviour, IFramePump
{
    public const string READY_LINE = "menu ready";

    private bool drawnReady;
    private bool told;

    public static void Install()
    {
        var obj = new SceneObject("Menu Ready Probe");
        MenuReadyProbe probe = obj.AddComponent<MenuReadyProbe>();
        SceneObject.KeepAcrossScenes(obj);
        EngineLoop.Current?.AddPump(probe);
    }

    // Before the frame is drawn: what the picture shows.
    protected override void OnAfterFrame() => drawnReady = !told && Scenes.Active.Number == (int)VelaScene.MAIN_MENU && TakesAClick();

    void IFramePump.BeforeFrame()
    {
    }

    // After it is drawn and the frame's removals are done: what the next click meets.
    void IFramePump.AfterFrame()
    {
        if (!drawnReady || told || !TakesAClick())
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
