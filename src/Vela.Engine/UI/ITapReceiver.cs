namespace Vela.Engine.UI;

/// <summary>Takes a tap (a click): pressed and released on it without a drag starting.</summary>
public interface ITapReceiver
{
    void OnTap(UiPointerEvent e);
}
