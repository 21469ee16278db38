using Vela.Engine.Core;

namespace Vela.Game.Tests.Core;

/// <summary>Counts the frames it has run.</summary>
public sealed class FrameCounter : Behaviour
{
    public int Frames;

    protected override void OnFrame() => Frames++;
}
