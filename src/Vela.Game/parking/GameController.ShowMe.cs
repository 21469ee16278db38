using Vela.Autopilot;

namespace Vela;

public partial class GameController
{
    private AutopilotDriver? showing;

    /// <summary>The autopilot driving the player's car for "Show me", while it does.</summary>
    public AutopilotDriver? Showing => showing.IsAlive() && showing!.State == AutopilotState.DRIVING ? showing : null;

    /// <summary>
    /// "Show me": the autopilot parks the level from where the car stands; a driving key or the gear
    /// hands the car back. An attempt driven this way does not count as completed.
    /// </summary>
    public void ShowMe()
    {
        if (levelFinished || Session.ResultShown || !Session.Judging)
        {
            return;
        }
        StopShowing();
        showing = AutopilotDriver.Engage(Session);
        if (showing == null)
        {
            Log.Warning("Show me: there is no car to drive");
            return;
        }
        showing.Ended += OnShowMeEnded;
        if (showing.State == AutopilotState.FAILED)
        {
            // It can give up at once, while planning inside Engage.
            OnShowMeEnded(showing);
        }
    }

    private void OnShowMeEnded(AutopilotDriver driver)
    {
        // The reason is logged by the driver; the player gets plain words and what to do.
        if (driver.State == AutopilotState.FAILED && !Session.ResultShown && SceneObject.FindAnyOfType<DrivingReadout>() is { } readout)
        {
            readout.Tell("Show me found no way from here. Restart the level and try again.");
        }
    }

    /// <summary>Takes the car back from the autopilot, if it drives.</summary>
    public void StopShowing()
    {
        if (showing.IsAlive())
        {
            showing!.HandBack();
        }
        showing = null;
    }
}
