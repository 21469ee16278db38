using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.UI;

/// <summary>Fades, disables and lets pointer events through a whole branch of the UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    [KeepOnClone] private float alpha = 1f;
    [KeepOnClone] private bool interactable = true;
    [KeepOnClone] private bool blocksPointer = true;

    /// <summary>0..1, multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    /// <summary>When false, no control below reacts.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>When false, graphics below are not pointer targets (events fall through to what lies beneath).</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    /// <summary>Whether controls at <paramref name="obj"/> may react, considering every group above it.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            // Over the component view, not GetComponents: every control asks this every frame.
            foreach (Component c in t.SceneObject.Components)
            {
                if (c is CanvasGroup { IsDestroyed: false, Enabled: true, interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }
}
