/*
 * Fixes the axis of the inherited stack layout to vertical, adding no state.
 */
namespace Vela.Engine.UI;

public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override bool IsVertical => true;
}
