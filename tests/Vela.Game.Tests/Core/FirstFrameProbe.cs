using Vela.Engine.Core;

namespace Vela.Game.Tests.Core;

/// <summary>Runs an action before its first frame.</summary>
public sealed class FirstFrameProbe : Behaviour
{
    public Action? Action;

    protected override void OnFirstFrame() => Action?.Invoke();
}
