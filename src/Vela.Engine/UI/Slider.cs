/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle.
 * Property, pointer and key changes all end in Set(float, bool), which limits the value, stores
 * it, refreshes the visuals and only then raises the event. Reversed directions are flipped both
 * when a pointer is read and when the value is drawn, so the handle stays under the pointer.
 */
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along
/// the slider (or by the direction keys while focused). The optional fill and handle rectangles are
/// re-anchored to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragReceiver
{
    [KeepOnClone] private float minValue;
    [KeepOnClone] private float maxValue = 1f;
    [KeepOnClone] private bool wholeNumbers;
    [KeepOnClone] private float value;
    [KeepOnClone] private SliderDirection direction;
    [KeepOnClone] private UiRect? fillRect;
    [KeepOnClone] private UiRect? handleRect;
    [KeepOnClone] private UiEvent<float> onValueChanged = new();

    public UiEvent<float> OnValueChanged => onValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Brings the current value into the new range without raising the event: a value of 3
            // in a range up to 10 becomes 5 when the minimum is set to 5.
            Set(this.value, false);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, false);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, false);
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set => direction = value;
    }

    public UiRect? FillRect
    {
        get => fillRect;
        set => fillRect = value;
    }

    public UiRect? HandleRect
    {
        get => handleRect;
        set => handleRect = value;
    }

    /// <summary>Setting it clamps (and rounds for whole numbers) and notifies when it changed.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>0..1 along the slider.</summary>
    public float NormalizedValue
    {
        // A range with equal ends has no span to divide by, so it reads as 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    private bool Vertical => direction is SliderDirection.BOTTOM_TO_TOP or SliderDirection.TOP_TO_BOTTOM;

    private bool Reversed => direction is SliderDirection.RIGHT_TO_LEFT or SliderDirection.TOP_TO_BOTTOM;

    private void Set(float v, bool notify)
    {
        // NaN and infinities are ignored and the old value stays.
        if (!float.IsFinite(v))
        {
            return;
        }
        // Math.Clamp throws when its lower bound is above the upper one, so the ends are put in
        // order first; this also lets MinValue lie above MaxValue.
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }
        // Compared after clamping and rounding, so a drag that stays on the same whole number
        // raises no event.
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Re-anchors the fill and the handle to the value.</summary>
    internal void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Reversed)
        {
            // Anchors run left to right and bottom to top, so a reversed slider at 0.25 is drawn
            // at 0.75.
            n = 1f - n;
        }
        int axis = Vertical ? 1 : 0;
        if (fillRect.IsAlive())
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (Reversed)
            {
                // A reversed fill grows from the far end by moving its lower edge: at 0.25 it
                // spans 0.75 to 1, where a normal one spans 0 to 0.25.
                Set(ref min, axis, n);
            }
            else
            {
                Set(ref max, axis, n);
            }
            fillRect!.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect.IsAlive())
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            // Both anchors meet at the value on the slider's axis, while across it the handle
            // still stretches over its parent.
            Set(ref min, axis, n);
            Set(ref max, axis, n);
            handleRect!.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable())
        {
            return;
        }
        // Along the handle's travel area when there is one, else along the slider.
        UiRect area = handleRect.IsAlive() && handleRect!.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } parent ? parent : Rect;
        Rect r = area.WorldRect;
        // Position as a fraction of the area: x 150 in an area starting at 100 and 200 wide gives
        // 0.25. An area without extent gives 0 instead of dividing by zero.
        float t = Vertical ? (r.height > 0f ? (screen.Y - r.y) / r.height : 0f) : (r.width > 0f ? (screen.X - r.x) / r.width : 0f);
        t = Mathf.Clamp01(t);
        if (Reversed)
        {
            t = 1f - t;
        }
        Value = Mathf.LerpUnclamped(minValue, maxValue, t);
    }

    public override void OnPress(UiPointerEvent e)
    {
        // The base counts the press that IsPressed reports, so it must run even when the slider
        // can't be used.
        base.OnPress(e);
        SetFromPointer(e.Position);
    }

    public void OnDragStart(UiPointerEvent e) => SetFromPointer(e.Position);

    public void OnDragMove(UiPointerEvent e) => SetFromPointer(e.Position);

    public void OnDragEnd(UiPointerEvent e)
    {
    }

    protected internal override bool OnNavigateKey(Vector2 d)
    {
        float along = Vertical ? d.Y : d.X;
        // False leaves the key to the caller, as for a direction across the slider's axis.
        if (along == 0f || !IsInteractable())
        {
            return false;
        }
        float step = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        if (Reversed)
        {
            along = -along;
        }
        Value = value + MathF.Sign(along) * step;
        // Counts as used even at the end of the range, where the value no longer moves.
        return true;
    }

    /// <summary>
    /// Matches the visuals to the stored value before anything changes it.
    /// </summary>
    protected internal override void OnCreated() => UpdateVisuals();
}
