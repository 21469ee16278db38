using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Storage;
using Vela.Engine.Tweening;

namespace Vela.Bench.Session;

public sealed partial class SessionBench
{
    private const int MENU_VISITS = 20;
    private const float MENU_SECONDS = 5f;
    private const float AWAY_SECONDS = 3f;

    /// <summary>
    /// The main menu for a few seconds, then level 1 of the single-player game (its camera tweens)
    /// and back, twenty times on the headless host; the live tweens on each return to the menu.
    /// Tweens of a destroyed scene must not outlive it, so the figures after 1 and 20 visits match.
    /// </summary>
    partial void TweensAlive()
    {
        using var host = new HeadlessHost();
        ProfileStore.UseInMemory();
        PlayerInfo.MenuTutorialViewed = true;
        PlayerInfo.GarageTutorialViewed = true;
        PlayerInfo.CurrentCarName = "003 Family Saloon";
        GameContent.Register();
        Scenes.Load((int)VelaScene.MAIN_MENU);
        host.Step();
        int afterFirst = -1, afterLast = -1;
        for (int visit = 1; visit <= MENU_VISITS; visit++)
        {
            host.RunFor(MENU_SECONDS);
            SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 0);
            Scenes.Load((int)VelaScene.GAME);
            host.RunFor(AWAY_SECONDS);
            Scenes.Load((int)VelaScene.MAIN_MENU);
            host.Step();
            afterLast = Tweener.AliveCount;
            if (visit == 1)
            {
                afterFirst = afterLast;
            }
        }
        Console.WriteLine($"tweens alive after 1 menu visit: {afterFirst}");
        Console.WriteLine($"tweens alive after {MENU_VISITS} menu visits: {afterLast}");
    }
}
