namespace Vela.Autopilot;

/// <summary>The planner's answer.</summary>
public enum PlanOutcome
{
    FOUND,
    START_BLOCKED,
    GOAL_BLOCKED,
    NO_WAY,
}
