namespace Vela.Engine.Input;

/// <summary>
/// Where device input comes from: the window host's devices, or <see cref="ScriptedInput"/> in tests.
/// Polled once a frame at frame step 1; the source reports what happened since its last poll, in
/// order, and the engine works out held / pressed / released from it.
/// </summary>
public interface IInputSource
{
    void Poll(IInputSink sink);
}
