/*
 * Selects StackLayoutGroup's horizontal direction by returning false from IsVertical.
 */
namespace Vela.Engine.UI;

public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool IsVertical => false;
}
