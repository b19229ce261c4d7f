using System.Numerics;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>Draws the node's graphic four more times, shifted by the distance diagonally, in the outline colour behind it.</summary>
public sealed class UiOutline : UiComponent
{
    public UiColor EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>The outline's opacity follows the graphic's.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
