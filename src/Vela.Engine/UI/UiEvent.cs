using System.Buffers;
using Vela.Engine.Core;

namespace Vela.Engine.UI;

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
