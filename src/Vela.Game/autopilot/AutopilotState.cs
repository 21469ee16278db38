namespace Vela.Autopilot;

public enum AutopilotState
{
    DRIVING,

    /// <summary>Every stage of the level is parked.</summary>
    PARKED,

    /// <summary>No drive was found, or the car touched something; <see cref="AutopilotDriver.Message"/> says which.</summary>
    FAILED,

    /// <summary>The player took the controls back.</summary>
    HANDED_BACK,
}
