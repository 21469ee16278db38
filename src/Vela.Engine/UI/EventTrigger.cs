using System.Buffers;
using Vela.Engine.Core;

namespace Vela.Engine.UI;

/// <summary>
/// Calls lists of callbacks for the pointer events of its object: each entry has a kind and its
/// callbacks, which receive the event object. It takes every kind of pointer event of its object,
/// whether an entry listens for it or not.
/// </summary>
public sealed class EventTrigger : Behaviour, IPressReceiver, ITapReceiver, IHoverReceiver, IDragReceiver, IWheelReceiver
{
    [Serializable]
    public sealed class Entry
    {
        public TriggerKind kind;
        public UiEvent<UiPointerEvent> callback = new();

        public Entry()
        {
        }

        public Entry(TriggerKind kind, Action<UiPointerEvent>? callback = null)
        {
            this.kind = kind;
            if (callback != null)
            {
                this.callback.AddListener(callback);
            }
        }
    }

    [KeepOnClone] private List<Entry> entries = [];

    /// <summary>Adds an entry with one callback and returns it.</summary>
    public Entry Add(TriggerKind kind, Action<UiPointerEvent> callback)
    {
        var e = new Entry(kind, callback);
        entries.Add(e);
        return e;
    }

    private void Run(TriggerKind kind, UiPointerEvent e)
    {
        // A callback may add entries: those there were run, from a pooled copy (drags fire every frame).
        int n = entries.Count;
        Entry[] now = ArrayPool<Entry>.Shared.Rent(n);
        entries.CopyTo(now);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (now[i].kind == kind)
                {
                    now[i].callback.Invoke(e);
                }
            }
        }
        finally
        {
            Array.Clear(now, 0, n);
            ArrayPool<Entry>.Shared.Return(now);
        }
    }

    public void OnPress(UiPointerEvent e) => Run(TriggerKind.POINTER_DOWN, e);

    public void OnRelease(UiPointerEvent e) => Run(TriggerKind.POINTER_UP, e);

    public void OnTap(UiPointerEvent e) => Run(TriggerKind.TAP, e);

    public void OnHoverEnter(UiPointerEvent e) => Run(TriggerKind.HOVER_ENTER, e);

    public void OnHoverExit(UiPointerEvent e) => Run(TriggerKind.HOVER_EXIT, e);

    public void OnDragStart(UiPointerEvent e) => Run(TriggerKind.DRAG_START, e);

    public void OnDragMove(UiPointerEvent e) => Run(TriggerKind.DRAG, e);

    public void OnDragEnd(UiPointerEvent e) => Run(TriggerKind.END_DRAG, e);

    public void OnWheel(UiPointerEvent e) => Run(TriggerKind.WHEEL, e);
}
