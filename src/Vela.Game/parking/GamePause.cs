namespace Vela;

/// <summary>
/// The pause menu of a game scene: Esc (or the gamepad's Start) while driving stops the game
/// clock and shows the menu; Resume, Esc or Start again restore the clock. Time spent paused does
/// not count towards the level's result. The clock is restored whatever way the scene is left.
/// </summary>
public class GamePause : Behaviour
{
    public GameController? game;

    public SceneObject? pausePanel;

    /// <summary>Keys and button that pause and resume; null for the player's (the pause action in the options).</summary>
    public Key[]? keys;

    public GamepadButton? padButton;

    private bool paused;
    private float savedTimeScale = 1f;
    private float pausedAt;

    public bool IsPaused => paused;

    /// <summary>True while a panel over the pause menu (its options) has the keys.</summary>
    public Func<bool>? PanelOpen { get; set; }

    protected override void OnFrame()
    {
        GearKeyBindings player = GearKeyBindings.Current;
        bool pressed = Keys.AnyPressed(keys ?? player.pause) || Gamepads.AnyPressed(padButton ?? player.padPause);
        // The key that closes a panel of the pause menu (the options) does not also resume.
        if (!pressed || (paused && PanelOpen != null && PanelOpen()))
        {
            return;
        }
        if (paused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Pauses while the driving screen is up; on a result panel there is nothing to pause.</summary>
    public void Pause()
    {
        if (paused || !game.IsAlive() || game!.gameLevelContainer is not { ActiveSelf: true })
        {
            return;
        }
        paused = true;
        savedTimeScale = Clock.TimeScale;
        pausedAt = Clock.RealTimeSinceStartup;
        Clock.TimeScale = 0f;
        if (pausePanel.IsAlive())
        {
            pausePanel!.SetActive(true);
        }
    }

    public void Resume()
    {
        if (!paused)
        {
            return;
        }
        paused = false;
        Clock.TimeScale = savedTimeScale;
        if (game.IsAlive() && game!.levelController.IsAlive())
        {
            game.levelController!.ExcludeFromTime(Clock.RealTimeSinceStartup - pausedAt);
        }
        if (pausePanel.IsAlive())
        {
            pausePanel!.SetActive(false);
        }
    }

    /// <summary>Resumes and lets the autopilot show how the level is parked.</summary>
    public void ShowMe()
    {
        Resume();
        game?.ShowMe();
    }

    public void Restart()
    {
        Resume();
        game?.RestartLevel();
    }

    public void Exit()
    {
        Resume();
        game?.OnExitButtonPressed();
    }

    protected override void OnDisabled()
    {
        // Leaving the scene paused must not leave the next one frozen.
        if (paused)
        {
            paused = false;
            Clock.TimeScale = savedTimeScale;
        }
    }
}
