namespace Vela.Engine.Core;

/// <summary>What a waiting routine can yield.</summary>
public static class Wait
{
    /// <summary>Resume on the first frame after this many seconds of scaled time.</summary>
    public static object Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume right after the next fixed step's behaviour moments.</summary>
    public static readonly object NextFixedStep = new FixedStepWait();

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static object Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed record SecondsWait(float Seconds);

    internal sealed class FixedStepWait;

    internal sealed record UntilWait(Func<bool> Condition);
}
