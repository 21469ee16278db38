namespace Vela.Engine.Hosting;

/// <summary>Per-frame engine work beside the behaviours: UI pointer routing (negative order, before the behaviours), tweens (positive, after the waiting routines).</summary>
public interface IFrameSystem
{
    int Order { get; }

    void Frame();
}
