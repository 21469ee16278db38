namespace Vela;

/// <summary>
/// Hands each fixed step to the scene's recorder after every behaviour and the physics have run, so
/// the recorder sees what the car's physics read in that step and the player can set the next step's
/// inputs before any behaviour of the next step reads them.
/// </summary>
internal sealed class ReplayStepper : ISceneSystem
{
    public AttemptRecorder? recorder;

    public void FixedStep(float dt)
    {
        if (recorder.IsAlive())
        {
            recorder!.AfterStep();
        }
    }

    public void Shutdown() => recorder = null;
}
