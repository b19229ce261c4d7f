namespace Tandrel.Engine.Ui;

/// <summary>
/// A canvas: on a root node it is a screen-space overlay covering the whole screen; on a nested node
/// with <see cref="OverrideSorting"/> it is drawn and hit-tested at its own sorting order instead of
/// inline with its parent canvas.
/// </summary>
public sealed class UiCanvas : UiComponent
{
    public int SortingOrder { get; set; }

    public bool OverrideSorting { get; set; }

    public bool PixelPerfect { get; set; }

    /// <summary>A canvas on a root makes it span the screen.</summary>
    internal override bool AffectsLayout => true;

    /// <summary>A canvas on a node without parent: it spans the screen.</summary>
    public bool IsRootCanvas => IsAttached && Node.Parent == null;

    /// <summary>The sorting order that applies: its own for roots and overriding canvases, else the parent canvas's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (IsRootCanvas || OverrideSorting)
                return SortingOrder;
            var parentCanvas = Node.Parent?.FindCanvasInParents();
            return parentCanvas?.EffectiveSortingOrder ?? SortingOrder;
        }
    }
}
