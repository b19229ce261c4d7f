/*
 * Adds a skeleton's slots to the draw list in slot order, one textured quad each, through the
 * AddImage overload that applies the entry's matrix and clip. A slot's colour is the product of
 * the graphic's, skeleton's, slot's and attachment's colours.
 */
using System.Numerics;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Rendering;

public sealed partial class DrawListBuilder
{
    /// <summary>One quad per slot that shows a region, its corners from the bone's world transform.</summary>
    private static void AddSkeleton(DrawList list, in UiEntry e, UiSkeletonGraphic graphic)
    {
        var skeleton = graphic.Skeleton;
        if (skeleton == null)
            return;
        var tint = Tint(graphic.Color, e.Alpha) * skeleton.Color;
        Span<Vector2> corners = stackalloc Vector2[4];
        var scale = graphic.PixelsPerUnit;
        foreach (var slot in skeleton.Slots)
        {
            var attachment = slot.Attachment;
            // Without this check a slot lacking a texture would reach the renderer with a null one
            // and show as a plain coloured box.
            if (attachment?.Region.Page.Texture is not { } texture)
                continue;
            var colour = tint * slot.Color * attachment.Color;
            if (colour.A <= 0)
                continue;
            attachment.ComputeWorldVertices(slot.Bone, corners);
            var uvs = attachment.Region.Uvs();
            AddImage(list.Items, e, texture, default, colour,
                corners[0] * scale, corners[1] * scale, corners[2] * scale, corners[3] * scale,
                uvs[0], uvs[1], uvs[2], uvs[3]);
        }
    }
}
