namespace Vela.Bench.Session;

/// <summary>
/// session: the driving session of the real game scene on the headless host. Each part lives in a
/// file of its own (input latency, interpolation, camera, tweens) and prints its own lines.
/// </summary>
public sealed partial class SessionBench : IBenchScenario
{
    public string Name => "session";

    public void Run(string[] args)
    {
        InputLatency();
        StandingFrames();
        CameraLag();
        TweensAlive();
    }

    partial void InputLatency();

    partial void StandingFrames();

    partial void CameraLag();

    partial void TweensAlive();
}
