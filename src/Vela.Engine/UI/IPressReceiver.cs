namespace Vela.Engine.UI;

/// <summary>Takes presses and releases of a pointer that went down on it.</summary>
public interface IPressReceiver
{
    void OnPress(UiPointerEvent e);

    void OnRelease(UiPointerEvent e);
}
