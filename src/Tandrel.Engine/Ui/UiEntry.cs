using System.Numerics;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Ui;

/// <summary>One graphic of the active tree, as the traversal found it: where it is and what applies to it.</summary>
internal struct UiEntry
{
    public UiNode Node;
    public UiGraphic Graphic;
    public Matrix3x2 Matrix;
    public RectF Rect;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Visible;
    public bool HasClip;
    public RectF Clip;
    public int SortingOrder;
}
