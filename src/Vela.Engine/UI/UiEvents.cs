using System.Buffers;
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Input;

namespace Vela.Engine.UI;

/// <summary>
/// A pointer event as the UI routes it. One object lives for one press (from press to release);
/// <see cref="Used"/> is a mark receivers may set and read, it does not stop delivery.
/// </summary>
public sealed class UiPointerEvent
{
    internal UiPointerEvent(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
    }

    /// <summary>−1 the mouse, 0.. fingers, 1000.. virtual pointers.</summary>
    public int PointerId { get; }

    public PointerButton Button { get; internal set; } = PointerButton.PRIMARY;

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches for wheel events.</summary>
    public float Wheel { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ClearUsed() => Used = false;
}

/// <summary>Takes presses and releases of a pointer that went down on it.</summary>
public interface IPressReceiver
{
    void OnPress(UiPointerEvent e);

    void OnRelease(UiPointerEvent e);
}

/// <summary>Takes a tap (a click): pressed and released on it without a drag starting.</summary>
public interface ITapReceiver
{
    void OnTap(UiPointerEvent e);
}

public interface IHoverReceiver
{
    void OnHoverEnter(UiPointerEvent e);

    void OnHoverExit(UiPointerEvent e);
}

/// <summary>Takes a drag: it starts once the pointer has moved <see cref="UiSystem.DragThreshold"/> pixels from the press.</summary>
public interface IDragReceiver
{
    void OnDragStart(UiPointerEvent e);

    void OnDragMove(UiPointerEvent e);

    void OnDragEnd(UiPointerEvent e);
}

public interface IWheelReceiver
{
    void OnWheel(UiPointerEvent e);
}

/// <summary>
/// Listeners of a UI control, called in the order they were added. A failing listener is logged and
/// the others still run. Cloning a template copies the list (the listeners themselves are kept).
/// </summary>
[Serializable]
public sealed class UiEvent
{
    [KeepOnClone] private List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0)
        {
            return;
        }
        // A listener may add or remove listeners: those there were when the event fired run, from a
        // pooled copy, as a slider's event fires every frame of a drag.
        Action[] now = ArrayPool<Action>.Shared.Rent(n);
        listeners.CopyTo(now);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    now[i]();
                }
                catch (Exception e)
                {
                    Log.Error($"UI listener failed: {e}");
                }
            }
        }
        finally
        {
            Array.Clear(now, 0, n);
            ArrayPool<Action>.Shared.Return(now);
        }
    }
}

/// <inheritdoc cref="UiEvent"/>
[Serializable]
public sealed class UiEvent<T>
{
    [KeepOnClone] private List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 0)
        {
            return;
        }
        Action<T>[] now = ArrayPool<Action<T>>.Shared.Rent(n);
        listeners.CopyTo(now);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    now[i](value);
                }
                catch (Exception e)
                {
                    Log.Error($"UI listener failed: {e}");
                }
            }
        }
        finally
        {
            Array.Clear(now, 0, n);
            ArrayPool<Action<T>>.Shared.Return(now);
        }
    }
}
