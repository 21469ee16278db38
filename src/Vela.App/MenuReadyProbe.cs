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
/// process's CPU seconds so far; then, once the plaza and the car behind the menu are drawn too (its
/// controller has started), says that as well and ends the run.
/// </summary>
internal sealed class MenuReadyProbe : Behaviour, IFramePump
{
    public const string READY_LINE = "menu ready";
    public const string SCENERY_LINE = "menu scenery";

    // A menu that never gets its scenery still ends the run.
    private const int MAX_FRAMES_AFTER_READY = 600;

    private bool drawnReady;
    private bool told;
    private bool drawnScenery;
    private long readyFrame;

    public static void Install()
    {
        var obj = new SceneObject("Menu Ready Probe");
        MenuReadyProbe probe = obj.AddComponent<MenuReadyProbe>();
        SceneObject.KeepAcrossScenes(obj);
        EngineLoop.Current?.AddPump(probe);
    }

    // Before the frame is drawn: what the picture shows.
    protected override void OnAfterFrame()
    {
        drawnReady = !told && Scenes.Active.Number == (int)VelaScene.MAIN_MENU && TakesAClick();
        drawnScenery = told && !StagedBuild.AnyPending && SceneObject.FindAnyOfType<MainMenuController>() != null;
    }

    void IFramePump.BeforeFrame()
    {
    }

    // After it is drawn and the frame's removals are done: what the next click meets.
    void IFramePump.AfterFrame()
    {
        if (told)
        {
            if (drawnScenery || Clock.FrameCount - readyFrame > MAX_FRAMES_AFTER_READY)
            {
                Tell(drawnScenery ? SCENERY_LINE : SCENERY_LINE + " not drawn");
                Engine.Platform.Application.Quit();
            }
            return;
        }
        if (drawnReady && TakesAClick())
        {
            told = true;
            readyFrame = Clock.FrameCount;
            Tell(READY_LINE);
        }
    }

    private static void Tell(string what)
    {
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        Console.WriteLine($"{what} at frame {Clock.FrameCount}, cpu s: {cpu:F3}");
        Console.Out.Flush();
        Log.Info($"Start-up: {what} at frame {Clock.FrameCount} ({cpu:F3} s of CPU)");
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
