namespace Vela.Engine.UI;

/// <summary>Takes a drag: it starts once the pointer has moved <see cref="UiSystem.DragThreshold"/> pixels from the press.</summary>
public interface IDragReceiver
{
    void OnDragStart(UiPointerEvent e);

    void OnDragMove(UiPointerEvent e);

    void OnDragEnd(UiPointerEvent e);
}
