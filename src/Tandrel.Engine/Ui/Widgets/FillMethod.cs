namespace Tandrel.Engine.Ui.Widgets;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A sweep around the centre, starting at the top.</summary>
    Radial360 = 4,
}
