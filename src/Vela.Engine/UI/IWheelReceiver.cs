/*
 * Delivers wheel events to a component; EventTrigger forwards them to its entries.
 */
namespace Vela.Engine.UI;

public interface IWheelReceiver
{
    void OnWheel(UiPointerEvent e);
}
