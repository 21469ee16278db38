namespace Vela;

/// <summary>
/// Runs a scene's heavier building once the scene's first frame has been drawn (in the next
/// frame's per-frame step), then removes itself.
/// </summary>
public sealed class StagedBuild : Behaviour
{
    private static int pending;

    static StagedBuild()
    {
        EngineReset.Register(static () => pending = 0);
    }

    public Action? build;

    private int frames;
    private bool counted;

    /// <summary>A staged part is still waiting to be built.</summary>
    public static bool AnyPending => pending > 0;

    protected override void OnCreated()
    {
        counted = true;
        pending++;
    }

    protected override void OnDestroyed() => Done();

    protected override void OnFrame()
    {
        if (++frames < 2)
        {
            return;
        }
        Action? b = build;
        build = null;
        Enabled = false;
        Done();
        b?.Invoke();
    }

    private void Done()
    {
        if (counted)
        {
            counted = false;
            pending--;
        }
    }
}
