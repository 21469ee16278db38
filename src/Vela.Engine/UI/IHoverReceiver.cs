/*
 * Reports a pointer entering and leaving; EventTrigger forwards both to its entries.
 */
namespace Vela.Engine.UI;

public interface IHoverReceiver
{
    void OnHoverEnter(UiPointerEvent e);

    void OnHoverExit(UiPointerEvent e);
}
