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

    public Key[] keys = [Key.ESCAPE];

    public GamepadButton padButton = GamepadButton.START;

    private bool paused;
    private float savedTimeScale = 1f;
    private float pausedAt;

    public bool IsPaused => paused;

    protected override void OnFrame()
    {
        if (!Keys.AnyPressed(keys) && !Gamepads.AnyPressed(padButton))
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
