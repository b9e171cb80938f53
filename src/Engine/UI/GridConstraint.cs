namespace GameShell.Engine.UI;

public enum GridConstraint : byte
{
    /// <summary>As many cells per line as fit the grid's rectangle.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
