namespace Tandrel.Engine.Ui.Widgets;

/// <summary>Clips everything below the node to its rectangle (the on-screen bounding box of it).</summary>
public sealed class UiMask : UiComponent
{
    /// <summary>Whether the node's own graphic is drawn, or only used as the clip shape.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
