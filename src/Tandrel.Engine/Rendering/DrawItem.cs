using System.Numerics;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Rendering;

/// <summary>
/// One textured quad of the draw list. Corners are screen pixels (origin top-left, y down) in the order
/// top-left, top-right, bottom-right, bottom-left of the source picture; texture coordinates run top-down
/// from 0 to 1. A quad without texture is plain colour. A text quad carries its layout instead: the
/// renderer rasterises it with <see cref="TextRasterizer"/> at <see cref="TextScale"/> and the picture
/// covers the corners exactly. The colour is straight alpha with every enclosing group's opacity in it.
/// </summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    public Texture2D? Texture;
    public TextLayout? Text;
    public int TextLines;
    public float TextScale;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public UiColor Color;
    public bool HasClip;
    public RectF Clip;
    public int SortingOrder;
    public UiNode Node;

    /// <summary>The axis-aligned box around the corners.</summary>
    public readonly RectF Bounds => RectF.Bounds(P0, P1, P2, P3);

    /// <summary>The part of the box that shows after clipping.</summary>
    public readonly RectF VisibleBounds => HasClip ? Bounds.Intersect(Clip) : Bounds;
}
