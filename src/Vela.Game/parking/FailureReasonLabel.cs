namespace Vela;

/// <summary>Says on the failed panel what the car touched, each time the panel is shown.</summary>
public class FailureReasonLabel : Behaviour
{
    public DrivingSession? session;

    public Text? label;

    protected override void OnEnabled()
    {
        if (label.IsAlive() && session != null)
        {
            label!.Value = Sentence(session.TouchedWhat);
        }
    }

    /// <summary>"The car touched a parked car."; a plain sentence when nothing was named.</summary>
    public static string Sentence(string what) => what.Length > 0 ? $"The car touched {what}." : "The car touched an obstacle.";
}
