namespace Vela.Engine.Hosting;

/// <summary>Something polled at the start of each frame and told when the frame is over (input, network).</summary>
public interface IFramePump
{
    /// <summary>Frame step 1: take in what arrived since the last frame.</summary>
    void BeforeFrame();

    /// <summary>After the frame: flush what the frame queued (network sends).</summary>
    void AfterFrame();
}
