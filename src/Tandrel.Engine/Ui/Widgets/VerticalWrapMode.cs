namespace Tandrel.Engine.Ui.Widgets;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit in the rectangle's height are not generated.</summary>
    Truncate = 0,

    /// <summary>All lines are generated, running past the rectangle if need be.</summary>
    Overflow = 1,
}
