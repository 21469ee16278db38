using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Tweening;

/// <summary>
/// One running tween: it reads its start value when it starts and writes the eased value every
/// frame until its duration (scaled time) has passed. A new tween on the same property runs beside
/// older ones; the newest writes last, so it wins. A tween whose target is a scene object or a
/// component ends, without its completion callback, once that target is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private Action? onComplete;

    internal Tween(object target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = duration;
        this.apply = apply;
    }

    public object Target { get; }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public float Delay { get; private set; }

    public Easing Ease { get; private set; } = Tweener.DEFAULT_EASING;

    public bool IsDone { get; private set; }

    /// <summary>Whether the target was a scene object or component that has since been destroyed.</summary>
    public bool TargetGone => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    public Tween SetEase(Easing ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    public void Cancel() => IsDone = true;

    internal void Advance(float dt)
    {
        if (IsDone)
        {
            return;
        }
        if (TargetGone)
        {
            // Its scene is gone: nothing left to write and no one left to tell.
            IsDone = true;
            return;
        }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f)
            {
                return;
            }
            dt = -Delay;
            Delay = 0f;
        }
        Elapsed += dt;
        float u = Duration <= 0f ? 1f : Mathf.Clamp01(Elapsed / Duration);
        apply(Evaluate(Ease, u));
        if (u >= 1f)
        {
            Finish();
        }
    }

    internal void Complete()
    {
        if (IsDone)
        {
            return;
        }
        apply(1f);
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"A tween's completion callback threw: {e}");
        }
    }

    public static float Evaluate(Easing ease, float u) => ease switch
    {
        Easing.EASE_OUT_QUAD => 1f - (1f - u) * (1f - u),
        Easing.EASE_IN_OUT_QUAD => u < 0.5f ? 2f * u * u : 1f - MathF.Pow(-2f * u + 2f, 2f) / 2f,
        Easing.EASE_OUT_CUBIC => 1f - MathF.Pow(1f - u, 3f),
        _ => u,
    };
}
