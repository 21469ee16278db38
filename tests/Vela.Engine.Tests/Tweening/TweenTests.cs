/*
 * Checks tweens by stepping a host whose frames last 0.1 seconds, so progress can be counted in
 * frames. Tweens are started through the static Tweener, advance only while the host steps, and
 * follow Clock.TimeScale. The tests cover finishing early, turning the short way, competing tweens
 * and destroyed targets.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Tweening;

namespace Vela.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void MovesOverItsDurationInScaledTimeAndCompletesOnDemand()
    {
        var o = new SceneObject("cam");
        bool done = false;
        Tweener.Move(o.Transform, new Vector3(10, 0, 0), 1f).SetEase(Easing.LINEAR).OnComplete(() => done = true);
        // Five frames are 0.5 of the 1 second, so a linear move to 10 stands at 5.
        host.StepFrames(5);
        Assert.Equal(5f, o.Transform.Position.X, 3);
        // At scale zero the next five frames add nothing, so five more are still needed after it
        // is restored.
        Clock.TimeScale = 0f;
        host.StepFrames(5);
        Assert.Equal(5f, o.Transform.Position.X, 3);
        Clock.TimeScale = 1f;
        host.StepFrames(5);
        Assert.Equal(10f, o.Transform.Position.X, 3);
        Assert.True(done);

        Tweener.Move(o.Transform, Vector3.Zero, 5f);
        Tweener.Rotate(o.Transform, new Vector3(0, 90, 0), 5f);
        // Jumps both tweens to their end values without a step.
        Tweener.CompleteAll(o.Transform);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Assert.Equal(90f, o.Transform.EulerAngles.Y, 2);
        Assert.False(Tweener.IsTweening(o.Transform));
    }

    [Fact]
    public void EulerRotationsTakeTheShortestWayAndNewerTweensWin()
    {
        var o = new SceneObject("cam");
        o.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tweener.Rotate(o.Transform, new Vector3(0, 10, 0), 1f).SetEase(Easing.LINEAR);
        host.StepFrames(5);
        // The short way from 350 to 10 is +20, so halfway is 360, the same as 0; the long way
        // would pass 180. DeltaAngle accepts a reading on either side of the wrap.
        Assert.True(Mathf.DeltaAngle(o.Transform.EulerAngles.Y, 0f) is > -0.1f and < 0.1f, $"yaw {o.Transform.EulerAngles.Y}");

        // Two tweens on one property run side by side; the newest writes last.
        Tweener.Move(o.Transform, new Vector3(100, 0, 0), 1f).SetEase(Easing.LINEAR);
        Tweener.Move(o.Transform, new Vector3(-100, 0, 0), 1f).SetEase(Easing.LINEAR);
        host.Step();
        // After one frame the older tween would put X at +10 and the newer at -10, and the later
        // write stands.
        Assert.Equal(-10f, o.Transform.Position.X, 3);
        // Both moves and the unfinished rotation.
        Assert.Equal(3, Tweener.RunningCount);
    }

    [Fact]
    public void TweensOfADestroyedTargetEndWithItAndAreNotCountedAlive()
    {
        var gone = new SceneObject("old scene camera");
        var kept = new SceneObject("kept");
        bool told = false;
        Tweener.Move(gone.Transform, new Vector3(10, 0, 0), 5f).OnComplete(() => told = true);
        Tweener.Value(gone, 0f, 1f, 5f, _ => { });
        Tweener.Move(kept.Transform, new Vector3(10, 0, 0), 5f);
        host.Step();
        Assert.Equal(3, Tweener.AliveCount);

        SceneObject.DestroyNow(gone);
        // The count drops at once, before any step: the move and the value tween bound to the
        // destroyed object are gone.
        Assert.Equal(1, Tweener.AliveCount);
        Assert.False(Tweener.IsTweening(gone.Transform));
        host.Step();
        Assert.Equal(1, Tweener.RunningCount);
        // Ending with the target is not completion, so the callback is not run.
        Assert.False(told);
        Assert.True(Tweener.IsTweening(kept.Transform));
    }
}
