namespace Tandrel.Engine.Ui.Widgets;

/// <summary>Something drawn on its node's rectangle: a colour, and whether pointer hits stop on it.</summary>
public abstract class UiGraphic : UiComponent
{
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>When on, a pointer over the rectangle hits this node (even when fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;
}
