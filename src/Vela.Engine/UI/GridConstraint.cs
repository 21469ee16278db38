namespace Vela.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    FLEXIBLE,
    FIXED_COLUMNS,
    FIXED_ROWS,
}
